using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>Grabbing, dragging and throwing a figure with the pointer, on real physics.</summary>
public class ThrowTests
{
    private static (SceneHarness h, stick s) Standing(string kind = "Stick", float x = 0)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure(kind, new Vector2(x, RoomBuilder.FloorTop));
        h.Step(40);
        return (h, SceneHarness.StickOf(figure));
    }

    [Fact]
    public void A_grabbed_figure_hangs_from_the_grabbed_point_and_follows_the_pointer()
    {
        var (h, s) = Standing();
        var chest = s.childrens[1].Entity;
        // Off the part's centre on purpose, so the test can tell the grabbed point from the centre
        // being pulled to the pointer.
        var grabOffset = new Vector2(0.05f, 0.1f);
        h.PressAt(chest.Position + grabOffset);
        Assert.True(chest.GetComponent<Ragbox.Game.Tools.stickPress>()!.press);
        Assert.Same(chest, h.Display.pressedInst);

        var target = new Vector2(-4, 2);
        h.DragTo(target, 40);
        // The pointer rests while the trailing figure catches up and its swing dies down.
        h.Step(30);
        // The grabbed point sits under the pointer.
        var grabbed = chest.TransformPoint(grabOffset);
        Assert.True(Vector2.Distance(grabbed, target) < 0.25f, $"grabbed point {grabbed}, pointer {target}");
        Assert.True(s.stay);
        h.AssertNoErrors();
    }

    [Fact]
    public void Released_it_flies_on_with_its_speed()
    {
        var (h, s) = Standing();
        var chest = s.childrens[1].Entity;
        h.PressAt(chest.Position);
        h.DragTo(new Vector2(-3, 0), 20);
        // 6 units in 8 frames is a pointer speed of 45 units a second.
        h.DragTo(new Vector2(3, 0), 8);
        // Read before ReleaseAt, which steps a frame itself and would already change the velocity.
        var before = chest.Body!.Velocity;
        h.ReleaseAt(new Vector2(3, 0));
        Assert.Null(h.Display.pressedInst);
        // The anchor must let go as well; a hinge still connected would hold the chest back.
        Assert.Null(h.Display.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.True(before.X > 5f, $"speed at release {before}");
        h.Step(3);
        Assert.True(chest.Body.Velocity.X > before.X * 0.5f, "it keeps flying after release");
    }

    [Fact]
    public void Thrown_hard_into_a_wall_a_joint_snaps_the_figure_cries_bleeds_goes_limp_and_goes()
    {
        var (h, s) = Standing(x: 20);
        var root = s.Entity;
        var chest = s.childrens[1].Entity;
        h.PressAt(chest.Position);
        h.DragTo(new Vector2(10, 2), 20);
        // Counted after the carry, so only cries from the swing and the impact can raise the
        // number.
        int cries = h.Audio.History.Count(p => p.Clip is "cry1" or "cry2");
        // 15 units in 4 frames is 225 units a second.
        h.DragTo(new Vector2(25, 2), 4); // a fast swing towards the right wall
        Assert.True(s.joint, "whole in the hand");
        h.ReleaseAt(new Vector2(25, 2));
        // Stops on the first frame with a broken joint, so the positions below show where it
        // broke; the limit of 120 frames keeps an unbroken figure from looping forever.
        int frames = 0;
        while (s.joint && frames++ < 120) h.Step();

        Assert.False(s.joint, "a joint broke against the wall");
        // It broke there: a part of it is at the wall.
        float nearest = s.childrens.Max(c => c.Entity.Position.X);
        Assert.True(nearest > RoomBuilder.WallInnerX - 1.5f, $"broke at x = {nearest}, the wall is at {RoomBuilder.WallInnerX}");
        Assert.False(s.stay);
        Assert.True(s.timer);
        Assert.True(h.Audio.History.Count(p => p.Clip is "cry1" or "cry2") > cries);
        Assert.Contains(h.Scene.Roots, r => r.Name == "blood(Clone)");
        // Just over the two-second countdown that begins when the joint breaks.
        h.StepSeconds(2.1f);
        Assert.False(root.IsAlive);
        h.AssertNoErrors();
    }

    [Theory]
    // flick length (units) over frames, least speed the figure keeps on release
    [InlineData(16f, 8, 100f)]
    [InlineData(25f, 10, 140f)]
    public void A_fast_flick_throws_every_kind_at_the_flick_speed(float length, int frames, float least)
    {
        foreach (var kind in Ragbox.Game.Content.Scenes.GameScenes.FigureKinds)
        {
            // Each kind gets a new scene, so an earlier throw cannot get in the way of the next.
            var (h, s) = Standing(kind, -12);
            var chest = s.childrens[1].Entity;
            h.PressAt(chest.Position);
            h.DragTo(new Vector2(-12, 4), 60);
            // Lets the lifted figure stop swinging, so the speed measured later comes from the
            // flick alone.
            h.Step(40);
            h.DragTo(new Vector2(-12 + length, 4), frames);
            // 16 units over 8 frames gives 120 units a second, and 25 over 10 gives 150.
            float flick = length / frames * 60f;
            h.ReleaseAt(new Vector2(-12 + length, 4));
            h.Step(2);
            // Measured just after the release: it flies on at the flick's speed.
            float speed = ThrowRig.Velocity(s).X;
            // The upper bound catches a figure that is slung much faster than the pointer moved:
            // 156 for the first flick and 195 for the second.
            Assert.True(speed >= least && speed <= flick * 1.3f, $"{kind}: flick {flick:0} units/s, flies at {speed:0.0}");
            Assert.True(s.joint, $"{kind}: torn by the flick");
            h.AssertNoErrors();
        }
    }

    /// <summary>How a limp figure is flung about by its chest.</summary>
    public enum Fling { Whip, IntoTheWall, Shake }

    public static TheoryData<string, Fling> Tumbles()
    {
        var data = new TheoryData<string, Fling>();
        foreach (var kind in Ragbox.Game.Content.Scenes.GameScenes.FigureKinds)
            foreach (var fling in Enum.GetValues<Fling>())
                data.Add(kind, fling);
        return data;
    }

    // Pointer paths in world units and frames, starting from the grabbed chest.
    private static (Vector2 to, int frames)[] PathOf(Fling fling) => fling switch
    {
        // Down and across, then up: the release whips the limbs round.
        Fling.Whip => new[] { (new Vector2(-6, 4), 15), (new Vector2(6, -2), 10), (new Vector2(0, 6), 10) },
        // A run-up, then a hard flick at the right wall, let go before it: it slams into the wall.
        Fling.IntoTheWall => new[] { (new Vector2(0, 6), 30), (new Vector2(0, 6), 20), (new Vector2(24, 6), 6) },
        // Shaken hard back and forth, let go on the last swing.
        _ => new[] { (new Vector2(-3, 6), 30), (new Vector2(-3, 6), 20), (new Vector2(3, 2), 3), (new Vector2(-3, 6), 3), (new Vector2(3, 2), 3) },
    };

    [Theory]
    [MemberData(nameof(Tumbles))]
    public void Flung_about_and_let_go_a_limp_figure_bends_no_joint_past_its_limits_and_its_parts_never_touch(string kind, Fling fling)
    {
        const float tolerance = 6f;
        const int watched = 240;
        var (h, s) = Standing(kind);
        s.stayOff();
        var root = s.Entity;
        var chest = s.childrens[1].Entity;
        var own = s.childrens.Select(c => c.Entity.Body!).ToHashSet();
        int frame = 0;
        float fastest = 0;

        void Check()
        {
            var head = h.Scene.Physics.RawWorld.ContactList;
            for (var c = head.Next; c != null && c != head; c = c.Next)
            {
                if (!c.IsTouching) continue;
                bool a = c.FixtureA.Tag is Collider ca && own.Contains(ca.AttachedBody!);
                bool b = c.FixtureB.Tag is Collider cb && own.Contains(cb.AttachedBody!);
                Assert.False(a && b, $"{kind} {fling}: two parts of one figure touch at frame {frame}");
            }
            foreach (var part in s.childrens)
                if (part.IsAlive && part.Entity.GetComponent<HingeJoint>() is { } j)
                {
                    float angle = j.JointAngle;
                    Assert.True(angle >= j.LowerAngle - tolerance && angle <= j.UpperAngle + tolerance,
                        $"{kind} {fling}: {part.Entity.Name} bent to {angle:0} degrees (limits {j.LowerAngle:0} to {j.UpperAngle:0}) at frame {frame}");
                }
        }
        void Frame()
        {
            h.Step();
            frame++;
            Check();
        }

        // Every frame from the grab on counts: held, flung and let go.
        h.PressAt(chest.Position);
        var pointer = chest.Position;
        foreach (var (to, frames) in PathOf(fling))
        {
            var from = pointer;
            for (int i = 1; i <= frames; i++)
            {
                h.PointerTo(Vector2.Lerp(from, to, i / (float)frames));
                Frame();
            }
            pointer = to;
        }
        h.ReleaseAt(pointer);
        frame++;
        Check();
        for (int f = 0; f < watched && root.IsAlive; f++)
        {
            Frame();
            if (root.IsAlive) fastest = MathF.Max(fastest, ThrowRig.Velocity(s).Length());
        }
        // It really tumbled: flung fast, and in the room long enough to be watched.
        Assert.True(fastest > 20f, $"{kind} {fling}: flew at {fastest:0.0} units/s at most");
        Assert.True(frame > 100, $"{kind} {fling}: gone after {frame} frames");
        h.AssertNoErrors();
    }

    [Fact]
    public void Two_joints_snapping_in_one_step_bleed_twice_and_the_figure_goes_once()
    {
        var (h, s) = Standing();
        var root = s.Entity;
        int cries = h.Audio.History.Count(p => p.Clip is "cry1" or "cry2");
        // Yank the head up and an arm sideways in the same step: both breakable joints go.
        s.childrens[0].Entity.Body!.AddForce(new Vector2(0, 60000));
        // Added before any step, so both forces act in the same physics step.
        s.childrens[5].Entity.Body!.AddForce(new Vector2(60000, 0));
        h.Step(2);
        Assert.Null(s.childrens[0].Entity.GetComponent<HingeJoint>());
        Assert.Null(s.childrens[5].Entity.GetComponent<HingeJoint>());
        // Every snapped joint (the yank may take more than these two) bleeds once and cries once.
        int snapped = s.childrens.Count(c => c.Entity.GetComponent<Ragbox.Game.Figure.JointBrokeDetect>() != null && c.Entity.GetComponent<HingeJoint>() == null);
        Assert.True(snapped >= 2);
        Assert.Equal(snapped, h.Scene.Roots.Count(r => r.Name == "blood(Clone)"));
        Assert.Equal(cries + snapped, h.Audio.History.Count(p => p.Clip is "cry1" or "cry2"));
        Assert.False(s.stay);
        // With the two frames already stepped this makes about 119 frames, just short of the 120
        // in two seconds; the next 0.1 s passes that mark.
        h.StepSeconds(1.95f);
        Assert.True(root.IsAlive); // the second break did not restart or shorten the countdown
        h.StepSeconds(0.1f);
        Assert.False(root.IsAlive);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(100000f, 0f)]
    [InlineData(-100000f, 100000f)]
    public void A_figure_flung_with_a_huge_force_stays_in_the_room(float fx, float fy)
    {
        var (h, s) = Standing();
        // Every part gets the same force whatever its mass, so light and heavy parts are driven
        // apart and pull on the joints.
        foreach (var c in s.childrens) c.Entity.Body!.AddForce(new Vector2(fx, fy));
        h.StepSeconds(3);
        // A torn figure is removed after two seconds, so within these three some parts may be
        // gone; only live ones have a position to check.
        foreach (var c in s.childrens.Where(c => c.IsAlive))
        {
            var p = c.Entity.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(p.X, -RoomBuilder.WallInnerX, RoomBuilder.WallInnerX);
            // Half a unit below the floor's top is tolerated for a part pressed into it.
            Assert.InRange(p.Y, RoomBuilder.FloorTop - 0.5f, RoomBuilder.CeilingBottom);
        }
        h.AssertNoErrors();
    }
}
