/*
 * Plays a short scripted scene in the real window, saves it as a replay with F5, then starts the
 * program again to watch that file and compares the last frames. The second run is given neither
 * scene nor seed, so what it shows has to come from the saved file. Both runs share one temporary
 * data folder, where the first leaves the replay for the test to find. A third picture, ten frames
 * after the save, gives the scale by which the difference is judged.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Replay;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>A replay saved in the real window (F5), and after a restart watched with --replay to the same last frame.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_replay_saved_in_play_and_watched_after_a_restart_ends_on_the_live_frame()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
            // Sets the same size as the real window, so that WorldToScreen gives pixels the script
            // can use. The seed matches the live run's as well, so the figure is looked up in a
            // room built alike.
            play.MainCamera!.SetViewport(Width, Height);
            // Relies on the order of the scene: the first entity tagged "stick" and its second
            // child. Screen y grows downwards, so the negative offsets in the script fling the
            // figure up.
            var torso = play.MainCamera.WorldToScreen(play.FindWithTag("stick")[0].GetChild(1).Position);
            // Only input: a figure grabbed and flung, the speed raised, then the replay saved with F5 on frame 150.
            string live = $"""
                10 move {torso.X:0} {torso.Y:0}
                12 down
                14 move {torso.X + 120:0} {torso.Y - 160:0}
                16 move {torso.X + 260:0} {torso.Y - 300:0}
                17 up
                60 key Equal
                150 key F5
                150 screenshot {Shot("live")}
                160 screenshot {Shot("after")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "live.txt"), live);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "live.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the live run exited with {code}:\n{log}");
            var replays = Path.Combine(dir.FullName, "ragbox", "replays");
            // Fails on no replay as well as on two, so the single F5 must have written exactly one
            // file.
            var saved = Assert.Single(ReplayFolder.List(replays));
            Assert.Contains("replay saved", log);
            var record = ReplayFile.Read(saved.FullName);
            // The length must equal the frame F5 is pressed on, the frame of the "live" picture
            // and the --frames value of the second run. Move one of them and the others must move
            // too.
            Assert.Equal(150, record.EndTick - record.StartTick);

            (code, log) = RunDesktop(display.Name, dir.FullName, "--replay", saved.FullName, "--frames", "150",
                "--screenshot", Shot("replayed"), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the replay run exited with {code}:\n{log}");

            using var a = SKBitmap.Decode(Shot("live"));
            using var b = SKBitmap.Decode(Shot("replayed"));
            using var c = SKBitmap.Decode(Shot("after"));
            // The room between the inventory and the bottom (where the replay's bar and the note are).
            double Differs(SKBitmap x, SKBitmap y)
            {
                int n = 0, differ = 0;
                // 360 rows, which at a width of 1280 makes 460,800 pixels compared.
                for (int row = 200; row < 560; row++)
                    for (int col = 0; col < Width; col++, n++)
                    {
                        SKColor p = x.GetPixel(col, row), q = y.GetPixel(col, row);
                        // The limit is on the sum of the three channels: 20 steps in each makes 60
                        // and does not count, 61 does.
                        if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) differ++;
                    }
                return differ / (double)n;
            }
            double same = Differs(a, b), moved = Differs(a, c);
            output.WriteLine($"replayed frame differs from the live one in {same:P3}; the live room ten frames on in {moved:P3}");
            // Has to hold first, because the next limit is a fifth of this value: in a still room
            // it would be 0, and even a perfect replay would fail. With 5% moved, the replay may
            // differ in less than 1%.
            Assert.True(moved > 0.001, "the room stood still: the comparison shows nothing");
            Assert.True(same < moved / 5, $"the replay's last frame is not the live frame ({same:P3} differ, ten frames on {moved:P3})");
        }
        finally { dir.Delete(true); }
    }
}
