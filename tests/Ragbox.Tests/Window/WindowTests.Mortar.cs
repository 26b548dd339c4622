/*
 * Checks on screenshots of a real desktop run that one click on a mortar gives a burst to its
 * right and one to its left, both within the window. A headless copy of the room supplies the
 * camera that turns world positions into pixels. A frame-numbered script then places the mortar,
 * takes a picture, clicks and takes 24 more pictures. FreshFlashShare compares each of those with
 * the picture from before the click, and the best share on each side must reach 30%.
 */
using System.Numerics;
using System.Text;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>The mortar's two shells burst where the player can see them, in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Both_mortar_shells_burst_inside_the_view_the_mortar_was_spawned_in()
    {
        using var display = VirtualDisplay.Open(output);
        // With no display to open, the test ends here and passes without having checked anything.
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        var mortar = new Vector2(0f, floor + 0.9f);
        var click = cam.WorldToScreen(mortar);
        // Frames 180, 183 and so on up to 249. The button is released on frame 64, so a change to
        // the shells' flight time may need this range moved.
        var frames = Enumerable.Range(0, 24).Select(i => 180 + 3 * i).ToArray();

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"5 place minobacac {mortar.X:0.00} {mortar.Y:0.00}");
            script.AppendLine($"60 move {click.X:0} {click.Y:0}");
            // Must come before the button goes down on 62: whatever is already pale in this
            // picture is not counted as flash later.
            script.AppendLine($"61 screenshot {Shot("ready")}");
            script.AppendLine("62 down");
            script.AppendLine("64 up");
            foreach (var f in frames) script.AppendLine($"{f} screenshot {Shot($"f{f}")}");
            string scriptPath = Path.Combine(dir.FullName, "mortar.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "mortar-burst-");

            // The largest share of fresh flash (pale yellow that was not there before the click) seen
            // on each side of the mortar, 3 to 9.5 units out, from the floor to 4 units over it:
            // where a shell comes down inside the view.
            using var ready = Decode(Shot("ready"));
            double Flash(SKColor[] pixels, int side)
            {
                double best = 0;
                // 14 steps out by 8 steps up, 112 patches a side. Halves are exact in a float, so
                // both end values are sampled. With side -1 the first column lies at world x -3.
                for (float x = 3f; x <= 9.5f; x += 0.5f)
                    for (float y = 0.5f; y <= 4f; y += 0.5f)
                        best = Math.Max(best, FreshFlashShare(ready.Pixels, pixels, cam.WorldToScreen(new Vector2(mortar.X + side * x, floor + y))));
                return best;
            }
            double right = 0, left = 0;
            foreach (var f in frames)
            {
                using var shot = Decode(Shot($"f{f}"));
                Assert.True(shot.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
                // Each side keeps its own maximum over the frames, so the two shells need not
                // burst in the same picture.
                right = Math.Max(right, Flash(shot.Pixels, 1));
                left = Math.Max(left, Flash(shot.Pixels, -1));
            }
            output.WriteLine($"largest fresh flash: right {right:P0}, left {left:P0}");
            Assert.True(right >= 0.3, $"no burst seen to the right of the mortar ({right:P0})");
            Assert.True(left >= 0.3, $"no burst seen to the left of the mortar ({left:P0})");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the patch that is a burst's pale yellow now and was not in <paramref name="before"/>.</summary>
    private static double FreshFlashShare(SKColor[] before, SKColor[] now, Vector2 at)
    {
        // Blue is not tested, so plain white passes too; the comparison with the earlier picture
        // is what keeps standing pale things out.
        static bool Pale(SKColor c) => c.Red > 230 && c.Green > 190;
        int fresh = 0, total = 0;
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = Math.Max(0, cy - Patch); y < Math.Min(Height, cy + Patch); y++)
            for (int x = Math.Max(0, cx - Patch); x < Math.Min(Width, cx + Patch); x++)
            {
                if (Pale(now[y * Width + x]) && !Pale(before[y * Width + x])) fresh++;
                total++;
            }
        // Only pixels inside the window are in the total: 30 fresh out of 100 visible gives 0.3. A
        // patch wholly outside has a total of 0 and must give 0, since 0/0 would be NaN and spread
        // through the Math.Max calls.
        return total == 0 ? 0 : fresh / (double)total;
    }
}
