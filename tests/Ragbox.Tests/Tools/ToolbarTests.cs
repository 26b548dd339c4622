/*
 * Drives the room's on-screen controls through a SceneHarness and checks the state they leave
 * behind: the `display` fields, the interface elements, the camera, the settings store and the
 * scene loader. Tests other than the Escape one start from Room, which plays the scene and runs a
 * first frame. They then click by element name, or set pointer input by hand where the exact place
 * or frame matters. Input takes effect as frames are stepped, so the order of input, step and
 * assertion is part of what is tested.
 */
using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>The toolbar, the inventory pages, spawning and delete all, clicked with the mouse.</summary>
public class ToolbarTests
{
    /// <summary>
    /// Builds a fresh room for each test. Figures are left out unless asked for, so the counts in
    /// globalList start from zero, and a settings store must be filled before it is passed in
    /// because the scene is already playing when this returns.
    /// </summary>
    private static SceneHarness Room(bool figures = false, ISettingsStore? settings = null)
    {
        var h = SceneHarness.Play(startingFigures: figures, settings: settings);
        h.Step();
        return h;
    }

    /// <summary>
    /// Reads the element's own Position.Y, the same measure as the cameraButton height constants,
    /// not its place on the screen.
    /// </summary>
    private static float Y(SceneHarness h, string name) => h.Ui(name).GetComponent<UiElement>()!.Position.Y;

    [Fact]
    public void An_item_button_spawns_its_template_registered_with_the_spawn_sound_and_copies_apart()
    {
        var h = Room();
        h.Scene.MainCamera!.Entity.Position = new Vector2(4, 2);
        var button = h.Ui("item_Stick3").GetComponent<createInstance>()!;
        // Both calls run with no frame between them, so physics has no chance to push the copies
        // apart. The differing positions checked below therefore come from the spawning itself.
        button.OnClickCreate();
        button.OnClickCreate();
        var d = h.Display;
        Assert.Equal(2, d.globalList.Count);
        Assert.All(d.globalList, e => Assert.Equal("Stick3(Clone)", e.Name));
        Assert.NotEqual(d.globalList[0].Position, d.globalList[1].Position);
        Assert.Equal(2, h.Audio.CountOf("swish"));

        h.Click("item_Stick6"); // and through a real click
        Assert.Equal(3, d.globalList.Count);
        // Gives the last figure, spawned by the click, time to settle before `stay` is read on all
        // three.
        h.StepSeconds(3);
        Assert.All(d.globalList, e => Assert.True(e.GetComponent<Ragbox.Game.Figure.stick>()!.stay));
        h.AssertNoErrors();
    }

    [Fact]
    public void The_page_buttons_stay_in_one_place_on_every_page_and_hide_while_the_inventory_is_closed()
    {
        var h = Room();
        // Measured once, with the room just opened, and used as fixed targets for the rest of the
        // test.
        var at = new[] { "page1", "page2", "page3" }.Select(n => h.ScreenOf(h.Ui(n))).ToArray();
        // "2" then "3" clicked where they were first seen: each hits its own button.
        foreach (int page in new[] { 2, 3, 1, 3 })
        {
            // Presses the remembered point, not the button by name: aiming by name would follow a
            // button that had moved and hide the fault. Page 2 uses at[1]. The sequence ends on
            // page 3, which the reopening check at the end relies on.
            var p = at[page - 1];
            h.Input.MoveTo(p); h.Step();
            h.Input.Press(p); h.Step();
            h.Input.Release(p); h.Step();
            Assert.Equal(page, h.Display.invPage);
            Assert.Equal(at, new[] { "page1", "page2", "page3" }.Select(n => h.ScreenOf(h.Ui(n))).ToArray());
        }
        h.Click("inventoryButton"); // close
        h.Step();
        Assert.All(new[] { "page1", "page2", "page3" }, n => Assert.False(h.Ui(n).ActiveInHierarchy));
        // Where a page button was, no button is left to half show and take a click that does nothing.
        Assert.Null(h.Scene.InterfaceUnder(at[1])?.Entity.GetComponent<Ragbox.Engine.Rendering.UiButton>());
        h.Click("inventoryButton"); // open again, on the page left open
        h.Step();
        Assert.All(new[] { "page1", "page2", "page3" }, n => Assert.True(h.Ui(n).ActiveInHierarchy));
        Assert.True(h.Ui("invL3").ActiveSelf);
    }

    [Fact]
    public void Page_clicks_while_the_panel_is_closed_change_nothing()
    {
        var h = Room();
        h.Click("inventoryButton"); // close
        Assert.False(h.Display.inventoryIsEnabled);
        Assert.Equal(cameraButton.ClosedPanelY, Y(h, "inventoryBG"));
        Assert.Equal(cameraButton.ClosedBinY, Y(h, "bin"));
        Assert.Equal(-1f, h.Ui("inventoryButton").LocalScale.Y);
        // Sets a known page, so that a click on page2 that got through would show as 2.
        h.Display.invPage = 1;
        h.Click("page2");
        Assert.Equal(1, h.Display.invPage);
        Assert.Equal(cameraButton.ClosedPanelY, Y(h, "inventoryBG"));
    }

    [Theory]
    [InlineData(1, 27f, -313f)]
    [InlineData(2, -57f, -738f)]
    [InlineData(3, -57f, -738f)]
    public void Opening_the_panel_shows_the_remembered_page_at_its_heights(int page, float panelY, float binY)
    {
        var h = Room();
        // Page 1 needs no click, being the page a new room opens on. The close and reopen that
        // follow must then restore the page along with the panel and bin heights that go with it.
        if (page != 1) h.Click($"page{page}");
        h.Click("inventoryButton"); // close
        h.Click("inventoryButton"); // open again
        Assert.True(h.Display.inventoryIsEnabled);
        Assert.Equal(page, h.Display.invPage);
        for (int p = 1; p <= 3; p++) Assert.Equal(p == page, h.Ui($"invL{p}").ActiveSelf);
        Assert.Equal(panelY, Y(h, "inventoryBG"));
        Assert.Equal(binY, Y(h, "bin"));
        Assert.True(h.Ui("lineInventory").ActiveSelf);
        Assert.Equal(1f, h.Ui("inventoryButton").LocalScale.Y);
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(9, 2)] // an unknown stored value reads as 1
    public void The_background_button_cycles_and_stores_the_choice(int? stored, int expected)
    {
        var settings = new MemorySettingsStore();
        // Stored before the room is built, so the scene starts with this choice. The null case
        // leaves the key unset and expects the same result as a stored 1.
        if (stored is { } s) settings.SetInt("bg", s);
        var h = Room(settings: settings);
        h.Click("bgButton");
        Assert.Equal(expected, settings.GetInt("bg"));
        // The stored number counts from 1 and bgs from 0: after a stored 2 the click gives 3, and
        // only bgs[2] may be active.
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected - 1, h.Display.bgs[i].ActiveSelf);
        // The colour shows on the swatch; the button itself keeps its own look, whatever the choice.
        Assert.Equal(display.BackgroundColours[expected - 1], h.Ui("bgSwatch").GetComponent<UiElement>()!.Color);
        Assert.Equal(Rgba.White, h.Ui("bgButton").GetComponent<UiElement>()!.Color);
    }

    [Fact]
    public void The_rope_button_cycles_off_tie_cut_with_its_tint_and_picture()
    {
        var h = Room();
        var img = h.Ui("ropeButton").GetComponent<UiElement>()!;
        var cb = h.Ui("ropeButton").GetComponent<cameraButton>()!;
        // Mode, tint and picture are captured together after each click, so a mode that changes
        // without its look fails the comparison. Starting from 0, the three clicks give 1, 2, 0.
        var seen = new List<(int, Rgba, string)>();
        for (int i = 0; i < 3; i++)
        {
            h.Click("ropeButton");
            seen.Add((h.Display.ropeMode, img.Color, img.Image!.Art));
        }
        Assert.Equal(new[] { (1, cb.cGreen, "ui/rope"), (2, cb.cRed, "ui/rope_cut"), (0, Rgba.White, "ui/rope") }, seen);
        // A mode outside 0 to 2 is left alone by the button: it neither wraps nor resets.
        h.Display.ropeMode = 7;
        h.Click("ropeButton");
        Assert.Equal(7, h.Display.ropeMode);
    }

    [Fact]
    public void The_pan_button_toggles_pan_mode_and_its_picture()
    {
        var h = Room();
        h.Click("moveButton");
        Assert.True(h.Display.move);
        Assert.Equal("ui/pan_on", h.Ui("moveButton").GetComponent<UiElement>()!.Image!.Art);
        h.Click("moveButton");
        Assert.False(h.Display.move);
        Assert.Equal("ui/pan_off", h.Ui("moveButton").GetComponent<UiElement>()!.Image!.Art);
    }

    [Fact]
    public void Delete_all_removes_what_it_lists_lets_go_of_the_held_figure_and_leaves_ropes_to_the_next_frame()
    {
        var h = Room(figures: true);
        var d = h.Display;
        h.Click("item_Stick2");
        h.StepSeconds(2);
        // A copy of the list, since delete all empties globalList and the figures must still be
        // checked afterwards. The room's four starting figures and the spawned one make five.
        var figures = d.globalList.ToArray();
        Assert.Equal(5, figures.Length);
        // A rope between two figures, and one figure held by the pointer.
        var a = figures[0].GetChild(1);
        var b = figures[1].GetChild(1);
        d.ropeMode = 1;
        h.PressAt(a.Position); h.ReleaseAt(a.Position);
        h.PressAt(b.Position); h.ReleaseAt(b.Position);
        // The tie mode has to be on for the next press to pick a rope end as well as grab the
        // figure. That half-made pick adds nothing to ropeList, which still holds the one finished
        // rope.
        d.ropeMode = 1;
        var c = figures[2].GetChild(1);
        h.PressAt(c.Position); // held, and picked as a rope end
        Assert.Single(d.ropeList);
        Assert.Same(c, d.pressedInst);
        d.c4Button!.SetActive(true);

        h.Scene.Remove(figures[3]); // something in the list is already gone
        d.Entity.GetComponent<display>()!.globalC4Go = figures[4];
        var button = h.Ui("deleteAll");
        var screen = h.ScreenOf(button);
        h.Input.MoveTo(screen); h.Step();
        h.Input.Press(screen); h.Step();
        h.Input.Release(screen);
        // Steps the scene directly and leaves the input frame open until EndFrame below, so the
        // assertions see the state at the end of the very frame that handled the click.
        h.Scene.Step(SceneHarness.Frame); // the click happens at the start of this frame

        Assert.All(figures, f => Assert.False(f.IsAlive));
        Assert.Empty(d.globalList);
        Assert.Null(d.pressedInst);
        Assert.Null(d.preesedInstRope1);
        Assert.Null(d.globalC4Go);
        Assert.Null(d.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.False(d.c4Button.ActiveSelf);
        Assert.Empty(d.ropeList); // cleaned by the per-frame step of the same frame
        h.Input.EndFrame();
        h.Step(10);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_item_list_overlay_opens_with_every_item_blocks_grabbing_and_closes()
    {
        var h = Room(figures: true);
        var d = h.Display;
        h.Click("thingsButton");
        Assert.True(d.invList!.ActiveSelf);
        Assert.True(d.invBG!.ActiveSelf);
        Assert.True(d.xButton!.ActiveSelf);
        Assert.All(d.invLines, l => Assert.True(l.ActiveSelf));
        Assert.Equal(Ragbox.Game.Content.InventoryCatalogue.Entries.Length, d.invList.GetComponent<ItemList>()!.items.Count(i => i.ActiveInHierarchy));
        var chest = d.globalList[0].GetChild(1);
        // The figures go on moving during these frames, so the press below reads the chest's
        // position afresh. A miss would also leave pressedInst null and prove nothing about the
        // overlay.
        h.Step(30);
        h.PressAt(chest.Position);
        Assert.Null(d.pressedInst);
        h.ReleaseAt(chest.Position);
        h.Click("xButton");
        Assert.False(d.invList.ActiveSelf);
        Assert.False(d.xButton.ActiveSelf);
    }

    [Fact]
    public void Mouse_wheel_zooms_within_the_limits_and_a_right_drag_pans_within_the_limits()
    {
        var h = Room();
        var cam = h.Scene.MainCamera!;
        // Thirty notches in one direction, one per frame, run well past the limit, so the size
        // must stop at exactly 3.
        for (int i = 0; i < 30; i++) { h.Input.MoveTo(new Vector2(640, 360)); h.Input.Wheel = 1; h.Step(); }
        Assert.Equal(3f, cam.OrthographicSize);
        // Out as far as the whole room (past the toolbar's limit of 10).
        for (int i = 0; i < 30; i++) { h.Input.Wheel = -1; h.Step(); }
        Assert.Equal(CameraFraming.WholeRoomSize(cam), cam.OrthographicSize);

        h.Input.MoveTo(new Vector2(600, 300));
        h.Input.SecondaryDown = h.Input.SecondaryHeld = true;
        h.Step();
        // The first frame only starts the drag; this move of 1400 across and -1200 in Y is far
        // more than the room allows, so the camera must stop on both lower limits at once.
        h.Input.MoveTo(new Vector2(2000, -900));
        h.Step();
        Assert.Equal(new Vector2(display.PanMinX, display.PanMinY), cam.Entity.Position);
        h.Input.SecondaryHeld = false;
        h.Input.SecondaryUp = true;
        h.Step();
    }

    [Fact]
    public void Escape_returns_to_the_menu()
    {
        var loader = new RecordingLoader();
        var h = SceneHarness.Play(startingFigures: false, loader: loader);
        h.Step();
        h.Input.PressKey(Ragbox.Engine.Input.Key.Escape);
        h.Step();
        // One key press must give exactly one load request, for scene 0.
        Assert.Equal(new[] { 0 }, loader.Requests);
    }
}
