using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The hazards come out of inventory page 3 and land on the floor; the acid flask breaks there.</summary>
public class HazardInventoryTests
{
    [Theory]
    [InlineData("kiselina")]
    [InlineData("vatra1")]
    [InlineData("vatra2")]
    [InlineData("lava")]
    [InlineData("kazan1")]
    [InlineData("kazan2")]
    [InlineData("kazan3")]
    [InlineData("kazan4")]
    [InlineData("siljci")]
    [InlineData("vent")]
    [InlineData("cif")]
    public void Clicking_its_button_on_page_3_spawns_it_under_the_hazards_and_it_lands_on_the_floor(string template)
    {
        var h = ExplosiveScene.Empty();
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal((3, ItemCategory.Hazards), (entry.Page, entry.Category));
        h.Click("page3");
        h.Click("item_" + template);

        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        Assert.True(item.GetComponent<SpriteRenderer>()!.Enabled);
        // A fall of seven units, then the 2 s a broken flask lingers.
        h.StepSeconds(4f);
        if (template == "kiselina")
        {
            // The floor is a piece of the room: the flask breaks on it, once, and is gone 2 s later.
            Assert.False(item.IsAlive);
            Assert.Equal(1, h.Audio.CountOf("acid_shatter"));
        }
        else
        {
            Assert.True(item.IsAlive);
            Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 1f);
            string[] ownSounds = { "fire_flare", "lava_hiss", "cauldron_splash", "spray_puff" };
            Assert.Equal(0, ownSounds.Sum(h.Audio.CountOf));
        }
        h.AssertNoErrors();
    }
}
