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

        var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
        var cam = play.MainCamera!;
        cam.SetViewport(Width, Height);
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
            var keep = Environment.GetEnvironmentVariable("RAGBOX_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
                foreach (var n in names) File.Copy(Shot(n), Path.Combine(keep, $"rockets-{n}.png"), true);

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
}
