using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The explosives come out of inventory page 2 and lie quietly in the room until something sets them off.</summary>
public class ExplosiveInventoryTests
{
    [Theory]
    [InlineData("bure2")]
    [InlineData("bure1")]
    [InlineData("bureFire")]
    [InlineData("petarda")]
    [InlineData("tnt")]
    [InlineData("prekidac1")]
    [InlineData("prekidac2")]
    public void Clicking_its_button_on_page_2_spawns_it_onto_the_floor_in_one_piece(string template)
    {
        var h = ExplosiveScene.Empty();
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal(2, entry.Page);
        h.Click("page2");
        h.Click("item_" + template);

        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        Assert.True(item.GetComponent<SpriteRenderer>()!.Enabled);
        h.StepSeconds(3f);
        // Resting on the floor, in view, never set off by itself.
        Assert.True(item.IsAlive);
        Assert.InRange(item.Position.Y, Ragbox.Game.Content.Room.RoomBuilder.FloorTop, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 1f);
        Assert.Equal(0, h.Audio.CountOf("barrel_boom") + h.Audio.CountOf("explosion"));
        h.AssertNoErrors();
    }
}
