/*
 * Runs the desktop binary on a virtual display with a timed input script, then judges the run by
 * comparing pixels of the screenshots it saved. Each test first builds the same scenes headless
 * with the same seed and viewport, and reads from them the window coordinates that go both into
 * the script and into the pixel checks. The script is written to a temporary folder, RunDesktop
 * plays it, and Decode loads the pictures only after the exit code has been checked. Contrast
 * tells whether something is drawn at a point, and ChangedShare whether that point differs between
 * two pictures. The headless copy and the real run must therefore agree on seed, window size and
 * frame numbers.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>
/// The tests that open a real window: the desktop binary runs the play room under a virtual
/// screen, a script acts in it, and the screenshots must show what happened.
/// </summary>
public sealed partial class WindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Width and Height serve as the headless viewport, the --size argument, the size Decode
    /// demands and the row stride of the pixel arrays, so they must stay one shared pair.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Goes to both the headless scenes and the --seed argument; different values could put the
    /// figures somewhere other than where the script clicks.
    /// </summary>
    private const ulong Seed = 1;
    /// <summary>
    /// Used twice: as the number of headless steps before the figure is located, and as the script
    /// frame of the first screenshot.
    /// </summary>
    private const int SettleFrames = 60;
    private const int DragFrames = 40;

    // Half the side of the square inspected around a point, in pixels.
    private const int Patch = 18;
    /// <summary>
    /// Compared for exact equality, so a single pixel of this colour anywhere in a checked
    /// screenshot fails the test.
    /// </summary>
    private static readonly SKColor Marker = new(255, 0, 255);

    [Fact]
    public void Scripted_drag_carries_a_figure_across_the_screenshots()
    {
        // Without a display the test returns at once and counts as passed, having checked nothing.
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
            // With 60 settle frames and 40 drag frames the drag starts at frame 61 and the second
            // screenshot is taken at frame 101.
            int dragStart = SettleFrames + 1;
            // The last move of the drag happens while the button is still held.
            int held = dragStart + DragFrames;
            // Each script line starts with the frame it acts on. Coordinates are rounded to whole
            // window pixels, the same space in which the screenshots are later sampled.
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

            // Casting a colour to uint packs its channels into one number, so Distinct counts
            // exact colours. A blank or single-colour window falls far below 200.
            int distinct = pa.Select(c => (uint)c).Distinct().Count();
            Assert.True(distinct >= 200, $"the first screenshot looks blank: only {distinct} distinct colours");
            Assert.True(pa.All(c => c != Marker) && pb.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            // Logged before the assertions that use these values, so a failing run still shows all
            // four measurements.
            output.WriteLine($"colours {distinct}; contrast at grab {Contrast(pa, grab)}, at drop after {Contrast(pb, drop)}; " +
                $"changed at grab {ChangedShare(pa, pb, grab):P0}, at drop {ChangedShare(pa, pb, drop):P0}");
            // The four checks belong together: something stood at the grab point, that point
            // changed, the drop point changed, and something is now drawn there. A full patch has
            // 1296 pixels, so a share of 0.25 means at least 324 changed pixels and 0.10 at least
            // 130.
            Assert.True(Contrast(pa, grab) >= 60, $"nothing is drawn where the figure stands ({grab})");
            Assert.True(ChangedShare(pa, pb, grab) >= 0.25, $"the figure did not leave its place ({grab})");
            Assert.True(ChangedShare(pa, pb, drop) >= 0.10, $"the figure did not arrive where it was carried ({drop})");
            Assert.True(Contrast(pb, drop) >= 60, $"nothing is drawn where the figure was carried ({drop})");
        }
        finally
        {
            // Runs on failure too, so the script and screenshots are gone once the test ends; the
            // test output is what remains.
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
        // The viewport has to be set before any position is read, because layout and
        // world-to-screen results are wanted in pixels of the real window.
        menu.MainCamera!.SetViewport(Width, Height);
        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        Vector2 Ui(Scene scene, string name) => scene.InterfaceLayout().Bounds(Find(scene, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
        // The positions of page2, item and bin are read while page 1 is showing. The script clicks
        // the item and uses the bin only after it has gone back to page 1, so these values hold
        // again by then.
        var playButton = Ui(menu, "PlayButton");
        var page2 = Ui(play, "page2");
        var item = Ui(play, "item_Stick2");
        var bin = Ui(play, "bin");
        // Page 2 is a taller page: the panel moves down, and the tab of page 1 with it.
        Find(play, "page2").GetComponent<Ragbox.Game.Tools.cameraButton>()!.onInventory2Click();
        // Must be read after the page switch above, since the script clicks this tab while page 2
        // is open. Reading it earlier would give the tab's place in the page 1 layout.
        var page1 = Ui(play, "page1");
        var firstItemSlot = item;
        // A spawned figure falls from the middle of the view and stands on the floor there.
        var chest = cam.WorldToScreen(new Vector2(cam.Entity.Position.X, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 2.05f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            // Both the script and the Decode calls build their paths here, so a screenshot is
            // looked up under the name it was saved with.
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Carry the figure straight up clear of the others, then across onto the bin.
            var lift = new Vector2(chest.X, bin.Y + 60);
            // Frames run without a gap: move at 152, press at 153, 25 moves on frames 154 to 178,
            // 25 more on 179 to 203, release at 206. Both loops start at i = 1 because the pointer
            // already stands at the start of each leg, and i = 25 lands exactly on its end. Screen
            // y grows downwards, so the lift point is 60 pixels below the bin's centre.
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
            // A click is a move, a press and a release on separate frames, with a pause before
            // each screenshot for the result to show. The item is released at frame 61 and
            // photographed at 150, which leaves the figure 89 frames to fall and come to rest
            // before the carry begins at 152. The move at frame 210 parks the pointer at (640,
            // 710), below the area compared for leftovers, which ends at y = 700.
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
            // No --scene is given, unlike in the drag test: the run has to start in the menu, and
            // the play button click has to lead to the room.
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
            // If the spot was flat before the spawn, the contrast check that follows is proof
            // enough that a figure appeared. If something was already drawn there, contrast proves
            // nothing, so the patch must also have changed.
            Assert.True(Contrast(r.Pixels, chest) < 60 || ChangedShare(r.Pixels, sp.Pixels, chest) >= 0.10, "no figure appeared where items spawn");
            Assert.True(Contrast(sp.Pixels, chest) >= 60, $"nothing stands where the spawned figure should ({chest})");
            Assert.True(ChangedShare(sp.Pixels, bn.Pixels, chest) >= 0.25, "the figure did not leave for the bin");
            Assert.True(ChangedShare(r.Pixels, bn.Pixels, chest) < 0.10, "after the bin the spot should look as before the spawn");
            // Gone, not dropped: the room below the interface looks as it did before the spawn.
            double roomChange = ChangedShareIn(r.Pixels, bn.Pixels, 160, 20, Width - 160, Height - 20);
            output.WriteLine($"room changed {roomChange:P1} between before the spawn and after the bin");
            // The compared area is 960 by 680, or 652,800 pixels, so at most 652 may differ. A
            // figure dropped elsewhere in the room would escape the patch check at the spawn point
            // but not this one.
            Assert.True(roomChange < 0.001, $"the room changed by {roomChange:P1}: the figure was not removed");
            Assert.True(bn.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A headless copy of the room the window run shows, at the window's size: it says where things are drawn.</summary>
    private static Scene HeadlessRoom()
    {
        // This copy is built but not stepped, so it gives the layout at the start; the figures'
        // settled positions come from DragPoints instead.
        var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
        play.MainCamera!.SetViewport(Width, Height);
        return play;
    }

    /// <summary>
    /// Searches depth first, a parent before its children and the roots in order, and returns the
    /// first match, so a duplicate name further on is ignored. Inactive entities are found too. A
    /// missing name throws rather than returning null.
    /// </summary>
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
        // Sixty steps of 1/60 s simulate one second, matching the frame of the first screenshot.
        // Input is closed after each step, as the end of that frame.
        for (int i = 0; i < SettleFrames; i++)
        {
            scene.Step(1f / 60f);
            services.Input.EndFrame();
        }
        var figure = scene.Roots.FirstOrDefault(e => e.ActiveInHierarchy && e.GetComponent<stick>() != null)
            ?? throw new InvalidOperationException("the play scene has no figure standing in it");
        // Relies on the order of the figure's children: index 1 is the part that gets grabbed, so
        // reordering them moves the grab point.
        var grab = cam.WorldToScreen(figure.GetChild(1).Position);
        // Keeps the whole 36 by 36 patch inside the window, so the shares are measured over a full
        // patch.
        Assert.InRange(grab.X, Patch, Width - Patch);
        Assert.InRange(grab.Y, Patch, Height - Patch);
        // Up in the air and well across the room, as far as possible from anything else that
        // can be touched (other figures, the bin), so only the carried figure changes the spot.
        var others = new List<Vector2>();
        // The figure itself is left out because it will leave its place, and the root named Zid is
        // left out by name, so neither limits the choice of drop point.
        foreach (var root in scene.Roots)
            if (root != figure && root.Name != "Zid") CollectColliders(root, cam, others);
        var drop = Vector2.Zero;
        float best = -1;
        // Candidates lie 32 pixels apart at y = 288, starting at x = 128. Those within 384 pixels
        // of the grab point are skipped: a grab at x = 640 rules out roughly 256 to 1024. Of the
        // rest, the one whose nearest collider is farthest wins, and on a tie the leftmost stays.
        // With no other colliders the first allowed candidate is taken.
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

    /// <summary>
    /// An inactive entity ends the walk for its whole subtree. What is collected is the entity's
    /// position in window pixels, not the collider's extent, so a large collider counts as a single
    /// point.
    /// </summary>
    private static void CollectColliders(Entity e, Ragbox.Engine.Rendering.Camera cam, List<Vector2> into)
    {
        if (!e.ActiveInHierarchy) return;
        if (e.GetComponent<Collider>() != null) into.Add(cam.WorldToScreen(e.Position));
        foreach (var child in e.Children) CollectColliders(child, cam, into);
    }

    /// <summary>With RAGBOX_KEEP_SHOTS set to a folder, a run's screenshots are copied there (named with <paramref name="prefix"/>) to look at by hand.</summary>
    private static void KeepShots(DirectoryInfo dir, string prefix)
    {
        if (Environment.GetEnvironmentVariable("RAGBOX_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        foreach (var f in Directory.GetFiles(dir.FullName, "*.png")) File.Copy(f, Path.Combine(keep, prefix + Path.GetFileName(f)), true);
    }

    /// <summary>
    /// The size check protects the pixel arithmetic: every sampler indexes with y * Width + x,
    /// which would read the wrong pixels from a picture of another width. The caller owns the
    /// bitmap and disposes it.
    /// </summary>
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
        // Works on the sum of the three channels, so it measures a range of brightness: greys of
        // 20 and 90 give sums 60 and 270, hence 70, while pure red beside pure blue gives 0. The
        // starting values are the opposite extremes, so the first pixel replaces both; a patch
        // wholly outside the window would give -255.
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
        // The patch runs from 18 pixels before the centre to 17 after it and is clipped at the
        // window's edge, with the share taken over the pixels that remain. A patch wholly outside
        // yields 0.
        int changed = 0, total = 0;
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = Math.Max(0, cy - Patch); y < Math.Min(Height, cy + Patch); y++)
            for (int x = Math.Max(0, cx - Patch); x < Math.Min(Width, cx + Patch); x++)
            {
                var p = a[y * Width + x];
                var q = b[y * Width + x];
                int d = Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                // The difference is summed over the channels: a shift of 20 in each makes 60 and
                // is ignored, 21 in each makes 63 and counts.
                if (d > 60) changed++;
                total++;
            }
        return total == 0 ? 0 : changed / (double)total;
    }

    /// <summary>Share of clearly changed pixels inside a window rectangle.</summary>
    private static double ChangedShareIn(SKColor[] a, SKColor[] b, int x0, int y0, int x1, int y1)
    {
        // Uses the same colour threshold as ChangedShare but does not clip, so the caller must
        // pass a rectangle inside the window; x1 and y1 are exclusive.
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

    /// <summary>
    /// Uses the same bounds as ChangedShare, so contrast and change at a point are measured over
    /// the same pixels.
    /// </summary>
    private static IEnumerable<SKColor> PatchOf(SKColor[] pixels, Vector2 at)
    {
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = Math.Max(0, cy - Patch); y < Math.Min(Height, cy + Patch); y++)
            for (int x = Math.Max(0, cx - Patch); x < Math.Min(Width, cx + Patch); x++)
                yield return pixels[y * Width + x];
    }

    /// <summary>
    /// DISPLAY directs the process to the virtual screen. A failed run comes back as a non-zero
    /// code with its log, and each test asserts on that before it opens any screenshot.
    /// </summary>
    private static (int code, string log) RunDesktop(string displayName, string workDir, params string[] args)
    {
        var run = DesktopRun.Start(workDir, new Dictionary<string, string?> { ["DISPLAY"] = displayName }, args);
        return (run.Code, run.Log);
    }
}
