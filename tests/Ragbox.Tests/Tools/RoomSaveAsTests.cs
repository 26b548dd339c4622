using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>
/// Through the real room menu: save as never replaces a room without asking, the autosave's name is
/// not the player's to take, and an autosave that failed on the way to the menu is told there before
/// Continue brings back an older room.
/// </summary>
public sealed class RoomSaveAsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-saveas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static string Note(SceneHarness h) => h.Ui("roomNote").GetComponent<UiElement>()!.Text ?? "";

    private static void Press(SceneHarness h, Key key)
    {
        h.Input.PressKey(key);
        h.Step();
    }

    /// <summary>Opens save as and types <paramref name="name"/> over the name it offers.</summary>
    private static void TypeName(SceneHarness h, string name)
    {
        h.Click("saveAsButton");
        var field = h.Ui("nameField").GetComponent<UiElement>()!;
        while (field.Text!.Length > 1) Press(h, Key.Backspace);
        h.Input.Type(name);
        h.Step();
    }

    [Fact]
    public async Task Save_as_over_a_saved_room_asks_first_and_replaces_it_only_on_a_second_enter_of_the_same_name()
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.Step(5);
        Assert.True(await rooms.Save(h.Scene, "Tower"));
        var first = File.ReadAllBytes(rooms.PathOf("Tower"));
        h.PlaceFigure("Stick5", new Vector2(3, RoomBuilder.FloorTop));
        h.Step(5);

        TypeName(h, "Tower");
        Press(h, Key.Enter);
        rooms.WaitForWrites();
        h.Step();
        Assert.Contains("There is a room \"Tower\" already", Note(h));
        Assert.True(h.Ui("nameDialog").ActiveInHierarchy, "the name stays there to change");
        Assert.Equal(first, File.ReadAllBytes(rooms.PathOf("Tower")));

        // A name changed after the question is asked about again, even when it comes back the same.
        h.Input.Type("s");
        h.Step();
        Press(h, Key.Backspace);
        Press(h, Key.Enter);
        rooms.WaitForWrites();
        Assert.Equal(first, File.ReadAllBytes(rooms.PathOf("Tower")));
        Assert.True(h.Ui("nameDialog").ActiveInHierarchy);

        Press(h, Key.Enter); // the second Enter on the same name: replace
        rooms.WaitForWrites();
        h.Step();
        Assert.False(h.Ui("nameDialog").ActiveInHierarchy);
        Assert.Equal("Saved \"Tower\"", Note(h));
        var loaded = RoomStore.Load(rooms.PathOf("Tower"), _ => SceneHarness.Play().Scene, out _);
        Assert.Equal(2, loaded.FindWithTag("stick").Count);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("autosave")]
    [InlineData("AutoSave")]
    [InlineData("  AUTOSAVE ")]
    public async Task The_autosave_name_in_any_case_is_refused_and_the_autosave_slot_keeps_its_room(string typed)
    {
        var rooms = new RoomLibrary(dir);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(5);
        Assert.True(await rooms.Autosave(h.Scene));
        var kept = File.ReadAllBytes(rooms.AutosavePath);
        h.Step(30);

        TypeName(h, typed);
        Press(h, Key.Enter);
        rooms.WaitForWrites();
        h.Step();
        Assert.Equal(RoomLibrary.AutosaveNameTaken, Note(h));
        Assert.True(h.Ui("nameDialog").ActiveInHierarchy);
        Assert.Equal(kept, File.ReadAllBytes(rooms.AutosavePath));
        Assert.Equal(new[] { "autosave" + RoomFolder.Extension }, Directory.GetFiles(dir, "*" + RoomFolder.Extension).Select(Path.GetFileName));
        Assert.Null(rooms.CurrentName);
        Assert.False(await rooms.Save(h.Scene, typed)); // nor through the library itself
        h.AssertNoErrors();
    }

    /// <summary>The menu opened after leaving a room whose autosave failed: what its note says, and whether Continue is there.</summary>
    public static TheoryData<string, bool> LeftWithAFailedAutosave() => new()
    {
        { "an older autosave to continue", true },
        { "no autosave at all", false },
    };

    [Theory]
    [MemberData(nameof(LeftWithAFailedAutosave))]
    public async Task The_menu_tells_an_autosave_that_failed_on_leaving_the_room_before_it_offers_to_continue(string claim, bool older)
    {
        bool full = false;
        var rooms = new RoomLibrary(dir)
        {
            WriteFile = (path, room) =>
            {
                if (full) throw new IOException("No space left on device");
                RoomFile.Write(path, room);
            },
        };
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(5);
        if (older) Assert.True(await rooms.Autosave(h.Scene));
        full = true;
        h.Step(30);
        Assert.False(await rooms.Autosave(h.Scene)); // leaving the room

        var menu = SceneHarness.Menu(rooms: rooms);
        var note = menu.Ui("roomNote");
        Assert.True(note.ActiveInHierarchy, $"{claim}: the failed autosave is not told");
        Assert.StartsWith("The room could not be autosaved: No space left on device", Note(menu));
        Assert.Equal(older, Note(menu).Contains("Continue goes back to the last autosave that worked", StringComparison.Ordinal));
        if (older) Assert.True(menu.Ui("ContinueButton").ActiveInHierarchy);
        else Assert.Throws<InvalidOperationException>(() => menu.Ui("ContinueButton"));
        menu.StepSeconds(2f);
        Assert.True(note.ActiveInHierarchy, "the news stays up long enough to read");

        // Once an autosave works again, the next menu says nothing of the old failure.
        full = false;
        Assert.True(await rooms.Autosave(h.Scene));
        Assert.False(SceneHarness.Menu(rooms: rooms).Ui("roomNote").ActiveInHierarchy);
    }
}
