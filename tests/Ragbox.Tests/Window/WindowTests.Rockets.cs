using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>A rocket battery fires its volley at a row of figures in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_clicked_rocket_battery_sends_its_volley_over_a_row_of_figures_and_the_blasts_knock_them_down()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        var topLeft = cam.ScreenToWorld(new Vector2(0, 0));
        var bottomRight = cam.ScreenToWorld(new Vector2(Width, Height));
        output.WriteLine($"view {topLeft} .. {bottomRight}");
        // The battery at the right edge of the view; plain figures fill the gaps of the room's own row
        // (at -6, -2, 2 and 6) to its left, where the volley comes down.
        var battery = new Vector2(bottomRight.X - 1.4f, floor + 0.47f);
        float[] row = { 4f, 0f, -4f };
        var click = cam.WorldToScreen(battery);
        var heads = row.Select(x => cam.WorldToScreen(new Vector2(x, floor + 2.66f))).ToArray();

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            script.AppendLine($"5 place raketniSistem1 {battery.X:0.00} {battery.Y:0.00}");
            foreach (var x in row) script.AppendLine($"5 place Stick {x:0.00} {floor:0.00}");
            script.AppendLine($"60 move {click.X:0} {click.Y:0}");
            script.AppendLine($"62 screenshot {Shot("ready")}");
            // A click: down and up two frames apart, without moving.
            script.AppendLine("63 down");
            script.AppendLine("65 up");
            // The first missile leaves 0.4 s after the click, the rest 0.4 s apart.
            script.AppendLine($"92 screenshot {Shot("launch")}");
            script.AppendLine($"140 screenshot {Shot("volley")}");
            script.AppendLine($"200 screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "rockets.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            var names = new[] { "ready", "launch", "volley", "after" };
            KeepShots(dir, "rockets-");

            using var ready = Decode(Shot("ready"));
            using var launch = Decode(Shot("launch"));
            using var volley = Decode(Shot("volley"));
            using var after = Decode(Shot("after"));
            foreach (var b in new[] { ready, launch, volley, after })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            // Ready: the battery stands where it was placed and every figure of the row stands.
            Assert.True(Contrast(ready.Pixels, click) > 40, "no battery drawn where it was placed");
            Assert.All(heads, p => Assert.True(Contrast(ready.Pixels, p) > 40, $"no figure standing at {p}"));
            // Launch: the flash at the rail's mouth, up and to the left of the battery.
            var mouth = cam.WorldToScreen(battery + new Vector2(-1.1f, 2.3f));
            Assert.True(BrightShare(launch.Pixels, mouth) >= 0.2, $"no launch flash at the rail ({BrightShare(launch.Pixels, mouth):P0})");
            // After: the row has been knocked over: most heads are no longer where they stood.
            int gone = heads.Count(p => ChangedShare(ready.Pixels, after.Pixels, p) >= 0.25);
            Assert.True(gone >= 2, $"only {gone} of the row's figures left their place");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_mortar_fires_both_ways_a_dropped_plate_and_star_fell_their_figures_and_the_held_bow_draws_on_the_nearest()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        // The room's own figures stand at -6 (red tee), -2 (afro), 2 and 6.
        var mortar = new Vector2(-4f, floor + 0.9f);
        var plate = new Vector2(-6f, floor + 6f);
        var star = new Vector2(-2f, floor + 6f);
        var bow = new Vector2(0.2f, floor + 0.62f);
        var safe = new Vector2(4f, floor + 0.62f);
        var anvil = new Vector2(8f, floor + 0.42f);
        var mortarAt = cam.WorldToScreen(mortar);
        var bowAt = cam.WorldToScreen(bow);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            string script = $"""
                5 place minobacac {mortar.X:0.00} {mortar.Y:0.00}
                5 place sef {safe.X:0.00} {safe.Y:0.00}
                5 place nakovanj {anvil.X:0.00} {anvil.Y:0.00}
                6 screenshot {Shot("placed")}
                7 place plate {plate.X:0.00} {plate.Y:0.00}
                7 place suriken {star.X:0.00} {star.Y:0.00}
                60 screenshot {Shot("struck")}
                61 move {mortarAt.X:0} {mortarAt.Y:0}
                62 down
                64 up
                83 screenshot {Shot("firing")}
                95 place luk {bow.X:0.00} {bow.Y:0.00}
                97 screenshot {Shot("bow")}
                100 move {bowAt.X:0} {bowAt.Y:0}
                101 down
                150 screenshot {Shot("drawn")}
                170 up
                """;
            string scriptPath = Path.Combine(dir.FullName, "mortar.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            var names = new[] { "placed", "struck", "firing", "bow", "drawn" };
            KeepShots(dir, "mortar-");

            using var placed = Decode(Shot("placed"));
            using var struck = Decode(Shot("struck"));
            using var firing = Decode(Shot("firing"));
            using var bowShot = Decode(Shot("bow"));
            using var drawn = Decode(Shot("drawn"));
            foreach (var b in new[] { placed, struck, firing, bowShot, drawn })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            foreach (var at in new[] { mortar, safe, anvil })
                Assert.True(Contrast(placed.Pixels, cam.WorldToScreen(at)) > 40, $"nothing drawn at {at}");
            // The plate and the star fell on the two plain figures' heads: both are dead, their health bars gone,
            // while the scientist beside them keeps his.
            foreach (var (x, dead) in new[] { (-6f, true), (-2f, true), (2f, false) })
            {
                var bar = cam.WorldToScreen(new Vector2(x, floor + 3.18f));
                Assert.True(BarShare(placed.Pixels, bar) > 0, $"no health bar over the figure at {x} before");
                Assert.Equal(dead, BarShare(struck.Pixels, bar) == 0);
            }
            // Firing: the right tube's flash and the first shell above it.
            var rightMouth = cam.WorldToScreen(mortar + new Vector2(0.5f, 0.9f));
            Assert.True(ChangedShare(struck.Pixels, firing.Pixels, rightMouth) >= 0.1, "no shot from the right tube");
            // Held, the bow is drawn where it was grabbed (its nocked arrow showing). It is put down just
            // before the grab: left standing on one tip, a bow tips over onto its side.
            Assert.True(Contrast(bowShot.Pixels, bowAt) > 40, $"no bow drawn where it was put ({bow})");
            Assert.True(ChangedShare(bowShot.Pixels, drawn.Pixels, bowAt) >= 0.1, "the held bow did not change to drawn");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the patch in the health bar's bright green.</summary>
    private static double BarShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Green > 150 && c.Red < 140 && c.Blue < 140 && c.Green > c.Red + 40) / (double)Math.Max(1, patch.Count);
    }
}
