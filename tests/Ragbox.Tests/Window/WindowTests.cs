using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>
/// The one test that opens a real window: the desktop binary runs the play room under a virtual
/// screen, a script grabs a standing figure and carries it off, and the screenshots must show it.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const ulong Seed = 1;
    private const int SettleFrames = 60;
    private const int DragFrames = 40;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(45);

    // Half the side of the square inspected around a point, in pixels.
    private const int Patch = 18;
    private static readonly SKColor Marker = new(255, 0, 255);

    [Fact]
    public void Scripted_drag_carries_a_figure_across_the_screenshots()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // The room is deterministic for a seed, so a headless copy says where the figure stands.
        var (grab, drop) = DragPoints();
        output.WriteLine($"grab at {grab}, carry to {drop}");

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string before = Path.Combine(dir.FullName, "before.png");
            string after = Path.Combine(dir.FullName, "after.png");
            int dragStart = SettleFrames + 1;
            // The last move of the drag happens while the button is still held.
            int held = dragStart + DragFrames;
            string script = $"""
                # settle, look, carry the figure off and look again while it is still held
                {SettleFrames} screenshot {before}
                {dragStart} drag {grab.X:0} {grab.Y:0} {drop.X:0} {drop.Y:0} {DragFrames}
                {held} screenshot {after}
                """;
            string scriptPath = Path.Combine(dir.FullName, "drag.txt");
            File.WriteAllText(scriptPath, script);

            var watch = Stopwatch.StartNew();
            var (code, log) = RunDesktop(display.Name, dir.FullName,
                "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine($"desktop run: exit {code} after {watch.Elapsed.TotalSeconds:0.0} s");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var a = Decode(before);
            using var b = Decode(after);
            var pa = a.Pixels;
            var pb = b.Pixels;

            int distinct = pa.Select(c => (uint)c).Distinct().Count();
            Assert.True(distinct >= 200, $"the first screenshot looks blank: only {distinct} distinct colours");
            Assert.True(pa.All(c => c != Marker) && pb.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            output.WriteLine($"colours {distinct}; contrast at grab {Contrast(pa, grab)}, at drop after {Contrast(pb, drop)}; " +
                $"changed at grab {ChangedShare(pa, pb, grab):P0}, at drop {ChangedShare(pa, pb, drop):P0}");
            Assert.True(Contrast(pa, grab) >= 60, $"nothing is drawn where the figure stands ({grab})");
            Assert.True(ChangedShare(pa, pb, grab) >= 0.25, $"the figure did not leave its place ({grab})");
            Assert.True(ChangedShare(pa, pb, drop) >= 0.10, $"the figure did not arrive where it was carried ({drop})");
            Assert.True(Contrast(pb, drop) >= 60, $"nothing is drawn where the figure was carried ({drop})");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void From_the_menu_play_opens_the_room_where_a_spawned_figure_is_dragged_into_the_bin()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // Where things are on a 1280 x 720 window, from headless copies of the two scenes.
        var menu = GameScenes.Build(GameScenes.MenuIndex, new SceneServices { Seed = Seed });
        menu.MainCamera!.SetViewport(Width, Height);
        var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
        var cam = play.MainCamera!;
        cam.SetViewport(Width, Height);
        Vector2 Ui(Scene scene, string name) => scene.InterfaceLayout().Bounds(Find(scene, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
        var playButton = Ui(menu, "PlayButton");
        var page2 = Ui(play, "page2");
        var item = Ui(play, "item_Stick2");
        var bin = Ui(play, "bin");
        // Page 2 is a taller page: the panel moves down, and the tab of page 1 with it.
        Find(play, "page2").GetComponent<Ragbox.Game.Tools.cameraButton>()!.onInventory2Click();
        var page1 = Ui(play, "page1");
        var firstItemSlot = item;
        // A spawned figure falls from the middle of the view and stands on the floor there.
        var chest = cam.WorldToScreen(new Vector2(cam.Entity.Position.X, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 2.05f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Carry the figure straight up clear of the others, then across onto the bin.
            var lift = new Vector2(chest.X, bin.Y + 60);
            var carry = new StringBuilder();
            carry.AppendLine($"152 move {chest.X:0} {chest.Y:0}");
            carry.AppendLine("153 down");
            for (int i = 1; i <= 25; i++)
            {
                var p = Vector2.Lerp(chest, lift, i / 25f);
                carry.AppendLine($"{153 + i} move {p.X:0} {p.Y:0}");
            }
            for (int i = 1; i <= 25; i++)
            {
                var p = Vector2.Lerp(lift, bin, i / 25f);
                carry.AppendLine($"{178 + i} move {p.X:0} {p.Y:0}");
            }
            carry.AppendLine("206 up");
            string script = $"""
                10 screenshot {Shot("menu")}
                12 move {playButton.X:0} {playButton.Y:0}
                14 down
                15 up
                40 screenshot {Shot("room")}
                42 move {page2.X:0} {page2.Y:0}
                44 down
                45 up
                50 screenshot {Shot("page2")}
                52 move {page1.X:0} {page1.Y:0}
                54 down
                55 up
                58 move {item.X:0} {item.Y:0}
                60 down
                61 up
                150 screenshot {Shot("spawned")}
                {carry}
                210 move {Width / 2} {Height - 10}
                214 screenshot {Shot("binned")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "session.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            output.WriteLine($"play {playButton} page2 {page2} page1 {page1} item {item} bin {bin} chest {chest}");
            using var m = Decode(Shot("menu"));
            using var r = Decode(Shot("room"));
            using var p2 = Decode(Shot("page2"));
            using var sp = Decode(Shot("spawned"));
            using var bn = Decode(Shot("binned"));
            Assert.True(m.Pixels.Select(c => (uint)c).Distinct().Count() >= 200, "the menu looks blank");
            Assert.True(ChangedShare(m.Pixels, r.Pixels, playButton) >= 0.25, "play did not leave the menu");
            Assert.True(ChangedShare(r.Pixels, p2.Pixels, firstItemSlot) >= 0.10, "page 2 did not replace page 1's items");
            Assert.True(Contrast(r.Pixels, chest) < 60 || ChangedShare(r.Pixels, sp.Pixels, chest) >= 0.10, "no figure appeared where items spawn");
            Assert.True(Contrast(sp.Pixels, chest) >= 60, $"nothing stands where the spawned figure should ({chest})");
            Assert.True(ChangedShare(sp.Pixels, bn.Pixels, chest) >= 0.25, "the figure did not leave for the bin");
            Assert.True(ChangedShare(r.Pixels, bn.Pixels, chest) < 0.10, "after the bin the spot should look as before the spawn");
            // Gone, not dropped: the room below the interface looks as it did before the spawn.
            double roomChange = ChangedShareIn(r.Pixels, bn.Pixels, 160, 20, Width - 160, Height - 20);
            output.WriteLine($"room changed {roomChange:P1} between before the spawn and after the bin");
            Assert.True(roomChange < 0.001, $"the room changed by {roomChange:P1}: the figure was not removed");
            Assert.True(bn.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_room_saved_and_quit_shows_the_same_after_a_restart_by_the_menu_and_by_the_load_screen()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            Vector2 Ui(Scene scene, string name) => scene.InterfaceLayout().Bounds(Find(scene, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
            var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
            play.MainCamera!.SetViewport(Width, Height);
            var save = Ui(play, "saveButton");
            var load = Ui(play, "loadButton");
            // A figure dropped in among the four that stand there, so the room is not the one the game starts with.
            var dropped = play.MainCamera.WorldToScreen(new Vector2(0.5f, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 1.4f));

            string first = $"""
                5 place Stick3 0.5 -1
                90 key Space
                95 move {save.X:0} {save.Y:0}
                96 down
                97 up
                110 screenshot {Shot("saved")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "first.txt"), first);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "first.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the first run exited with {code}:\n{log}");
            var folder = Path.Combine(dir.FullName, "ragbox", "rooms");
            Assert.True(File.Exists(Path.Combine(folder, "Room 1.ragroom")), "the save button saved no room");
            Assert.True(File.Exists(Path.Combine(folder, "Room 1.png")), "the saved room has no picture");
            Assert.True(File.Exists(Path.Combine(folder, "autosave.ragroom")), "quitting kept no autosave");

            // Where the menu's Continue and the load screen's row of the room are, with these rooms on disk.
            var rooms = new Ragbox.Engine.Persistence.RoomLibrary(folder);
            var menu = GameScenes.Build(GameScenes.MenuIndex, new SceneServices { Seed = Seed, Rooms = rooms });
            menu.MainCamera!.SetViewport(Width, Height);
            var resume = Ui(menu, "ContinueButton");
            var listing = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed, Rooms = rooms });
            listing.MainCamera!.SetViewport(Width, Height);
            listing.MainCamera.Entity.GetComponent<Ragbox.Game.Tools.RoomMenu>()!.ToggleLoadScreen();
            var row = Ui(listing, "room_Room 1");

            string second = $"""
                12 move {resume.X:0} {resume.Y:0}
                14 down
                15 up
                40 screenshot {Shot("continued")}
                42 move {load.X:0} {load.Y:0}
                44 down
                45 up
                50 screenshot {Shot("list")}
                52 move {row.X:0} {row.Y:0}
                54 down
                55 up
                80 screenshot {Shot("loaded")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "second.txt"), second);
            (code, log) = RunDesktop(display.Name, dir.FullName, "--script", Path.Combine(dir.FullName, "second.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the second run exited with {code}:\n{log}");

            using var saved = Decode(Shot("saved"));
            using var continued = Decode(Shot("continued"));
            using var listed = Decode(Shot("list"));
            using var loaded = Decode(Shot("loaded"));
            // The room between the inventory and the note at the bottom: the same in all three.
            double Differs(SKColor[] a, SKColor[] b)
            {
                int n = 0, differ = 0;
                for (int y = 260; y < 570; y++)
                    for (int x = 0; x < Width; x++, n++)
                    {
                        SKColor p = a[y * Width + x], q = b[y * Width + x];
                        if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) differ++;
                    }
                return differ / (double)n;
            }
            output.WriteLine($"differs: continued {Differs(saved.Pixels, continued.Pixels):P2}, loaded {Differs(saved.Pixels, loaded.Pixels):P2}, list {Differs(saved.Pixels, listed.Pixels):P2}");
            Assert.True(Contrast(saved.Pixels, dropped) >= 60, $"the dropped figure is not where it fell ({dropped})");
            Assert.True(Differs(saved.Pixels, continued.Pixels) < 0.01, "the room continued from the menu is not the room that was saved");
            Assert.True(Differs(saved.Pixels, loaded.Pixels) < 0.01, "the room loaded from the list is not the room that was saved");
            Assert.True(Differs(saved.Pixels, listed.Pixels) > 0.10, "the load screen did not show over the room");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static Entity Find(Scene scene, string name)
    {
        Entity? Walk(Entity e)
        {
            if (e.Name == name) return e;
            foreach (var c in e.Children) if (Walk(c) is { } f) return f;
            return null;
        }
        foreach (var root in scene.Roots) if (Walk(root) is { } hit) return hit;
        throw new InvalidOperationException($"no entity named {name}");
    }

    /// <summary>The first figure's torso after the room settles, and a free spot up and across the room.</summary>
    private static (Vector2 grab, Vector2 drop) DragPoints()
    {
        var services = new SceneServices { Seed = Seed };
        var scene = GameScenes.Build(GameScenes.PlayIndex, services);
        var cam = scene.MainCamera ?? throw new InvalidOperationException("the play scene has no camera");
        cam.SetViewport(Width, Height);
        for (int i = 0; i < SettleFrames; i++)
        {
            scene.Step(1f / 60f);
            services.Input.EndFrame();
        }
        var figure = scene.Roots.FirstOrDefault(e => e.ActiveInHierarchy && e.GetComponent<stick>() != null)
            ?? throw new InvalidOperationException("the play scene has no figure standing in it");
        var grab = cam.WorldToScreen(figure.GetChild(1).Position);
        Assert.InRange(grab.X, Patch, Width - Patch);
        Assert.InRange(grab.Y, Patch, Height - Patch);
        // Up in the air and well across the room, as far as possible from anything else that
        // can be touched (other figures, the bin), so only the carried figure changes the spot.
        var others = new List<Vector2>();
        foreach (var root in scene.Roots)
            if (root != figure && root.Name != "Zid") CollectColliders(root, cam, others);
        var drop = Vector2.Zero;
        float best = -1;
        for (float fx = 0.1f; fx <= 0.9f; fx += 0.025f)
        {
            var candidate = new Vector2(Width * fx, Height * 0.4f);
            if (MathF.Abs(candidate.X - grab.X) < Width * 0.3f) continue;
            float nearest = others.Count == 0 ? float.MaxValue : others.Min(o => Vector2.Distance(o, candidate));
            if (nearest > best) { best = nearest; drop = candidate; }
        }
        Assert.True(best > 0, "no free spot to carry the figure to");
        return (grab, drop);
    }

    private static void CollectColliders(Entity e, Ragbox.Engine.Rendering.Camera cam, List<Vector2> into)
    {
        if (!e.ActiveInHierarchy) return;
        if (e.GetComponent<Collider>() != null) into.Add(cam.WorldToScreen(e.Position));
        foreach (var child in e.Children) CollectColliders(child, cam, into);
    }

    private static SKBitmap Decode(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable PNG");
        Assert.Equal((Width, Height), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    /// <summary>Largest channel range in the patch: a drawing has edges, a wall or sky is nearly flat.</summary>
    private static int Contrast(SKColor[] pixels, Vector2 at)
    {
        int lo = 255 * 3, hi = 0;
        foreach (var c in PatchOf(pixels, at))
        {
            int v = c.Red + c.Green + c.Blue;
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        return (hi - lo) / 3;
    }

    /// <summary>Share of the patch's pixels that changed clearly between two pictures.</summary>
    private static double ChangedShare(SKColor[] a, SKColor[] b, Vector2 at)
    {
        int changed = 0, total = 0;
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = Math.Max(0, cy - Patch); y < Math.Min(Height, cy + Patch); y++)
            for (int x = Math.Max(0, cx - Patch); x < Math.Min(Width, cx + Patch); x++)
            {
                var p = a[y * Width + x];
                var q = b[y * Width + x];
                int d = Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                if (d > 60) changed++;
                total++;
            }
        return total == 0 ? 0 : changed / (double)total;
    }

    /// <summary>Share of clearly changed pixels inside a window rectangle.</summary>
    private static double ChangedShareIn(SKColor[] a, SKColor[] b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[y * Width + x];
                var q = b[y * Width + x];
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) changed++;
                total++;
            }
        return total == 0 ? 0 : changed / (double)total;
    }

    private static IEnumerable<SKColor> PatchOf(SKColor[] pixels, Vector2 at)
    {
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = Math.Max(0, cy - Patch); y < Math.Min(Height, cy + Patch); y++)
            for (int x = Math.Max(0, cx - Patch); x < Math.Min(Width, cx + Patch); x++)
                yield return pixels[y * Width + x];
    }

    private static (int code, string log) RunDesktop(string displayName, string workDir, params string[] args)
    {
        string dll = DesktopDll();
        var psi = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        // Keep the player's own settings out of the run, and the run's out of them.
        psi.Environment["XDG_CONFIG_HOME"] = workDir;
        psi.Environment["XDG_DATA_HOME"] = workDir; // rooms and the autosave too

        var log = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib ", StringComparison.Ordinal)) lock (log) log.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(RunTimeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the desktop run did not finish within {RunTimeout.TotalSeconds} s:\n{log}");
        }
        p.WaitForExit();
        lock (log) return (p.ExitCode, log.ToString());
    }

    private static string DesktopDll()
    {
        var path = typeof(WindowTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(m => m.Key == "RagboxDesktopDll")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test project does not know where the desktop binary is");
        Assert.True(File.Exists(path), $"the desktop binary is missing at {path}");
        return path!;
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The display the window opens on: DISPLAY when set, else an Xvfb of our own that is
    /// killed afterwards. Null (with a note) when neither exists outside CI; on CI that fails.
    /// </summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? server;
        private readonly int number;
        public string Name { get; }

        private VirtualDisplay(string name, Process? server, int number = -1)
        {
            Name = name;
            this.server = server;
            this.number = number;
        }

        public static VirtualDisplay? Open(ITestOutputHelper output)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);

            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null)
            {
                const string why = "no DISPLAY and no Xvfb on PATH: the real-window test cannot run (apt-get install xvfb)";
                Assert.False(Environment.GetEnvironmentVariable("CI") == "true", why);
                output.WriteLine("NOTE: not run: " + why);
                return null;
            }

            for (int n = 90; n < 130; n++)
            {
                if (InUse(n)) continue;
                var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until && !p.HasExited && !File.Exists(Socket(n))) Thread.Sleep(50);
                if (!p.HasExited && File.Exists(Socket(n)))
                {
                    output.WriteLine($"started Xvfb on :{n}");
                    return new VirtualDisplay($":{n}", p, n);
                }
                // Lost a race for that number, or the server failed; try the next one.
                Stop(p, n);
            }
            Assert.Fail("could not start Xvfb on any display :90-:129");
            return null;
        }

        public void Dispose()
        {
            if (server != null) Stop(server, number);
        }

        private static string Lock(int n) => $"/tmp/.X{n}-lock";
        private static string Socket(int n) => $"/tmp/.X11-unix/X{n}";

        /// <summary>A display number is taken while its lock file names a live process.</summary>
        private static bool InUse(int n)
        {
            if (!File.Exists(Lock(n))) return false;
            try
            {
                return !int.TryParse(File.ReadAllText(Lock(n)).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
            }
            catch (IOException) { return true; }
            catch (UnauthorizedAccessException) { return true; }
        }

        /// <summary>
        /// Asks the server to quit so it removes its own lock and socket; a server that will not
        /// is killed and its files removed here, or every run would use up a display number.
        /// </summary>
        private static void Stop(Process p, int n)
        {
            if (!p.HasExited)
            {
                _ = kill(p.Id, SigTerm);
                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                    p.WaitForExit(5000);
                    TryDelete(Lock(n));
                    TryDelete(Socket(n));
                }
            }
            p.Dispose();
        }

        private static void TryDelete(string path)
        {
            try { File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        private const int SigTerm = 15;

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);

        private static string? FindOnPath(string name)
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }
}
