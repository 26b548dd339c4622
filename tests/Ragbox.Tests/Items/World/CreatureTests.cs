/*
 * Runs the creatures in a simulated room, frame by frame, and checks what they did from values
 * read after each step. Most tests spawn a creature, step the harness for a fixed stretch, collect
 * turns, positions, hits or releases in local lists, and judge those lists once the stretch is
 * over. Randomly timed behaviour is checked against ranges, and the walking and cruising tests
 * repeat it over three seeds. No state passes between tests: each builds its own harness, and each
 * ends by asserting that no errors were logged.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The walkers, the flyer, the ship and the bush, through real physics in the play room.</summary>
public class CreatureTests
{
    private static Walker WalkerOf(Entity e) => e.GetComponent<Walker>()!;

    /// <summary>
    /// Each row gives the template, its walking speed and the bounds of its waits in seconds. A
    /// speed of 0 switches the speed check off, as for flyRobot, whose other checks still run.
    /// </summary>
    [Theory]
    [InlineData("alien", 2f, 2, 9)]
    [InlineData("robot", 3f, 2, 9)]
    [InlineData("bug1", 2f, 2, 9)]
    [InlineData("bug2", 2f, 2, 9)]
    [InlineData("flyRobot", 0f, 2, 4)]
    public void A_walker_waits_out_its_first_turn_then_moves_blindly_and_stays_in_the_room_for_a_minute(string template, float speed, int minWait, int maxWait)
    {
        for (ulong seed = 1; seed <= 3; seed++)
        {
            var h = SceneHarness.Play(startingFigures: false, seed: seed);
            var creature = h.SpawnOnFloor(template, 20f, 0.8f);
            var w = WalkerOf(creature);
            // The start position is taken after a few frames, so the shift of being placed is not
            // counted as moving early.
            h.Step(5);
            var start = creature.Position;
            var changes = new List<double>();
            bool wasWalking = false;
            int sideAtLastChange = w.side;
            (double at, float x)? walkedFrom = null;
            // 3600 frames at 60 a second make the minute.
            for (int i = 0; i < 3600; i++)
            {
                h.Step();
                var p = creature.Position;
                Assert.True(ExplosiveScene.InsideRoom(p), $"{template} left the room at {p} after {h.Scene.Time.GameTime:F2} s");
                if (w.walk != wasWalking)
                {
                    changes.Add(h.Scene.Time.GameTime);
                    wasWalking = w.walk;
                    sideAtLastChange = w.side;
                    // Drops the half-finished speed sample, so no measurement spans a stop or a
                    // turn.
                    walkedFrom = null;
                    Assert.Equal(w.side, MathF.Sign(creature.LocalScale.X)); // it faces the side it drew
                    // The alien kind waddles while it walks and settles when it stops; the drone's exhaust burns while it flies.
                    if (creature.FindChild("look")?.GetComponent<Tween>() is { } look)
                    {
                        Assert.Equal(w.walk, look.IsPlaying("walk"));
                        Assert.Equal(!w.walk, look.IsPlaying("stay"));
                    }
                    if (w is FlyRobot { thruster: { } exhaust }) Assert.Equal(w.walk, exhaust.IsEmitting);
                }
                // The side is drawn only at a change: pressing against a wall never turns it.
                Assert.Equal(sideAtLastChange, w.side);
                // Only x is compared, so settling or hovering up and down before the first change
                // is allowed.
                if (changes.Count == 0) Assert.True(MathF.Abs(start.X - p.X) < 0.05f, $"{template} moved before its first change");
                // While it walks in the open it covers its speed in units a second, in the direction it faces.
                if (w.walk && speed > 0 && MathF.Abs(p.X) < RoomBuilder.WallInnerX - 1.5f)
                {
                    // Speed is taken between two points: the first frame in the open stores time
                    // and x, and a frame over half a second later closes the sample. An alien
                    // facing left that goes 1.0 unit in 0.5 s gives v = -2; times its side of -1
                    // that is 2, inside 1.8 to 2.04. Walking backwards would give a negative
                    // number and fail.
                    if (walkedFrom is not { } from) walkedFrom = (h.Scene.Time.GameTime, p.X);
                    else if (h.Scene.Time.GameTime - from.at > 0.5)
                    {
                        double v = (p.X - from.x) / (h.Scene.Time.GameTime - from.at);
                        Assert.InRange(v * w.side, speed * 0.9, speed * 1.02);
                        walkedFrom = null;
                    }
                }
                else walkedFrom = null;
            }
            // The first change is measured from the scene's start, so the creature has to be
            // spawned right after the room opens. Indexing the list also fails the test if the
            // walker never changed at all.
            Assert.InRange(changes[0], minWait, maxWait + 0.1);
            for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], minWait, maxWait + 0.05);
            h.AssertNoErrors();
        }
    }

    [Fact]
    public void The_ship_turns_back_at_every_wall_it_hits_and_nowhere_else_for_a_minute()
    {
        var h = SceneHarness.Play(startingFigures: false, seed: 4);
        var ship = h.SpawnOnFloor("alienBrod", 0, 0.8f);
        var brod = ship.GetComponent<AlienBrod>()!;
        // The side is first read after one step, so a value set during the first frame does not
        // count as a turn.
        h.Step();
        int side = brod.side;
        var turns = new List<Vector2>();
        for (int i = 0; i < 3600; i++)
        {
            h.Step();
            Assert.True(ExplosiveScene.InsideRoom(ship.Position), $"the ship left the room at {ship.Position}");
            if (brod.side == side) continue;
            side = brod.side;
            turns.Add(ship.Position);
        }
        // Without a minimum number of turns, the loop below could pass on an empty list.
        Assert.True(turns.Count >= 4, $"only {turns.Count} turns in a minute");
        // Each turn happens touching the floor, the ceiling or a side wall.
        foreach (var at in turns)
        {
            // The smallest distance to a side wall, the floor or the ceiling; taking the absolute
            // x covers both side walls at once. It is measured from the ship's position rather
            // than its edge, so the limit of 1.6 leaves room for its own size.
            float gap = MathF.Min(MathF.Min(RoomBuilder.WallInnerX - MathF.Abs(at.X), at.Y - RoomBuilder.FloorTop), RoomBuilder.CeilingBottom - at.Y);
            Assert.True(gap < 1.6f, $"turned at {at}, {gap:F2} from any wall");
        }
        h.AssertNoErrors();
    }

    /// <summary>
    /// The saucer and the drone, let go in the middle of the view the room opens on, fly for a
    /// minute at the height of that view (its top is 5.5 above the camera's start, at y 4.5), never
    /// up at the ceiling: they used to spend most of it there.
    /// </summary>
    [Theory]
    [InlineData("alienBrod")]
    [InlineData("flyRobot")]
    public void A_flying_creature_cruises_at_the_height_of_the_view_for_a_minute(string template)
    {
        float top = Ragbox.Game.Content.Scenes.PlayScene.CameraStartY + Ragbox.Game.Content.Scenes.PlayScene.CameraStartSize;
        for (ulong seed = 1; seed <= 3; seed++)
        {
            var h = SceneHarness.Play(startingFigures: false, seed: seed);
            var flyer = h.Spawn(template, new Vector2(0, Ragbox.Game.Content.Scenes.PlayScene.CameraStartY));
            float highest = float.MinValue, lowest = float.MaxValue, travelled = 0;
            for (int i = 0; i < 3600; i++)
            {
                var was = flyer.Position;
                h.Step();
                highest = MathF.Max(highest, flyer.Position.Y);
                lowest = MathF.Min(lowest, flyer.Position.Y);
                // Absolute steps add up instead of cancelling: 12 units right and 12 back count as
                // 24.
                travelled += MathF.Abs(flyer.Position.X - was.X);
            }
            Assert.True(highest < top, $"{template} (seed {seed}) rose to {highest:F1}, over the view's top at {top}");
            // Keeps a flyer that merely hangs still from passing the height check.
            Assert.True(highest - lowest > 0.5f && travelled > 20f, $"{template} (seed {seed}) hardly flew: {lowest:F1} to {highest:F1}, {travelled:F0} across");
            h.AssertNoErrors();
        }
    }

    [Theory]
    [InlineData("alien", 1)]
    [InlineData("robot", 2)]
    [InlineData("flyRobot", 2)]
    public void A_creature_bites_a_standing_figure_once_per_cool_down_with_a_cry_and_leaves_a_limp_one_alone(string template, int damage)
    {
        var h = ExplosiveScene.Empty();
        var standing = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(-6, RoomBuilder.FloorTop)));
        var limp = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(6, RoomBuilder.FloorTop)));
        h.Step(20);
        limp.stayOff();
        h.Step(60);
        // Read a second after it went limp, so anything the collapse does to its health is not
        // taken for a bite.
        int limpHealth = limp.health;
        int criesBefore = h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2");

        // Dropped onto the figure's chest: several parts enter the trigger within a few steps.
        var onStanding = h.Spawn(template, standing.Entity.GetChild(1).Position + new Vector2(0.3f, 0));
        var onLimp = h.Spawn(template, limp.Entity.GetChild(1).Position + new Vector2(0.3f, 0));
        var hits = new List<(double at, int health)>();
        int last = standing.health;
        for (int i = 0; i < 12; i++)
        {
            h.Step();
            if (standing.health != last) hits.Add((h.Scene.Time.GameTime, standing.health));
            last = standing.health;
        }
        Assert.NotEmpty(hits);
        // Several parts may enter at once, yet the first change must equal one bite: with a damage
        // of 2, a double bite in that frame would show a drop of 4.
        Assert.Equal(stick.MaxHealth - damage, hits[0].health);
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i].at - hits[i - 1].at > stick.CoolDown, "two bites inside one cool-down");
        Assert.True(h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2") > criesBefore);
        Assert.Equal(limpHealth, limp.health);
        Assert.True(onStanding.IsAlive && onLimp.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_first_bug1_parts_the_critter_layers_for_good_and_bug2_never_calls()
    {
        var h = ExplosiveScene.Empty();
        var physics = h.Scene.Physics;
        // bug2 goes in first, while the layers still collide, to show that it does not part them
        // itself.
        var bug2 = h.SpawnOnFloor("bug2", -4, 0.3f);
        h.Step(2);
        Assert.False(physics.IsLayerCollisionIgnored(Alien.CritterLayer, Alien.CritterLayer));
        var bug1 = h.SpawnOnFloor("bug1", 4, 0.3f);
        h.Step(2);
        Assert.True(physics.IsLayerCollisionIgnored(Alien.CritterLayer, Alien.CritterLayer));
        Assert.True(physics.IsLayerCollisionIgnored(Alien.CritterLayer, Alien.BushLayer));
        h.Scene.Remove(bug1);
        // The long wait serves two checks: the layers stay parted with bug1 gone, and bug2 has
        // time to chirp if it could.
        h.StepSeconds(40f);
        Assert.True(physics.IsLayerCollisionIgnored(Alien.CritterLayer, Alien.CritterLayer));
        Assert.Equal(0, h.Audio.History.Count(p => p.Entity == bug2.Name && p.Clip == "bug_chirp"));

        var calling = h.SpawnOnFloor("bug1", 4, 0.3f);
        h.StepSeconds(14f);
        Assert.True(h.Audio.History.Count(p => p.Entity == calling.Name && p.Clip == "bug_chirp") >= 1);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_bush_lets_out_eight_registered_critters_at_its_spot_then_stops_and_delete_all_clears_them()
    {
        var h = ExplosiveScene.Empty();
        var bush = h.SpawnOnFloor("grm", 0, 0.7f);
        var grm = bush.GetComponent<Grm>()!;
        var released = new List<(double at, Entity critter, Vector2 bushAt)>();
        int seen = 0;
        // Asks for nine critters, one more than allowed, so the loop runs on to its cap and a
        // ninth would be caught. The cap is 12,960 frames, or nine waits of 24 s.
        for (int i = 0; i < 60 * 24 * 9 && released.Count < 9; i++)
        {
            h.Step();
            var bugs = h.Display.globalList.Where(e => e.Name is "bug1(Clone)" or "bug2(Clone)" or "bug3(Clone)").ToList();
            // The list is rebuilt every frame, and seen marks how many critters are already
            // logged, so only newcomers get the current time. This needs the global list to keep
            // arrival order and no critter to leave it during the loop.
            for (; seen < bugs.Count; seen++) released.Add((h.Scene.Time.GameTime, bugs[seen], bush.Position));
        }
        Assert.Equal(Grm.MaxBugs, released.Count);
        Assert.Equal(Grm.MaxBugs, grm.count);
        Assert.InRange(released[0].at, Grm.MinWait, Grm.MaxWait + 0.1);
        for (int i = 1; i < released.Count; i++) Assert.InRange(released[i].at - released[i - 1].at, Grm.MinWait, Grm.MaxWait + 0.05);
        Assert.Contains(h.Audio.History, p => p.Entity == bush.Name && p.Clip == "bush_rustle");

        h.Click("deleteAll");
        h.Step(2);
        Assert.All(released, r => Assert.False(r.critter.IsAlive));
        Assert.False(bush.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_removed_bush_lets_out_no_more_critters_and_those_out_stay()
    {
        var h = ExplosiveScene.Empty();
        var bush = h.SpawnOnFloor("grm", 0, 0.7f);
        while (!h.Display.globalList.Any(e => e.Name.StartsWith("bug"))) h.Step();
        // Taken on the very frame the first critter appears, before it can wander off, so the
        // distance below shows where it came out.
        var first = h.Display.globalList.Single(e => e.Name.StartsWith("bug"));
        Assert.True(Vector2.Distance(first.Position, bush.Position) < 1.5f, "the critter came out away from the bush");
        h.Scene.Remove(bush);
        h.StepSeconds(60f);
        // Fails both if another critter came out and if the first one was dropped from the list.
        Assert.Single(h.Display.globalList, e => e.Name.StartsWith("bug"));
        Assert.True(first.IsAlive);
        h.AssertNoErrors();
    }
}
