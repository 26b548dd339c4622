using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>The hazards in a real window: acid, spikes, lava, the vent and a cauldron beside the room's figures.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Hazards_take_the_figures_dropped_on_them_and_the_torn_ones_are_cleared_away()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        // Hazard, where it stands, the top of its zone, and the figure dropped onto it (feet a unit above).
        var tearing = new (string item, float x, float y, float zoneTop, string figure)[]
        {
            ("siljci", 8.3f, floor + 0.28f, floor + 0.5f, "Stick4"),
            ("lava", -0.1f, floor + 0.45f, floor + 0.96f, "Stick2"),
            ("vent", 3.9f, floor + 0.62f, floor + 1.25f, "Stick6"),
        };
        var flask = new Vector2(-6.65f, -3.2f);
        var pot = new Vector2(-8.45f, floor + 0.62f);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            foreach (var t in tearing)
            {
                script.AppendLine($"5 place {t.item} {t.x:0.00} {t.y:0.00}");
                script.AppendLine($"5 place {t.figure} {t.x:0.00} {t.zoneTop + 1f:0.00}");
            }
            script.AppendLine($"5 place kazan2 {pot.X:0.00} {pot.Y:0.00}");
            script.AppendLine($"5 place Stick3 {pot.X:0.00} {pot.Y + 1f:0.00}");
            script.AppendLine($"5 place kiselina {flask.X:0.00} {flask.Y:0.00}");
            script.AppendLine($"7 screenshot {Shot("before")}");
            script.AppendLine($"75 screenshot {Shot("torn")}");
            script.AppendLine($"270 screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "hazards.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "hazards-");

            using var before = Decode(Shot("before"));
            using var torn = Decode(Shot("torn"));
            using var after = Decode(Shot("after"));
            foreach (var b in new[] { before, torn, after })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            // Before: the flask full of acid, the figures in the air over their hazards.
            var bulb = cam.WorldToScreen(flask + new Vector2(0, -0.12f));
            Assert.True(AcidShare(before.Pixels, bulb) >= 0.15, $"no acid drawn in the flask ({AcidShare(before.Pixels, bulb):P0})");
            foreach (var t in tearing)
            {
                var chest = cam.WorldToScreen(new Vector2(t.x, t.zoneTop + 3f));
                Assert.True(Contrast(before.Pixels, chest) > 40, $"no {t.figure} drawn over the {t.item}");
                // Torn: its pieces lie on the hazard; then, 2 s on, they are gone and the hazard stays.
                var heap = cam.WorldToScreen(new Vector2(t.x, t.zoneTop + 0.35f));
                Assert.True(ChangedShare(before.Pixels, torn.Pixels, heap) >= 0.15, $"nothing came down on the {t.item}");
                Assert.True(ChangedShare(torn.Pixels, after.Pixels, heap) >= 0.15, $"the pieces on the {t.item} were not cleared");
                var hazard = cam.WorldToScreen(new Vector2(t.x, t.y));
                Assert.True(Contrast(after.Pixels, hazard) > 40, $"the {t.item} is gone too");
            }
            // The acid broke on the floor: the Stick beside it lies dead where it stood, and no acid is left.
            var stickHead = cam.WorldToScreen(new Vector2(-6f, floor + 2.66f));
            Assert.True(ChangedShare(before.Pixels, after.Pixels, stickHead) >= 0.25, "the Stick beside the flask still stands");
            var landing = cam.WorldToScreen(new Vector2(flask.X, floor + 0.25f));
            Assert.True(AcidShare(after.Pixels, landing) < 0.05, "the flask or its acid is still there");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_held_spray_bottle_puffs_mist_at_the_nearest_figure_and_a_bonfire_burns_beside_the_room()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = RoomBuilder.FloorTop;
        // The scientist stands at x 2 from the start; the bottle is grabbed a little to his left.
        var bottle = new Vector2(0.7f, floor + 2.1f);
        var grab = cam.WorldToScreen(bottle);
        var fire = new Vector2(-4.2f, floor + 0.3f);
        // Between the nozzle and the scientist's arm, where the mist flies.
        var mist = cam.WorldToScreen(new Vector2(1.3f, floor + 2.3f));

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Placed at frame 5, grabbed at once and held; its first puff comes 1.5 s (90 frames) after the press.
            string script = $"""
                5 place vatra2 {fire.X:0.00} {fire.Y:0.00}
                5 place Stick {fire.X:0.00} {fire.Y + 0.35f:0.00}
                5 place cif {bottle.X:0.00} {bottle.Y:0.00}
                6 move {grab.X:0} {grab.Y:0}
                7 down
                90 screenshot {Shot("aimed")}
                104 screenshot {Shot("puff")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "spray.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "spray-");

            using var aimed = Decode(Shot("aimed"));
            using var puff = Decode(Shot("puff"));
            foreach (var b in new[] { aimed, puff })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            // Held up in the air where it was grabbed, before its puff: no mist yet; then the mist between it and the figure.
            Assert.True(Contrast(aimed.Pixels, grab) > 40, "the bottle is not where it was grabbed");
            Assert.True(MistShare(aimed.Pixels, mist) < 0.05, "mist before the first puff");
            Assert.True(MistShare(puff.Pixels, mist) >= 0.1, $"no mist towards the figure ({MistShare(puff.Pixels, mist):P0})");
            // The bonfire's flames stand over its logs, around the figure in it.
            var flames = cam.WorldToScreen(fire + new Vector2(0, 0.9f));
            Assert.True(BrightShare(puff.Pixels, flames) >= 0.15, $"no flames over the bonfire ({BrightShare(puff.Pixels, flames):P0})");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the patch in the mist's pale blue-white.</summary>
    private static double MistShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Blue > 150 && c.Green > 140 && c.Red > 120 && c.Blue >= c.Red) / (double)Math.Max(1, patch.Count);
    }

    /// <summary>Share of the patch in the acid's bright green.</summary>
    private static double AcidShare(SKColor[] pixels, Vector2 at)
    {
        var patch = PatchOf(pixels, at).ToList();
        return patch.Count(c => c.Green > 170 && c.Red < 200 && c.Blue < 110 && c.Green > c.Red + 30) / (double)Math.Max(1, patch.Count);
    }
}
