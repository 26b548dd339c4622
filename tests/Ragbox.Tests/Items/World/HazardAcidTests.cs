using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The acid flask on real physics: whole on figures, shattered on the room, a splash that picks its victims.</summary>
public class HazardAcidTests
{
    private const float Wall = -RoomBuilder.WallInnerX;
    private const float BarrelHalf = 0.6f;

    private static bool Whole(Entity flask) =>
        flask.IsAlive && flask.GetComponent<SpriteRenderer>()!.Enabled && flask.Components.OfType<Collider>().All(c => c.Enabled);

    [Fact]
    public void A_flask_dropped_on_a_figure_stays_whole_on_it_and_shatters_only_when_it_reaches_the_floor()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        var flask = h.Spawn("kiselina", new Vector2(0.12f, RoomBuilder.FloorTop + 3.6f));
        var log = flask.AddComponent(new ContactLog());

        long? firstFigureStep = null, floorStep = null;
        bool wholeWhileOffTheRoom = true, standingWhileOffTheRoom = true;
        for (int frame = 0; frame < 240 && floorStep == null; frame++)
        {
            h.Step();
            firstFigureStep ??= log.Begins.FirstOrDefault(b => b.other.Parent == figure.Entity).step is var s and > 0 ? s : null;
            var room = log.Begins.FirstOrDefault(b => b.other.Parent?.Name == Acid.WallParent);
            if (room.other != null) floorStep = room.step;
            else
            {
                wholeWhileOffTheRoom &= Whole(flask);
                standingWhileOffTheRoom &= figure.stay;
            }
        }

        Assert.NotNull(firstFigureStep);
        Assert.NotNull(floorStep);
        Assert.True(firstFigureStep < floorStep, "the flask met the figure before the floor");
        Assert.True(wholeWhileOffTheRoom, "the flask broke before it touched the room");
        Assert.True(standingWhileOffTheRoom, "the figure died before the flask broke");
        // The step it reached the floor: broken there, beside the feet, and the figure it splashed is dead.
        Assert.False(Whole(flask));
        Assert.InRange(flask.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 0.6f);
        Assert.False(figure.stay);
        Assert.Equal(0, figure.health);
        Assert.Equal(1, h.Audio.CountOf("acid_shatter"));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_held_flask_smashed_on_the_floor_leaves_the_hand_as_it_breaks()
    {
        var h = ExplosiveScene.Empty();
        var flask = h.Spawn("kiselina", new Vector2(0, -2f));
        h.PressAt(flask.Position);
        var hinge = h.Display.mouseHinge!.GetComponent<HingeJoint>()!;
        Assert.Equal(flask, h.Display.pressedInst);
        Assert.Equal(flask.Body, hinge.ConnectedBody);

        h.Input.MoveTo(h.ToScreen(new Vector2(0, RoomBuilder.FloorTop - 0.3f)));
        bool heldUntilBroken = true;
        for (int frame = 0; frame < 60 && Whole(flask); frame++)
        {
            heldUntilBroken &= h.Display.pressedInst == flask;
            h.Step();
        }

        Assert.False(Whole(flask));
        Assert.True(heldUntilBroken, "the flask left the hand before it broke");
        // The step it broke: out of the hand, nothing hangs on the pointer.
        Assert.Null(h.Display.pressedInst);
        Assert.Null(hinge.ConnectedBody);
        Assert.False(flask.GetComponent<Ragbox.Game.Tools.stickPress>()!.press);
        h.ReleaseAt(new Vector2(0, RoomBuilder.FloorTop - 0.3f));
        h.StepSeconds(2.5f);
        Assert.False(flask.IsAlive);
        Assert.Equal(1, h.Audio.CountOf("acid_shatter"));
        h.AssertNoErrors();
    }

    /// <summary>How the flask meets the wall: thrown upright, or leaning so its bulb and its neck touch on one step.</summary>
    public static TheoryData<string, float, float, float> Throws => new()
    {
        { "thrown upright at the wall", Wall + 0.6f, 0f, -5f },
        { "leaning in, bulb and neck meet the wall on one step", Wall - 0.02f + 0.21f - 0.1f * MathF.Sin(21.7f * MathF.PI / 180f), 21.7f, -1f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Against_the_wall_the_splash_kills_the_stick_spares_the_stick4_and_lights_the_barrel_once(
        string how, float x, float tilt, float speed)
    {
        var h = ExplosiveScene.Empty();
        // Along the left wall: a barrel, a Stick, a Stick4, all within the splash's reach.
        var barrel = h.SpawnOnFloor("bure2", Wall + 0.45f, BarrelHalf);
        var plain = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(Wall + 1.6f, RoomBuilder.FloorTop)));
        var stick4 = SceneHarness.StickOf(h.PlaceFigure("Stick4", new Vector2(Wall + 2.4f, RoomBuilder.FloorTop)));
        h.Step(40);
        var fuse = barrel.GetComponent<bureExplode>()!;
        var flask = h.Spawn("kiselina", new Vector2(x, RoomBuilder.FloorTop + 1.6f));
        flask.Rotation = tilt;
        flask.Body!.Velocity = new Vector2(speed, 0.5f);
        var log = flask.AddComponent(new ContactLog());

        double? shatterAt = null, boomAt = null, goneAt = null;
        Vector2 shatterPos = default;
        bool stick4InReach = false;
        int boomsSeen = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            bool plainStood = plain.stay;
            h.Step();
            double now = h.Scene.Time.GameTime;
            if (shatterAt == null && flask.IsAlive && !Whole(flask))
            {
                shatterAt = now;
                shatterPos = flask.Position;
                Assert.True(plainStood, "the Stick was standing until the flask broke");
                Assert.False(plain.stay);
                Assert.True(stick4.stay);
                Assert.Equal(bureExplode.Primed, fuse.exp);
                var near = new List<Collider>();
                h.Scene.Physics.OverlapCircle(shatterPos, Acid.Radius, near);
                stick4InReach = near.Any(c => c.Entity.Parent == stick4.Entity);
            }
            if (boomAt == null && h.Audio.CountOf("barrel_boom") > 0) boomAt = now;
            if (shatterAt != null && goneAt == null && !flask.IsAlive) goneAt = now;
            boomsSeen = h.Audio.CountOf("barrel_boom");
        }

        Assert.NotNull(shatterAt);
        // On the wall, not in the air or on a figure.
        Assert.InRange(shatterPos.X, Wall, Wall + 0.4f);
        if (tilt != 0)
        {
            var firstStep = log.Begins[0].step;
            Assert.True(log.Begins.Count(b => b.step == firstStep && b.other.Parent?.Name == Acid.WallParent) >= 2,
                $"{how}: the two contacts did not begin on one step");
        }
        Assert.True(stick4InReach, "the Stick4 stood inside the splash");
        Assert.Equal(1, h.Audio.CountOf("acid_shatter"));
        Assert.False(plain.stay);
        Assert.Equal(0, plain.health);
        // The wrong kind for acid, and the barrel's blast throws it but does not kill it either.
        Assert.True(stick4.stay);
        Assert.Equal(stick.MaxHealth, stick4.health);
        // The barrel goes on the first frame past its 0.2 s fuse, once.
        Assert.NotNull(boomAt);
        Assert.InRange(boomAt!.Value - shatterAt!.Value, 0.2, 0.2 + SceneHarness.Frame + 1e-4);
        Assert.Equal(1, boomsSeen);
        // The spent flask goes 2 s after it broke (game time; the barrel's slow motion stretches it in frames).
        Assert.NotNull(goneAt);
        Assert.InRange(goneAt!.Value - shatterAt.Value, Acid.RemovalDelay, Acid.RemovalDelay + SceneHarness.Frame + 1e-4);
        h.AssertNoErrors();
    }
}
