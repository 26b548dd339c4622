using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using SkiaSharp;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>A chain of barrels in a real window: the flash, the thrown figure, nothing left after.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_lit_barrel_row_blows_up_beside_the_figures_flash_first_then_nothing_left_of_it()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;
        float[] barrels = { -1.2f, 0f, 1.2f };
        float barrelY = floor + 0.62f;
        // Below the warning label, where the barrel is all red.
        var barrelSpots = barrels.Select(x => cam.WorldToScreen(new Vector2(x, barrelY - 0.3f))).ToArray();
        // A red-tee figure beside the row: a barrel's victim kind.
        var victim = cam.WorldToScreen(new Vector2(-3.4f, floor + 2.05f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine("5 place Stick -3.4 -5.5");
            foreach (var x in barrels) script.AppendLine($"5 place bure2 {x:0.0} {barrelY:0.00}");
            script.AppendLine($"60 screenshot {Shot("row")}");
            script.AppendLine($"61 prime {barrels[0]:0.0} {barrelY:0.00}");
            // 0.2 s of fuse is 12 frames; 8 frames later the flash is at its height (time runs at a quarter).
            script.AppendLine($"82 screenshot {Shot("flash")}");
            script.AppendLine($"400 screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "barrels.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var row = Decode(Shot("row"));
            using var flash = Decode(Shot("flash"));
            using var after = Decode(Shot("after"));
            // Before: the row stands, drawn in barrel red.
            Assert.All(barrelSpots, p => Assert.True(RedShare(row.Pixels, p) >= 0.3, $"no barrel drawn at {p}"));
            // Mid-blast: the first barrel's spot is washed in fire and light.
            Assert.True(BrightShare(flash.Pixels, barrelSpots[0]) >= 0.5, $"no flash over the first barrel ({BrightShare(flash.Pixels, barrelSpots[0]):P0})");
            Assert.True(ChangedShare(row.Pixels, flash.Pixels, victim) >= 0.2, "the figure beside the row did not move at the blast");
            // After: every barrel went (chain), the smoke is gone, the figure lies elsewhere.
            Assert.All(barrelSpots, p => Assert.True(RedShare(after.Pixels, p) < 0.05, $"a barrel is still drawn at {p}"));
            Assert.True(ChangedShare(row.Pixels, after.Pixels, victim) >= 0.25, "the figure is still where it stood");
            Assert.True(after.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the patch in the barrels' strong red.</summary>
    private static double RedShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Red > 170 && c.Green < 110 && c.Blue < 100) / (double)Math.Max(1, patch.Count);
    }

    /// <summary>Share of the patch in flash or fire colours: bright, warm.</summary>
    private static double BrightShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Red > 220 && c.Green > 140) / (double)Math.Max(1, patch.Count);
    }
}
