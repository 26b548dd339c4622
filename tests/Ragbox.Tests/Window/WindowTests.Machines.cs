using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>The machines in a real window: a figure pressed onto the saw, another caught by a laser gate.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_figure_pressed_onto_the_saw_bleeds_there_and_is_gone_later_while_a_laser_gate_cuts_the_one_it_is_dropped_on()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;
        // The afro figure stands at -2, the scientist at 2, the builder at 6 (untouched, for comparison).
        var afro = new Vector2(-2f, floor + 2.05f);
        var scientist = new Vector2(2f, floor + 2.05f);
        var builder = new Vector2(6f, floor + 2.05f);
        const float sawX = -4.5f;
        var sawBox = (cam.WorldToScreen(new Vector2(sawX - 1.2f, floor + 1.6f)), cam.WorldToScreen(new Vector2(sawX + 1.2f, floor - 0.1f)));
        // Just over the blade: where the pieces of a figure pressed onto it lie.
        var overBlade = (cam.WorldToScreen(new Vector2(sawX - 0.9f, floor + 2.4f)), cam.WorldToScreen(new Vector2(sawX + 0.9f, floor + 1.5f)));
        var beamLeft = cam.WorldToScreen(new Vector2(2f - 1.1f, floor + 0.82f + MachineTemplates.BeamHeight));
        Vector2 Px(Vector2 world) => cam.WorldToScreen(world);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"5 place cirkular {sawX:0.0} {floor + 0.41f:0.00}");
            script.AppendLine($"50 screenshot {Shot("before")}");
            script.AppendLine($"55 place Laser 2 {floor + 0.82f:0.00}");
            // Grab the afro figure by the chest, lift it over the saw and press it down onto the blade.
            var grab = Px(afro);
            var over = Px(new Vector2(sawX, floor + 3.6f));
            var down = Px(new Vector2(sawX, floor + 1.9f));
            script.AppendLine($"60 move {grab.X:0} {grab.Y:0}");
            script.AppendLine("61 down");
            for (int i = 1; i <= 30; i++)
            {
                var p = Vector2.Lerp(grab, over, i / 30f);
                script.AppendLine($"{61 + i} move {p.X:0} {p.Y:0}");
            }
            for (int i = 1; i <= 20; i++)
            {
                var p = Vector2.Lerp(over, down, i / 20f);
                script.AppendLine($"{91 + i} move {p.X:0} {p.Y:0}");
            }
            script.AppendLine($"125 screenshot {Shot("cut")}");
            script.AppendLine("126 up");
            script.AppendLine($"330 screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "machines.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var before = Decode(Shot("before"));
            using var cut = Decode(Shot("cut"));
            using var after = Decode(Shot("after"));
            var (sawTopLeft, sawBottomRight) = sawBox;
            int BloodIn(SKColor[] px) => CountIn(px, sawTopLeft, sawBottomRight, c => c.Red > 150 && c.Green < 70 && c.Blue < 80);
            var (overTopLeft, overBottomRight) = overBlade;
            double OverBlade(SKColor[] a, SKColor[] b) => ChangedShareIn(a, b, (int)overTopLeft.X, (int)overTopLeft.Y, (int)overBottomRight.X, (int)overBottomRight.Y);
            output.WriteLine($"blood by the saw: before {BloodIn(before.Pixels)}, cut {BloodIn(cut.Pixels)}, after {BloodIn(after.Pixels)}; " +
                $"over the blade changed at the cut {OverBlade(before.Pixels, cut.Pixels):P1}, by the end {OverBlade(before.Pixels, after.Pixels):P1}");

            // Before: both victims stand where they were placed; the saw is drawn.
            Assert.True(Contrast(before.Pixels, Px(afro)) >= 60 && Contrast(before.Pixels, Px(scientist)) >= 60, "the figures are not drawn");
            // While pressed on: the figure lies in pieces over the blade and blood spills at the saw.
            Assert.True(OverBlade(before.Pixels, cut.Pixels) >= 0.05, "no pieces over the blade");
            Assert.True(BloodIn(cut.Pixels) >= BloodIn(before.Pixels) + 20, "no blood at the saw");
            // The laser gate cut the scientist apart where it stood: its beam shows red across it.
            Assert.True(CountIn(after.Pixels, beamLeft - new Vector2(0, 4), beamLeft + new Vector2(cam.WorldToScreen(new Vector2(2.2f, 0)).X - cam.WorldToScreen(Vector2.Zero).X, 4),
                c => c.Red > 200 && c.Green < 150) > 100, "no red beam drawn across the gate");
            Assert.True(ChangedShare(before.Pixels, after.Pixels, Px(scientist)) >= 0.25, "the scientist still stands in the gate");
            // Two seconds after the cut nothing is left of the afro figure: not at its place, not at the saw.
            Assert.True(ChangedShare(before.Pixels, after.Pixels, Px(afro)) >= 0.25, "the afro figure is still where it stood");
            Assert.True(OverBlade(before.Pixels, after.Pixels) < 0.01, "pieces are still lying on the saw");
            Assert.True(BloodIn(after.Pixels) <= BloodIn(before.Pixels) + 5, "blood is still lying at the saw");
            // The builder far away was never touched.
            Assert.True(ChangedShare(before.Pixels, after.Pixels, Px(builder)) < 0.1, "the builder moved");
            Assert.True(after.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>How many pixels of a window rectangle pass the test.</summary>
    private static int CountIn(SKColor[] pixels, Vector2 topLeft, Vector2 bottomRight, Func<SKColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)topLeft.Y); y < Math.Min(Height, (int)bottomRight.Y); y++)
            for (int x = Math.Max(0, (int)topLeft.X); x < Math.Min(Width, (int)bottomRight.X); x++)
                if (test(pixels[y * Width + x])) n++;
        return n;
    }
}
