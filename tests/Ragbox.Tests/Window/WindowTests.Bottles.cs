/*
 * Runs the desktop program on a virtual display with a timed script that drops two bottles into
 * the play scene, then judges the result purely from four window screenshots. Each later shot is
 * compared with the one taken before the bottles, inside boxes given in world units and turned
 * into pixels by a camera built in the test process. The run must finish before any picture is
 * read, and all its files live in one temporary folder.
 */
using System.Numerics;
using System.Text;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Tests.Window;

/// <summary>The two bottles opening beside the starting figures in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void The_soda_floats_its_bubbles_up_and_the_bubbly_spills_foam_on_the_floor_both_gone_after_seven_seconds()
    {
        using var display = VirtualDisplay.Open(output);
        // Without a display the test returns here and counts as passed, having checked nothing.
        if (display == null) return;

        // This camera is not the desktop run's own, so the boxes land on the right pixels only
        // while both frame the room alike at Width by Height.
        var cam = HeadlessRoom().MainCamera!;
        float floor = RoomBuilder.FloorTop;
        // Between the red tee (-6) and the afro (-2), and between the scientist (2) and the builder (6).
        var soda = new Vector2(-4f, floor + 2.5f);
        var bubbly = new Vector2(4f, floor + 2.5f);
        const int Opened = 40;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            // Parks the pointer near the bottom left corner before the first shot, so it has the
            // same place in the pictures compared.
            script.AppendLine($"1 move 20 {Height - 20}");
            script.AppendLine($"{Opened - 5} screenshot {Shot("before")}");
            script.AppendLine($"{Opened} place bottle1 {soda.X:0.00} {soda.Y:0.00}");
            script.AppendLine($"{Opened} place bottle2 {bubbly.X:0.00} {bubbly.Y:0.00}");
            script.AppendLine($"{Opened + 50} screenshot {Shot("bubbles")}");
            script.AppendLine($"{Opened + 150} screenshot {Shot("foam")}");
            // 40 + 7 * 60 + 20 is frame 480: seven seconds at 60 frames a second after the bottles
            // open, and 20 frames of slack.
            script.AppendLine($"{Opened + 7 * 60 + 20} screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "bottles.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "bottles-");

            var before = Decode(Shot("before")).Pixels;
            var bubbles = Decode(Shot("bubbles")).Pixels;
            var foam = Decode(Shot("foam")).Pixels;
            using var afterBitmap = Decode(Shot("after"));
            var after = afterBitmap.Pixels;
            Assert.True(after.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            // Window rectangle of a world box.
            double Changed(Ragbox.Engine.Rendering.Camera c, SkiaSharp.SKColor[] a, SkiaSharp.SKColor[] b, Vector2 min, Vector2 max)
            {
                // World y grows upward and window y downward, so the top left pixel comes from
                // min.X with max.Y. The clamping below keeps the rectangle inside the picture.
                var p = c.WorldToScreen(new Vector2(min.X, max.Y));
                var q = c.WorldToScreen(new Vector2(max.X, min.Y));
                return ChangedShareIn(a, b, Math.Max(0, (int)p.X), Math.Max(0, (int)p.Y), Math.Min(Width, (int)q.X), Math.Min(Height, (int)q.Y));
            }
            // The soda's bubbles float up above where it opened (the bottle itself falls below).
            var above = (min: soda + new Vector2(-1.6f, 0.4f), max: soda + new Vector2(1.6f, 2.6f));
            // The bubbly's foam lies on the floor round it, the bottle's own spot left out.
            var leftOfBubbly = (min: new Vector2(bubbly.X - 3f, floor), max: new Vector2(bubbly.X - 0.35f, floor + 0.5f));
            var rightOfBubbly = (min: new Vector2(bubbly.X + 0.35f, floor), max: new Vector2(bubbly.X + 3f, floor + 0.5f));
            // A sum of two shares, so it can reach 2; the 0.02 limit below applies to both strips
            // together.
            double Foam(SkiaSharp.SKColor[] shot) => Changed(cam, before, shot, leftOfBubbly.min, leftOfBubbly.max) + Changed(cam, before, shot, rightOfBubbly.min, rightOfBubbly.max);
            double up = Changed(cam, before, bubbles, above.min, above.max), upAfter = Changed(cam, before, after, above.min, above.max);
            double spilt = Foam(foam), spiltAfter = Foam(after);
            output.WriteLine($"bubbles above the soda {up:P1} -> {upAfter:P1} after 7 s; foam beside the bubbly {spilt:P1} -> {spiltAfter:P1}");
            Assert.True(up > 0.01, "no bubbles rose from the soda");
            // Relative to the peak: with 4% changed at frame 90, less than 1% may remain. The
            // check before it matters, as a peak of zero could never pass here.
            Assert.True(upAfter < up / 4, "the soda's bubbles were still there after 7 s");
            Assert.True(spilt > 0.02, "no foam lay on the floor beside the bubbly");
            Assert.True(spiltAfter < spilt / 4, "the bubbly's foam was still there after 7 s");
            // The bottles stay, lying on the floor where they fell.
            Assert.True(Changed(cam, before, after, new Vector2(soda.X - 0.6f, floor), new Vector2(soda.X + 0.6f, floor + 0.6f)) > 0.03, "the soda is not on the floor");
            // The box reaches 0.6 to each side of the drop point, x 3.4 to 4.6, so a bottle that
            // rolled well beyond it fails.
            Assert.True(Changed(cam, before, after, new Vector2(bubbly.X - 0.6f, floor), new Vector2(bubbly.X + 0.6f, floor + 0.6f)) > 0.03, "the bubbly is not on the floor");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
