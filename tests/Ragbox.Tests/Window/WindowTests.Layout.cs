/*
 * Each test works out from a headless copy of the play room where things lie on screen, then runs
 * the desktop program and checks its screenshots at those spots. The two agree because they share
 * a seed and a window size, and because the headless copy is stepped or clicked on matching frames
 * where timing matters. A run is steered by a text script of frame numbers and actions, or only by
 * a frame count, and writes its pictures into a temporary folder that is deleted at the end. The
 * last test has no room copy and reads only the program's log.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>
/// The room's interface at common window sizes, spawning by dragging an icon, the help screen,
/// and a quiet start without a sound card, as the window shows them.
/// </summary>
public sealed partial class WindowTests
{
    /// <summary>Elements drawn on another on purpose: the page buttons sit on the inventory panel.</summary>
    private static bool MeantToMeet(Entity a, Entity b) =>
        (a.Name.StartsWith("page", StringComparison.Ordinal) && b.Name == "inventoryBG")
        || (b.Name.StartsWith("page", StringComparison.Ordinal) && a.Name == "inventoryBG");

    /// <summary>
    /// Climbs the parent links from e until it meets the ancestor or runs out of parents. An entity
    /// does not count as within itself, and the answer depends on the order of the arguments, so
    /// the caller asks both ways.
    /// </summary>
    private static bool Within(Entity e, Entity ancestor)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The play room at a window size after it settled, and the band the standing figures take on screen.</summary>
    private static (Scene room, UiRect band, List<Vector2> figureSpots) SettledRoom(int width, int height, int frames)
    {
        var services = new SceneServices { Seed = Seed };
        var room = GameScenes.Build(GameScenes.PlayIndex, services);
        var cam = room.MainCamera!;
        // The viewport must be set before any WorldToScreen call below, since the spots have to be
        // in pixels of this window size.
        cam.SetViewport(width, height);
        // Steps at a fixed sixtieth of a second, and closes the input frame after each step as a
        // running game would.
        for (int i = 0; i < frames; i++) { room.Step(1f / 60f); services.Input.EndFrame(); }
        // Starts at the floor, so a room with no standing figure gives a band of zero height and
        // no spots.
        float top = RoomBuilder.FloorTop;
        var spots = new List<Vector2>();
        foreach (var figure in room.FindWithTag("stick"))
        {
            // The tag alone is not enough: an entity tagged as a stick but without the component
            // adds neither height nor spots.
            if (figure.GetComponent<Ragbox.Game.Figure.stick>() == null) continue;
            top = MathF.Max(top, figure.Position.Y + Footprint.Of(figure).Max.Y);
            // The first two children are taken as the head and the chest, so this depends on the
            // order in which a figure's parts are attached.
            spots.Add(cam.WorldToScreen(figure.GetChild(0).Position));
            spots.Add(cam.WorldToScreen(figure.GetChild(1).Position));
        }
        // Screen Y grows downwards, so the higher world point gives the smaller value. If the
        // tallest head maps to 400 and the floor to 600, the band starts at 400 and is 200 high,
        // across the full window width.
        float y0 = cam.WorldToScreen(new Vector2(0, top)).Y, y1 = cam.WorldToScreen(new Vector2(0, RoomBuilder.FloorTop)).Y;
        return (room, new UiRect(0, y0, width, y1 - y0), spots);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void At_common_window_sizes_no_interface_element_lies_on_another_or_on_the_figures_standing_on_the_floor(int width, int height)
    {
        // The virtual display grows for the larger window but never goes below the usual test
        // size, so the 800x600 window opens on a display bigger than itself.
        using var display = VirtualDisplay.Open(output, Math.Max(width, Width), Math.Max(height, Height));
        // Without a display the test ends here and counts as passed, having checked nothing; the
        // other tests do the same.
        if (display == null) return;
        const int frames = 40;
        var (room, band, spots) = SettledRoom(width, height, frames);
        // What shows now and then must find its place too: the item buttons (detonate, switches) and the room's note.
        foreach (var name in new[] { "chestButton", "upaljacButton", "c4Button", "switch1Button", "switch2Button", "roomNote" })
            Find(room, name).SetActive(true);
        // The filter below drops an element that has neither picture nor text, so the note is
        // given a text that takes up room.
        Find(room, "roomNote").GetComponent<UiElement>()!.Text = "Loaded the autosave";
        var layout = room.InterfaceLayout();
        var shown = room.Drawables.Interface
            .Where(u => u.IsActiveAndEnabled && (u.Image != null || !string.IsNullOrEmpty(u.Text)))
            .Select(u => (u, box: layout.VisibleBounds(u)))
            .Where(x => x.box.Width > 0 && x.box.Height > 0)
            .ToList();
        // Faults are gathered, not asserted one by one, so a single failure lists each overlap
        // together with each figure missing from the picture.
        var faults = new List<string>();
        foreach (var (u, box) in shown)
        {
            if (box.Overlaps(band)) faults.Add($"{u.Entity.Name} ({box}) lies on the figures' band {band}");
            foreach (var (v, other) in shown)
            {
                // Comparing ids takes each pair once and skips an element against itself: with ids
                // 3 and 7, only the turn where u is 3 goes on.
                if (u.Entity.Id >= v.Entity.Id || !box.Overlaps(other)) continue;
                // A child drawn on its own parent or a further ancestor is no fault, whichever of
                // the two comes first in the pair.
                if (Within(u.Entity, v.Entity) || Within(v.Entity, u.Entity) || MeantToMeet(u.Entity, v.Entity)) continue;
                // Elements of one button (its picture and its label) are one element.
                if (u.Entity.Parent == v.Entity.Parent && u.Entity.Parent?.GetComponent<UiElement>() is { }) continue;
                faults.Add($"{u.Entity.Name} ({box}) lies on {v.Entity.Name} ({other})");
            }
        }

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string shot = Path.Combine(dir.FullName, $"{width}x{height}.png");
            // Runs for the same number of frames as the headless room was stepped, so the figures
            // stand at the computed spots. The buttons switched on above are not on in this run;
            // its picture serves only the figure check.
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--frames", frames.ToString(),
                "--screenshot", shot, "--seed", Seed.ToString(), "--size", $"{width}x{height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            // Must come before the finally block, which deletes the folder whether the checks pass
            // or fail.
            KeepShots(dir, "layout-");
            using var picture = SKBitmap.Decode(shot);
            // The pixel index below multiplies by the requested width, so a picture of another
            // size would be read at the wrong places.
            Assert.Equal((width, height), (picture.Width, picture.Height));
            // Every standing figure's head and chest are drawn, not hidden behind a button.
            var px = picture.Pixels;
            foreach (var at in spots)
            {
                // Starts with the extremes reversed, so a patch wholly above or below the picture
                // leaves a difference of -765 and is reported as a missing figure.
                int lo = 255 * 3, hi = 0;
                for (int y = Math.Max(0, (int)at.Y - 8); y < Math.Min(height, (int)at.Y + 8); y++)
                    for (int x = Math.Max(0, (int)at.X - 8); x < Math.Min(width, (int)at.X + 8); x++)
                    {
                        var c = px[y * width + x];
                        int v = c.Red + c.Green + c.Blue;
                        (lo, hi) = (Math.Min(lo, v), Math.Max(hi, v));
                    }
                // The difference is over the sum of three channels, so a spread of 120 passes and
                // 119 fails, as 119 / 3 rounds down to 39. Flat colour therefore counts as no
                // figure. A spot off the left or right edge is not judged.
                if (at.X >= 0 && at.X < width && (hi - lo) / 3 < 40) faults.Add($"no figure drawn at {at}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_icon_dragged_from_the_inventory_follows_the_pointer_and_its_thing_appears_where_it_is_let_go()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var room = HeadlessRoom();
        var layout = room.InterfaceLayout();
        // The icon is found by layout in the headless room, so the script's pointer follows the
        // icon if the inventory is rearranged.
        var icon = layout.Bounds(Find(room, "item_Stick2").GetComponent<UiElement>()!).Center;
        var cam = room.MainCamera!;
        // In mid-air between the second and third standing figures.
        var drop = cam.WorldToScreen(new Vector2(0f, -1f));
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new System.Text.StringBuilder();
            script.AppendLine($"20 screenshot {Shot("before")}");
            script.AppendLine($"21 move {icon.X:0} {icon.Y:0}").AppendLine("22 down");
            // Twenty even moves on frames 23 to 42: at i = 10, frame 32, the pointer is halfway,
            // and at i = 20 it is exactly on the drop point. The button stays down until frame 44,
            // so the shot on frame 43 shows the icon still held.
            for (int i = 1; i <= 20; i++)
                script.AppendLine($"{22 + i} move {icon.X + (drop.X - icon.X) * i / 20:0} {icon.Y + (drop.Y - icon.Y) * i / 20:0}");
            script.AppendLine($"43 screenshot {Shot("dragging")}").AppendLine("44 up").AppendLine($"46 screenshot {Shot("dropped")}");
            string scriptPath = Path.Combine(dir.FullName, "drag-icon.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "drag-icon-");

            using var before = Decode(Shot("before"));
            using var dragging = Decode(Shot("dragging"));
            using var dropped = Decode(Shot("dropped"));
            double ghost = ChangedShare(before.Pixels, dragging.Pixels, drop);
            // Looks 20 pixels lower on screen than the release point, two frames after the button
            // went up.
            double thing = ChangedShare(before.Pixels, dropped.Pixels, drop + new Vector2(0, 20));
            output.WriteLine($"at the drop point: the dragged icon changed {ghost:P0}, the thing let go there {thing:P0}");
            Assert.True(ghost >= 0.25, "nothing follows the pointer while the icon is dragged");
            Assert.True(thing >= 0.1, "no thing where the icon was let go");
            // Nothing appeared in the middle of the floor, where a click would have put it.
            var floorMiddle = cam.WorldToScreen(new Vector2(0f, RoomBuilder.FloorTop + 0.4f));
            Assert.True(ChangedShare(before.Pixels, dropped.Pixels, floorMiddle) < 0.1, "the thing appeared on the floor, not where it was let go");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Quick_clicks_on_an_item_with_page_2_open_put_the_copies_side_by_side_in_view_clear_of_the_panel()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        // The same clicks headless say where the copies land.
        var services = new SceneServices { Seed = Seed };
        // Built here and not through HeadlessRoom, because the test needs the services' input to
        // send clicks to the room.
        var room = GameScenes.Build(GameScenes.PlayIndex, services);
        var cam = room.MainCamera!;
        cam.SetViewport(Width, Height);
        var layout = room.InterfaceLayout();
        var tab = layout.Bounds(Find(room, "page2").GetComponent<UiElement>()!).Center;
        var script = new System.Text.StringBuilder();
        // A click takes three script frames: move, down, up. ClickHeadless spends three steps in
        // the same order, which keeps both runs in time with each other.
        void Click(int frame, Vector2 at) => script.AppendLine($"{frame} move {at.X:0} {at.Y:0}").AppendLine($"{frame + 1} down").AppendLine($"{frame + 2} up");
        Click(10, tab);
        var input = services.Input;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++) { room.Step(1f / 60f); input.EndFrame(); }
        }
        void ClickHeadless(Vector2 at)
        {
            input.MoveTo(at); Step(1);
            input.Press(at); Step(1);
            input.Release(at); Step(1);
        }
        // Counting steps from 1, nine idle steps put the tab click on steps 10 to 12, and seven
        // more put the first icon click on step 20, matching the script's frames. Changing one of
        // these numbers means changing its partner.
        Step(9);
        ClickHeadless(tab);
        Step(7);
        var icon = layout.Bounds(Find(room, "item_sef").GetComponent<UiElement>()!).Center;
        for (int k = 0; k < 3; k++)
        {
            // The three clicks follow without a gap, on frames 20 to 22, 23 to 25 and 26 to 28.
            Click(20 + 3 * k, icon);
            ClickHeadless(icon);
        }
        var d = cam.Entity.GetComponent<Ragbox.Game.SceneControl.display>()!;
        var safes = d.globalList.Where(e => e.Name == "sef(Clone)").ToList();
        Assert.Equal(3, safes.Count);
        // The footprint's centre is an offset from the entity's position, so the sum is the middle
        // of the copy's body, where the picture is sampled.
        var spots = safes.Select(e => cam.WorldToScreen(e.Position + Footprint.Of(e).Centre)).ToList();
        output.WriteLine("copies at " + string.Join(", ", spots));
        var panel = layout.Bounds(Find(room, "inventoryBG").GetComponent<UiElement>()!);
        var page = layout.Bounds(Find(room, "invL2").GetComponent<UiElement>()!);
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string before = Path.Combine(dir.FullName, "before.png"), after = Path.Combine(dir.FullName, "after.png");
            // Frame 19 falls after the page has opened and before the first icon click, so the
            // copies are what differs at the spots. The line is put in front because the clicks
            // are already written.
            script.Insert(0, $"19 screenshot {before}\n");
            script.AppendLine($"30 screenshot {after}");
            string scriptPath = Path.Combine(dir.FullName, "clicks.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "click-spawn-");
            using var a = Decode(before);
            using var b = Decode(after);
            foreach (var at in spots)
            {
                Assert.False(panel.Contains(at) || page.Contains(at), $"a copy at {at} is behind the open inventory");
                Assert.True(ChangedShare(a.Pixels, b.Pixels, at) >= 0.25, $"no copy drawn at {at}");
            }
            // Compares each pair once; three copies give three pairs, each more than 30 pixels
            // apart.
            for (int i = 0; i < spots.Count; i++)
                for (int j = i + 1; j < spots.Count; j++)
                    Assert.True(Vector2.Distance(spots[i], spots[j]) > 30, "two copies in one place");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void F1_shows_every_control_on_one_screen_and_Escape_takes_it_away()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var room = HeadlessRoom();
        var help = Find(room, "helpScreen");
        // Opened directly only in the headless copy, to measure its box; the desktop run has to
        // open it with the key.
        help.SetActive(true);
        var box = room.InterfaceLayout().Bounds(help.GetComponent<UiElement>()!);
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Each picture after a key press is taken three frames later, and the first one is the
            // reference for both opening and closing.
            string script = $"""
                10 screenshot {Shot("room")}
                11 key F1
                14 screenshot {Shot("help")}
                15 key Escape
                18 screenshot {Shot("closed")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "help.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "help-");

            using var roomShot = Decode(Shot("room"));
            using var helpShot = Decode(Shot("help"));
            using var closed = Decode(Shot("closed"));
            // The screen covers the room in its box; its text is light on its dark panel, in both columns.
            Assert.True(box.Width <= Width && box.Height <= Height, $"the help ({box}) does not fit a 1280x720 window");
            double covered = ChangedShareIn(roomShot.Pixels, helpShot.Pixels, (int)box.X, (int)box.Y, (int)(box.X + box.Width), (int)(box.Y + box.Height));
            // Counts pixels whose darkest channel is above 200, so near-white passes while a
            // strong yellow such as 255, 255, 100 does not. The top 60 rows of the box are left
            // out, so light pixels there cannot stand in for column text.
            int LightIn(SKColor[] p, float x0, float x1)
            {
                int n = 0;
                for (int y = (int)box.Y + 60; y < (int)(box.Y + box.Height) - 10; y++)
                    for (int x = (int)x0; x < (int)x1; x++)
                        if (Math.Min(p[y * Width + x].Red, Math.Min(p[y * Width + x].Green, p[y * Width + x].Blue)) > 200) n++;
                return n;
            }
            // Each half keeps 10 pixels from the edges and from the middle: for a box at X 100 and
            // 1000 wide, the left runs from 110 to 590 and the right from 610 to 1090.
            int left = LightIn(helpShot.Pixels, box.X + 10, box.X + box.Width / 2 - 10);
            int right = LightIn(helpShot.Pixels, box.X + box.Width / 2 + 10, box.X + box.Width - 10);
            output.WriteLine($"help covers {covered:P0} of its box; light text pixels left {left}, right {right}");
            Assert.True(covered >= 0.3, "the help screen did not show");
            Assert.True(left > 2000 && right > 2000, "a column of the help has no text");
            // Compared with the picture from before the help opened, not with the help itself, so
            // the room has to be back, give or take 5% of the box.
            Assert.True(ChangedShareIn(roomShot.Pixels, closed.Pixels, (int)box.X, (int)box.Y, (int)(box.X + box.Width), (int)(box.Y + box.Height)) < 0.05,
                "Escape did not take the help away");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_sound_card_the_start_says_once_that_the_game_runs_silent_and_nothing_more_about_sound()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            // Three frames are enough, as only the log is read; no seed, size or screenshot is
            // needed.
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--frames", "3");
            output.WriteLine(log);
            Assert.Equal(0, code);
            var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Machines with a sound card start with none of this at all.
            if (!lines.Any(l => l.Contains("running silent", StringComparison.Ordinal))) return;
            // Exactly one line may say it: a repeated message fails here.
            Assert.Single(lines, l => l.Contains("running silent", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
