using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>
/// Saves written by a worker while play goes on, on a disk the test holds up: what the note says
/// while the file is not there yet, the order of two saves, the quit's wait, and the autosave
/// that comes due while the previous one is still being written.
/// </summary>
public sealed class RoomSavingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-saving-" + Guid.NewGuid().ToString("N"));
    private readonly SlowDisk disk = new();

    public void Dispose()
    {
        disk.Open.Set();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Writes for real, but the first <see cref="Held"/> writes wait until <see cref="Open"/> is set;
    /// with <see cref="Refuse"/>, every write then fails as a full disk does.
    /// </summary>
    private sealed class SlowDisk
    {
        public readonly ManualResetEventSlim Open = new(false);
        public int Held = int.MaxValue;
        public volatile bool Refuse;
        private int calls;
        public int Calls => Volatile.Read(ref calls);

        public void Write(string path, FrozenRoom room)
        {
            if (Interlocked.Increment(ref calls) <= Held) Open.Wait(TimeSpan.FromSeconds(30));
            if (Refuse) throw new IOException("No space left on device");
            RoomFile.Write(path, room);
        }
    }

    private static readonly byte[] OldPicture = "old picture"u8.ToArray();
    private static readonly byte[] NewPicture = "new picture"u8.ToArray();

    /// <summary>The host's pictures, with the screen replaced by fixed bytes: what a draw of the room would give.</summary>
    private static Ragbox.Desktop.RoomPictures Pictures(byte[] screen) => new(new Ragbox.Engine.Core.MemoryLog()) { Grab = () => screen };

    private static byte[]? PictureOf(RoomLibrary rooms, string name)
    {
        var path = Path.ChangeExtension(rooms.PathOf(name), RoomLibrary.ThumbnailExtension);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>A room "Room 1" already on the disk with one figure and its picture.</summary>
    private void OldRoom()
    {
        var before = SceneHarness.Play(startingFigures: false);
        before.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        before.Step(5);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, RoomFolder.FileNameOf("Room 1"));
        RoomFile.Write(path, RoomWriter.Freeze(before.Scene));
        File.WriteAllBytes(Path.ChangeExtension(path, RoomLibrary.ThumbnailExtension), OldPicture);
    }

    private RoomLibrary Rooms(float autosaveEvery = RoomLibrary.DefaultAutosaveInterval) =>
        new(dir) { WriteFile = disk.Write, AutosaveInterval = autosaveEvery };

    private static void Ctrl(SceneHarness h, Key key, bool shift = false)
    {
        h.Input.CtrlHeld = true;
        h.Input.ShiftHeld = shift;
        h.Input.PressKey(key);
        h.Step();
        h.Input.CtrlHeld = h.Input.ShiftHeld = false;
    }

    private static string Note(SceneHarness h) => h.Ui("roomNote").GetComponent<UiElement>()!.Text ?? "";

    private static string[] Figures(RoomLibrary rooms, string name) =>
        RoomStore.Load(rooms.PathOf(name), _ => SceneHarness.Play().Scene, out _).FindWithTag("stick").Select(f => f.Name).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_note_says_saved_only_once_the_file_is_on_the_disk_and_a_refused_write_is_told_as_a_failure(bool refused)
    {
        var rooms = Rooms();
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(10);
        // A folder where the room's file would go: the disk refuses the rename.
        if (refused) Directory.CreateDirectory(rooms.PathOf("Room 1"));
        Ctrl(h, Key.S);
        var notes = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            h.Step();
            notes.Add(Note(h));
        }
        Assert.All(notes, n => Assert.Equal("Saving \"Room 1\"...", n));
        Assert.False(File.Exists(rooms.PathOf("Room 1")), "the file is there before its write was let through");

        disk.Open.Set();
        rooms.WaitForWrites();
        h.Step();
        if (refused)
        {
            Assert.StartsWith("The room could not be saved: ", Note(h));
            Assert.False(File.Exists(rooms.PathOf("Room 1")));
        }
        else
        {
            Assert.Equal("Saved \"Room 1\"", Note(h));
            Assert.Equal(new[] { "Stick(Clone)" }, Figures(rooms, "Room 1"));
        }
        Assert.True(h.Ui("roomNote").ActiveInHierarchy);
        h.AssertNoErrors();
    }

    [Fact]
    public void Saves_asked_for_in_a_row_are_written_in_order_the_later_room_wins_and_save_as_takes_a_name_still_being_written()
    {
        var rooms = Rooms();
        disk.Held = 1; // only the first write waits: a later one that overtook it would be overwritten by it
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S);
        h.PlaceFigure("Stick5", new Vector2(2, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S); // "Room 1" again, while its first write is held
        Ctrl(h, Key.S, shift: true);
        Assert.Equal("Room 2|", h.Ui("nameField").GetComponent<UiElement>()!.Text);
        h.Input.PressKey(Key.Enter);
        h.Step();

        disk.Open.Set();
        rooms.WaitForWrites();
        h.Step();
        Assert.Equal(3, disk.Calls);
        Assert.Equal(new[] { "Stick(Clone)", "Stick5(Clone)" }, Figures(rooms, "Room 1"));
        Assert.Equal(new[] { "Stick(Clone)", "Stick5(Clone)" }, Figures(rooms, "Room 2"));
        Assert.Equal("Saved \"Room 2\"", Note(h));
        Assert.Equal("Room 2", rooms.CurrentName);
        h.AssertNoErrors();
    }

    [Fact]
    public async Task A_quit_waits_for_the_save_in_flight_but_not_for_ever()
    {
        var rooms = Rooms();
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(10);
        var saved = rooms.Save(h.Scene, "kept");

        var watch = Stopwatch.StartNew();
        Assert.False(rooms.Finish(TimeSpan.FromMilliseconds(300)), "the wait ended while the write was still held");
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 5);
        Assert.False(saved.IsCompleted);

        // The disk answers within the wait: the quit goes on only once the file is there. The
        // wait is long so that a busy machine's slow worker is not taken for a stuck disk.
        var release = Task.Delay(200).ContinueWith(_ => disk.Open.Set());
        Assert.True(rooms.Finish(TimeSpan.FromSeconds(60)));
        Assert.True(saved.IsCompletedSuccessfully && await saved);
        Assert.Equal(new[] { "Stick(Clone)" }, Figures(rooms, "kept"));
        await release;
    }

    [Fact]
    public void An_autosave_due_while_the_last_one_is_still_being_written_waits_for_it_instead_of_piling_up()
    {
        var log = new Ragbox.Engine.Core.MemoryLog();
        var rooms = new RoomLibrary(dir) { WriteFile = disk.Write, AutosaveInterval = 0.5f, Log = log };
        disk.Held = 1;
        // Rooms frozen for the autosave so far (logged on the game loop, one per autosave asked for).
        int Frozen() => log.Infos.Count(l => l.StartsWith("autosave of frame ", StringComparison.Ordinal) && l.Contains("frozen", StringComparison.Ordinal));
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.StepSeconds(3f); // six autosaves due, the first still held
        Assert.Equal(1, Frozen());

        disk.Open.Set();
        rooms.WaitForWrites();
        h.Step(2); // the one put off goes at once
        rooms.WaitForWrites();
        Assert.Equal(2, Frozen());
        h.StepSeconds(0.4f);
        rooms.WaitForWrites();
        Assert.Equal(2, Frozen());
        h.StepSeconds(0.2f); // then every half second again
        rooms.WaitForWrites();
        Assert.Equal(3, Frozen());
        Assert.Equal(3, disk.Calls);
        Assert.True(File.Exists(rooms.AutosavePath));
        h.AssertNoErrors();
    }

    /// <summary>
    /// The load screen pairs each room with its picture: a picture taken while the room's write is
    /// held waits for it, and a room the disk refused keeps the picture of the room still there.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_rooms_picture_is_put_beside_it_only_once_the_room_itself_is_on_the_disk(bool refused, bool drawnBeforeWritten)
    {
        OldRoom();
        var pictures = Pictures(NewPicture);
        var rooms = Rooms();
        rooms.RequestThumbnail = pictures.Request;
        rooms.CurrentName = "Room 1";
        disk.Refuse = refused;
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.PlaceFigure("Stick5", new Vector2(2, RoomBuilder.FloorTop));
        h.Step(10);
        Ctrl(h, Key.S);
        if (drawnBeforeWritten)
        {
            pictures.CaptureIfAsked(h.Scene); // the frame is drawn while the write is held
            Assert.Equal(OldPicture, PictureOf(rooms, "Room 1"));
        }
        disk.Open.Set();
        rooms.WaitForWrites();
        Assert.Equal(refused ? new[] { "Stick(Clone)" } : new[] { "Stick(Clone)", "Stick5(Clone)" }, Figures(rooms, "Room 1"));
        if (!drawnBeforeWritten) pictures.CaptureIfAsked(h.Scene); // the write beat the next drawing
        Assert.Equal(refused ? OldPicture : NewPicture, PictureOf(rooms, "Room 1"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Equal(0, pictures.Pending);
        h.AssertNoErrors();
    }

    /// <summary>Ctrl+S and the autosave on one frame: each room gets the picture of that frame.</summary>
    [Fact]
    public void Two_saves_on_one_frame_each_get_their_picture()
    {
        var pictures = Pictures(NewPicture);
        var rooms = Rooms();
        rooms.RequestThumbnail = pictures.Request;
        disk.Open.Set();
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.Step(5);
        // What the room menu does when the player saves on the frame the autosave is due.
        rooms.Save(h.Scene);
        rooms.AutosaveInBackground(h.Scene);
        Assert.Equal(2, pictures.Pending);
        pictures.CaptureIfAsked(h.Scene);
        rooms.WaitForWrites();
        Assert.Equal(NewPicture, PictureOf(rooms, "Room 1"));
        Assert.Equal(NewPicture, PictureOf(rooms, RoomFolder.AutosaveName));
    }

    /// <summary>
    /// Leaving the room autosaves it after its last drawing; the next frame draws the menu. The
    /// menu is not the autosave's picture, and the old picture of the room is not either.
    /// </summary>
    [Fact]
    public void A_save_whose_room_is_not_drawn_again_gets_no_picture_of_another_scene()
    {
        var pictures = Pictures("the menu"u8.ToArray());
        var rooms = Rooms();
        rooms.RequestThumbnail = pictures.Request;
        disk.Open.Set();
        Directory.CreateDirectory(dir);
        var stale = Path.ChangeExtension(rooms.AutosavePath, RoomLibrary.ThumbnailExtension);
        File.WriteAllBytes(stale, OldPicture);
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.Step(5);
        rooms.Autosave(h.Scene);
        var menu = SceneHarness.Menu(rooms: rooms);
        pictures.CaptureIfAsked(menu.Scene);
        rooms.WaitForWrites();
        Assert.True(File.Exists(rooms.AutosavePath));
        Assert.False(File.Exists(stale), "a picture from before the autosave is shown beside it");
    }

    public enum Wait { List, Load, Continue }

    /// <summary>
    /// A write the disk holds up does not freeze the game loop: the load screen, a load and the
    /// menu's Continue each give up after the wait with "still saving", the room stays as it is,
    /// and the same step works once the write is through.
    /// </summary>
    [Theory]
    [InlineData(Wait.List)]
    [InlineData(Wait.Load)]
    [InlineData(Wait.Continue)]
    public void A_stuck_write_makes_list_load_and_continue_say_still_saving_instead_of_freezing(Wait what)
    {
        OldRoom();
        var rooms = new RoomLibrary(dir) { WriteFile = disk.Write, WaitLimit = TimeSpan.FromMilliseconds(300) };
        var h = SceneHarness.Play(startingFigures: false, rooms: rooms);
        h.PlaceFigure("Stick6", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(5);
        rooms.Autosave(h.Scene); // held by the disk
        var watch = Stopwatch.StartNew();
        SceneHarness? menu = null;
        switch (what)
        {
            case Wait.List:
                Ctrl(h, Key.O);
                Assert.False(h.Ui("loadScreen").ActiveInHierarchy);
                Assert.Equal(RoomLibrary.StillSaving, Note(h));
                break;
            case Wait.Load:
                Assert.Null(rooms.Load(rooms.PathOf("Room 1"), _ => SceneHarness.Play().Scene));
                h.Step();
                Assert.Equal(RoomLibrary.StillSaving, Note(h));
                break;
            case Wait.Continue:
                // The autosave being written counts: Continue is offered, and says to wait if pressed too soon.
                menu = SceneHarness.Menu(rooms: rooms);
                menu.Click("ContinueButton");
                Assert.Null(rooms.Load(rooms.TakePendingLoad()!, _ => SceneHarness.Play().Scene));
                menu.Step();
                Assert.True(menu.Ui("roomNote").ActiveInHierarchy);
                Assert.Equal(RoomLibrary.StillSaving, menu.Ui("roomNote").GetComponent<UiElement>()!.Text);
                break;
        }
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 5); // the disk holds the write for 30 s
        Assert.Equal(new[] { "Stick6(Clone)" }, h.Scene.FindWithTag("stick").Select(f => f.Name));
        h.Step(); // the game goes on

        disk.Open.Set();
        rooms.WaitForWrites();
        switch (what)
        {
            case Wait.List:
                Ctrl(h, Key.O);
                Assert.True(h.Ui("loadScreen").ActiveInHierarchy);
                Assert.Equal(new[] { "room_autosave", "room_Room 1" }, h.Ui("roomRows").Children.Where(r => r.IsAlive).Select(r => r.Name));
                break;
            case Wait.Load:
                Assert.Equal(new[] { "Stick(Clone)" }, rooms.Load(rooms.PathOf("Room 1"), _ => SceneHarness.Play().Scene)!.FindWithTag("stick").Select(f => f.Name));
                break;
            case Wait.Continue:
                Assert.Equal(new[] { "Stick6(Clone)" }, rooms.Load(rooms.AutosavePath, _ => SceneHarness.Play().Scene)!.FindWithTag("stick").Select(f => f.Name));
                break;
        }
        h.AssertNoErrors();
        menu?.AssertNoErrors();
    }
}
