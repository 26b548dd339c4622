/*
 * Drives the play scene through interface clicks, taking the devices from InventoryCatalogue, so
 * an entry added to that category is tested without editing this code.
 */
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The devices come out of inventory page 3 under their heading, land in the room, and delete all takes them away.</summary>
public class DeviceInventoryTests
{
    [Fact]
    public void Every_device_spawns_from_page_3_stays_in_the_room_and_delete_all_leaves_nothing_of_it()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var devices = InventoryCatalogue.Entries.Where(e => e.Category == ItemCategory.Devices).ToList();
        Assert.All(devices, e => Assert.Equal(3, e.Page));
        h.Click("page3");
        foreach (var e in devices)
        {
            h.Click("item_" + e.Template);
            // Click has already stepped three frames, through press and release, so the clone must
            // be listed by then.
            Assert.Contains(h.Display.globalList, x => x.Name == e.Template + "(Clone)");
        }
        h.StepSeconds(3f);
        foreach (var e in devices)
        {
            // Single also fails if a device is listed twice, not just when it is missing.
            var item = h.Display.globalList.Single(x => x.Name == e.Template + "(Clone)");
            Assert.True(item.IsAlive, $"{e.Template} went away by itself");
            Assert.True(Weapons.ExplosiveScene.InsideRoom(item.Position),
                $"{e.Template} is at {item.Position}");
        }

        h.Click("deleteAll");
        h.Step(10);
        // Searching the scene's roots catches a device that left globalList but is still alive.
        foreach (var e in devices)
            Assert.DoesNotContain(h.Scene.Roots, r => r.IsAlive && r.Name == e.Template + "(Clone)");
        // Sparks live in their own list, which the root search would miss.
        Assert.Empty(h.Sparks());
        h.AssertNoErrors();
    }
}
