/*
 * Clicks the page and item buttons for each creature and melee weapon, then checks the catalogue
 * entry, the registration, the drawing and the landing. Two recursive helpers walk the spawned
 * entity's tree, one for its visible sprites and one for the positions of its physics bodies.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The creatures and melee weapons come out of their inventory page under their heading and land in the room.</summary>
public class CreatureInventoryTests
{
    [Theory]
    [InlineData("alien", 3, ItemCategory.Creatures)]
    [InlineData("robot", 3, ItemCategory.Creatures)]
    [InlineData("flyRobot", 3, ItemCategory.Creatures)]
    [InlineData("alienBrod", 3, ItemCategory.Creatures)]
    [InlineData("grm", 3, ItemCategory.Creatures)]
    [InlineData("pendrek", 2, ItemCategory.Melee)]
    [InlineData("makaze", 2, ItemCategory.Melee)]
    [InlineData("sok", 2, ItemCategory.Melee)]
    [InlineData("pegla", 2, ItemCategory.Melee)]
    [InlineData("nuncake", 2, ItemCategory.Melee)]
    public void Clicking_its_button_spawns_it_registered_and_drawn_inside_the_room(string template, int page, ItemCategory category)
    {
        var h = ExplosiveScene.Empty();
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal(page, entry.Page);
        Assert.Equal(category, entry.Category);
        h.Click("page" + page);
        h.Click("item_" + template);

        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        // Checked before any time is stepped here, so the item must be visible as soon as it has
        // spawned.
        Assert.NotEmpty(Drawn(item));
        h.StepSeconds(3f);
        Assert.True(item.IsAlive);
        // Jointed items have several bodies, so each one is tested; the root alone could be inside
        // while another part has gone through a wall.
        Assert.All(Bodies(item), p => Assert.True(ExplosiveScene.InsideRoom(p), $"{template} part at {p}"));
        h.AssertNoErrors();
    }

    /// <summary>
    /// A missing or disabled renderer on a parent does not end the search; its children are still
    /// visited.
    /// </summary>
    private static IEnumerable<SpriteRenderer> Drawn(Entity e)
    {
        if (e.GetComponent<SpriteRenderer>() is { Enabled: true } r) yield return r;
        foreach (var c in e.Children)
            foreach (var k in Drawn(c)) yield return k;
    }

    /// <summary>
    /// Entities without a body are left out, but their children are still searched.
    /// </summary>
    private static IEnumerable<System.Numerics.Vector2> Bodies(Entity e)
    {
        if (e.Body != null) yield return e.Position;
        foreach (var c in e.Children)
            foreach (var p in Bodies(c)) yield return p;
    }
}
