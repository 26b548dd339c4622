using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>
/// Every consumable and wearable comes out of inventory page 1 and lies quietly in the room; the
/// bottles, which open as they appear, have their own tests (ConsumableBottleTests).
/// </summary>
public class ConsumableInventoryTests
{
    public static TheoryData<string> Entries()
    {
        var data = new TheoryData<string>();
        foreach (var e in InventoryCatalogue.Entries)
            if (e.Category is ItemCategory.Consumables or ItemCategory.Wearables && !e.Template.StartsWith("bottle", StringComparison.Ordinal)) data.Add(e.Template);
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Clicking_its_button_on_page_1_spawns_it_onto_the_floor_where_it_does_nothing_by_itself(string template)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal(1, entry.Page);
        h.Click("page1");
        // Page 1 holds more than one row: the player scrolls it with the wheel to reach the button.
        var button = h.Ui("item_" + template);
        var page = h.ScreenOf(h.Ui("item_Stick"));
        for (int notch = 0; notch < 12 && h.Display.globalList.Count == 0; notch++)
        {
            h.Click(button);
            if (h.Display.globalList.Count > 0) break;
            h.Input.MoveTo(page);
            h.Input.Wheel = -1;
            h.Step(10);
        }

        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        Assert.True(item.GetComponent<SpriteRenderer>()!.Enabled);
        int sounds = h.Audio.History.Count;
        h.StepSeconds(3f);
        Assert.True(item.IsAlive);
        Assert.InRange(item.Position.Y, RoomBuilder.FloorTop - 0.1f, RoomBuilder.FloorTop + 2.2f);
        // Nothing pays out, sounds or spawns on its own.
        Assert.Equal(sounds, h.Audio.History.Count);
        Assert.Single(h.Display.globalList);
        h.AssertNoErrors();
    }
}
