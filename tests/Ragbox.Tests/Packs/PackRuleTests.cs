/*
 * Tests one pack rule at a time in a real play scene. Scene writes a pack holding a single thing,
 * loads it, stops the test if the shelf reports a problem, and steps until a placed figure has had
 * time to settle. Each test then lays or spawns "rules.it", moves it with the simulated pointer or
 * just lets time pass, and reads back health, positions or counts of played sounds. The PackFolder
 * that Scene returns is still open, so the test that receives it must dispose it.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;
using Ragbox.Tests.Items.World;

namespace Ragbox.Tests.Packs;

/// <summary>
/// Each rule a pack can take, on a thing of one box, next to a standing figure: it acts with the
/// pack's numbers, where and when the game's own rule does, and not before.
/// </summary>
public sealed class PackRuleTests
{
    /// <summary>A scene with a pack "rules" of one thing "it" (a 0.6 x 0.4 box, or as given) with the given rules, and a figure standing at x = 0.</summary>
    private static (SceneHarness h, stick figure, PackFolder folder) Scene(string rules, string part = "\"width\": 0.6, \"height\": 0.4, \"mass\": 1")
    {
        var folder = new PackFolder();
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        var json = $$"""
            { "format": 1, "name": "rules", "version": "1", "things": [ { "name": "it", "label": "It", "category": "Devices",
              "parts": [ { "name": "p", "drawing": "box.svg", {{part}} } ],
              "rules": [ {{rules}} ] } ] }
            """;
        folder.Write("rules", json);
        var shelf = folder.Load();
        // A pack with a problem would otherwise show up later as a missing "rules.it"; here the
        // shelf's own words fail the test.
        Assert.True(shelf.Problems.Count == 0, string.Join("; ", shelf.Problems));
        var h = SceneHarness.Play(startingFigures: false, packs: shelf);
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, ConsumableScene.Floor)));
        h.Step(30);
        return (h, figure, folder);
    }

    /// <summary>
    /// Presses on the thing and moves the pointer in a straight line across the screen, one physics
    /// step per move, and never releases, so the thing is still in the hand on return. With 20
    /// frames the first move covers 1/20 of the way and the last lands on the target. The position
    /// of the thing is read only before the loop, so a thing used up on the way does not stop the
    /// movement.
    /// </summary>
    private static Entity Hold(SceneHarness h, Entity thing, Vector2 at, int frames = 20)
    {
        h.PressAt(thing.Position);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(at);
        for (int i = 1; i <= frames; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, i / (float)frames));
            h.Step();
        }
        return thing;
    }

    [Fact]
    public void Shock_hurts_a_standing_figure_in_its_reach_only_while_held()
    {
        var (h, figure, folder) = Scene("""{ "rule": "shock", "radius": 1.5, "push": 2000, "damage": 2, "onlyHeld": true }""");
        using var _ = folder;
        var it = h.Lay("rules.it", 1.0f, 0.2f);
        // The thing lies 1 unit to the side, less than the radius of 1.5, so full health here
        // rests on "onlyHeld".
        h.Step(60);
        Assert.Equal(10, figure.health);
        Hold(h, it, figure.Chest().Position + new Vector2(0.8f, 0), 20);
        h.Step(10);
        Assert.True(figure.health < 10, "held next to the figure it did not shock");
        // How many shocks land depends on timing, so only the parity is checked: 10 less any
        // number of 2s stays even, such as 8 or 6.
        Assert.True(figure.health % 2 == 0, $"shocks take 2 each, health is {figure.health}");
        h.AssertNoErrors();
    }

    [Fact]
    public void Burning_takes_its_damage_when_it_touches_a_standing_figure_and_the_figure_cries()
    {
        var (h, figure, folder) = Scene("""{ "rule": "burning", "damage": 3 }""");
        using var _ = folder;
        var it = h.Lay("rules.it", 3f, 0.2f);
        h.Step(30);
        Assert.Equal(10, figure.health);
        Hold(h, it, figure.Chest().Position, 30);
        // One, two or three burns leave 10 - 3 = 7, 4 or 1; any other value means a burn took a
        // different amount.
        Assert.True(figure.health is 7 or 4 or 1, $"burns take 3 each, health is {figure.health}");
        Assert.True(h.Audio.CountOf("cry3") + h.Audio.CountOf("cry4") > 0, "no burn cry");
        h.AssertNoErrors();
    }

    [Fact]
    public void Healing_gives_its_health_once_and_is_used_up()
    {
        var (h, figure, folder) = Scene("""{ "rule": "healing", "plus": 4 }""");
        using var _ = folder;
        // Starting from 3, one healing gives 3 + 4 = 7, below the 10 a figure starts with, so a
        // second helping would show.
        figure.health = 3;
        var it = h.Lay("rules.it", 3f, 0.2f);
        Assert.Equal(3, figure.health);
        Hold(h, it, figure.Chest().Position, 30);
        Assert.False(it.IsAlive);
        Assert.Equal(7, figure.health);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_gun_fires_its_damage_at_the_nearest_figure_once_its_period_of_holding_has_passed()
    {
        var (h, figure, folder) = Scene("""{ "rule": "gun", "period": 0.6, "damage": 3, "reach": 8 }""", "\"width\": 0.8, \"height\": 0.4, \"mass\": 0.8");
        using var _ = folder;
        var gun = h.Lay("rules.it", 4f, 0.2f);
        Assert.Equal("gun", gun.Tag);
        h.PressAt(gun.Position);
        h.PointerTo(new Vector2(4f, ConsumableScene.Floor + 1.2f));
        // Held for a little under its period: no shot yet.
        h.StepSeconds(0.5f);
        Assert.Equal(10, figure.health);
        Assert.Equal(0, h.Audio.CountOf("shot_gun1"));
        // Held for 0.5 + 0.25 = 0.75 seconds in all: past the first period of 0.6 but short of a
        // second at 1.2, so exactly one shot is due and health is 10 - 3 = 7.
        h.StepSeconds(0.25f);
        Assert.Equal(1, h.Audio.CountOf("shot_gun1"));
        Assert.Equal(7, figure.health);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_fan_blows_the_figure_along_its_own_up()
    {
        // Turned a quarter anticlockwise, its up points left, at the figure standing 2 units away.
        var (h, figure, folder) = Scene("""{ "rule": "fan", "push": 4000, "reach": 4, "width": 2 }""", "\"width\": 0.6, \"height\": 0.4, \"mass\": 50, \"rotation\": 90");
        using var _ = folder;
        var chest = figure.Chest();
        float x0 = chest.Position.X;
        // Turned a quarter, the box stands on its short side, so half its width, 0.3, is its half
        // height above the floor.
        h.Spawn("rules.it", SamplePack.OnFloor(2.2f, 0.3f));
        h.StepSeconds(1f);
        Assert.True(chest.Position.X < x0 - 0.5f, $"the chest moved from {x0} to {chest.Position.X}, not away from the fan");
        h.AssertNoErrors();
    }

    [Fact]
    public void A_spring_kicks_the_figure_standing_on_it_upwards()
    {
        var (h, figure, folder) = Scene("""{ "rule": "spring", "kick": 30000 }""", "\"width\": 3, \"height\": 0.3, \"mass\": 200");
        using var _ = folder;
        // The pad is 3 wide and centred on x = 6, so it spans 4.5 to 7.5 and the first figure, at
        // 0, stands well clear of it.
        var pad = h.Spawn("rules.it", SamplePack.OnFloor(6f, 0.15f));
        h.Step(30);
        var other = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(6f, pad.Position.Y + 0.2f)));
        h.Step();
        float stood = other.Chest().Position.Y, beside = figure.Chest().Position.Y;
        // The highest point of each chest is kept, because the kicked figure may be falling again
        // by the last frame.
        float top = float.MinValue, besideTop = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            h.Step();
            top = MathF.Max(top, other.Chest().Position.Y);
            besideTop = MathF.Max(besideTop, figure.Chest().Position.Y);
        }
        Assert.True(top > stood + 1f, $"the chest rose only from {stood} to {top}");
        // The figure beside it, on the floor, is not lifted.
        Assert.True(besideTop < beside + 0.2f, $"the figure off the pad rose from {beside} to {besideTop}");
        h.AssertNoErrors();
    }

    [Fact]
    public void A_sound_plays_on_a_hard_hit_and_not_while_it_lies_still()
    {
        var (h, _, folder) = Scene("""{ "rule": "sound", "recipe": "boing", "when": "impact", "impactSpeed": 3 }""");
        using var _ = folder;
        h.Spawn("rules.it", SamplePack.OnFloor(4f, 3f));
        h.StepSeconds(1.5f);
        // Bounces may sound more than once, so the count after the drop is kept and must not grow
        // during the next second.
        int heard = h.Audio.CountOf("boing");
        Assert.True(heard >= 1, "the drop was not heard");
        h.StepSeconds(1f);
        Assert.Equal(heard, h.Audio.CountOf("boing"));
        h.AssertNoErrors();
    }
}
