using System.Numerics;
using System.Text;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>A figure shocked by a device still reads as a figure through its sparks, in a real window.</summary>
public sealed partial class WindowTests
{
    /// <summary>Each shocking device, where it goes, and the room figure it shocks (standing at figureX).</summary>
    internal static readonly (string device, float x, float y, float figureX)[] ShockRow =
    {
        ("Dalekovod", -7.9f, -4.2f, -6f),  // the red tee, two units off
        ("Laptop", -1.5f, -5.2f, -2f),     // at the afro figure's feet
        ("Engine", 8.4f, -5.0f, 6f),       // the builder, inside the motor's reach
    };

    [Fact]
    public void A_shocked_figure_stays_visible_through_its_sparks()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var cam = HeadlessRoom().MainCamera!;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"4 screenshot {Shot("before")}");
            foreach (var (device, x, y, _) in ShockRow) script.AppendLine($"5 place {device} {x:0.0#} {y:0.0#}");
            // A spark lives six frames: by frame 12 every shocked part carries its full cloud.
            script.AppendLine($"12 screenshot {Shot("shock")}");
            string scriptPath = Path.Combine(dir.FullName, "shock.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "shocklook-");

            using var before = Decode(Shot("before"));
            using var shock = Decode(Shot("shock"));
            var faults = new List<string>();
            foreach (var (device, _, _, figureX) in ShockRow)
            {
                // A box around the standing figure, wide enough to keep it while the shock nudges it.
                var lo = cam.WorldToScreen(new Vector2(figureX - 1.1f, RoomBuilder.FloorTop + 0.05f));
                var hi = cam.WorldToScreen(new Vector2(figureX + 1.1f, RoomBuilder.FloorTop + 2.8f));
                int shown = FigurePixels(before.Pixels, lo, hi), left = FigurePixels(shock.Pixels, lo, hi);
                double share = left / (double)Math.Max(1, shown);
                output.WriteLine($"{device}: {left} of {shown} figure pixels visible ({share:P0})");
                Assert.True(shown > 500, $"no figure found beside the {device} before the shock ({shown} pixels)");
                // Sparks around a shocked figure, not a cloud that paints it out.
                if (share < 0.6) faults.Add($"{device}: only {share:P0} of the shocked figure shows through its sparks");
                if (SparkPixels(shock.Pixels, lo, hi) < 200) faults.Add($"{device}: no sparks around the shocked figure");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Pixels of skin, hair, shirts and boots in the box: warm colours that neither the dark room nor
    /// the blue-white sparks have.
    /// </summary>
    private static int FigurePixels(SKColor[] pixels, Vector2 lo, Vector2 hi) =>
        CountInBox(pixels, lo, hi, c => c.Red > 90 && c.Red > c.Blue + 40);

    private static int SparkPixels(SKColor[] pixels, Vector2 lo, Vector2 hi) =>
        CountInBox(pixels, lo, hi, c => c.Blue > 200 && c.Green > 140 && c.Blue >= c.Red);

    private static int CountInBox(SKColor[] pixels, Vector2 a, Vector2 b, Func<SKColor, bool> hit)
    {
        int x0 = Math.Max(0, (int)Math.Min(a.X, b.X)), x1 = Math.Min(Width, (int)Math.Max(a.X, b.X));
        int y0 = Math.Max(0, (int)Math.Min(a.Y, b.Y)), y1 = Math.Min(Height, (int)Math.Max(a.Y, b.Y));
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (hit(pixels[y * Width + x])) n++;
        return n;
    }
}
