/*
 * Clicks each machine's button on inventory page 3 and checks that what spawns is registered,
 * drawn, silent and settled on the floor. The template name ties the steps together: it finds the
 * catalogue entry, names the button and forms the name of the spawned copy.
 */
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>The machines come out of inventory page 3 and stand quietly on the floor until a figure uses them.</summary>
public class ContraptionInventoryTests
{
    [Theory]
    [InlineData("springboard")]
    [InlineData("trampoline")]
    [InlineData("conveyor")]
    [InlineData("carousel")]
    [InlineData("teleporter")]
    [InlineData("net")]
    [InlineData("hoop")]
    [InlineData("basketBall")]
    [InlineData("cannon")]
    public void Clicking_its_button_on_page_3_spawns_it_onto_the_floor_where_it_stays_put(string template)
    {
        var h = Weapons.ExplosiveScene.Empty();
        // Single fails on a missing entry and on a duplicate one, so each template must be listed
        // exactly once.
        var entry = Assert.Single(InventoryCatalogue.Entries, e => e.Template == template);
        Assert.Equal((3, ItemCategory.Contraptions), (entry.Page, entry.Category));
        h.Click("page3");
        h.Click("item_" + template);

        var item = Assert.Single(h.Display.globalList, e => e.Name == template + "(Clone)");
        Assert.Contains(item.GetComponentsInChildrenList<SpriteRenderer>(), s => s.Enabled && s.Sprite != null);
        // The first three seconds let the item fall and settle; only the fourth is measured for
        // drift.
        h.StepSeconds(3f);
        var rest = item.Position;
        h.StepSeconds(1f);
        Assert.True(item.IsAlive);
        // The ball goes on bouncing lower and lower; the machines stand still.
        if (template == "basketBall") Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 5f);
        else
        {
            Assert.True((item.Position - rest).Length() < 0.05f, $"{template} still moves: {rest} -> {item.Position}");
            Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 2.5f);
        }
        // The history is filtered by the item's name, so sounds credited to other sources do not
        // fail the test.
        Assert.DoesNotContain(h.Audio.History, p => p.Entity == item.Name);
        h.AssertNoErrors();
    }
}

internal static class ComponentLists
{
    public static List<T> GetComponentsInChildrenList<T>(this Ragbox.Engine.Core.Entity e) where T : class
    {
        // The engine call fills a list it is given; returning that list lets the lookup sit inside
        // an assertion.
        var list = new List<T>();
        e.GetComponentsInChildren(list);
        return list;
    }
}
