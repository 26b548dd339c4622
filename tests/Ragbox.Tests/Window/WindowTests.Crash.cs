/*
 * Runs the real game in a temporary work directory, ends it by SIGKILL, by a quitting signal or by
 * letting its script run out, and then checks what the rooms folder holds. Runs that must be
 * stopped from outside go through LiveDesktop, whose log lines tell the test when to act; the
 * others go through RunDesktop and are judged by exit code and log. Headless copies of the room
 * and the menu supply the screen points to click, so seed and window size have to match those
 * given to the game. Continuing a room means clicking the menu's button, which needs an autosave
 * already in the folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>
/// A room built in the real window outlives the game being killed, killed while it writes its
/// autosave, and told to quit by the system.
/// </summary>
public sealed partial class WindowTests
{
    private static string RoomsOf(string workDir) => Path.Combine(workDir, "ragbox", "rooms");

    /// <summary>The frame an autosave log line names ("autosave of frame 241 ..."), or -1.</summary>
    private static long AutosaveFrame(string line, string state)
    {
        const string head = "ragbox: autosave of frame ";
        // The state text tells the two log lines of one autosave apart: "frozen" when the room is
        // captured, "on disk" when the write is done. Callers test for a result above 0, so a
        // frame 0 would count as no match.
        if (!line.StartsWith(head, StringComparison.Ordinal) || !line.Contains(state, StringComparison.Ordinal)) return -1;
        var rest = line[head.Length..];
        // The head ends in a space, so for "ragbox: autosave of frame 241 on disk" the rest is
        // "241 on disk", the first space is at 3 and the result is 241. A matching line without a
        // space after the number would throw.
        return long.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The room file keeps the frame count as a JSON string, not as a number, so it is read as text
    /// and then parsed.
    /// </summary>
    private static long FrameOf(JsonObject room) => long.Parse(room["clock"]!["frameCount"]!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>Where the menu's Continue is when the rooms folder holds an autosave.</summary>
    private static Vector2 ContinuePoint(string roomsFolder)
    {
        // The menu is built over the same rooms folder the game uses, so call this only once an
        // autosave is there.
        var menu = GameScenes.Build(GameScenes.MenuIndex, new SceneServices { Seed = Seed, Rooms = new RoomLibrary(roomsFolder) });
        // The layout has to be worked out at the window size of the run, or the point would miss
        // the button in the real window.
        menu.MainCamera!.SetViewport(Width, Height);
        return menu.InterfaceLayout().Bounds(Find(menu, "ContinueButton").GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
    }

    /// <summary>Share of clearly different pixels in the room, between the inventory and the note at the bottom.</summary>
    private static double RoomDiffers(SKColor[] a, SKColor[] b) => ChangedShareIn(a, b, 0, 260, Width, 570);

    [Fact]
    public void A_room_killed_after_its_autosave_continues_from_the_menu_as_it_was_at_that_autosave()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Where the placed figure stands once it has landed, from a headless copy of the room.
            var probe = HeadlessRoom();
            var cam = probe.MainCamera!;
            var placed = GameScenes.Place(probe, "Stick5", new Vector2(3.5f, -5.5f))!;
            // Fifty steps stand for the time between placing the figure at frame 7 and dragging it
            // at frame 60, enough for it to land.
            for (int i = 0; i < 50; i++) { probe.Step(1f / 60f); probe.Services.Input.EndFrame(); }
            var grab = cam.WorldToScreen(placed.GetChild(1).Position);
            // Only x comes from the world point; y is that of the grab, which makes the drag run
            // level across the screen.
            var carry = new Vector2(cam.WorldToScreen(new Vector2(-1f, 0)).X, grab.Y);
            var late = cam.WorldToScreen(new Vector2(-4.5f, -2f));
            output.WriteLine($"grab {grab}, carry {carry}, placed after the autosave at {late}");

            // The order of frames carries the test. "built" shows the room before the drag, the
            // autosave has to fall between the pause at 200 and the "autosaved" shot at 250 so
            // that the picture shows what was saved, and the anvil at 260 must come too late to be
            // in it.
            string build = $"""
                5 place Stick3 -3 -5.5
                6 place sef 1.5 -4
                7 place Stick5 3.5 -5.5
                8 place basketBall -5 -3
                55 screenshot {Shot("built")}
                60 drag {grab.X:0} {grab.Y:0} {carry.X:0} {carry.Y:0} 30
                200 key Space
                250 screenshot {Shot("autosaved")}
                260 place nakovanj -4.5 -2
                280 screenshot {Shot("after")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "build.txt"), build);
            using (var game = LiveDesktop.Start(dir.FullName, display.Name, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "build.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--autosave-every", "4", "--frames", "100000"))
            {
                // The index of the matching line is handed to the next wait, which searches the
                // log from there on.
                var (saved, at) = game.WaitFor(l => AutosaveFrame(l, "on disk") > 0, "an autosave on the disk");
                game.WaitFor(l => l.Contains("frame 280: screenshot", StringComparison.Ordinal), "the last screenshot", at);
                // SIGKILL cannot be caught, so the game gets no chance to save on its way out and
                // the slot holds only what the autosave wrote.
                game.Signal(LiveDesktop.SIGKILL);
                game.WaitForExit();
                output.WriteLine(game.Log);
                long frame = AutosaveFrame(saved, "on disk");
                Assert.InRange(frame, 201, 249); // paused, and before the pictures compared
                // A second autosave could have captured the anvil of frame 260 and spoiled the
                // last comparison.
                Assert.Single(game.Lines, l => AutosaveFrame(l, "frozen") > 0);
            }
            Assert.Empty(Directory.GetFiles(RoomsOf(dir.FullName), "*.tmp"));

            var resume = ContinuePoint(RoomsOf(dir.FullName));
            string again = $"""
                12 move {resume.X:0} {resume.Y:0}
                14 down
                15 up
                40 screenshot {Shot("continued")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "again.txt"), again);
            // No scene is named here: the run opens on the menu, where the script clicks Continue.
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--script", Path.Combine(dir.FullName, "again.txt"), "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the second run exited with {code}:\n{log}");
            Assert.Contains("Loaded the autosave", log);

            using var built = Decode(Shot("built"));
            using var autosaved = Decode(Shot("autosaved"));
            using var after = Decode(Shot("after"));
            using var continued = Decode(Shot("continued"));
            output.WriteLine($"continued differs from the autosaved room by {RoomDiffers(autosaved.Pixels, continued.Pixels):P2}; " +
                $"carried figure's place changed {ChangedShare(built.Pixels, autosaved.Pixels, grab):P0}; late anvil {ChangedShare(after.Pixels, continued.Pixels, late):P0}");
            // Shows that the drag changed the room before it was saved; otherwise a room that
            // ignored the drag could pass the next check.
            Assert.True(ChangedShare(built.Pixels, autosaved.Pixels, grab) >= 0.25, "the carried figure did not leave its place");
            Assert.True(RoomDiffers(autosaved.Pixels, continued.Pixels) < 0.01, "the continued room is not the room of the autosave");
            // The anvil must be visible in "after" first, or its absence from the continued room
            // would prove nothing.
            Assert.True(Contrast(after.Pixels, late) >= 60, $"the anvil placed after the autosave was not drawn ({late})");
            Assert.True(ChangedShare(after.Pixels, continued.Pixels, late) >= 0.25, "the continued room has what was placed after the last autosave: it was saved by something else");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Killed_while_its_autosave_is_written_the_slot_holds_the_last_or_the_new_one_and_continue_works_each_time()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            var folder = RoomsOf(dir.FullName);
            var autosave = Path.Combine(folder, RoomFolder.FileNameOf(RoomFolder.AutosaveName));
            File.WriteAllText(Path.Combine(dir.FullName, "build.txt"), "5 place Stick3 -3 -5.5\n6 place sef 1.5 -4\n7 place Stick5 3.5 -5.5\n");
            // Milliseconds between the freeze (the write starts on the worker) and the kill.
            int[] delays = [0, 10, 25, 45, 70, 120];
            // These counts are only reported. Which of the two autosaves survives a kill depends
            // on how fast the machine writes, so neither number can be demanded.
            int previousKept = 0, newKept = 0;
            string? continueScript = null;
            for (int round = 0; round < delays.Length; round++)
            {
                // Round 0 builds the room; each later round continues from the slot the previous
                // kill left behind, so a damaged slot would also show up at the next start.
                string[] start = round == 0
                    ? ["--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "build.txt")]
                    : ["--script", continueScript!];
                using var game = LiveDesktop.Start(dir.FullName, display.Name,
                    [.. start, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--autosave-every", "0.5", "--frames", "100000"]);
                int from = 0;
                // In later rounds the search for autosave lines begins only after the continued
                // room has been loaded.
                if (round > 0) from = game.WaitFor(l => l.Contains("Loaded the autosave", StringComparison.Ordinal), $"round {round}: the autosave continued").index;
                var (done, i) = game.WaitFor(l => AutosaveFrame(l, "on disk") > 0, $"round {round}: an autosave on the disk", from);
                // Starting from the index of the finished autosave makes this the capture that
                // follows it, so the kill comes while or just after that one is written.
                var (begun, _) = game.WaitFor(l => AutosaveFrame(l, "frozen") > 0, $"round {round}: the next autosave", i);
                if (delays[round] > 0) Thread.Sleep(delays[round]);
                game.Signal(LiveDesktop.SIGKILL);
                game.WaitForExit();

                long last = AutosaveFrame(done, "on disk"), next = AutosaveFrame(begun, "frozen");
                JsonObject room;
                // A slot cut off halfway fails here: the read error becomes a test failure that
                // names the round and carries the game's log.
                try { room = RoomFile.Read(autosave); }
                catch (RoomFileException ex) { throw new Xunit.Sdk.XunitException($"round {round}: the autosave slot does not load after the kill: {ex.Message}\n{game.Log}"); }
                long kept = FrameOf(room);
                int temps = Directory.GetFiles(folder, "*.tmp").Length;
                output.WriteLine($"round {round}: killed {delays[round]} ms into the autosave of frame {next}; the slot holds frame {kept} (last {last}); {temps} temporary file(s) left");
                // With a last autosave of frame 60 and a next one of frame 90, the slot may hold
                // 60 or 90; any other frame fails. Temporary files left by the kill are counted
                // for the log but are no failure.
                Assert.True(kept == last || kept == next, $"round {round}: the slot holds frame {kept}, neither the last autosave ({last}) nor the one being written ({next})");
                if (kept == last) previousKept++; else newKept++;

                // Made once, at the end of round 0, when the folder first holds an autosave for
                // the menu to offer. The rounds after it and the closing run reuse the script.
                if (continueScript == null)
                {
                    var resume = ContinuePoint(folder);
                    continueScript = Path.Combine(dir.FullName, "continue.txt");
                    // The click ends at frame 15. The move at frame 40 keeps the closing run,
                    // which has no frame limit given, going long enough to load the room.
                    File.WriteAllText(continueScript, $"12 move {resume.X:0} {resume.Y:0}\n14 down\n15 up\n40 move {resume.X:0} {resume.Y + 100:0}\n");
                }
            }
            output.WriteLine($"the slot kept the last autosave {previousKept} time(s), the new one {newKept} time(s)");

            // And after the last kill too.
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--script", continueScript!, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the last run exited with {code}:\n{log}");
            Assert.Contains("Loaded the autosave", log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_room_saved_on_the_last_frame_before_quitting_is_on_the_disk_whole()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            var play = HeadlessRoom();
            var save = play.InterfaceLayout().Bounds(Find(play, "saveButton").GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
            // The click's release is the run's last frame: the game quits while the save is written.
            File.WriteAllText(Path.Combine(dir.FullName, "save.txt"), $"5 place sef -2 -3\n60 move {save.X:0} {save.Y:0}\n61 down\n62 up\n");
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "save.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the run exited with {code}:\n{log}");
            // Frame 62 is the frame of the button's release, so the saved room is the one the
            // click saw and not an earlier one.
            Assert.Contains("room \"Room 1\" of frame 62 on disk", log);
            var path = Path.Combine(RoomsOf(dir.FullName), "Room 1.ragroom");
            var room = RoomStore.Load(path, i => GameScenes.Build(i, new SceneServices { Seed = Seed }), out _);
            // The log alone is not trusted: the file is loaded into a freshly built scene and must
            // contain the placed object exactly once.
            Assert.Single(room.Roots, e => e.Name == "sef(Clone)");
            Assert.DoesNotContain("still being written", log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(LiveDesktop.SIGTERM, "SIGTERM")]
    [InlineData(LiveDesktop.SIGINT, "SIGINT")]
    [InlineData(LiveDesktop.SIGHUP, "SIGHUP")]
    public void A_quitting_signal_mid_play_ends_the_game_cleanly_with_the_room_in_the_autosave(int signal, string name)
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "play.txt"), $"5 place sef 0 -3\n6 place Stick5 3.5 -5.5\n90 screenshot {Path.Combine(dir.FullName, "playing.png")}\n");
            using var game = LiveDesktop.Start(dir.FullName, display.Name, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "play.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--frames", "100000");
            // Both objects are placed by now, so the signal reaches a room that has something to
            // lose.
            game.WaitFor(l => l.Contains("frame 90: screenshot", StringComparison.Ordinal), "the room built");
            // A signal ignored by whoever started this test run stays ignored in the game (as under nohup).
            var status = File.ReadAllLines($"/proc/{game.Id}/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGTERM, 15, is
            // 0x4000, and SIGINT, 2, is 0x2. The slice drops the seven characters of the label.
            if ((Convert.ToUInt64(status[7..].Trim(), 16) & (1UL << (signal - 1))) != 0)
            {
                output.WriteLine($"NOTE: not run: {name} is ignored by the process that started the tests");
                return;
            }
            game.Signal(signal);
            int code = game.WaitForExit();
            output.WriteLine(game.Log);
            Assert.True(code == Ragbox.Desktop.ExitStatus.Done, $"the game ended with {code} after {name}:\n{game.Log}");
            Assert.Contains($"{name}: quitting", game.Log);

            var path = Path.Combine(RoomsOf(dir.FullName), RoomFolder.FileNameOf(RoomFolder.AutosaveName));
            Assert.True(File.Exists(path), $"no autosave after {name}");
            var room = RoomStore.Load(path, i => GameScenes.Build(i, new SceneServices { Seed = Seed }), out _);
            // The signal is sent after frame 90 was logged, so a higher count shows that the save
            // was made later than that.
            Assert.True(FrameOf(RoomFile.Read(path)) > 90, "the autosave is older than the signal");
            // None found gives null and the message below; two of them would throw here.
            var safe = room.Roots.SingleOrDefault(e => e.Name == "sef(Clone)");
            Assert.True(safe != null, $"the safe placed in the room is not in the autosave after {name}");
            // Dropped in the gap between two starting figures, it lands on the floor under where it was placed.
            Assert.InRange(safe!.Position.X, -1.5f, 1.5f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
