/*
 * Tests the item list overlay and the inventory pages, both with the real catalogue and with a
 * generated one that is too large to fit. Room builds the play scene with a chosen catalogue, Open
 * shows the overlay, and the tests then scroll, drag, type and click as a player would. Items,
 * headings and catalogue entries are matched by index: items[i] belongs to entry i, and headings
 * are indexed by the category's value. Layout positions inside the list grow more negative
 * downwards, which is why many checks negate Y.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>
/// The item list overlay and the inventory pages with a catalogue of any size: grouping,
/// scrolling by wheel and drag, filtering by typed name, and spawning from every entry.
/// </summary>
public class ItemListTests
{
    /// <summary>
    /// Large enough to overflow the list and each of the three pages, which the scrolling tests
    /// depend on and assert for themselves.
    /// </summary>
    private const int LoadTestSize = 200;

    private static SceneHarness Room(IReadOnlyList<CatalogueEntry>? catalogue = null)
    {
        // A null catalogue leaves the choice to the harness; the tests that pass none compare
        // against InventoryCatalogue.Entries.
        var h = SceneHarness.Play(startingFigures: false, catalogue: catalogue);
        h.Step();
        return h;
    }

    private static ItemList Open(SceneHarness h)
    {
        // Expects the list to be closed. The assertion stops a test here if the button did not
        // open it, instead of letting it fail later for an unclear reason.
        h.Click("thingsButton");
        Assert.True(h.Display.invList!.ActiveSelf);
        return h.Display.invList.GetComponent<ItemList>()!;
    }

    /// <summary>
    /// The ! checks nothing: an entity without a UiElement yields null and the test fails at the
    /// first use.
    /// </summary>
    private static UiElement Look(Entity e) => e.GetComponent<UiElement>()!;

    /// <summary>What the player could click at the centre of an element: only itself, when it shows.</summary>
    private static bool Clickable(SceneHarness h, Entity e) =>
        h.Scene.InterfaceUnder(h.ScreenOf(e)) is { } top && top.Entity == e;

    /// <summary>Scrolls a list so the item sits in the middle of its window.</summary>
    private static void ScrollTo(SceneHarness h, UiScrollView scroll, Entity item)
    {
        // An item's Y is negative, so -Y is its distance below the top of the content, and taking
        // off half the window height centres it. With Y = -500 and a window 300 high the offset is
        // 350, which puts the item 150 below the window's top.
        scroll.ScrollTo(-Look(item).Position.Y - scroll.ViewHeight / 2);
        h.Step();
    }

    /// <summary>
    /// ActiveSelf says only that an item is switched on, not that it lies inside the scroll window;
    /// Clickable answers that. The labels come out in catalogue order.
    /// </summary>
    private static string[] ShownLabels(ItemList list) =>
        list.items.Where(i => i.ActiveSelf).Select(i => i.GetComponent<UiButton>()!.Tooltip).ToArray();

    [Fact]
    public void Every_catalogue_entry_has_its_icon_and_category_shows_under_its_heading_and_spawns_from_the_list_and_its_page()
    {
        var h = Room();
        var d = h.Display;
        var list = Open(h);
        var entries = InventoryCatalogue.Entries;
        Assert.Equal(entries.Length, list.items.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            Assert.True(ArtLibrary.Contains(entry.Icon), $"{entry.Template}: no drawing '{entry.Icon}'");
            Assert.True(Enum.IsDefined(entry.Category), $"{entry.Template}: no category");

            var item = list.items[i];
            Assert.True(item.ActiveInHierarchy, $"{entry.Template} is not in the list");
            Assert.Equal(entry.Icon, Look(item).Image!.Art);
            Assert.Equal(entry.Label, item.GetComponent<UiButton>()!.Tooltip);
            // Under its own heading: below it, and above the next heading that shows.
            float y = -Look(item).Position.Y;
            float headingY = -Look(list.headings[(int)entry.Category]!).Position.Y;
            // The first later heading that is showing. It is null for the last one, and then there
            // is no lower bound to check.
            var next = list.headings.Skip((int)entry.Category + 1).FirstOrDefault(x => x is { ActiveSelf: true });
            Assert.True(list.headings[(int)entry.Category]!.ActiveSelf);
            Assert.True(y > headingY && (next == null || y < -Look(next).Position.Y), $"{entry.Template} is not under '{entry.Category}'");

            ScrollTo(h, list.scroll!, item);
            Assert.True(Clickable(h, item), $"{entry.Template} cannot be clicked in the list");
            // Things are added at the end of globalList, so whatever lies beyond this count was
            // made by the click.
            int before = d.globalList.Count;
            h.Click(item);
            // Exactly one copy of the item; what it makes at once (a stethoscope's chest piece) is listed after it.
            var made = d.globalList.Skip(before).ToList();
            var copy = Assert.Single(made, e => e.Name == entry.Template + "(Clone)");
            Assert.True(copy.ActiveInHierarchy);
            // The list closes, so the new thing is seen where it appears.
            Assert.False(d.invList!.ActiveSelf, $"{entry.Template}: the list stays open over the room");
            // The copies go from both the scene and the list, so the next entry starts from the
            // same state. The loop runs over made, which is a separate list, so globalList can
            // shrink meanwhile.
            foreach (var e in made)
            {
                h.Scene.Remove(e);
                d.globalList.Remove(e);
            }
            // Spawning closed the list, and the next round needs it open again.
            h.Click("thingsButton");

            // Its page offers it too.
            var page = h.Ui($"invL{entry.Page}");
            // Both the label and the template are compared, so an icon with the right name that
            // would spawn something else does not pass.
            Assert.Contains(Descendants(page), e => e.GetComponent<UiButton>()?.Tooltip == entry.Label && e.GetComponent<createInstance>()?.realItem?.Name == entry.Template);
        }
        h.Step(5);
        h.AssertNoErrors();
    }

    /// <summary>
    /// Yields a parent before its children and leaves out the starting entity itself. The page test
    /// relies on this order when it picks an icon by its index.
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
    public void A_full_catalogue_is_grouped_under_headings_in_order_and_laid_out_in_a_grid_that_fits_the_list()
    {
        var catalogue = InventoryCatalogue.LoadTest(LoadTestSize);
        var h = Room(catalogue);
        var list = Open(h);
        var view = Look(h.Ui("itemScroll"));
        Assert.Equal(LoadTestSize, list.Shown);
        Assert.True(list.scroll!.MaxOffset > 3 * list.scroll.ViewHeight, "two hundred icons should fill several screens");

        // Lower than any position, so the first heading passes the order check.
        float previousHeading = float.NegativeInfinity;
        // One set for all the categories, so an overlap between two groups is caught as well as
        // one within a group. Add returns false when the position is already taken.
        var cells = new HashSet<(float, float)>();
        foreach (var category in Enum.GetValues<ItemCategory>())
        {
            var heading = list.headings[(int)category]!;
            Assert.True(heading.ActiveSelf);
            Assert.Equal(category.ToString(), Look(heading).Text);
            float top = -Look(heading).Position.Y;
            Assert.True(top > previousHeading, $"'{category}' is out of order");
            previousHeading = top;
            // Catalogue order reads left to right, top to bottom.
            var mine = Enumerable.Range(0, catalogue.Length).Where(i => catalogue[i].Category == category).Select(i => Look(list.items[i]).Position).ToArray();
            // An entry must be in a lower row than the one before it (smaller Y) or further right
            // in the same row. The loop starts at 1 because the first entry has nothing before it.
            for (int k = 1; k < mine.Length; k++)
                Assert.True(mine[k].Y < mine[k - 1].Y || (mine[k].Y == mine[k - 1].Y && mine[k].X > mine[k - 1].X), $"'{category}' entry {k} is out of order");
            foreach (var p in mine)
            {
                Assert.True(-p.Y > top, $"an entry of '{category}' sits above its heading");
                // X is the centre of the icon, so half a cell less is its left edge. If the view
                // were 500 wide with cells of 80 and a gutter of 20, the left edge could be at
                // most 400 and the right edge 480, clear of the scroll bar.
                Assert.InRange(p.X - ItemList.Cell / 2, 0f, view.Size.X - ItemList.ScrollBarGutter - ItemList.Cell);
                Assert.True(cells.Add((p.X, p.Y)), "two icons share a cell");
            }
        }
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("list", -1f, 1f)]   // one notch down is one row
    [InlineData("list", -3f, 3f)]
    [InlineData("list", 2f, 0f)]    // already at the top
    [InlineData("list", -1000f, -1f)] // stops at the end (-1: the furthest it goes)
    [InlineData("dim", -3f, 0f)]    // over the dimmed room beside the list: neither scrolls nor zooms
    [InlineData("title", -3f, 0f)]  // over the list's own title bar
    public void The_wheel_over_the_list_scrolls_it_by_rows_and_never_zooms_the_room(string where, float notches, float rows)
    {
        var h = Room(InventoryCatalogue.LoadTest(LoadTestSize));
        var list = Open(h);
        var scroll = list.scroll!;
        var cam = h.Scene.MainCamera!;
        float size = cam.OrthographicSize;
        var at = where switch
        {
            "list" => h.ScreenOf(h.Ui("itemScroll")),
            "dim" => new Vector2(40, 700),
            _ => h.ScreenOf(h.Ui("title")),
        };
        // The pointer is put in place one step ahead, so it already rests over its target when the
        // wheel turns.
        h.Input.MoveTo(at);
        h.Step();
        h.Input.Wheel = notches;
        h.Step(3);
        // A negative row count in the test data stands for the far end. Otherwise the offset is
        // whole cells: three notches down give three cells, and two notches up from the top give
        // 0.
        float expected = rows < 0 ? scroll.MaxOffset : rows * ItemList.Cell;
        Assert.Equal(expected, scroll.Offset, 3);
        Assert.Equal(size, cam.OrthographicSize);
        Assert.False(h.Display.zoomIn || h.Display.zoomOut);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_with_the_pointer_spawns_nothing_and_hides_what_left_the_view()
    {
        var h = Room(InventoryCatalogue.LoadTest(LoadTestSize));
        var d = h.Display;
        var list = Open(h);
        var scroll = list.scroll!;
        // Pointer movement is in screen pixels and the scroll offset in layout units; dividing by
        // the scale converts the first to the second.
        float scale = h.Scene.InterfaceLayout().Scale;
        var first = list.items[0];
        Assert.True(Clickable(h, first));
        // An icon far enough down that the pull stays inside the list (leaving it drags the icon out).
        float viewTop = h.Scene.InterfaceLayout().VisibleBounds(scroll.Entity.GetComponent<UiElement>()!).Y;
        // The pull goes up by 240 pixels, so a start more than 260 below the top keeps the pointer
        // at least 20 pixels inside the list.
        var start = h.ScreenOf(list.items.First(i => i.ActiveSelf && Clickable(h, i) && h.ScreenOf(i).Y > viewTop + 260));

        // Press on an icon and pull the list up by 240 pixels.
        h.Input.MoveTo(start); h.Step();
        h.Input.Press(start); h.Step();
        // Twelve moves of 20 pixels make the 240, with a step after each so the scroll follows the
        // pointer gradually.
        for (int i = 1; i <= 12; i++)
        {
            h.Input.MoveTo(start - new Vector2(0, 20 * i));
            h.Step();
        }
        Assert.True(scroll.Dragging);
        Assert.Equal(240 / scale, scroll.Offset, 2);
        h.Input.Release(h.Input.PointerScreen);
        h.Step();
        Assert.Empty(d.globalList); // the press became a scroll, not a click on the icon

        // A flick runs on for a moment, then rests within the list.
        h.Step(90);
        float rest = scroll.Offset;
        // Two further steps without any change show that the list is really at rest and not just
        // slow.
        h.Step(2);
        Assert.Equal(rest, scroll.Offset);
        // The lower bound is where the drag ended, so the flick may carry the list on but not
        // back.
        Assert.InRange(rest, 240 / scale, scroll.MaxOffset);

        // The first icon is now above the window: its old spot belongs to the title bar, not to it.
        Assert.False(Clickable(h, first));
        h.Click(first, reveal: false);
        Assert.Empty(d.globalList);

        // A plain click still spawns.
        var shown = list.items.First(i => i.ActiveSelf && Clickable(h, i));
        // The list has scrolled, so an icon that can be clicked now has to be found afresh.
        h.Click(shown);
        Assert.Single(d.globalList);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("afro", new[] { "Afro" })]
    [InlineData("LUMBER", new[] { "Lumberjack" })]
    [InlineData("  pop ", new[] { "Pop star" })]
    [InlineData("o", new[] { "Office", "Afro", "Pop star", "Soldier" })]
    [InlineData("zzz", new string[0])]
    public void Typing_keeps_only_the_things_whose_name_holds_the_text_and_backspace_brings_them_back(string typed, string[] expected)
    {
        // The eight figures alone, so the expected names stay put as the catalogue grows.
        var figures = InventoryCatalogue.Entries.Where(e => e.Category == ItemCategory.Figures).ToArray();
        var h = Room(figures);
        var list = Open(h);
        var box = h.Ui("filterBox");
        h.Input.Type(typed);
        h.Step(2);
        // Matching ignores case and surrounding spaces and finds the text anywhere in a name: "
        // pop " keeps Pop star, while a single "o" keeps four names in catalogue order.
        Assert.Equal(expected, ShownLabels(list));
        // The box shows the text exactly as typed; spaces are ignored only in the matching.
        Assert.Equal(typed, Look(box).Text);
        Assert.Equal(expected.Length > 0, list.headings[(int)ItemCategory.Figures]!.ActiveSelf);
        Assert.Equal(expected.Length == 0, h.Ui("nothingFound").ActiveSelf);
        Assert.All(list.items.Where(i => i.ActiveSelf), i => Assert.True(Clickable(h, i)));

        // One key press and one step for each typed character, spaces included, so "  pop " takes
        // six rounds to clear.
        foreach (var _ in typed)
        {
            h.Input.PressKey(Key.Backspace);
            h.Step();
        }
        h.Step();
        Assert.Equal(figures.Select(e => e.Label), ShownLabels(list));
        // An empty box displays its placeholder, so that is the text to expect and not an empty
        // string.
        Assert.Equal(box.GetComponent<UiTextBox>()!.Placeholder, Look(box).Text);
        Assert.False(h.Ui("nothingFound").ActiveSelf);
    }

    [Theory]
    [InlineData("afro 1\n\t\u0007", "afro 1")]                          // control characters are keys, not text
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwx")] // cut at the box's length
    public void The_filter_box_takes_printable_text_up_to_its_length(string typed, string kept)
    {
        var h = Room(InventoryCatalogue.LoadTest(LoadTestSize));
        var list = Open(h);
        h.Input.Type(typed);
        h.Step(2);
        // The second row types 36 characters and keeps the 24 from a to x; the rest are dropped
        // without replacing earlier ones.
        Assert.Equal(kept, list.filter!.Value);
        Assert.All(ShownLabels(list), l => Assert.True(ItemList.Matches(l, kept)));
    }

    [Fact]
    public void A_new_filter_returns_the_list_to_its_top_and_a_letter_beyond_the_basic_plane_is_deleted_whole()
    {
        var catalogue = InventoryCatalogue.LoadTest(LoadTestSize);
        var h = Room(catalogue);
        var list = Open(h);
        // The list is first moved away from the top, as otherwise an offset of 0 after typing
        // would prove nothing.
        list.scroll!.ScrollTo(600);
        h.Input.Type("Afro 1");
        h.Step(2);
        Assert.Equal(0f, list.scroll.Offset);
        // The expected count is worked out from the labels, so it stays right if the generated
        // catalogue changes.
        Assert.Equal(catalogue.Count(e => e.Label.Contains("Afro 1", StringComparison.OrdinalIgnoreCase)), list.Shown);

        h.Input.TypeCodePoint(0x1F600); // one letter, two UTF-16 units
        h.Step(2);
        Assert.Equal("Afro 1\U0001F600", list.filter!.Value);
        Assert.Equal(0, list.Shown);
        // Removing only one UTF-16 unit would leave half a surrogate pair behind, and the
        // comparison below would fail.
        h.Input.PressKey(Key.Backspace);
        h.Step(2);
        Assert.Equal("Afro 1", list.filter.Value);
        Assert.Equal(catalogue.Count(e => e.Label.Contains("Afro 1", StringComparison.OrdinalIgnoreCase)), list.Shown);
        h.AssertNoErrors();
    }

    [Fact]
    public void Escape_closes_the_open_list_first_and_only_then_returns_to_the_menu()
    {
        var loader = new RecordingLoader();
        var h = SceneHarness.Play(startingFigures: false, loader: loader);
        h.Step();
        Open(h);
        h.Input.PressKey(Key.Escape);
        h.Step();
        Assert.False(h.Display.invList!.ActiveSelf);
        // The close button belongs to the open list and has to disappear with it.
        Assert.False(h.Display.xButton!.ActiveSelf);
        Assert.Empty(loader.Requests);
        h.Input.PressKey(Key.Escape);
        h.Step();
        Assert.Equal(new[] { 0 }, loader.Requests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_crowded_page_wraps_its_rows_to_the_panel_stays_above_the_bin_and_scrolls_under_the_wheel(int pageNumber)
    {
        var catalogue = InventoryCatalogue.LoadTest(LoadTestSize);
        var h = Room(catalogue);
        // Page 1 is the one on show at the start, so only the other pages need a click.
        if (pageNumber != 1) h.Click($"page{pageNumber}");
        var page = h.Ui($"invL{pageNumber}");
        var layout = h.Scene.InterfaceLayout();
        var pageBox = layout.Bounds(Look(page));
        var binBox = layout.Bounds(Look(h.Ui("bin")));
        // Bounds have Y growing downwards, so Y plus height is the page's lower edge, which may
        // touch the bin's top but not pass it.
        Assert.True(pageBox.Y + pageBox.Height <= binBox.Y, $"page {pageNumber} runs into the bin");

        // Only entities that can spawn something are icons; the page's other descendants are
        // skipped.
        var items = Descendants(page).Where(c => c.GetComponent<createInstance>() != null).ToArray();
        Assert.Equal(catalogue.Count(e => e.Page == pageNumber), items.Length);
        // Icons that share a Y form a row, so the number of groups is the number of rows.
        var rows = items.GroupBy(i => Look(i).Position.Y).ToArray();
        Assert.All(rows, r => Assert.InRange(r.Count(), 1, PlayInterface.ItemsPerRow));
        Assert.True(rows.Length > PlayInterface.PageRows(pageNumber), "the load test should overflow the page");
        Assert.All(items, i =>
        {
            var b = layout.Bounds(Look(i));
            Assert.True(b.X >= pageBox.X && b.X + b.Width <= pageBox.X + pageBox.Width, "a row is wider than the panel");
        });

        // The row below the last that fits is hidden until the wheel brings it up.
        var hidden = items[PlayInterface.PageRows(pageNumber) * PlayInterface.ItemsPerRow];
        Assert.False(Clickable(h, hidden));
        var scroll = h.Ui($"invL{pageNumber}").GetComponentInChildren<UiScrollView>()!;
        float size = h.Scene.MainCamera!.OrthographicSize;
        h.Input.MoveTo(h.ScreenOf(items[0]));
        h.Step();
        h.Input.Wheel = -1;
        h.Step(2);
        // One notch moves the page by exactly one row, which is just enough to bring the hidden
        // icon into view. The camera must keep its size, as the wheel belongs to the page while
        // the pointer is over it.
        Assert.Equal(PlayInterface.RowStep, scroll.Offset, 3);
        Assert.Equal(size, h.Scene.MainCamera!.OrthographicSize);
        Assert.True(Clickable(h, hidden));
        h.Click(hidden);
        var spawned = hidden.GetComponent<createInstance>()!.realItem!.Name + "(Clone)";
        // Only copies of this item are counted, so parts that it may bring along do not upset the
        // check.
        Assert.Single(h.Display.globalList, e => e.Name == spawned);
        h.AssertNoErrors();
    }

    public static TheoryData<string, CatalogueEntry[]> BadCatalogues()
    {
        // The with expressions make changed copies, so the catalogue entry itself stays as it is
        // for the other tests. In each case the faulty line is the last one, which the test below
        // uses to know the expected line number.
        var good = InventoryCatalogue.Entries[0];
        return new TheoryData<string, CatalogueEntry[]>
        {
            { "page 0", [good with { Page = 0 }] },
            { "page 4", [good with { Page = 4 }] },
            { "unknown category", [good with { Category = (ItemCategory)99 }] },
            { "no drawing", [good with { Icon = "icons/nothing_here" }] },
            { "no label", [good with { Label = " " }] },
            { "no template name", [good with { Template = "" }] },
            { "unknown template", [good with { Template = "nothing_like_it" }] },
            { "repeats the name", [good, InventoryCatalogue.Entries[1] with { Label = good.Label.ToUpperInvariant() }] },
        };
    }

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_bad_catalogue_line_stops_the_play_scene_from_building_and_is_named(string fault, CatalogueEntry[] catalogue)
    {
        // The check happens while the scene is being built, so Play itself throws and no room
        // comes into being.
        var e = Assert.Throws<InvalidOperationException>(() => SceneHarness.Play(startingFigures: false, catalogue: catalogue));
        Assert.Contains($"line {catalogue.Length}", e.Message);
        // Only the last word of the fault has to appear in the message: "page 4" looks for 4 and
        // "repeats the name" for name.
        Assert.Contains(fault.Split(' ')[^1], e.Message);
    }

    [Fact]
    public void The_open_list_of_two_hundred_things_costs_no_allocation_per_frame_while_hovered_and_scrolled()
    {
        var h = Room(InventoryCatalogue.LoadTest(LoadTestSize));
        Open(h);
        var centre = h.ScreenOf(h.Ui("itemScroll"));
        h.Input.MoveTo(centre);
        // Warm-up frames, so that work done once on first use is not charged to the measured
        // frames.
        h.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Sweeps up to 300 pixels sideways and 150 up and down around the centre, so the
            // hovered icon keeps changing.
            h.Input.MoveTo(centre + new Vector2(MathF.Sin(i * 0.2f) * 300, MathF.Cos(i * 0.3f) * 150));
            // Ten frames scroll down and the next ten scroll up, so the list keeps moving instead
            // of resting at one end.
            h.Input.Wheel = i % 20 < 10 ? -1 : 1;
            h.Step();
        }
        // The counter covers only this thread. Integer division rounds down, so the limit of 64 is
        // passed with a total of up to 7679 bytes over the 120 frames.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame < 64, $"{perFrame} bytes allocated per frame with the list open");
    }

    /// <summary>
    /// Each row gives the templates that have to show for a word. It is a minimum and not the full
    /// result, so other things may match too.
    /// </summary>
    public static TheoryData<string, string[]> PlainWords() => new()
    {
        // Every firearm, not only the two named "gun".
        { "gun", InventoryCatalogue.Entries.Where(e => e.Category == ItemCategory.Firearms).Select(e => e.Template).Append("BacacPlamena").ToArray() },
        { "knife", new[] { "sword", "sword2", "ledenica", "makaze", "suriken" } },
        { "fire", new[] { "bureFire", "vatra1", "vatra2", "BacacPlamena", "upaljac", "lava" } },
        // A heading by its name, once more than half of it is typed.
        { "tools", InventoryCatalogue.Entries.Where(e => e.Category == ItemCategory.Tools).Select(e => e.Template).ToArray() },
        { "wearab", InventoryCatalogue.Entries.Where(e => e.Category == ItemCategory.Wearables).Select(e => e.Template).ToArray() },
    };

    [Theory]
    [MemberData(nameof(PlainWords))]
    public void The_filter_also_finds_things_by_their_heading_and_by_plain_words(string typed, string[] mustShow)
    {
        var h = Room();
        var list = Open(h);
        h.Input.Type(typed);
        h.Step(2);
        // Template names are compared instead of labels, because the words under test need not
        // appear in a label.
        var shown = list.items.Where(i => i.ActiveSelf).Select(i => i.GetComponent<createInstance>()!.realItem!.Name).ToHashSet();
        foreach (var t in mustShow) Assert.True(shown.Contains(t), $"'{typed}' does not find {t}");
        // And not everything: the words pick.
        Assert.True(shown.Count < InventoryCatalogue.Entries.Length / 2, $"'{typed}' keeps {shown.Count} things");
        // "fire" is four of the eight letters of Firearms, exactly half, so the heading does not
        // match. "wearab" is six of the nine letters of Wearables and does.
        if (typed == "fire") Assert.DoesNotContain("gun1", shown); // a heading needs more than half its name
    }
}
