/*
 * Runs a scripted explosion in the desktop program and judges two screenshots, one taken during
 * slow motion and one after it. A headless room of the same size, never stepped, supplies the
 * rectangles of the interface elements, and the pixels inside those rectangles are then counted by
 * colour or averaged for brightness. The order matters: the rectangles and script come first, then
 * the run, and the images can be decoded only once it has exited with code 0.
 */
using System.Text;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>What the bottom bar and the background button say, in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Slow_motion_shows_on_the_speed_bar_while_it_runs_and_the_background_button_keeps_its_look_with_a_dark_swatch()
    {
        using var display = VirtualDisplay.Open(output);
        // Without a display the test returns here and passes without checking anything.
        if (display == null) return;

        var play = HeadlessRoom();
        var layout = play.InterfaceLayout();
        UiRect Rect(string name) => layout.Bounds(Find(play, name).GetComponent<UiElement>()!);
        var sign = Rect("slowMotionSign");
        // Only the label's own rectangle is measured, so the rest of the speed button adds no
        // pixels to the counts.
        var oneX = layout.Bounds(Find(play, "speed2").Children.First(c => c.Name == "label").GetComponent<UiElement>()!);
        var bgButton = Rect("bgButton");
        var swatch = Rect("bgSwatch");
        var zoomButton = Rect("zoomI");
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"1 move 640 300");
            script.AppendLine($"5 place bure2 8.5 {floor + 0.62f:0.00}");
            // The position repeats the one in the place command, rounding included, so that it
            // hits the object just placed.
            script.AppendLine($"40 prime 8.5 {floor + 0.62f:0.00}");
            // The fuse is 12 frames; slow motion then lasts 0.5 s of game time, 2 s of real time.
            script.AppendLine($"90 screenshot {Shot("slow")}");
            // At 60 frames a second the fuse ends near frame 52 and slow motion near frame 172, so
            // frame 90 falls inside it and frame 260 well after.
            script.AppendLine($"260 screenshot {Shot("normal")}");
            string scriptPath = Path.Combine(dir.FullName, "timebar.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "timebar-");

            using var slowBitmap = Decode(Shot("slow"));
            using var normalBitmap = Decode(Shot("normal"));
            var slow = slowBitmap.Pixels;
            var normal = normalBitmap.Pixels;
            // Blue needs a blue channel above 200 and Gold one below 140, so no pixel counts as
            // both.
            static bool Blue(SKColor c) => c.Blue > 200 && c.Green > 160 && c.Red < 170;
            static bool Gold(SKColor c) => c.Red > 200 && c.Green > 160 && c.Blue < 140;
            int Count(SKColor[] px, UiRect r, Func<SKColor, bool> test)
            {
                int n = 0;
                // Clamped to the window, because a rectangle reaching past its edge would index
                // outside the row-by-row pixel array.
                for (int y = Math.Max(0, (int)r.Y); y < Math.Min(Height, (int)(r.Y + r.Height)); y++)
                    for (int x = Math.Max(0, (int)r.X); x < Math.Min(Width, (int)(r.X + r.Width)); x++)
                        if (test(px[y * Width + x])) n++;
                return n;
            }
            output.WriteLine($"sign blue {Count(slow, sign, Blue)} -> {Count(normal, sign, Blue)} px; " +
                $"1x blue {Count(slow, oneX, Blue)} gold {Count(slow, oneX, Gold)} -> blue {Count(normal, oneX, Blue)} gold {Count(normal, oneX, Gold)}");
            Assert.True(Count(slow, sign, Blue) >= 150, "no slow-motion sign while slow motion ran");
            Assert.True(Count(normal, sign, Blue) < 10, "the slow-motion sign stayed after slow motion ended");
            // The label's thin strokes give a dozen or so pixels of full colour.
            Assert.True(Count(slow, oneX, Blue) >= 8 && Count(slow, oneX, Gold) < 3, "1x was lit as usual during slow motion");
            Assert.True(Count(normal, oneX, Gold) >= 8 && Count(normal, oneX, Blue) < 3, "1x was not lit as usual afterwards");

            // The background button at choice 1 looks like its neighbours; its dark colour is on the
            // swatch, inside a white frame.
            double Brightness(SKColor[] px, UiRect r, UiRect? skip = null)
            {
                // Gives the mean channel value from 0 to 255, leaving out pixels inside skip.
                // Nothing is clamped here, so the rectangle must lie within the window.
                long sum = 0, n = 0;
                for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                    for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                    {
                        if (skip is { } s && s.Contains(new System.Numerics.Vector2(x, y))) continue;
                        var c = px[y * Width + x];
                        sum += c.Red + c.Green + c.Blue;
                        n++;
                    }
                // An empty area gives 0 instead of dividing by zero.
                return sum / (3.0 * Math.Max(1, n));
            }
            var frame = Rect("bgSwatchFrame");
            // The middle 40% of the swatch each way, from 0.3 to 0.7 of its size, which keeps its
            // edges out of the average.
            var core = new UiRect(swatch.X + swatch.Width * 0.3f, swatch.Y + swatch.Height * 0.3f, swatch.Width * 0.4f, swatch.Height * 0.4f);
            // A thin strip in the frame's left border, from 12% to 18% of its width at mid-height.
            var rim = new UiRect(frame.X + frame.Width * 0.12f, frame.Y + frame.Height * 0.45f, frame.Width * 0.06f, frame.Height * 0.1f);
            // The frame is skipped so that the swatch's dark colour cannot pull down the button's
            // average.
            double button = Brightness(normal, bgButton, frame), zoom = Brightness(normal, zoomButton);
            double swatchCore = Brightness(normal, core), frameRim = Brightness(normal, rim);
            output.WriteLine($"background button {button:0} (zoom button {zoom:0}); swatch {swatchCore:0}, its frame {frameRim:0}");
            // The limit is relative: if the zoom button averages 100, this one must exceed 70.
            Assert.True(button > zoom * 0.7, "the background button is tinted dark as a whole");
            Assert.True(swatchCore < 40, "the swatch does not show the first background's near-black");
            Assert.True(frameRim > 200, "the swatch has no light frame to stand out on the button");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
