using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The launchers, heavy items, the bow and the star come out of inventory page 2 and appear on the floor and lie quietly, and delete all takes them.</summary>
public class RocketInventoryTests
{
    [Theory]
    [InlineData("raketniSistem1", ItemCategory.Explosives)]
    [InlineData("raketniSistem2", ItemCategory.Explosives)]
    [InlineData("raketniSistem3", ItemCategory.Explosives)]
    [InlineData("minobacac", ItemCategory.Explosives)]
    [InlineData("plate", ItemCategory.Melee)]
    [InlineData("sef", ItemCategory.Melee)]
    [InlineData("nakovanj", ItemCategory.Melee)]
    [InlineData("luk", ItemCategory.Firearms)]
    [InlineData("suriken", ItemCategory.Melee)]
    public void Clicking_its_button_on_page_2_spawns_it_on_the_floor_and_delete_all_removes_it(string template, ItemCategory category)
    {
        var h = ExplosiveScene.Empty();
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal(2, entry.Page);
        Assert.Equal(category, entry.Category);
        h.Click("page2");
        h.Click("item_" + template);
        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        h.StepSeconds(3f);

        // Resting on the floor in one piece; nothing fired or broke by itself.
        Assert.True(item.IsAlive && item.GetComponent<SpriteRenderer>()!.Enabled && item.GetComponent<Collider>()!.Enabled);
        Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 1.2f);
        Assert.Equal(0, h.Audio.CountOf("explosion") + h.Audio.CountOf("shell_burst") + h.Audio.CountOf("plate_smash"));
        Assert.DoesNotContain(h.Scene.Roots, r => r.Name is "strela(Clone)" or "missile1(Clone)" or "minobacacRaketa(Clone)");
        h.Click("deleteAll");
        h.Step(2);
        Assert.DoesNotContain(h.Scene.Roots, r => r.Name == template + "(Clone)");
        h.AssertNoErrors();
    }
}
