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

/// <summary>A throw in a real window: whole in the hand, broken at the wall.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_figure_thrown_into_the_wall_leaves_the_hand_whole_and_bleeds_at_the_wall()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // Zoomed out all the way and panned right, a window pixel is 1/36 of a world unit and the
        // right wall's face (x = 30) is at pixel 1216.
        const float centerX = 14, centerY = 3, perUnit = 36;
        Vector2 Px(float wx, float wy) => new((wx - centerX) * perUnit + Width / 2f, Height / 2f - (wy - centerY) * perUnit);
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string released = Path.Combine(dir.FullName, "released.png");
            string after = Path.Combine(dir.FullName, "after.png");
            var script = new StringBuilder();
            // Four clicks on the toolbar's zoom out take the view to its limit of 10 (the wheel goes further).
            var zoomOut = HeadlessRoom() is var probe ? probe.InterfaceLayout().Bounds(Find(probe, "zoomO").GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center : default;
            for (int k = 0; k < 4; k++)
                script.AppendLine($"{3 + 20 * k} move {zoomOut.X:0} {zoomOut.Y:0}").AppendLine($"{4 + 20 * k} down").AppendLine($"{5 + 20 * k} up");
            const int z = 94; // the zoom is done by then; 84 frames later than the wheel was, a whole number of physics steps
            script.AppendLine($"{z} move 800 300").AppendLine($"{z + 1} rdown");
            for (int i = 1; i <= 20; i++) script.AppendLine($"{z + 1 + i} move {800 - 504 * i / 20} {300 + 144 * i / 20}");
            script.AppendLine($"{z + 22} rup").AppendLine($"{z + 32} place Stick2 10 -5.5");
            var chest = Px(10, -5.5f + 2.01f);
            var lift = Px(10, 3);
            var start = Px(0, 3);
            var release = Px(24, 3);
            int f = z + 72;
            script.AppendLine($"{f} move {chest.X:0} {chest.Y:0}").AppendLine($"{f + 1} down");
            f++;
            for (int i = 1; i <= 30; i++) script.AppendLine($"{f + i} move {chest.X:0} {chest.Y + (lift.Y - chest.Y) * i / 30:0}");
            f += 30;
            for (int i = 1; i <= 30; i++) script.AppendLine($"{f + i} move {lift.X + (start.X - lift.X) * i / 30:0} {lift.Y:0}");
            f += 60;
            // 24 units in 24 frames: 60 units a second towards the wall, then let go.
            for (int i = 1; i <= 24; i++) script.AppendLine($"{f + i} move {start.X + (release.X - start.X) * i / 24:0} {start.Y:0}");
            f += 24;
            script.AppendLine($"{f} screenshot {released}").AppendLine($"{f + 1} up").AppendLine($"{f + 12} screenshot {after}");
            string scriptPath = Path.Combine(dir.FullName, "throw.txt");
            File.WriteAllText(scriptPath, script.ToString());

            var (code, log) = RunDesktop(display.Name, dir.FullName,
                "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            KeepShots(dir, "throw");
            using var a = Decode(released);
            using var b = Decode(after);
            // Blood is a deep red no figure wears this brightly in the right part of the room.
            static int Blood(SKColor[] p, int x0, int y0, int x1, int y1)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var c = p[y * Width + x];
                        if (c.Red > 150 && c.Green < 60 && c.Blue < 70) n++;
                    }
                return n;
            }
            int wallX = (int)Px(30, 0).X;
            int bloodInHand = Blood(a.Pixels, 800, 150, wallX, 620);
            int bloodAtWall = Blood(b.Pixels, wallX - 110, 150, wallX, 620);
            int bloodAway = Blood(b.Pixels, 300, 150, wallX - 200, 620);
            output.WriteLine($"blood pixels: as it leaves the hand {bloodInHand}, at the wall after {bloodAtWall}, away from the wall {bloodAway}");
            Assert.True(Contrast(a.Pixels, release) >= 60, "the figure is drawn under the pointer as it is let go");
            Assert.True(bloodInHand < 10, $"blood before the wall ({bloodInHand} pixels)");
            Assert.True(bloodAtWall >= 30, $"no blood at the wall ({bloodAtWall} pixels)");
            Assert.True(bloodAway < 10, $"blood away from the wall ({bloodAway} pixels)");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
