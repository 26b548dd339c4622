/*
 * Checks how a stick reacts to damage, healing, slow death, tearing and skin changes, by calling
 * its methods directly on a figure that has settled in the play scene. Standing supplies a fresh
 * scene and figure to each test, so no state carries over. Most effects are read from the stick's
 * own fields, while blood is counted among the scene's roots and cries in the recorded audio.
 * Cool-downs and countdowns move only when the harness steps, so calls made without a step between
 * them fall in the same instant of game time.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>Health, damage, death, tearing apart and skins of a real standing figure.</summary>
public class StickTests
{
    private static (SceneHarness h, stick s) Standing(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        var h = SceneHarness.Play(startingFigures: false, platform: platform);
        var figure = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        // Half a second of frames lets the figure settle on the floor before a test touches it.
        h.Step(30);
        return (h, SceneHarness.StickOf(figure));
    }

    /// <summary>
    /// Counts only live root entities, so a splash that has already been removed no longer shows in
    /// the number.
    /// </summary>
    private static int Splashes(SceneHarness h) => h.Scene.Roots.Count(r => r.Name == "blood(Clone)" && r.IsAlive);
    private static float Bar(stick s) => s.healthBar!.LocalScale.X;

    [Fact]
    public void Damage_within_the_cool_down_is_ignored_and_accepted_again_after_it()
    {
        var (h, s) = Standing();
        s.minusHealth(2);
        // No frame passes between the two hits, so this one falls inside the cool-down begun by
        // the first: health goes 10 to 8, not to 5.
        s.minusHealthWithBlood(3, new Vector3(0, -4, 0));
        Assert.Equal(8, s.health);
        Assert.Equal(0, Splashes(h)); // no blood while the cool-down swallows the damage
        // Damage shortens the bar by damage / 5.7 from its full 1.75, giving about 1.3991 here.
        // That differs from 8 * 0.175 = 1.4, the formula healing uses, and four decimals are
        // enough to tell them apart.
        Assert.Equal(1.75f - 2 / 5.7f, Bar(s), 4);

        // Rounds up to 8 frames, by which time the cool-down has to be over.
        h.StepSeconds(0.12f);
        s.minusHealthWithBlood(3, new Vector3(0, -4, 0));
        Assert.Equal(5, s.health);
        Assert.Equal(1, Splashes(h));
    }

    [Fact]
    public void A_cry_plays_even_when_the_cool_down_swallows_the_damage()
    {
        var (h, s) = Standing();
        s.minusHealth(1);
        // Counted after the first hit, so only a sound from the swallowed second hit can raise it.
        int cries = h.Audio.History.Count;
        s.minusHealthWithSound(4);
        Assert.Equal(9, s.health);
        Assert.Equal(cries + 1, h.Audio.History.Count);
        Assert.Contains(h.Audio.History[^1].Clip, new[] { "cry1", "cry2" });
    }

    [Fact]
    public void Lethal_damage_makes_the_figure_limp_for_good()
    {
        var (h, s) = Standing();
        // Takes exactly the full health of 10, so death has to come at zero, not only below it.
        s.minusHealth(10);
        Assert.Equal(0, s.health);
        Assert.False(s.stay);
        Assert.False(s.healthBar!.ActiveSelf);
        // With their motors off these joints no longer drive the limbs towards a pose.
        foreach (int i in new[] { 0, 2, 7, 8, 9, 10 })
            Assert.False(s.childrens[i].Entity.GetComponent<HingeJoint>()!.UseMotor);
        // The four leg parts have their rotation frozen no longer, so they can fold as the body
        // drops.
        foreach (int i in new[] { 7, 8, 9, 10 })
            Assert.False(s.childrens[i].Entity.Body!.RotationFrozen);

        h.StepSeconds(3);
        // It collapses: the head ends up near the floor, and healing does not raise it.
        Assert.True(s.childrens[0].Entity.Position.Y < RoomBuilder.FloorTop + 1.2f, $"head at {s.childrens[0].Entity.Position}");
        // Healing brings health back to 10 but must leave stay false: health and standing are
        // separate once the figure has died.
        s.plusHealth(10);
        Assert.False(s.stay);
        h.StepSeconds(0.2f);
        s.minusHealth(3);
        // 10 - 3 = 7 shows that a limp figure still takes damage after being healed.
        Assert.Equal(7, s.health);
        s.stayOff();
        Assert.Equal(7, s.health); // a second stayOff changes nothing
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(8, 5, 10)]
    [InlineData(3, 2, 5)]
    public void Healing_caps_at_ten_and_redraws_the_bar(int start, int plus, int expected)
    {
        var (_, s) = Standing();
        // Set directly, which bypasses the bar, so the width checked below can come only from
        // plusHealth. It is computed from the resulting health: 8 + 5 is capped to 10 and gives
        // 1.75, while 3 + 2 gives 0.875.
        s.health = start;
        s.plusHealth(plus);
        Assert.Equal(expected, s.health);
        Assert.Equal(expected * 0.175f, Bar(s), 4);
    }

    [Fact]
    public void A_slow_death_from_full_health_kills_on_the_fifth_tick()
    {
        var (h, s) = Standing();
        s.deathing = true;
        int cries = h.Audio.History.Count;
        // Four ticks of 2 damage have run by now, 10 - 4 * 2 = 2; the fifth falls within the next
        // second and brings health to zero.
        h.StepSeconds(4.5f);
        Assert.True(s.stay);
        Assert.Equal(2, s.health);
        h.StepSeconds(1f);
        Assert.False(s.stay);
        Assert.True(s.deathing);
        Assert.Equal(5, s.deathingCount);
        h.StepSeconds(2f);
        Assert.Equal(5, s.deathingCount); // no sixth tick on a limp figure
        // One cry for each of the five ticks, and none from the two seconds after death.
        Assert.Equal(cries + 5, h.Audio.History.Count);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 1, 1)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, 1)] // the iPhone shows only the limited splash
    public void Blood_splashes_by_platform(RuntimePlatform platform, int plain, int limited)
    {
        var (h, s) = Standing(platform);
        // Expected totals after the three calls are 1, 2, 2 on Linux and 0, 1, 1 on the iPhone.
        s.createKrv(new Vector2(0, -3));
        Assert.Equal(plain, Splashes(h));
        s.createKrvLimit(new Vector2(0, -3));
        Assert.Equal(plain + limited, Splashes(h));
        Assert.False(s.canMinus); // the limited splash starts the cool-down
        // Called again without a step, so the cool-down is still running and no splash may be
        // added.
        s.createKrvLimit(new Vector2(0, -3));
        Assert.Equal(plain + limited, Splashes(h));
    }

    [Fact]
    public void Tearing_apart_removes_every_hinge_and_the_figure_two_seconds_later()
    {
        var (h, s) = Standing();
        // Kept before tearing so the root's life can be followed after the figure is gone.
        var root = s.Entity;
        s.deleteJoints();
        // The hinges go at once, while the parts and the root stay until the countdown ends.
        Assert.All(s.childrens, c => Assert.Null(c.Entity.GetComponent<HingeJoint>()));
        Assert.False(s.joint);
        Assert.True(s.timer);
        h.StepSeconds(1.9f);
        Assert.True(root.IsAlive);
        h.StepSeconds(0.2f);
        Assert.False(root.IsAlive);
        // The parts have to go with the root, not remain loose in the room.
        Assert.All(s.childrens, c => Assert.False(c.IsAlive));
        h.AssertNoErrors();
    }

    [Fact]
    public void Removed_parts_and_missing_joints_are_skipped_by_every_walk()
    {
        var (h, s) = Standing();
        var world = h.Scene.Physics;
        // Totals taken before anything is removed; the checks below compare against them.
        int bodies = world.BodyCount, joints = world.JointCount, entities = h.Scene.EntityCount;
        var hips = s.childrens[2].Entity;
        var hipsHinge = hips.GetComponent<HingeJoint>()!;
        var leg = s.childrens[8].Entity;
        // Body, collider, hinge and position are fetched while the leg is still in the scene,
        // because the checks need them after its removal.
        var legBody = leg.Body!;
        var legCollider = s.childrens[8];
        var legHinge = leg.GetComponent<HingeJoint>()!;
        var legAt = leg.Position;

        hips.RemoveComponent(hipsHinge); // a joint already gone
        // With destroyFather cleared, removing this leg must leave the rest of the figure alive,
        // as asserted below.
        leg.GetComponent<Ragbox.Game.Tools.stickPress>()!.destroyFather = false;
        h.Scene.Remove(leg); // a part removed on its own
        Assert.True(s.Entity.IsAlive);

        // Gone from the world: the hips' hinge, the leg's body, collider and own hinge.
        Assert.False(hipsHinge.IsSimulated);
        Assert.False(legHinge.IsSimulated);
        // Two fewer: the hinge taken off the hips and the one that went with the leg.
        Assert.Equal(joints - 2, world.JointCount);
        Assert.False(legBody.IsSimulated);
        Assert.False(legCollider.IsSimulated);
        Assert.Equal(bodies - 1, world.BodyCount);
        Assert.DoesNotContain(world.RawWorld.BodyList, b => b.Tag == legBody);
        var there = new List<Collider>();
        world.OverlapPointAll(legAt, there);
        Assert.DoesNotContain(legCollider, there);
        // Gone from the registry: counted out, no longer found by its tag.
        Assert.Equal(entities - 1, h.Scene.EntityCount);
        Assert.DoesNotContain(leg, h.Scene.TaggedRaw(leg.Tag));
        Assert.DoesNotContain(leg, h.Scene.FindWithTag(leg.Tag));

        // Each call goes over a figure that lacks a part and a joint. BrokeJoint comes after
        // deleteJoints, so it also meets a figure with no hinges left.
        s.stayOff();
        s.changeZombie2();
        s.deleteJoints();
        s.BrokeJoint();
        h.Step(5);
        h.AssertNoErrors();
        Assert.Equal(2, s.stickSkin);
        // The walks (which spill blood, so counts move on) brought nothing of the removed leg back.
        Assert.False(legBody.IsSimulated);
        Assert.False(legCollider.IsSimulated);
        Assert.DoesNotContain(world.RawWorld.BodyList, b => b.Tag == legBody);
        Assert.DoesNotContain(leg, h.Scene.TaggedRaw(leg.Tag));
    }

    [Fact]
    public void Zombie_skins_copy_the_sprites_of_their_model_figures()
    {
        var (h, s) = Standing();
        s.changeZombie1();
        // The numbers do not match: changeZombie1 takes its sprites from zombie2Real, whereas
        // changeZombie3 uses zombie3Real.
        var model1 = h.Display.zombie2Real!.GetComponent<stick>()!;
        Assert.Same(model1.childrens[0].Entity.GetComponent<SpriteRenderer>()!.Sprite, s.childrens[0].Entity.GetComponent<SpriteRenderer>()!.Sprite);
        s.changeZombie3();
        var model3 = h.Display.zombie3Real!.GetComponent<stick>()!;
        // Parts are paired by index, so the model and the figure must keep their childrens in the
        // same order.
        for (int k = 0; k < s.childrens.Length; k++)
            Assert.Same(model3.childrens[k].Entity.GetComponent<SpriteRenderer>()!.Sprite, s.childrens[k].Entity.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(3, s.stickSkin);
        // A skin change must touch neither standing nor health.
        Assert.True(s.stay);
        Assert.Equal(10, s.health);
    }
}
