/*
 * Runs blades and blowers against figures and loose items in a stepped scene and reads the outcome
 * from figure flags, velocities, positions, sound counts and blood entities. Tests that need a
 * fall or a floor start from ExplosiveScene.Empty, while those that measure a push start from
 * DeviceScene.Floating, where no gravity mixes into the result. Baselines such as cry counts,
 * momentum and positions are taken after the set-up steps and before the device acts, so that
 * order matters when a test is changed.
 */
using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.Devices;

/// <summary>Blades, blowers and the wind on real figures, through real contacts and overlaps.</summary>
public class FanTests
{
    /// <summary>Drags the figure by its chest onto <paramref name="target"/> and keeps holding it there.</summary>
    private static void HoldFigureAt(SceneHarness h, stick figure, Vector2 target, int frames)
    {
        // Index 1 of childrens is the chest. The press is not released here, so the hand keeps
        // pulling the figure towards the target during the caller's later steps.
        var chest = figure.childrens[1].Entity;
        h.PressAt(chest.Position);
        h.DragTo(target, frames);
    }

    [Theory]
    [InlineData("Ventilator", 0.7f)]
    [InlineData("Propeler", 0.35f)]
    public void A_figure_held_against_the_blade_is_torn_apart_once_and_removed_two_seconds_later(string template, float halfHeight)
    {
        var h = ExplosiveScene.Empty();
        var blade = h.SpawnOnFloor(template, 0, halfHeight);
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(-2.5f, RoomBuilder.FloorTop)));
        h.Step(40);
        Assert.True(figure.joint);
        int cries = h.Cries();

        // Pressed into the blade from above and held there well past the first touch.
        HoldFigureAt(h, figure, blade.Position + new Vector2(0, 1.6f), 30);
        float tornAt = -1;
        // The value -1 means not torn yet. A tear that already happened during the drag is picked
        // up by the first pass, so tornAt is the frame where it was noticed, at most 120 frames
        // on.
        for (int i = 0; i < 120 && tornAt < 0; i++)
        {
            h.Step();
            if (!figure.joint) tornAt = (float)h.Scene.Time.GameTime;
        }
        Assert.True(tornAt > 0, "the blade never tore the figure");
        var torn = h.Scene.Time.GameTime;
        // Torn where it touched the blade, not on the way there.
        var touching = figure.childrens.Where(c => c.IsAlive).Min(c => Vector2.Distance(c.Entity.Position, blade.Position));
        Assert.True(touching < 1.6f, $"nearest part {touching:0.00} from the blade at the tear");
        Assert.False(figure.stay);
        Assert.All(figure.childrens.Where(c => c.IsAlive), c => Assert.Null(c.Entity.GetComponent<HingeJoint>()));

        // The figure must still exist 1.5 s after the tear was noticed; the further 0.65 s makes
        // 2.15 s, just past the removal. Blood and cries are counted while it is still held at the
        // blade, which shows that continued contact does not repeat them.
        h.StepSeconds(1.5f);
        Assert.Equal(1, h.Alive("blood(Clone)"));
        Assert.Equal(cries + 1, h.Cries());
        Assert.True(figure.IsAlive);
        h.StepSeconds(0.65f);
        Assert.False(figure.IsAlive, "the torn figure is removed two seconds after the tear");
        h.AssertNoErrors();
    }

    [Fact]
    public void A_torn_figure_touching_the_propeller_is_only_slapped_sideways()
    {
        var h = DeviceScene.Floating();
        var prop = h.Spawn("Propeler", new Vector2(0, 0));
        // A static body is not moved by contacts, so the propeller stays at the origin inside the
        // figure's reach.
        prop.Body!.Kind = BodyKind.Static;
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, 0.1f)));
        h.Step();
        figure.joint = false; // already in pieces
        figure.stayOff();
        // Counted after the flag and stayOff are set, so a cry caused by the set-up would not be
        // blamed on the propeller.
        int cries = h.Cries();
        var sideways = 0f;
        var upways = 0f;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            foreach (var c in figure.childrens)
            {
                // Keeps the peak over all parts and frames, because a slapped part may have slowed
                // again by the last frame.
                sideways = MathF.Max(sideways, MathF.Abs(c.Entity.Body!.Velocity.X));
                upways = MathF.Max(upways, MathF.Abs(c.Entity.Body!.Velocity.Y));
            }
        }
        Assert.True(sideways > 0.5f, $"no part was slapped sideways ({sideways:0.00})");
        Assert.Equal(cries, h.Cries());
        Assert.Equal(0, h.Alive("blood(Clone)"));
        Assert.True(figure.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_propeller_blade_narrows_and_widens_by_a_step_each_frame()
    {
        var h = ExplosiveScene.Empty();
        var prop = h.SpawnOnFloor("Propeler", 0, 0.35f);
        var blade = prop.FindChild("blade")!;
        var widths = new List<float>();
        for (int i = 0; i < 8; i++) { h.Step(); widths.Add(blade.LocalScale.X); }
        // The width changes by 0.4 a frame and turns round after -0.2 and after 1.4. It passes
        // through zero, so at -0.2 the blade is drawn mirrored.
        float[] expected = { 0.6f, 0.2f, -0.2f, 0.2f, 0.6f, 1.0f, 1.4f, 1.0f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], widths[i], 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    public void The_wind_zone_blows_parts_inside_it_along_its_own_up(float rotation, float ux, float uy)
    {
        var h = DeviceScene.Floating();
        var vent = h.Spawn("Ventilator2", new Vector2(0, 0));
        vent.Rotation = rotation;
        vent.Body!.Kind = BodyKind.Static;
        // Takes a point 2.3 units up the fan's own axis into room coordinates: (0, 2.3) unturned,
        // (-2.3, 0) at 90 degrees. The figure's origin then goes 2 units below it in the room,
        // whichever way the fan is turned.
        var inside = vent.TransformPoint(new Vector2(0, 2.3f));
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick4", inside - new Vector2(0, 2f)));
        h.Step();
        figure.stayOff();
        var before = DeviceScene.Momentum(figure);
        h.Step(12);
        // Forces between the figure's own parts cancel in the summed momentum, so the gain shows
        // what acted from outside.
        var gained = DeviceScene.Momentum(figure) - before;
        var up = new Vector2(ux, uy);
        // A dot product above 0.9 of the length keeps the push within about 26 degrees of the
        // expected direction; the second condition rules out a gain too small to have a meaningful
        // direction.
        Assert.True(Vector2.Dot(gained, up) > 0.9f * gained.Length() && gained.Length() > 0.5f, $"blown {gained}, up is {up}");
        h.AssertNoErrors();
    }

    [Fact]
    public void The_air_stream_pushes_items_away_within_its_reach_but_never_blood()
    {
        var h = ExplosiveScene.Empty();
        var drop = h.Scene.Instantiate(h.Display.krvObject!, new Vector2(-2.2f, RoomBuilder.FloorTop + 0.5f));
        drop.SetActive(true);
        var near = h.Spawn("petarda", new Vector2(2.5f, RoomBuilder.FloorTop + 0.2f));
        var far = h.Spawn("petarda", new Vector2(6f, RoomBuilder.FloorTop + 0.2f));
        // Lets the blood and both items come to rest before the blower exists, so movement
        // measured later is not their fall.
        h.Step(120);
        // Slot 0 is the splash itself and its children follow; the later array is built in the
        // same order, so equal indexes compare the same drop.
        var dropAt = drop.Children.Select(c => c.Position).Prepend(drop.Position).ToArray();
        var nearAt = near.Position;
        var farAt = far.Position;

        var unit = h.Spawn("Klima", new Vector2(0, RoomBuilder.FloorTop + 0.6f));
        h.Step(40);
        Assert.True(near.Position.X > nearAt.X + 0.3f, $"the item in reach was not pushed away: {nearAt} -> {near.Position}");
        Assert.True(Vector2.Distance(far.Position, farAt) < 0.02f, "an item beyond four units was pushed");
        var dropNow = drop.Children.Select(c => c.Position).Prepend(drop.Position).ToArray();
        for (int i = 0; i < dropAt.Length; i++)
            Assert.True(Vector2.Distance(dropAt[i], dropNow[i]) < 0.05f, $"blood moved: {dropAt[i]} -> {dropNow[i]}");
        Assert.True(unit.IsAlive && float.IsFinite(unit.Position.X));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_stopped_fan_neither_spins_nor_tears()
    {
        var h = ExplosiveScene.Empty();
        var fan = h.SpawnOnFloor("Ventilator", 0, 0.7f);
        // Switched off before the first step, so the rotation must still be zero at the end.
        fan.GetComponent<Ventilator>()!.go = false;
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(-2.5f, RoomBuilder.FloorTop)));
        h.Step(20);
        HoldFigureAt(h, figure, fan.Position + new Vector2(0, 1.6f), 30);
        h.Step(60);
        Assert.True(figure.joint);
        Assert.Equal(0f, fan.Rotation, 3);
        Assert.Equal(0, h.Audio.CountOf("shred"));
        h.AssertNoErrors();
    }
}
