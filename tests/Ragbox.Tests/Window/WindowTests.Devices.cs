using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>Electric devices and a fan at work beside the room's figures, in a real window.</summary>
public sealed partial class WindowTests
{
    /// <summary>Where the devices go, beside the figures standing in the room when it opens.</summary>
    internal static readonly (string item, float x, float y)[] DeviceRow =
    {
        ("sijalica", -8.9f, -5.1f),
        ("Dalekovod", -7.9f, -4.2f),   // two units from the red tee at -6
        ("tesla", -1.0f, -4.65f),      // against the afro figure at -2
        ("Ventilator", 6.0f, -2.6f),   // dropped onto the builder at 6
    };

    [Fact]
    public void Devices_beside_the_figures_spark_fell_light_a_bulb_and_tear_a_figure_apart()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;
        var redTee = cam.WorldToScreen(new Vector2(-6f, floor + 2.0f));
        var afro = cam.WorldToScreen(new Vector2(-2f, floor + 2.0f));
        var builder = cam.WorldToScreen(new Vector2(6f, floor + 1.2f));
        var bulb = cam.WorldToScreen(new Vector2(-8.9f, floor + 0.5f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"4 screenshot {Shot("before")}");
            foreach (var (item, x, y) in DeviceRow) script.AppendLine($"5 place {item} {x:0.0#} {y:0.0#}");
            script.AppendLine($"9 screenshot {Shot("shock")}");
            script.AppendLine($"60 screenshot {Shot("working")}");
            script.AppendLine($"260 screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "devices.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "devices-");

            using var before = Decode(Shot("before"));
            using var shock = Decode(Shot("shock"));
            using var working = Decode(Shot("working"));
            using var after = Decode(Shot("after"));
            foreach (var b in new[] { shock, working, after })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            // A few frames in: blue-white sparks crackle over the figure by the power line.
            Assert.True(SparkShare(shock.Pixels, redTee) > 0.02, $"no sparks over the figure by the power line ({SparkShare(shock.Pixels, redTee):P1})");
            // Thrown off by the line, struck down by the coil: neither stands where it stood.
            Assert.True(ChangedShare(before.Pixels, working.Pixels, redTee) >= 0.25, "the figure by the power line was not thrown");
            Assert.True(ChangedShare(before.Pixels, after.Pixels, afro) >= 0.25, "the figure at the coil still stands");
            // The bulb by the line glows.
            Assert.True(GlowShare(working.Pixels, bulb) > 0.2, $"the bulb is dark ({GlowShare(working.Pixels, bulb):P0})");
            // The fan blade fell on the builder and tore it apart; two seconds later it is gone.
            Assert.True(ChangedShare(before.Pixels, after.Pixels, builder) >= 0.25, "the builder was not torn away");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the patch in the sparks' electric blue-white.</summary>
    private static double SparkShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Blue > 200 && c.Green > 140 && c.Blue >= c.Red) / (double)Math.Max(1, patch.Count);
    }

    /// <summary>Share of the patch in a lit bulb's warm yellow.</summary>
    private static double GlowShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Red > 200 && c.Green > 170 && c.Blue < 170) / (double)Math.Max(1, patch.Count);
    }
}
