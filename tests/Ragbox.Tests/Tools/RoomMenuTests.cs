/*
 * Drives the room menu through a headless scene harness, with a real RoomLibrary writing to a
 * temporary folder. Key presses and clicks are queued on the harness and take effect when it
 * steps, so the tests alternate input with steps and then read the interface, the library and the
 * disk. Saving runs in the background, so writes are waited for before a file or the saved note is
 * checked. Loading has two halves: the menu leaves a pending path in the library, and the test
 * takes it and loads it itself.
 */
using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Save, save as, the load screen, the autosave and the menu's continue, headless on a temporary folder.</summary>
public sealed class RoomMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the Guid gives every run
    /// its own folder and no room leaks into another's list. Only the path is made here, not the
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-roommenu-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that never saved may have left no folder, and Directory.Delete throws on a missing
    /// one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static void Ctrl(SceneHarness h, Key key, bool shift = false)
    {
        // The modifiers must still be down during the step, as that is when the key is handled.
        // Both are released afterwards, or later typing would be taken as shortcuts.
        h.Input.CtrlHeld = true;
        h.Input.ShiftHeld = shift;
        h.Input.PressKey(key);
        h.Step();
        h.Input.CtrlHeld = h.Input.ShiftHeld = false;
    }

    /// <summary>The saves asked for are on the disk, and a frame has gone by for the note to show it.</summary>
    private static void Written(SceneHarness h, RoomLibrary rooms)
    {
        // Wait first, step second: a frame run before the write ends could leave the old note on
        // screen.
        rooms.WaitForWrites();
        h.Step();
    }

    private static string Note(SceneHarness h) => h.Ui("roomNote").GetComponent<UiElement>()!.Text ?? "";

    [Fact]
    public void Save_again_save_as_and_the_load_screen_list_rooms_newest_first_and_a_row_loads_its_room()
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S);
        Written(h, rooms);
        Assert.Equal("Saved \"Room 1\"", Note(h));
        h.PlaceFigure("Stick5", new Vector2(2, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S); // the same room again
        Ctrl(h, Key.S, shift: true); // a new one, named "Room 2" unless the player types another name
        Assert.True(h.Ui("nameDialog").ActiveInHierarchy);
        h.Input.PressKey(Key.Enter);
        h.Step();
        Written(h, rooms);
        Assert.Equal("Saved \"Room 2\"", Note(h));
        h.PlaceFigure("Stick6", new Vector2(5, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S); // Room 2 is the room now
        // The two files were written moments apart, so Room 1 is moved five minutes back to make
        // the newest-first order certain.
        File.SetLastWriteTimeUtc(rooms.PathOf("Room 1"), DateTime.UtcNow.AddMinutes(-5));
        Assert.Equal(new[] { "Room 2", "Room 1" }, rooms.List()!.Select(e => e.Name));

        Ctrl(h, Key.O);
        Assert.True(h.Ui("loadScreen").ActiveInHierarchy);
        var rows = h.Ui("roomRows").Children.Where(r => r.IsAlive).ToList();
        Assert.Equal(new[] { "room_Room 2", "room_Room 1" }, rows.Select(r => r.Name));
        var dates = rows.Select(r => r.FindChild("date")!.GetComponent<UiElement>()!.Text).ToList();
        Assert.All(dates, d => Assert.Matches(@"^\d{1,2} \w{3} \d{4}, \d\d:\d\d$", d!));

        h.Click(rows[1]); // Room 1, saved again with its second figure
        Assert.False(h.Ui("loadScreen").ActiveInHierarchy);
        var path = rooms.TakePendingLoad();
        Assert.Equal(rooms.PathOf("Room 1"), path);
        var loaded = rooms.Load(path!, _ => SceneHarness.Play().Scene);
        Assert.NotNull(loaded);
        // Stick5 is here because the second Ctrl+S wrote over Room 1. Stick6 is not, as it was
        // placed after save as had made Room 2 the current room.
        Assert.Equal(new[] { "Stick(Clone)", "Stick5(Clone)" }, loaded!.FindWithTag("stick").Select(f => f.Name));
        Assert.Equal("Room 1", rooms.CurrentName);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_autosave_comes_every_minute_of_real_time_even_at_a_quarter_speed_and_the_menu_offers_it()
    {
        var rooms = new RoomLibrary(dir);
        var menuBefore = SceneHarness.Menu(rooms: rooms);
        // With no autosave in the folder the button is not found at all, and looking it up throws.
        Assert.Throws<InvalidOperationException>(() => menuBefore.Ui("ContinueButton"));

        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Click("speed0");
        // 59 and then 1.1 seconds bracket the minute at 60.1. At a quarter speed only about 15
        // seconds of game time pass, so a timer counting game time would fail the second check.
        h.StepSeconds(59f);
        Assert.False(rooms.HasAutosave);
        h.StepSeconds(1.1f);
        Assert.True(rooms.HasAutosave);
        Assert.Null(rooms.CurrentName); // the autosave is its own slot, not the player's room
        Assert.Equal("Autosave", rooms.List()!.Single().IsAutosave ? "Autosave" : "");

        var menu = SceneHarness.Menu(rooms: rooms);
        menu.Click("ContinueButton");
        Assert.Equal(rooms.AutosavePath, rooms.TakePendingLoad());
    }

    [Fact]
    public void A_damaged_room_is_refused_with_its_reason_on_screen_and_the_room_stays()
    {
        var rooms = new RoomLibrary(dir);
        Directory.CreateDirectory(dir);
        // The header promises a length of 99 but the body is only "{}", which is what the "cut
        // short" note reports. The folder is made by hand above because nothing has been saved
        // yet.
        File.WriteAllText(rooms.PathOf("Broken"), "RAGBOX ROOM\nformat 1\nlength 99\nsha256 " + new string('0', 64) + "\n\n{}");
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        Assert.Null(rooms.Load(rooms.PathOf("Broken"), _ => SceneHarness.Play().Scene));
        h.Step();
        Assert.Contains("cut short", Note(h));
        Assert.True(h.Ui("roomNote").ActiveInHierarchy);
    }

    [Fact]
    public async Task A_room_saved_in_the_middle_of_a_drag_loads_with_nothing_hung_on_the_pointer()
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        var fig = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(20);
        h.PressAt(fig.GetChild(1).Position);
        h.DragTo(new Vector2(0, 3), 20);
        // Proves the drag is still going on when the room is saved; without it the test could pass
        // with nothing held.
        Assert.NotNull(h.Display.pressedInst);
        Assert.True(await rooms.Save(h.Scene, "held"));

        SceneHarness? loaded = null;
        // The factory keeps the harness it builds, so the scene that Load fills is the one stepped
        // below.
        Assert.NotNull(rooms.Load(rooms.PathOf("held"), _ => (loaded = SceneHarness.Play(rooms: rooms)).Scene));
        loaded!.PointerTo(new Vector2(6, 6)); // the pointer is elsewhere now, the button up
        loaded.StepSeconds(4f); // let go as it was moving up: it flies on, then lands
        Assert.Null(loaded.Display.pressedInst);
        var torso = loaded.Scene.FindWithTag("stick").Single().GetChild(1);
        Assert.True(torso.Position.Y < 0, $"the figure hangs at {torso.Position} instead of falling");
        loaded.AssertNoErrors();
    }

    [Fact]
    public void Save_as_takes_a_typed_name_where_space_and_escape_are_letters_and_cancel_not_shortcuts()
    {
        var rooms = new RoomLibrary(dir);
        var loader = new RecordingLoader();
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms, loader: loader);
        h.Step(5);
        h.Click("saveAsButton");
        var field = h.Ui("nameField").GetComponent<UiElement>()!;
        // The bar at the end is the caret and not part of the name.
        Assert.Equal("Room 1|", field.Text);
        // The offered name is selected, so the first Backspace clears it whole and the other five
        // meet an empty field, which must do no harm.
        for (int i = 0; i < 6; i++) { h.Input.PressKey(Key.Backspace); h.Step(); }
        h.Input.Type("Tower of ten");
        h.Step();
        h.Input.PressKey(Key.Backspace);
        h.Step();
        h.Input.Type(" "); // a space types, it does not pause
        h.Step();
        Assert.False(h.Scene.Time.Paused);
        Assert.Equal("Tower of te |", field.Text);
        h.Input.PressKey(Key.Enter);
        h.Step();
        Written(h, rooms);
        // The field held "Tower of te " with a space at the end; the saved name has lost it.
        Assert.True(File.Exists(rooms.PathOf("Tower of te")));
        Assert.Equal("Saved \"Tower of te\"", Note(h));
        Assert.Equal("Tower of te", rooms.CurrentName);

        // Escape cancels the name, and does not leave for the menu.
        h.Click("saveAsButton");
        h.Input.PressKey(Key.Escape);
        h.Step();
        Assert.False(h.Ui("nameDialog").ActiveInHierarchy);
        Assert.Empty(loader.Requests);
        Assert.Single(rooms.List()!);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("Barrel room", false, "Barrel room")]     // typing replaces the suggestion
    [InlineData("", true, "")]                           // Backspace on the suggestion clears it
    [InlineData(" 2", false, " 2")]                      // even a space replaces it
    public void Save_as_offers_its_suggestion_selected_so_the_first_key_replaces_it(string typed, bool backspace, string name)
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.Step(5);
        h.Click("saveAsButton");
        var field = h.Ui("nameField").GetComponent<UiElement>()!;
        Assert.Equal("Room 1|", field.Text);
        // The selection shows only in the colour, as the text is the same with or without it.
        Assert.Equal(RoomMenu.SelectedField, field.Color);
        if (backspace) { h.Input.PressKey(Key.Backspace); h.Step(); }
        h.Input.Type(typed);
        h.Step();
        Assert.Equal(name + "|", field.Text);
        Assert.NotEqual(RoomMenu.SelectedField, field.Color);
        // Once typed, more letters add to the name.
        h.Input.Type("x");
        h.Step();
        Assert.Equal(name + "x|", field.Text);
    }

    [Fact]
    public void Ctrl_A_selects_the_typed_name_so_the_next_letters_replace_it_and_no_a_is_typed()
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.Step(5);
        h.Click("saveAsButton");
        var field = h.Ui("nameField").GetComponent<UiElement>()!;
        h.Input.Type("Tower");
        h.Step();
        h.Input.Type(" one");
        h.Step();
        Assert.Equal("Tower one|", field.Text);
        h.Input.CtrlHeld = true;
        h.Input.PressKey(Key.A);
        // If this letter got through, it would replace the selection and the field would read
        // "a|".
        h.Input.Type("a"); // a keyboard that also reports the letter
        h.Step();
        h.Input.CtrlHeld = false;
        Assert.Equal("Tower one|", field.Text);
        Assert.Equal(RoomMenu.SelectedField, field.Color);
        h.Input.Type("Pit");
        h.Step();
        Assert.Equal("Pit|", field.Text);
        h.Input.PressKey(Key.Enter);
        h.Step();
        // Only the file is checked here, not the note, so no further step is needed.
        rooms.WaitForWrites();
        Assert.True(File.Exists(rooms.PathOf("Pit")));
    }
}
