/*
 * Runs the desktop program on a temporary data folder holding two packs, a copy of the
 * repository's sample and one broken on purpose, and judges it by its log and two screenshots. The
 * packs must be written before the program starts, because the script places their things as early
 * as frame 5. The log has to show the sample loaded and the broken one refused with the exact
 * position of its mistake. The pictures, taken before and after F5, are probed at pixels worked
 * out with a headless room's camera.
 */
using System.Numerics;
using System.Text;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Window;

/// <summary>A player's packs in a real window: read from the data folder at start, drawn, kept through F5.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Pack_things_are_read_at_start_drawn_in_the_room_and_kept_through_a_reload_while_a_broken_pack_is_told()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // The room is built only for its camera; the pixels it gives hold for the run below as
        // long as both use the same view and window size.
        var cam = HeadlessRoom().MainCamera!;
        float floor = RoomBuilder.FloorTop;
        var bomb = new Vector2(-4f, floor + 0.42f);
        var hat = new Vector2(0f, floor + 0.23f);
        var cart = new Vector2(4f, floor + 0.8f);
        var robot = new Vector2(-8.5f, floor);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            var packs = Path.Combine(dir.FullName, "ragbox", "packs");
            var sample = Directory.CreateDirectory(Path.Combine(packs, "sample")).FullName;
            // Takes only the files directly in the sample folder; a subfolder added there would
            // not be copied.
            foreach (var f in Directory.GetFiles(RepoFiles.PathOf("docs/packs/sample")))
                File.Copy(f, Path.Combine(sample, Path.GetFileName(f)));
            var broken = Directory.CreateDirectory(Path.Combine(packs, "broken")).FullName;
            // The number 7 stands where a list belongs. On the second line, two spaces, the eight
            // characters of the quoted key, a colon and a space fill columns 1 to 12, so the 7 is
            // at column 13, the position the log is checked for below.
            File.WriteAllText(Path.Combine(broken, "pack.json"), "{ \"format\": 1, \"name\": \"broken\", \"version\": \"1\",\n  \"things\": 7 }");

            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var script = new StringBuilder();
            // Things from a pack are placed by pack name, a dot and the thing's name.
            script.AppendLine($"5 place sample.bomb {bomb.X:0.00} {bomb.Y:0.00}");
            script.AppendLine($"5 place sample.tophat {hat.X:0.00} {hat.Y:0.00}");
            script.AppendLine($"5 place sample.cart {cart.X:0.00} {cart.Y:0.00}");
            script.AppendLine($"5 place sample.robot {robot.X:0.00} {robot.Y:0.00}");
            // Five frames before F5, and the second picture five frames after it, so the reload
            // has to be done and drawn by frame 50.
            script.AppendLine($"40 screenshot {Shot("packs")}");
            script.AppendLine("45 key F5");
            script.AppendLine($"50 screenshot {Shot("reloaded")}");
            string scriptPath = Path.Combine(dir.FullName, "packs.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "packs-");

            // Tied to the sample pack's own version and number of things: changing either in
            // docs/packs/sample means changing this text.
            Assert.Contains("pack \"sample\" 1.0.0: 4 things", log);
            Assert.Contains("pack refused: pack \"broken\": pack.json line 2, column 13: pack.things should be a list", log);
            // Catches a place command that failed, which the exit code alone might not show.
            Assert.DoesNotContain("was not placed", log);

            using var shot = Decode(Shot("packs"));
            using var reloaded = Decode(Shot("reloaded"));
            foreach (var b in new[] { shot, reloaded })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            foreach (var (what, at) in new[] { ("bomb", bomb), ("hat", hat) })
            {
                // One pixel position serves both pictures, so a thing that the reload dropped or
                // moved well away fails the second check.
                var p = cam.WorldToScreen(at);
                Assert.True(Contrast(shot.Pixels, p) > 40, $"no {what} drawn at {p}");
                // Reloading rebuilt the room with everything where it was.
                Assert.True(Contrast(reloaded.Pixels, p) > 40, $"the {what} is gone after the reload");
            }
            // The tin man stands in his own drawings: his grey chest where a builder's orange vest would be.
            var chest = cam.WorldToScreen(robot + new Vector2(0, 2.2f));
            Assert.True(Contrast(shot.Pixels, chest) > 40, $"no tin man drawn at {chest}");
            // Probes 0.3 units right of the cart's centre, at world x 4.3. Like the robot, the
            // cart is looked for only in the picture from before the reload.
            var deck = cam.WorldToScreen(cart + new Vector2(0.3f, 0f));
            Assert.True(Contrast(shot.Pixels, deck) > 40, $"no cart drawn at {deck}");
        }
        finally { dir.Delete(recursive: true); }
    }
}
