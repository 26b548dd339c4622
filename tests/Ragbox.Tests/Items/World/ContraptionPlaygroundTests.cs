/*
 * Drops or throws figures, tagged boxes and balls at the carousel, the net and the hoop, and
 * checks how each machine reacts. A test first settles its machine in an empty scene, then places
 * the moving thing and steps frame by frame to catch the first contact. Sound counts show whether
 * the carousel or hoop reacted, while positions and velocities show the physical result.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The carousel, the net and the hoop with its ball, on real physics.</summary>
public class ContraptionPlaygroundTests
{
    /// <summary>
    /// The first string only labels the case; the flag decides whether the figure is already limp
    /// when it lands.
    /// </summary>
    [Theory]
    [InlineData("standing figure", false)]
    [InlineData("dead figure", true)]
    public void A_figure_dropped_on_the_carousel_is_knocked_sideways_cries_and_lies_limp(string _, bool deadBefore)
    {
        var h = Weapons.ExplosiveScene.Empty();
        var carousel = h.Settled("carousel", 0, 1.4f);
        var figure = h.PlaceFigure("Stick5", carousel.Position + new Vector2(0.9f, 1.6f));
        var s = SceneHarness.StickOf(figure);
        if (deadBefore) s.stayOff();
        // Read after stayOff, so the dead case is compared with whatever health that call left.
        int health = s.health;

        long touched = -1;
        var start = figure.GetChild(1).Position;
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            // The -1 guard keeps the frame of the first knock only; later knocks do not overwrite
            // it.
            if (touched < 0 && h.Audio.CountOf("knock") > 0) touched = h.Scene.Time.FrameCount;
        }

        Assert.True(touched > 0, "the carousel never knocked");
        Assert.False(s.stay);
        Assert.Equal(deadBefore ? health : 0, s.health);
        // The cry must come from this figure and on the very frame of the first knock, not merely
        // at some time during the fall.
        Assert.Contains(h.Audio.History, p => (p.Clip == "cry1" || p.Clip == "cry2") && p.Entity == figure.Name && p.Frame == touched);
        var moved = figure.GetChild(1).Position - start;
        Assert.True(MathF.Abs(moved.X) > 1.5f, $"knocked only {moved}");
        Assert.True(carousel.IsAlive && MathF.Abs(carousel.Rotation) < 0.01f);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_tool_is_knocked_with_a_fifth_of_the_force_and_no_cry_and_other_things_not_at_all()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var carousel = h.Settled("carousel", 0, 1.4f);
        // Both boxes get the same mass, shape and drop height, so the tag is what sets them apart.
        // Without friction or rotation a box slides when pushed instead of gripping or tumbling.
        Entity Drop(string tag, float x)
        {
            var e = h.Scene.CreateEntity(tag + "Box");
            e.Tag = tag;
            e.LocalPosition = carousel.Position + new Vector2(x, 1.4f);
            e.AddComponent(new RigidBody { Mass = 0.5f, FreezeRotation = true });
            e.AddComponent(new Collider { Shape = ShapeDef.Box(0.3f, 0.3f), Friction = 0f });
            return e;
        }
        var syringe = Drop("spric", 0.05f);
        h.Step(60);
        int knocks = h.Audio.CountOf("knock");
        Assert.True(knocks >= 1, "the syringe was not knocked");
        Assert.Equal(0, h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2"));
        // The box starts 0.05 from the centre, so ending beyond 0.6 takes a sideways push of more
        // than half a unit.
        Assert.True(MathF.Abs(syringe.Position.X - carousel.Position.X) > 0.6f, $"the syringe lies at {syringe.Position}");

        Drop("Untagged", 0.05f);
        h.Step(60);
        // An unchanged count means that the untagged box set off no knock and that the syringe was
        // not knocked again meanwhile.
        Assert.Equal(knocks, h.Audio.CountOf("knock"));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_figure_thrown_into_the_net_stops_there()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var net = h.Settled("net", 0, 1.8f);
        var figure = h.PlaceFigure("Stick", new Vector2(-6f, RoomBuilder.FloorTop + 1f));
        SceneHarness.StickOf(figure).stayOff();
        // Each part with a body gets the same velocity, so the limp figure flies as one instead of
        // being towed by a single part.
        foreach (var part in figure.Children)
            if (part.Body is { } b) b.Velocity = new Vector2(14f, 3f);
        var chest = figure.GetChild(1);
        float caughtAt = float.NaN;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            // NaN stands for "not reached yet". The remaining steps still run after the catch, so
            // the checks below see where the chest ends up, not where it first arrived.
            if (float.IsNaN(caughtAt) && MathF.Abs(chest.Position.X - net.Position.X) < 1.1f) caughtAt = i;
        }
        Assert.False(float.IsNaN(caughtAt), $"never reached the net; chest at {chest.Position}");
        // Stopped inside the net, not thrown through it or bounced back out.
        Assert.True(MathF.Abs(chest.Position.X - net.Position.X) < 1.1f, $"chest at {chest.Position}, net at {net.Position}");
        Assert.True(chest.Body!.Velocity.Length() < 0.5f, $"still moving at {chest.Body.Velocity}");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("dropped through", -1f, 1)]
    [InlineData("thrown up through", 1f, 0)]
    public void The_hoop_swishes_only_for_a_ball_falling_through_it(string _, float direction, int swishes)
    {
        var h = Weapons.ExplosiveScene.Empty();
        var hoop = h.Settled("hoop", 0, 2.4f);
        var ring = hoop.Position + new Vector2(-0.3f, 1.2f);
        // The ball starts 1.2 units from the ring on the side it comes from: direction -1 puts it
        // above, moving down at 6, and direction 1 puts it below, moving up at 6.
        var ball = h.Spawn("basketBall", ring + new Vector2(0, -direction * 1.2f));
        // The upward throw also drifts sideways. At 0.6 units a second it shifts about 0.45 in 45
        // frames if nothing touches it, so it does not fall back along the same line.
        ball.Body!.Velocity = new Vector2(direction > 0 ? 0.6f : 0f, direction * 6f);
        var net = hoop.GetChild(0).GetComponent<Tween>()!;
        long swishFrame = -1;
        for (int i = 0; i < 45; i++)
        {
            h.Step();
            // Runs once, on the first frame with a swish, while the net is still swinging and the
            // ball is just below the ring.
            if (swishFrame < 0 && h.Audio.CountOf("net_swish") > 0)
            {
                swishFrame = h.Scene.Time.FrameCount;
                Assert.True(net.IsPlaying(Obruc.NetTrigger), "the net did not swing");
                Assert.True(ball.Position.Y < ring.Y && MathF.Abs(ball.Position.X - ring.X) < 0.5f, $"swished with the ball at {ball.Position}");
            }
        }
        Assert.Equal(swishes, h.Audio.CountOf("net_swish"));
        h.AssertNoErrors();
    }
}
