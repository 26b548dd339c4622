/*
 * Checks how things from installed packs show up in the inventory, and how a running room is
 * rebuilt when its packs change. The first test takes the pack lines of the sample scene as the
 * expected list, finds each one among the list's entries and headings, and spawns it by a click.
 * The second works on a private copy of the sample pack and carries one room through two reloads,
 * one after a pack was added and one after a pack was broken. Each reload starts from the scene
 * the one before it gave.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Items.Packs;
using Ragbox.Game.Packs;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;
using Ragbox.Tests.Items.World;

namespace Ragbox.Tests.Packs;

/// <summary>Pack things in the inventory and the item list, marked with their pack; "reload packs" rebuilds the room with the packs as they are now.</summary>
public sealed class PackInventoryTests
{
    private static UiElement Look(Entity e) => e.GetComponent<UiElement>()!;

    /// <summary>
    /// Walks depth first, each child before its own children; the entity passed in is not part of
    /// the result.
    /// </summary>
    private static IEnumerable<Entity> Descendants(Entity e)
    {
        foreach (var c in e.Children)
        {
            yield return c;
            foreach (var g in Descendants(c)) yield return g;
        }
    }

    [Fact]
    public void Each_pack_thing_is_listed_under_its_heading_marked_with_its_pack_and_spawns_from_the_list_and_its_page()
    {
        var h = SamplePack.Scene();
        h.Step();
        var d = h.Display;
        var lines = InstalledPacks.Of(h.Scene)!.lines;
        Assert.Equal(["Top hat [sample]", "Fizz bomb [sample]", "Buzz cart [sample]", "Tin man [sample]"], lines.Select(l => l.Label));
        Assert.Equal([ItemCategory.Wearables, ItemCategory.Explosives, ItemCategory.Contraptions, ItemCategory.Figures], lines.Select(l => l.Category));
        h.Click("thingsButton");
        var list = d.invList!.GetComponent<ItemList>()!;
        // The total is the built-in entries plus the pack lines, so a pack thing may neither
        // replace a built-in entry nor be listed twice.
        Assert.Equal(InventoryCatalogue.Entries.Length + lines.Count, list.items.Length);
        foreach (var entry in lines)
        {
            // The same index is used for entries and items, so the two arrays must run in
            // parallel. A template that is missing gives -1 and the next line throws.
            int i = Array.FindIndex(list.entries, e => e.Template == entry.Template);
            var item = list.items[i];
            Assert.True(item.ActiveInHierarchy, $"{entry.Template} is not in the list");
            Assert.NotNull(Look(item).Image!.Pixels);
            Assert.Equal(entry.Label, item.GetComponent<UiButton>()!.Tooltip);
            // Positions go negative down the list, so the sign is turned to make a larger y mean
            // lower. An item at -120 under a heading at -90 compares as 120 > 90.
            float y = -Look(item).Position.Y;
            float headingY = -Look(list.headings[(int)entry.Category]!).Position.Y;
            // Headings that are null or hidden are passed over. When no heading follows, next is
            // null and there is no lower bound to check.
            var next = list.headings.Skip((int)entry.Category + 1).FirstOrDefault(x => x is { ActiveSelf: true });
            Assert.True(y > headingY && (next == null || y < -Look(next).Position.Y), $"{entry.Template} is not under '{entry.Category}'");

            // Brings the item to about the middle of the view before the click: an item 400 down
            // in a view 300 high scrolls to 250.
            list.scroll!.ScrollTo(-Look(item).Position.Y - list.scroll.ViewHeight / 2);
            h.Step();
            // Skipping the entries counted here leaves just what the click appended, so Single
            // proves that one click makes one copy.
            int before = d.globalList.Count;
            h.Click(item);
            var copy = Assert.Single(d.globalList.Skip(before));
            Assert.Equal(entry.Template + "(Clone)", copy.Name);
            Assert.Equal("sample", copy.GetComponent<PackThing>()!.pack);
            h.Scene.Remove(copy);
            d.globalList.Remove(copy);
            // The next pass asserts that its item is active in the hierarchy, so the inventory has
            // to be showing again by then.
            h.Click("thingsButton");

            var page = h.Ui($"invL{entry.Page}");
            Assert.Contains(Descendants(page), e => e.GetComponent<UiButton>()?.Tooltip == entry.Label && e.GetComponent<createInstance>()?.realItem?.Name == entry.Template);
        }
        // Its pack's name finds its things.
        Assert.Equal(4, list.entries.Count(e => ItemList.Matches(e, "sample")));
        h.AssertNoErrors();
    }

    [Fact]
    public void Reloading_packs_keeps_the_room_adds_a_new_pack_and_leaves_out_a_pack_that_broke()
    {
        using var folder = new PackFolder();
        // The sample pack is copied because its pack.json is overwritten later, which must not
        // touch the files other tests read.
        var sample = Path.Combine(folder.Root, "sample");
        Directory.CreateDirectory(sample);
        foreach (var f in Directory.GetFiles(Path.Combine(SamplePack.Folder, "sample")))
            File.Copy(f, Path.Combine(sample, Path.GetFileName(f)));
        var services = SceneHarness.Services(out _, out _, out _);
        var shelf = folder.Load();
        // The lambda captures the variable shelf and not its present value, so assigning a new
        // shelf before each Reload is enough to make the same delegate build with the new packs.
        Func<int, Scene> build = _ => Ragbox.Game.Content.Scenes.PlayScene.Build(services, withStartingFigures: false, packs: shelf);
        var h = SceneHarness.Over(build(Ragbox.Game.Content.Scenes.GameScenes.PlayIndex), services);
        var figure = h.PlaceFigure("Stick", new Vector2(-3, ConsumableScene.Floor));
        h.Spawn("sample.bomb", SamplePack.OnFloor(2f, 0.4f));
        h.Step(30);

        // A new pack beside it: the room stays, the new thing joins the inventory.
        folder.WriteGood("extra");
        shelf = folder.Load();
        var reloaded = SceneHarness.Over(PackRoom.Reload(h.Scene, build, out var notes), services);
        Assert.Empty(notes);
        // Four things from the sample pack and one crate from the new pack make five.
        Assert.Equal("Packs: 2 loaded (5 things).", shelf.Summary());
        Assert.Contains(reloaded.Scene.Roots, r => r.Name == "sample.bomb(Clone)");
        Assert.Single(reloaded.Scene.FindWithTag("stick"));
        var list = reloaded.Display.invList!.GetComponent<ItemList>()!;
        Assert.Contains(list.entries, e => e.Template == "extra.crate" && e.Label == "Crate [extra]");
        Assert.Contains(list.items, i => i.Name == "item_extra.crate" && i.IsAlive);
        reloaded.Step(30);

        // The sample pack broken on disk: refused, told with its place; its thing leaves the room, the rest stays.
        File.WriteAllText(Path.Combine(sample, "pack.json"), File.ReadAllText(Path.Combine(sample, "pack.json")).Replace("\"rule\": \"burning\"", "\"rule\": \"burn\""));
        shelf = folder.Load();
        // The prefix ends just before the line number, so edits that shift lines in the sample's
        // pack.json do not break this check.
        Assert.StartsWith("Packs: 1 loaded (1 thing), 1 refused. First: pack \"sample\": pack.json line ", shelf.Summary());
        Assert.Contains("unknown rule \"burn\"", shelf.Summary());
        var third = SceneHarness.Over(PackRoom.Reload(reloaded.Scene, build, out notes), services);
        Assert.Equal(["The pack \"sample\" (version 1.0.0) is not installed: 1 thing from it was left out."], notes);
        Assert.DoesNotContain(third.Scene.Roots, r => r.IsAlive && r.Name == "sample.bomb(Clone)");
        Assert.Single(third.Scene.FindWithTag("stick"));
        third.Step(30);
        third.AssertNoErrors();
    }
}
