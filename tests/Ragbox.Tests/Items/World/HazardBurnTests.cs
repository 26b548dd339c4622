/*
 * Checks which kinds of figure a fire or a cauldron harms, and in what way, by running the physics
 * rather than calling the hazards directly. Both theories let the hazard settle, place a figure in
 * or above it, then step the scene while watching health, figure state and sound counts. Readings
 * are caught on the step of the first change and compared afterwards with what the row expects.
 * Each case builds its own scene, so sounds counted in one do not reach another.
 */
using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>Fires and cauldrons pick their victims by kind, on real physics: a figure stepping in or falling in.</summary>
public class HazardBurnTests
{
    [Theory]
    [InlineData("vatra1", "Stick", 0)]
    [InlineData("vatra1", "Stick2", Vatra.CampfireDamage)]
    [InlineData("vatra1", "Stick3", Vatra.CampfireDamage)]
    [InlineData("vatra1", "stickman", 0)]
    [InlineData("vatra2", "Stick", Vatra.BonfireDamage)]
    [InlineData("vatra2", "Stick2", 0)]
    [InlineData("vatra2", "Stick3", Vatra.BonfireDamage)]
    [InlineData("vatra2", "Stick4", 0)]
    public void Feet_in_the_flames_cost_one_burn_for_the_kinds_the_fire_takes_with_a_cry_and_a_roar_per_part(string fire, string kind, int damage)
    {
        var h = ExplosiveScene.Empty();
        var item = h.Spawn(fire, new Vector2(0, RoomBuilder.FloorTop + 0.3f));
        // Let the fire come to rest first, because the figure is placed relative to its position.
        h.Step(30);
        // Both feet in the flames on the same step.
        var figure = SceneHarness.StickOf(h.PlaceFigure(kind, item.Position + new Vector2(0, 0.25f)));

        int? firstBurnHealth = null, criesThen = null, roarsThen = null;
        // Stops at the first step with a cry, so the readings cover one burn before a later one
        // can add to it. A spared kind never cries, so the loop runs all 60 steps and the three
        // values stay null.
        for (int frame = 0; frame < 60 && firstBurnHealth == null; frame++)
        {
            h.Step();
            if (h.BurnCries() > 0)
            {
                firstBurnHealth = figure.health;
                criesThen = h.BurnCries();
                roarsThen = h.Audio.CountOf("fire_flare");
            }
        }

        if (damage == 0)
        {
            Assert.Null(firstBurnHealth);
            Assert.Equal(stick.MaxHealth, figure.health);
            Assert.Equal(0, h.Audio.CountOf("fire_flare"));
        }
        else
        {
            // A null would fail here too, so this also proves that a burn came within the 60
            // steps.
            Assert.Equal(stick.MaxHealth - damage, firstBurnHealth);
            // Several parts came in together: one hit, but a cry and a roar for each of them.
            Assert.True(criesThen >= 2, $"{criesThen} cries");
            Assert.Equal(criesThen, roarsThen);
        }
        h.AssertNoErrors();
    }

    public enum Outcome { Untouched, Killed, SlowDeath }

    [Theory]
    [InlineData("kazan1", "Stick", Outcome.Killed)]
    [InlineData("kazan1", "Stick2", Outcome.Untouched)]
    [InlineData("kazan2", "Stick", Outcome.Untouched)]
    [InlineData("kazan2", "Stick3", Outcome.Killed)]
    [InlineData("kazan3", "Stick2", Outcome.Killed)]
    [InlineData("kazan3", "Stick6", Outcome.Untouched)]
    [InlineData("kazan4", "Stick", Outcome.SlowDeath)]
    [InlineData("kazan4", "stickman2", Outcome.Untouched)]
    public void A_figure_falling_into_a_cauldron_meets_what_its_brew_gives_its_kind(string cauldron, string kind, Outcome outcome)
    {
        var h = ExplosiveScene.Empty();
        var pot = h.Spawn(cauldron, new Vector2(0, RoomBuilder.FloorTop + 0.62f));
        h.Step(40);
        var figure = SceneHarness.StickOf(h.PlaceFigure(kind, pot.Position + new Vector2(0, 0.8f)));
        // Feet this far over the brew's surface when placed.
        float overBrew = 0.8f - 0.43f;
        // Taken before the fall: subtracting the later lowest centre gives the distance dropped,
        // without knowing how far a part's centre sits above the soles.
        float lowestAtStart = figure.childrens.Min(c => c.Entity.Position.Y);

        double placedAt = h.Scene.Time.GameTime;
        double? changedAt = null;
        float lowestThen = float.NaN;
        for (int frame = 0; frame < 150; frame++)
        {
            h.Step();
            // A kill clears stay while a slow death sets deathing, so either one marks the moment
            // the brew took effect. Only the first such step is kept.
            if (changedAt == null && (!figure.stay || figure.deathing))
            {
                changedAt = h.Scene.Time.GameTime;
                lowestThen = figure.childrens.Min(c => c.Entity.Position.Y);
                // Whole either way: the cauldron kills, it does not tear.
                Assert.True(figure.joint);
                // One part carries no hinge of its own, so ten hinges hold eleven parts together.
                Assert.Equal(11, HazardScene.Hinges(figure) + 1);
            }
        }

        switch (outcome)
        {
            case Outcome.Untouched:
                Assert.Null(changedAt);
                Assert.True(figure.stay);
                Assert.Equal(stick.MaxHealth, figure.health);
                Assert.Equal(0, h.BurnCries() + h.Audio.CountOf("cauldron_splash"));
                break;
            case Outcome.Killed:
                Assert.NotNull(changedAt);
                // Feet start 0.37 over the brew, so the drop must lie between 0.32 and 0.49:
                // harmed at the surface, neither in the air nor after sinking deep.
                Assert.InRange(lowestAtStart - lowestThen, overBrew - 0.05f, overBrew + 0.12f);
                Assert.False(figure.stay);
                // Its later parts find it dead: one cry, one splash.
                Assert.Equal(1, h.BurnCries());
                Assert.Equal(1, h.Audio.CountOf("cauldron_splash"));
                break;
            case Outcome.SlowDeath:
                Assert.NotNull(changedAt);
                Assert.InRange(lowestAtStart - lowestThen, overBrew - 0.05f, overBrew + 0.12f);
                // No sound of the cauldron; the figure ticks down 2 a second with a death cry.
                Assert.Equal(0, h.BurnCries() + h.Audio.CountOf("cauldron_splash"));
                int ticks = (int)((h.Scene.Time.GameTime - changedAt!.Value) / stick.DeathTickInterval);
                // Allows for one tick still to come: with 2 whole intervals elapsed, the loss may
                // be anything from 2 to 4.
                Assert.InRange(stick.MaxHealth - figure.health, 2 * Math.Max(0, ticks - 1), 2 * ticks);
                Assert.True(figure.deathing);
                Assert.True(h.DeathCries() >= ticks - 1);
                break;
        }
        // An untouched figure proves something only if it had time to fall in, so the run must
        // have covered more than two seconds.
        Assert.True(h.Scene.Time.GameTime - placedAt > 2);
        h.AssertNoErrors();
    }
}
