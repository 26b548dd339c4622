/*
 * Drives the real desktop program through a generated script, then judges its screenshots by their
 * pixels. A headless copy of the room supplies the camera that turns world positions into the
 * screen points used for dragging and measuring. Script lines begin with the frame on which they
 * act, so the timing of the whole test lives in those numbers. The shot of frame 60, taken once
 * the machines have settled, is the baseline for the springboard and loading checks; the flash
 * check goes by brightness alone.
 */
using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>Playground machines in a real window: a springboard throws a figure up, the cannon swallows one and fires it.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_springboard_throws_a_figure_up_and_the_cannon_swallows_a_dragged_figure_and_fires_it_with_a_flash()
    {
        using var display = VirtualDisplay.Open(output);
        // Without a display the test ends here and counts as passed, having checked nothing.
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        // Where things stand once settled: the springboard's plate top and the cannon's centre.
        const float boardX = -8.2f, cannonX = 4f;
        var cannon = new Vector2(cannonX, floor + 0.74f);
        var muzzle = cam.WorldToScreen(cannon + new Vector2(-1.2f, 0.5f));
        // The starting figure at x = 6 is the one dragged in, by the chest.
        var grab = cam.WorldToScreen(new Vector2(6f, floor + 2.0f));
        var drop = cam.WorldToScreen(cannon + new Vector2(0.4f, -0.1f));
        var standing = cam.WorldToScreen(new Vector2(6f, floor + 1.6f));
        // The column above the springboard that the thrown figure flies through.
        var skyTop = cam.WorldToScreen(new Vector2(boardX - 1.6f, floor + 9.5f));
        // The higher world point gives the smaller screen y, so these two points are the upper
        // left and lower right corners of a box 3.2 units wide.
        var skyBottom = cam.WorldToScreen(new Vector2(boardX + 1.6f, floor + 4.2f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"5 place springboard {boardX} {floor + 2f:0.00}");
            // Placed 1.2 above the floor but measured at 0.74: the cannon has from frame 5 to
            // frame 60 to drop and come to rest.
            script.AppendLine($"5 place cannon {cannonX} {floor + 1.2f:0.00}");
            script.AppendLine($"5 place trampoline -4 {floor + 1f:0.00}");
            script.AppendLine($"5 place teleporter 9 {floor + 1.6f:0.00}");
            script.AppendLine($"60 screenshot {Shot("placed")}");
            // This figure comes one frame after the baseline shot, so it is missing from the
            // column in that picture.
            script.AppendLine($"61 place Stick2 {boardX} {floor + 2.4f:0.00}");
            // Eleven shots, at frames 70, 76 and on to 130, because the test does not fix the
            // frame on which the figure crosses the column.
            for (int f = 70; f <= 130; f += 6) script.AppendLine($"{f} screenshot {Shot($"board{f}")}");
            script.AppendLine($"140 drag {grab.X:0} {grab.Y:0} {drop.X:0} {drop.Y:0} 40");
            script.AppendLine($"200 screenshot {Shot("loaded")}");
            for (int f = 250; f <= 330; f += 4) script.AppendLine($"{f} screenshot {Shot($"shot{f}")}");
            string scriptPath = Path.Combine(dir.FullName, "contraptions.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var placed = Decode(Shot("placed"));
            Assert.True(placed.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            Assert.True(Contrast(placed.Pixels, muzzle + new Vector2(40, 10)) >= 60, "no cannon drawn");
            Assert.True(Contrast(placed.Pixels, standing) >= 60, "the figure by the cannon is not there");

            // The springboard throws the figure dropped on it high above itself.
            int x0 = (int)skyTop.X, y0 = (int)skyTop.Y, x1 = (int)skyBottom.X, y1 = (int)skyBottom.Y;
            double thrown = 0;
            for (int f = 70; f <= 130; f += 6)
            {
                using var b = Decode(Shot($"board{f}"));
                // Keeps the largest share, so a single frame with the figure in the column is
                // enough; an average would be diluted by the frames before and after.
                thrown = Math.Max(thrown, ChangedShareIn(placed.Pixels, b.Pixels, x0, y0, x1, y1));
            }
            output.WriteLine($"figure above the springboard: {thrown:P1} of the column changed at most");
            Assert.True(thrown >= 0.02, "no figure flew up above the springboard");

            // The dragged figure went into the cannon: it no longer stands where it stood.
            using var loaded = Decode(Shot("loaded"));
            Assert.True(ChangedShare(placed.Pixels, loaded.Pixels, standing) >= 0.2, "the figure still stands beside the cannon");

            // Two seconds later the muzzle flashes.
            double flash = 0;
            for (int f = 250; f <= 330; f += 4)
            {
                using var b = Decode(Shot($"shot{f}"));
                flash = Math.Max(flash, BrightShare(b.Pixels, muzzle));
            }
            output.WriteLine($"muzzle flash: {flash:P0} of the patch bright at most");
            Assert.True(flash >= 0.3, "no flash at the cannon's muzzle");
        }
        finally
        {
            // Runs after a failed assertion too; the pictures decoded inside the try block are
            // disposed before it.
            dir.Delete(recursive: true);
        }
    }
}
