/*
 * Checks where spawned things land, by driving the real pointer, icons and camera of a played
 * scene and then measuring solid boxes. Room gives a test its own stepped scene, and Box and
 * ScreenBox turn an entity's footprint into world and screen rectangles for comparing with the
 * view, the panels and other things. New things are recognised by their place at the end of the
 * display's globalList, so a test counts or empties that list around its clicks. Input is only set
 * between steps; a step must follow before its effect is looked at.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Where a spawned thing appears: in view, clear of the panels, apart from what is there, or where it was dropped.</summary>
public class SpawnPlacementTests
{
    /// <summary>
    /// With figures false the room starts with an empty globalList, which the drag tests rely on
    /// when they expect it empty or holding a single thing.
    /// </summary>
    private static SceneHarness Room(bool figures = false)
    {
        var h = SceneHarness.Play(startingFigures: figures);
        h.Step();
        return h;
    }

    /// <summary>The thing's solid box in the world, as it stands now.</summary>
    private static (Vector2 min, Vector2 max) Box(Entity e)
    {
        // The footprint is an offset from the entity's position, so the box has to be taken again
        // once the thing has moved.
        var f = Footprint.Of(e);
        return (e.Position + f.Min, e.Position + f.Max);
    }

    /// <summary>
    /// Two opposite corners are converted and then sorted with Min and Abs, so the rectangle has a
    /// positive size whichever way the screen's Y axis runs.
    /// </summary>
    private static UiRect ScreenBox(SceneHarness h, Entity e)
    {
        var (min, max) = Box(e);
        var a = h.ToScreen(min);
        var b = h.ToScreen(max);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Entity InList(SceneHarness h, string thing) =>
        h.Display.invList!.GetComponent<ItemList>()!.items.First(i => i.Name == "item_" + thing);

    /// <summary>
    /// The comparisons are strict: boxes that merely share an edge do not overlap, so copies may
    /// stand touching.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>What the player sees of the interface that a new thing could hide behind.</summary>
    private static readonly string[] Panels =
    {
        "inventoryBG", "bin", "inventoryButton", "thingsButton", "zoomI", "zoomO", "moveButton", "ropeButton", "deleteAll", "bgButton",
        "undoButton", "redoButton", "saveButton", "saveAsButton", "loadButton", "pauseButton", "stepButton",
    };

    /// <summary>
    /// Four pages times four camera sizes give 16 cases; the thing follows from the page, so page 2
    /// is tried only with "sef".
    /// </summary>
    public static TheoryData<string, int, float> Views()
    {
        var data = new TheoryData<string, int, float>();
        // page 0: the panel closed, the thing clicked in the list of all things; size 0: the whole room.
        foreach (int page in new[] { 0, 1, 2, 3 })
            foreach (float size in new[] { 3f, 5.5f, 10f, 0f })
                data.Add(page switch { 1 => "Stick3", 2 => "sef", 3 => "Laptop", _ => "bure2" }, page, size);
        return data;
    }

    /// <summary>
    /// One scene serves all three camera positions. The copy's box is held against the camera's
    /// rectangle first, then its height, then the panels in screen space.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_clicked_thing_appears_in_view_on_the_floor_or_at_mid_height_never_behind_a_panel(string thing, int page, float size)
    {
        var h = Room();
        var cam = h.Scene.MainCamera!;
        if (page == 0) h.Click("inventoryButton");
        else if (page != 1) h.Click($"page{page}");
        // Where the player starts, panned up so the floor is out of sight, and panned to the right wall.
        foreach (var at in new[] { new Vector2(0, -1), new Vector2(0, 12), new Vector2(22, 3) })
        {
            // Size 0 is a marker, not a real size: it selects the whole-room framing and ignores
            // the position from the loop, so those three rounds share one view.
            cam.OrthographicSize = size > 0 ? size : CameraFraming.WholeRoomSize(cam);
            cam.Entity.Position = size > 0 ? at : CameraFraming.RoomCentre;
            h.Step();
            int before = h.Display.globalList.Count;
            if (page == 0) { h.Click("thingsButton"); h.Step(); h.Click(InList(h, thing)); }
            else h.Click("item_" + thing);
            // Skipping the things counted before the click leaves only what it added, and Single
            // fails on none as well as on two.
            var copy = Assert.Single(h.Display.globalList.Skip(before));
            string where = $"{thing} at size {cam.OrthographicSize:0.#}, camera {cam.Entity.Position}";

            var (min, max) = Box(copy);
            var c = cam.Entity.Position;
            float halfW = cam.OrthographicSize * cam.Aspect, halfH = cam.OrthographicSize;
            Assert.True(min.X >= c.X - halfW && max.X <= c.X + halfW && min.Y >= c.Y - halfH && max.Y <= c.Y + halfH, $"{where}: out of view ({min} to {max})");
            // Only the view's lower edge decides. At size 3 and height 12 that edge is at 9; with
            // the floor below it, the box must straddle the camera's height instead of resting on
            // the floor.
            bool floorInView = RoomBuilder.FloorTop >= c.Y - halfH;
            if (floorInView) Assert.InRange(min.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 0.3f);
            else Assert.True(min.Y <= c.Y + 0.01f && max.Y >= c.Y - 0.01f, $"{where}: not at mid-height ({min.Y:0.00} to {max.Y:0.00})");

            var seen = ScreenBox(h, copy);
            var layout = h.Scene.InterfaceLayout();
            // Page 0 has no strip of its own, so Max falls back to invL1. Inactive elements are
            // filtered out because nothing can hide behind them.
            var panels = Panels.Select(h.Ui).Append(h.Ui($"invL{Math.Max(1, page)}"))
                .Where(e => e.ActiveInHierarchy).ToList();
            foreach (var p in panels)
                Assert.False(layout.VisibleBounds(p.GetComponent<UiElement>()!).Overlaps(seen), $"{where}: behind {p.Name}");
            Assert.False(h.Display.invList!.ActiveSelf, "the list of all things stays open over the new thing");

            // The copy leaves both the scene and the list, so that the next camera position is
            // tried without it standing in the way.
            h.Scene.Remove(copy);
            h.Display.globalList.Remove(copy);
        }
        h.AssertNoErrors();
    }

    /// <summary>
    /// Overlaps are checked right after the clicks, before physics can push bodies apart; the two
    /// seconds that follow would show a burst as speed or lost health.
    /// </summary>
    [Theory]
    [InlineData("sef")]
    [InlineData("bure2")]
    [InlineData("Stick5")]
    public void Quick_clicks_on_one_item_put_each_copy_beside_the_last_so_none_bursts_out_or_hurts_a_bystander(string thing)
    {
        var h = Room(figures: true);
        var d = h.Display;
        // A snapshot, since globalList grows with the copies.
        var bystanders = d.globalList.ToArray();
        var page = Ragbox.Game.Content.InventoryCatalogue.Entries.First(e => e.Template == thing).Page;
        if (page != 1) h.Click($"page{page}");
        var button = h.Ui("item_" + thing);
        h.Reveal(button);
        var p = h.ScreenOf(button);
        var copies = new List<Entity>();
        for (int i = 0; i < 5; i++)
        {
            // One click a frame: press and release on the same icon.
            h.Input.MoveTo(p); h.Step();
            h.Input.Press(p); h.Step();
            h.Input.Release(p); h.Step();
            // A click that spawned nothing would pick up the previous entry again, which the
            // Distinct count below exposes.
            copies.Add(d.globalList[^1]);
        }
        Assert.Equal(5, copies.Distinct().Count());
        for (int i = 0; i < copies.Count; i++)
            for (int j = i + 1; j < copies.Count; j++)
                Assert.False(Overlap(Box(copies[i]), Box(copies[j])), $"copies {i} and {j} start inside each other");
        foreach (var b in bystanders)
            foreach (var copy in copies)
                Assert.False(Overlap(Box(b), Box(copy)), $"a copy starts inside {b.Name}");

        h.StepSeconds(2f);
        foreach (var copy in copies)
        {
            // Things without a body of their own are skipped here.
            if (copy.Body is { } body) Assert.True(body.Velocity.Length() < 2f, $"a copy flies off at {body.Velocity.Length():0.0}");
        }
        Assert.All(bystanders, b => Assert.Equal(Ragbox.Game.Figure.stick.MaxHealth, SceneHarness.StickOf(b).health));
        h.AssertNoErrors();
    }

    /// <summary>
    /// The pointer goes from icon to drop point in 20 stepped moves, the last landing exactly on it
    /// (20/20).
    /// </summary>
    [Theory]
    [InlineData("item_Stick2", 1, false)]
    [InlineData("item_sef", 2, false)]
    [InlineData("item_Laptop", 1, true)] // from the list of all things, whatever page is open
    public void An_icon_dragged_into_the_room_spawns_its_thing_where_it_is_let_go(string icon, int page, bool fromList)
    {
        var h = Room();
        var cam = h.Scene.MainCamera!;
        if (page != 1) h.Click($"page{page}");
        if (fromList) { h.Click("thingsButton"); h.Step(); }
        var button = fromList ? InList(h, icon["item_".Length..]) : h.Ui(icon);
        h.Reveal(button);
        var start = h.ScreenOf(button);
        // Converted once and turned back into world space at the end, so the camera has to stay
        // still during the drag.
        var drop = h.ToScreen(new Vector2(-4f, 3f));
        h.Input.MoveTo(start); h.Step();
        h.Input.Press(start); h.Step();
        for (int i = 1; i <= 20; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, drop, i / 20f));
            h.Step();
        }
        var ghost = h.Ui("dragGhost");
        Assert.True(ghost.ActiveInHierarchy, "nothing follows the pointer");
        Assert.True(Vector2.Distance(h.ScreenOf(ghost), drop) < 2f, "the icon does not follow the pointer");
        Assert.Empty(h.Display.globalList); // nothing yet: only letting go spawns
        h.Input.Release(drop); h.Step();

        var copy = Assert.Single(h.Display.globalList);
        Assert.Equal(icon["item_".Length..] + "(Clone)", copy.Name);
        var (min, max) = Box(copy);
        // The middle of the solid box is what must meet the pointer, not the entity's position,
        // which may be off-centre.
        var centre = (min + max) / 2;
        Assert.True(Vector2.Distance(centre, cam.ScreenToWorld(drop)) < 0.01f, $"spawned at {centre}, dropped at {cam.ScreenToWorld(drop)}");
        Assert.False(ghost.ActiveInHierarchy);
        Assert.False(h.Display.invList!.ActiveSelf);
        Assert.Equal(1, h.Audio.CountOf("swish"));
        h.AssertNoErrors();
    }

    /// <summary>
    /// The list is empty after the first gesture, so the single thing at the end comes from the
    /// second, which strays 20 units sideways and returns before release.
    /// </summary>
    [Fact]
    public void An_icon_dragged_and_let_go_over_the_interface_spawns_nothing_and_a_drag_within_the_page_is_no_click()
    {
        var h = Room();
        var button = h.Ui("item_Stick2");
        var start = h.ScreenOf(button);
        h.Input.MoveTo(start); h.Step();
        h.Input.Press(start); h.Step();
        var over = h.ScreenOf(h.Ui("deleteAll"));
        for (int i = 1; i <= 10; i++) { h.Input.MoveTo(Vector2.Lerp(start, over, i / 10f)); h.Step(); }
        h.Input.Release(over); h.Step();
        Assert.Empty(h.Display.globalList);

        // Along the row and back: the page is still under the pointer, so the release there is a click.
        h.Input.MoveTo(start); h.Step();
        h.Input.Press(start); h.Step();
        h.Input.MoveTo(start + new Vector2(20, 0)); h.Step();
        h.Input.MoveTo(start); h.Step();
        h.Input.Release(start); h.Step();
        Assert.Single(h.Display.globalList);
    }
}
