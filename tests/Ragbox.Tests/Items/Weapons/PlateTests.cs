/*
 * Puts heavy items into a physics scene that starts empty and checks how the tank component reacts
 * to impacts and clicks. A test spawns an item beside, above or under its target, often writes a
 * velocity straight to its body, and steps frame by frame, since a break or a contact has to be
 * caught on the frame it happens. Results are read from the tank's state, the figure's stay flag,
 * the sound history and the scene's root entities. Where contacts matter, a RocketProbe is
 * attached before the first step after the spawn, so that it can confirm the intended collision
 * took place.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The heavy items on real physics: the plate breaking where it hits, kills at speed, the coin drop.</summary>
public class PlateTests
{
    /// <summary>
    /// Lets a flat plate be spawned with its underside a hair above the floor, so it starts clear
    /// of it.
    /// </summary>
    private const float PlateHalfHeight = 0.13f;

    /// <summary>
    /// Adds the ids of the shards now in the scene to the caller's set and returns how many have
    /// been seen so far, not how many are alive. Called after each frame, it still counts a shard
    /// that vanishes later, and counts none twice.
    /// </summary>
    private static int Shards(SceneHarness h, HashSet<long> seen)
    {
        foreach (var r in h.Scene.Roots)
            if (r.Name.StartsWith("plateShard", StringComparison.Ordinal)) seen.Add(r.Id);
        return seen.Count;
    }

    /// <summary>
    /// The two wall speeds lie on either side of the breaking limit. The floor case adds a figure,
    /// so the plate has two things to react to at once.
    /// </summary>
    public static TheoryData<string, float, bool> Throws => new()
    {
        // Where it goes, how fast, whether it breaks.
        { "wall", 12f, true },
        { "wall", 5.5f, false },
        { "floor by a shin", 8f, true },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_fast_plate_breaks_once_into_three_shards_where_it_hits_the_room_even_when_it_meets_a_figure_in_the_same_step(string target, float speed, bool breaks)
    {
        var h = ExplosiveScene.Empty();
        stick? figure = null;
        Entity plate;
        if (target == "wall")
        {
            // The centre starts 0.95 short of the wall's face, so even the slow throw arrives
            // before gravity can bend its path much.
            plate = h.Spawn("plate", new Vector2(RoomBuilder.WallInnerX - 0.65f - 0.3f, 0f));
            plate.Body!.Velocity = new Vector2(speed, 0);
        }
        else
        {
            figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
            h.Step(30);
            // Flat, just over the floor, its left end over the right shin: it meets both at once.
            var shin = figure.childrens[10].Entity.Position;
            // The 0.005 gap is closed within the first physics step at 8 units a second (0.16 in
            // 0.02 s), which is what brings floor and shin into the same step.
            plate = h.Spawn("plate", new Vector2(shin.X + 0.6f, RoomBuilder.FloorTop + PlateHalfHeight + 0.005f));
            plate.Body!.Velocity = new Vector2(0, -speed);
        }
        var probe = plate.AddComponent(new RocketProbe());
        var rule = plate.GetComponent<tank>()!;
        // Baseline for the sound count, so only smashes heard from here on are compared.
        int smashes = h.Audio.CountOf("plate_smash");
        var shards = new HashSet<long>();
        Vector2? brokeAt = null;
        for (int i = 0; i < 60; i++)
        {
            // Taken before the step because the collision inside it can move the plate; when the
            // break shows, this is where the plate was just ahead of it.
            var before = plate.Position;
            h.Step();
            if (brokeAt == null && rule.broken) brokeAt = before;
            Shards(h, shards);
        }

        Assert.Equal(breaks, rule.broken);
        Assert.Equal(breaks ? 3 : 0, shards.Count);
        Assert.Equal(breaks ? 1 : 0, h.Audio.CountOf("plate_smash") - smashes);
        if (figure != null)
        {
            // Guards the premise: without two contacts in one step, the case would pass without
            // testing the shared impact.
            var busiest = probe.Busiest(_ => true);
            Assert.True(busiest.count >= 2, "the floor and the shin were met in one step");
            Assert.False(figure.stay);
        }
        // The remaining checks need a break position, which a plate that stayed whole never gets.
        if (!breaks)
        {
            Assert.True(plate.IsAlive && plate.GetComponent<SpriteRenderer>()!.Enabled);
            return;
        }
        // Broken at the wall or the floor, not before; gone 3 s later with its shards.
        if (target == "wall") Assert.True(brokeAt!.Value.X > RoomBuilder.WallInnerX - 1.2f, $"broke at {brokeAt}");
        else Assert.True(brokeAt!.Value.Y < RoomBuilder.FloorTop + 0.5f);
        // The broken plate must stop colliding at once, though its entity lives on until the wait
        // below is over.
        Assert.False(plate.GetComponent<Collider>()!.Enabled);
        h.StepSeconds(3f);
        Assert.False(plate.IsAlive);
        Assert.DoesNotContain(h.Scene.Roots, r => r.Name.StartsWith("plateShard", StringComparison.Ordinal));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_fast_plate_falling_on_a_limp_figure_stays_whole_there_and_draws_no_blood()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        // Makes the figure go limp; the long wait lets it fall and settle before the chest's
        // position is used to aim the plate.
        figure.stayOff();
        h.Step(120);
        var chest = figure.childrens[1].Entity;
        var plate = h.Spawn("plate", chest.Position + new Vector2(0, 1.2f));
        plate.Body!.Velocity = new Vector2(0, -10f);
        var probe = plate.AddComponent(new RocketProbe());
        var rule = plate.GetComponent<tank>()!;
        int bloodBefore = h.Scene.Roots.Count(r => r.Name == "blood(Clone)");
        // Holds the physics step count read after the frame in which the break appeared, to be
        // matched with the step stored on each probe contact.
        long? brokeStep = null;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            if (brokeStep == null && rule.broken) brokeStep = h.Scene.Time.FixedStepCount;
        }

        var onFigure = probe.Begun.Where(b => b.other.Entity.Parent == figure.Entity).ToList();
        Assert.NotEmpty(onFigure);
        // At least one hit on the figure must count as fast, or staying whole would prove nothing.
        Assert.Contains(onFigure, b => tank.IsFast(b.relative));
        Assert.Equal(bloodBefore, h.Scene.Roots.Count(r => r.Name == "blood(Clone)"));
        // Whatever breaks it afterwards is the floor, never the figure.
        if (brokeStep != null)
            Assert.Contains(probe.Begun, b => b.step == brokeStep && b.other.Entity.Tag == "zid");
        else
            Assert.True(plate.GetComponent<SpriteRenderer>()!.Enabled);
        h.AssertNoErrors();
    }

    /// <summary>
    /// The speeds 5.8 and 6.6 bracket the limit of 6 for both the safe and the plate.
    /// </summary>
    [Theory]
    [InlineData("sef", 5.8f, false)]
    [InlineData("sef", 6.6f, true)]
    [InlineData("plate", 5.8f, false)]
    [InlineData("plate", 6.6f, true)]
    [InlineData("nakovanj", 6.6f, true)]
    public void A_heavy_item_striking_a_standing_figure_sideways_faster_than_6_kills_it_and_only_the_plate_breaks(string item, float speed, bool kills)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick4", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        var chest = figure.childrens[1].Entity;
        var heavy = h.Spawn(item, chest.Position + new Vector2(-1.35f, 0));
        heavy.Body!.Velocity = new Vector2(speed, 0);
        var rule = heavy.GetComponent<tank>()!;
        var probe = heavy.AddComponent(new RocketProbe());
        // Stops at the first contact with a part of the figure, or after 12 frames; the extra step
        // that follows gives the outcome of that contact time to show.
        for (int i = 0; i < 12 && !probe.Begun.Any(b => b.other.Entity.Parent == figure.Entity); i++) h.Step();
        h.Step();

        Assert.Contains(probe.Begun, b => b.other.Entity.Parent == figure.Entity);
        Assert.Equal(!kills, figure.stay);
        // At 6.6 the plate expects true, but the safe and the anvil expect false although they
        // kill; at 5.8 the plate expects false.
        Assert.Equal(kills && item == "plate", rule.broken);
        h.AssertNoErrors();
    }

    /// <summary>
    /// What kills is the item's own speed: a standing figure dropped 2.5 units onto a still safe,
    /// plate, anvil or throwing star lands on it at about 7 units a second and keeps standing (the
    /// plate whole); the same item dropped from as high onto a standing figure's head kills it.
    /// </summary>
    [Theory]
    [InlineData("sef", false)]
    [InlineData("plate", false)]
    [InlineData("nakovanj", false)]
    [InlineData("suriken", false)]
    [InlineData("sef", true)]
    [InlineData("plate", true)]
    [InlineData("nakovanj", true)]
    [InlineData("suriken", true)]
    public void A_heavy_item_or_star_kills_by_its_own_speed_not_by_a_figure_landing_on_it(string item, bool itemFalls)
    {
        // With gravity at 9.8, a free fall of 2.5 ends at sqrt(2 × 9.8 × 2.5) = 7 units a second,
        // above the limit of 6.
        const float Drop = 2.5f;
        var h = ExplosiveScene.Empty();
        stick figure;
        Entity thing;
        if (itemFalls)
        {
            figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
            h.Step(30);
            var head = figure.childrens[0].Entity.Position;
            thing = h.Spawn(item, head + new Vector2(0, Drop));
        }
        else
        {
            thing = h.SpawnOnFloor(item, 0, 0.05f);
            h.Step(60);
            // The item has to be at rest before its top is worked out from its height, and so that
            // any speed seen later comes from the figure's landing.
            Assert.InRange(thing.Body!.Velocity.Length(), 0f, 0.05f);
            // Resting on the floor, its top is as far above its centre as the floor is below it.
            float top = 2 * thing.Position.Y - RoomBuilder.FloorTop;
            figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(thing.Position.X, top + Drop)));
        }
        // May be null, as not every item here need carry a tank; the broken check is then skipped.
        var rule = thing.GetComponent<tank>();
        float fastest = 0;
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            fastest = MathF.Max(fastest, thing.Body!.Velocity.Length());
        }

        Assert.Equal(!itemFalls, figure.stay);
        if (!itemFalls)
        {
            Assert.True(figure.Entity.GetChild(1).Position.Y > thing.Position.Y, "the figure never landed on the item");
            // The item's own peak speed has to stay within the vertical limit, which shows that
            // only the figure was moving fast.
            Assert.InRange(fastest, 0f, tank.FastVertical);
            if (rule != null) Assert.False(rule.broken);
        }
        h.AssertNoErrors();
    }

    [Fact]
    public void Every_third_click_on_the_safe_drops_coins_however_long_the_pause_and_delete_all_clears_them()
    {
        var h = ExplosiveScene.Empty();
        var safe = h.SpawnOnFloor("sef", 4f, 0.6f);
        h.Step(40);
        var rule = safe.GetComponent<tank>()!;
        // Counts live coins in the global list, so coins already destroyed do not add to the
        // total.
        int Coins() => h.Display.globalList.Count(e => e.IsAlive && e.Name == "coin(Clone)");
        // Reads the safe's position afresh for each click, as it may have shifted, and leaves ten
        // frames for the click to take effect.
        void Click()
        {
            h.PressAt(safe.Position);
            h.ReleaseAt(safe.Position);
            h.Step(10);
        }

        Click();
        Click();
        Assert.Equal(2, rule.clicks);
        // A pause of 5 s must neither reset the count of two nor release coins; the next click
        // still completes the three and sets the count back to 0.
        h.StepSeconds(5f);
        Assert.Equal(0, Coins());
        Click();
        Assert.Equal(0, rule.clicks);
        Assert.InRange(Coins(), 1, 3);
        h.StepSeconds(1.5f);
        // They spill out and come to rest near the safe, inside the room.
        foreach (var c in h.Display.globalList.Where(e => e.IsAlive && e.Name == "coin(Clone)"))
            Assert.True(Vector2.Distance(c.Position, safe.Position) < 4f, $"coin at {c.Position}");
        h.Click("deleteAll");
        h.Step(2);
        // Looks through the scene's roots rather than the global list, so a coin merely dropped
        // from the list would still be found.
        Assert.DoesNotContain(h.Scene.Roots, r => r.Name == "coin(Clone)");
        h.AssertNoErrors();
    }
}
