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

    /// <summary>Writes for real, but the first <see cref="Held"/> writes wait until <see cref="Open"/> is set.</summary>
    private sealed class SlowDisk
    {
        public readonly ManualResetEventSlim Open = new(false);
        public int Held = int.MaxValue;
        private int calls;
        public int Calls => Volatile.Read(ref calls);

        public void Write(string path, FrozenRoom room)
        {
            if (Interlocked.Increment(ref calls) <= Held) Open.Wait(TimeSpan.FromSeconds(30));
            RoomFile.Write(path, room);
        }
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

        // The disk answers within the wait: the quit goes on only once the file is there.
        var release = Task.Delay(200).ContinueWith(_ => disk.Open.Set());
        Assert.True(rooms.Finish(TimeSpan.FromSeconds(10)));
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
}
