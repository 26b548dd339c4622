using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Items.World;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Devices;
using Xunit.Abstractions;

namespace Ragbox.Tests.Items;

/// <summary>
/// The items that push in their per-frame step, on real physics: a push per second of game time
/// that is the same at every speed, in slow motion and at any frame rate, and nothing while paused.
/// </summary>
public sealed class FramePushTests(ITestOutputHelper output)
{
    public enum Clock { Normal, Quarter, Double, SlowMotion, Paused, Fps30, Fps144 }

    /// <summary>Items that push a figure beside them, and items that push themselves.</summary>
    private static readonly string[] OnFigure = { "Dalekovod", "Engine", "Laptop", "Monitor", "Klima", "magnet" };
    private static readonly string[] OnThemselves = { "auto", "alienBrod", "flyRobot" };

    /// <summary>Game time measured: long enough for a dozen steps, short enough that the figure stays in reach.</summary>
    private const float Window = 0.24f;

    public static TheoryData<string, Clock> Cases
    {
        get
        {
            var d = new TheoryData<string, Clock>();
            foreach (var item in OnFigure.Concat(OnThemselves))
                foreach (var clock in Enum.GetValues<Clock>())
                    if (clock != Clock.Normal) d.Add(item, clock);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_per_frame_push_gives_the_same_momentum_per_game_second_at_every_speed_and_frame_rate_and_none_while_paused(string item, Clock clock)
    {
        var want = Rate(item, Clock.Normal);
        var got = Rate(item, clock);
        output.WriteLine($"{item} {clock}: {got.Length():F2} per game second (1x at 60 fps: {want.Length():F2})");
        Assert.True(want.Length() > 1f, $"{item} pushes nothing at 1x: {want}");
        Assert.True(Vector2.Distance(got, want) <= 0.04f * want.Length(),
            $"{item} at {clock}: {got} per game second against {want} at 1x and 60 fps");
    }

    /// <summary>Momentum the item gives per second of simulated game time, from a fresh scene under <paramref name="clock"/>.</summary>
    private static Vector2 Rate(string item, Clock clock)
    {
        var h = DeviceScene.Floating();
        Func<Vector2> momentum;
        if (OnFigure.Contains(item))
        {
            // Limp from the start: a standing figure's own balance would blur what the push gives.
            var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, 2)));
            h.Step();
            figure.stayOff();
            var chest = figure.childrens[1].Entity.Position;
            // The others push from the figure's chest outwards. The magnet pulls from beside it, from
            // far enough (its reach stretched to match) that the pull keeps its way while the figure comes.
            var device = h.Spawn(item, item == "magnet" ? chest + new Vector2(7f, 0) : chest);
            if (device.GetComponent<magnet>() is { } pull) pull.radius = 10f;
            h.Untouchable(device, figure);
            momentum = () => DeviceScene.Momentum(figure);
        }
        else
        {
            var thing = h.Spawn(item, new Vector2(0, 2));
            var bodies = new List<RigidBody>();
            thing.GetComponentsInChildren(bodies);
            momentum = () => bodies.Aggregate(Vector2.Zero, (sum, b) => sum + b.SimulatedMass * b.Velocity);
        }
        h.Step();
        if (item == "flyRobot" && h.Display.globalList.Last().GetComponent<FlyRobot>() is { } drone)
        {
            drone.walk = true;
            drone.changeWalkWait = 1e6f;
        }

        var time = h.Scene.Time;
        var controls = h.Scene.MainCamera!.Entity.GetComponent<TimeControls>()!;
        float frame = clock switch { Clock.Fps30 => 1 / 30f, Clock.Fps144 => 1 / 144f, _ => SceneHarness.Frame };
        switch (clock)
        {
            case Clock.Quarter: controls.SetSpeed(0); break;
            case Clock.Double: controls.SetSpeed(3); break;
            case Clock.SlowMotion: h.Display.StartSlowMotion(); break;
            case Clock.Paused:
            {
                // Half a second paused pushes nothing, and leaves nothing waiting for the next step.
                var held = momentum();
                controls.TogglePause();
                h.Step(30);
                Assert.Equal(held, momentum());
                controls.TogglePause();
                break;
            }
        }

        var before = momentum();
        long steps0 = time.FixedStepCount;
        float step = time.FixedDeltaTime;
        while ((time.FixedStepCount - steps0) * step < Window - 1e-5f)
        {
            h.Scene.Step(frame);
            h.Input.EndFrame();
        }
        h.AssertNoErrors();
        return (momentum() - before) / ((time.FixedStepCount - steps0) * step);
    }
}
