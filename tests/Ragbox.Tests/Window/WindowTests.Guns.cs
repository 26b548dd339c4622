using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using System.Numerics;
using System.Text;

namespace Ragbox.Tests.Window;

/// <summary>A held pistol in a real window: its flash towards the nearest figure, and the blood.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// A pistol placed between two standing figures and held still: half a second later its flash
    /// and tracer show at the muzzle, towards the nearer figure, and the figures bleed.
    /// </summary>
    [Fact]
    public void A_held_pistol_fires_at_the_nearest_figure_with_a_flash_and_blood()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // The room is deterministic for a seed: a headless copy says where things are on screen.
        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        var gunAt = new Vector2(-3.5f, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 2f);
        var grip = cam.WorldToScreen(gunAt);
        // The nearest figure stands at x = -2: the shot goes right, along the chests.
        var muzzle = cam.WorldToScreen(gunAt + new Vector2(0.9f, 0));
        var target = cam.WorldToScreen(new Vector2(-2f, gunAt.Y));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            const int place = 60, press = 62;
            var shots = new StringBuilder();
            for (int f = press + 27; f <= press + 34; f++) shots.AppendLine($"{f} screenshot {Shot($"f{f}")}");
            string script = $"""
                {place} place gun1 {gunAt.X} {gunAt.Y}
                {press - 1} move {grip.X:0} {grip.Y:0}
                {press - 1} screenshot {Shot("before")}
                {press} down
                {shots}
                {press + 80} screenshot {Shot("after")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "pistol.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var before = Decode(Shot("before"));
            Assert.True(before.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            Assert.True(Contrast(before.Pixels, grip) >= 60, $"no gun where it was placed ({grip})");
            // Flash colours (white-hot yellow) between the muzzle and the figure, absent before the shot.
            static bool IsHot(SKColor c) => c.Red > 235 && c.Green > 170 && c.Blue < 190;
            var was = before.Pixels;
            int Hot(SKColor[] px)
            {
                int n = 0;
                for (int y = (int)muzzle.Y - 30; y < (int)muzzle.Y + 30; y++)
                    for (int x = (int)muzzle.X - 10; x < (int)target.X + 10; x++)
                        if (IsHot(px[y * Width + x]) && !IsHot(was[y * Width + x])) n++;
                return n;
            }
            int hotBefore = 0;
            var frames = new List<(int f, int hot)>();
            for (int f = press + 27; f <= press + 34; f++)
            {
                using var shot = Decode(Shot($"f{f}"));
                frames.Add((f, Hot(shot.Pixels)));
            }
            output.WriteLine($"flash pixels before {hotBefore}; " + string.Join(", ", frames.Select(x => $"{x.f}: {x.hot}")));
            Assert.Contains(frames, x => x.hot > hotBefore + 150);
            // The flash lasts a tenth of a second: on some frames of the run it is already gone.
            Assert.Contains(frames, x => x.hot <= hotBefore + 20);

            // Blood on and below the figures that were hit.
            using var after = Decode(Shot("after"));
            bool Blood(SKColor c) => c.Red > 120 && c.Red > 2.5 * c.Green && c.Red > 2.5 * c.Blue;
            // The zone reaches on to the scientist at x = 2: both figures bleed.
            int x0 = (int)target.X - 70, x1 = (int)cam.WorldToScreen(new Vector2(2.7f, 0)).X, y0 = (int)target.Y - 90, y1 = Height - 20;
            // Pixels copies the whole picture on each read: take it once.
            var now = after.Pixels;
            int fresh = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Blood(now[y * Width + x]) && !Blood(was[y * Width + x])) fresh++;
            output.WriteLine($"new blood pixels near the figures: {fresh}");
            Assert.True(fresh > 50, $"no blood on the figures: {fresh} new blood-red pixels");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
