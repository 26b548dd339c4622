using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Pause, single step and the four speeds, with the slow motion on top of them.</summary>
public sealed class TimeControlsTests
{
    private static TimeControls Time(SceneHarness h) => h.Scene.MainCamera!.Entity.GetComponent<TimeControls>()!;

    private static Entity Ball(SceneHarness h, Vector2 at)
    {
        var template = EntityBuilder.Create(h.Scene, "ball", active: false).Body(1f).Collider(ShapeDef.Circle(0.2f)).Entity;
        var copy = h.Scene.Instantiate(template, at);
        copy.SetActive(true);
        return copy;
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 2f)]
    public void A_speed_scales_game_time_and_a_fall_and_slow_motion_still_ends_after_its_half_second(int speed, float scale)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Click($"speed{speed}");
        Assert.Equal(scale, h.Scene.Time.TimeScale);
        Assert.Equal(TimeControls.Chosen, h.Ui($"speed{speed}").FindChild("label")!.GetComponent<UiElement>()!.TextColor);

        // A ball falls as far in half a real second as it would in `scale` half seconds at 1x.
        var ball = Ball(h, new Vector2(0, 8));
        double t0 = h.Scene.Time.GameTime;
        h.Step(30);
        Assert.Equal(0.5f * scale, h.Scene.Time.GameTime - t0, 3);
        float fallen = 8 - ball.Position.Y;
        float expected = 0.5f * 9.81f * (0.5f * scale) * (0.5f * scale);
        Assert.InRange(fallen, expected * 0.9f - 0.02f, expected * 1.1f + 0.02f);

        // Slow motion: a quarter of the chosen speed, for 0.5 s of game time, then back to the chosen speed.
        var d = h.Display;
        var label = h.Ui($"speed{speed}").FindChild("label")!.GetComponent<UiElement>()!;
        var sign = h.Ui("slowMotionSign");
        Assert.False(sign.ActiveInHierarchy);
        d.StartSlowMotion();
        Assert.Equal(scale * 0.25f, h.Scene.Time.TimeScale, 5);
        int frames = 0;
        while (d.slowMotionGo && frames < 1000)
        {
            h.Step();
            frames++;
            // The bar says so on every frame it runs: the lit speed is not the speed.
            if (d.slowMotionGo)
            {
                Assert.True(sign.ActiveInHierarchy, $"no slow-motion sign on frame {frames}");
                Assert.Equal(TimeControls.SlowChosen, label.TextColor);
            }
        }
        int expectedFrames = (int)MathF.Round(0.5f / (0.25f * scale) * 60);
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(scale, h.Scene.Time.TimeScale, 5);
        // And stops saying so on the frame it ends.
        Assert.False(sign.ActiveInHierarchy);
        Assert.Equal(TimeControls.Chosen, label.TextColor);
        Assert.Equal(0.02f * MathF.Min(scale, 1), h.Scene.Time.FixedDeltaTime, 6);
        h.AssertNoErrors();
    }

    [Fact]
    public void Slow_motion_paused_shows_both_signs_side_by_side_clear_of_the_speeds()
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Step();
        h.Display.StartSlowMotion();
        h.Step();
        var layout = h.Scene.InterfaceLayout();
        var slow = h.Ui("slowMotionSign");
        var alone = layout.Bounds(slow.GetComponent<UiElement>()!);
        Time(h).TogglePause();
        h.Step();
        var paused = layout.Bounds(h.Ui("pausedSign").GetComponent<UiElement>()!);
        var beside = layout.Bounds(slow.GetComponent<UiElement>()!);
        Assert.True(slow.ActiveInHierarchy && h.Ui("pausedSign").ActiveInHierarchy);
        Assert.False(beside.Overlaps(paused), $"the slow-motion sign {beside} covers the paused sign {paused}");
        Assert.True(beside.X > paused.X);
        var fastest = layout.Bounds(h.Ui("speed3").GetComponent<UiElement>()!);
        Assert.False(alone.Overlaps(fastest) || paused.Overlaps(fastest), "a sign covers the speeds");
        // Going on: the paused sign goes and the slow-motion sign takes its place again.
        Time(h).TogglePause();
        h.Step();
        Assert.Equal(alone, layout.Bounds(slow.GetComponent<UiElement>()!));
    }

    [Fact]
    public void Paused_nothing_moves_or_counts_down_until_a_single_step_or_going_on()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        var ball = Ball(h, new Vector2(3, 6));
        h.Step(5);
        var s = SceneHarness.StickOf(figure);
        s.minusHealth(1); // a 0.1 s cool-down routine
        h.Display.StartSlowMotion();
        h.Input.PressKey(Key.Space);
        h.Step();
        Assert.True(h.Scene.Time.Paused);
        Assert.True(h.Ui("pausedSign").ActiveInHierarchy);

        var at = ball.Position;
        double time = h.Scene.Time.GameTime;
        long steps = h.Scene.Time.FixedStepCount;
        h.Step(90);
        Assert.Equal(at, ball.Position);
        Assert.Equal(time, h.Scene.Time.GameTime);
        Assert.False(s.canMinus);
        Assert.True(h.Display.slowMotionGo);

        // The step button: exactly one physics step of game time on the next frame, then still again.
        h.Click("stepButton");
        h.Step(3);
        Assert.Equal(steps + 1, h.Scene.Time.FixedStepCount);
        Assert.Equal(time + h.Scene.Time.FixedDeltaTime, h.Scene.Time.GameTime, 6);
        Assert.True(ball.Position.Y < at.Y);
        h.Input.PressKey(Key.Period);
        h.Step(3);
        Assert.Equal(steps + 2, h.Scene.Time.FixedStepCount);

        h.Click("pauseButton");
        Assert.False(h.Scene.Time.Paused);
        h.Step(125); // the slow motion's 0.5 s at a quarter speed
        
        Assert.True(s.canMinus);
        Assert.False(h.Display.slowMotionGo);
        Assert.True(ball.Position.Y < at.Y - 0.3f);
        h.AssertNoErrors();
    }

    [Fact]
    public void Paused_the_player_still_grabs_a_figure_and_places_it_where_it_is_let_go()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.Step(20);
        Time(h).TogglePause();
        var torso = figure.GetChild(1);
        var grab = torso.Position;
        h.PressAt(grab);
        var target = grab + new Vector2(4, 3);
        h.DragTo(target, 20);
        Assert.True(Vector2.Distance(target, torso.Position) < 0.05f, $"the torso is at {torso.Position}, the pointer at {target}");
        h.ReleaseAt(target);
        h.Step(30);
        // Let go in the air while paused: it stays there, whole, until time goes on.
        Assert.True(Vector2.Distance(target, torso.Position) < 0.05f);
        Assert.True(Vector2.Distance(torso.Position, figure.GetChild(0).Position) < 1f);
        Time(h).TogglePause();
        h.StepSeconds(1f);
        Assert.True(torso.Position.Y < target.Y - 1f);
        h.AssertNoErrors();
    }
}
