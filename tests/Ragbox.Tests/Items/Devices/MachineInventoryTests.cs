/*
 * Takes each listed template along the player's route: the catalogue entry is checked first, then
 * the page button and the item button are clicked, in that order. The clone is then looked up in
 * the display's global list and left for 4 s before its resting place and speed are judged.
 */
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The machines come out of inventory page 3 and are live at once, without a fault.</summary>
public class MachineInventoryTests
{
    public static TheoryData<string> Machines => new(
        "cirkular", "drobilica", "wash", "magnet", "Laser", "Laser2", "Laser3",
        "zvucnik", "Megafon", "Stetoskop", "Skener", "ScannerKiller", "auto", "BacacPlamena");

    [Theory]
    [MemberData(nameof(Machines))]
    public void Clicking_its_button_on_page_3_spawns_it_whole_into_the_room_where_it_comes_to_rest(string template)
    {
        var h = MachineScene.Empty();
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal(3, entry.Page);
        Assert.Equal(ItemCategory.Devices, entry.Category);
        h.Click("page3");
        h.Click("item_" + template);

        // Single fails on no clone and also on two, so one click must give exactly one machine.
        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        Assert.True(item.ActiveInHierarchy);
        Assert.NotNull(item.GetComponentInChildren<SpriteRenderer>());
        h.StepSeconds(4f);
        Assert.True(item.IsAlive);
        Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 2.5f);
        Assert.InRange(item.Position.X, -RoomBuilder.WallInnerX, RoomBuilder.WallInnerX);
        // A small speed is allowed, so slight jitter on the floor still counts as rest.
        Assert.InRange(item.Body!.Velocity.Length(), 0f, 0.5f);
        h.AssertNoErrors();
    }
}
