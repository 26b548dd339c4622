/*
 * Places four creatures, a bush and a baton in the real game by script, whips the baton about with
 * the mouse, and compares three screenshots. "start" shows the things just placed, "whip" is taken
 * during the swing and "later" long after it. World positions are turned into pixels by the camera
 * of a headless copy of the room, both for the mouse path and for the patches that are compared.
 * The game has to finish its run before the pictures can be read.
 */
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using System.Numerics;
using System.Text;

namespace Ragbox.Tests.Window;

/// <summary>Creatures and a baton in a real window: they are drawn, they move off by themselves, the whipped figure is knocked.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Creatures_walk_and_fly_off_and_a_whipped_baton_knocks_the_figure_beside_it()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;
        var alien = new Vector2(-7f, floor + 0.7f);
        var robot = new Vector2(-1.5f, floor + 0.7f);
        var drone = new Vector2(-4.5f, floor + 0.6f);
        var ship = new Vector2(4f, -0.5f);
        var bush = new Vector2(8f, floor + 0.75f);
        // The scientist standing at x = 2 from the start takes the whip.
        var baton = new Vector2(-0.4f, floor + 0.15f);
        var swingCentre = new Vector2(0f, floor + 2f);
        var victimChest = new Vector2(2f, floor + 2.05f);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            string W(Vector2 p) => $"{p.X:0.00} {p.Y:0.00}";
            // Mouse points are cut to whole pixels, while the item positions above stay in world
            // units with two decimals.
            string S(Vector2 world) { var s = cam.WorldToScreen(world); return $"{(int)s.X} {(int)s.Y}"; }
            var script = new StringBuilder();
            script.AppendLine($"5 place alien {W(alien)}");
            script.AppendLine($"5 place robot {W(robot)}");
            script.AppendLine($"5 place flyRobot {W(drone)}");
            script.AppendLine($"5 place alienBrod {W(ship)}");
            script.AppendLine($"5 place grm {W(bush)}");
            script.AppendLine($"5 place pendrek {W(baton)}");
            script.AppendLine($"8 screenshot {Shot("start")}");
            // The grip is 0.6 units left of the baton's centre, so it is held off centre and
            // swings when pulled.
            script.AppendLine($"45 move {S(baton + new Vector2(-0.6f, 0))}");
            script.AppendLine("47 down");
            // Twenty moves over frames 48 to 67 carry the grip to the swing centre: the factor
            // runs from 1/20 to 20/20, so the last one lands exactly on it.
            for (int i = 0; i < 20; i++)
                script.AppendLine($"{48 + i} move {S(Vector2.Lerp(baton + new Vector2(-0.6f, 0), swingCentre, (i + 1) / 20f))}");
            // Circles of radius 0.6 over frames 68 to 217. At 0.35 radians a frame one turn takes
            // about 18 frames, which makes some eight turns.
            for (int i = 0; i < 150; i++)
                script.AppendLine($"{68 + i} move {S(swingCentre + new Vector2(MathF.Cos(i * 0.35f), MathF.Sin(i * 0.35f)) * 0.6f)}");
            // Taken while the button is still down; it is released at frame 218, after the last
            // circling move.
            script.AppendLine($"200 screenshot {Shot("whip")}");
            script.AppendLine("218 up");
            script.AppendLine($"720 screenshot {Shot("later")}");
            string scriptPath = Path.Combine(dir.FullName, "creatures.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "");

            using var start = Decode(Shot("start"));
            using var whip = Decode(Shot("whip"));
            using var later = Decode(Shot("later"));
            // The checks below pick spots by index: 0 is the alien, 1 the robot, 3 the ship. Keep
            // this order when adding an item.
            var spots = new[] { alien, robot, drone, ship, bush, baton }.Select(cam.WorldToScreen).ToArray();
            // Every creature and the baton is drawn where it was put: edges, not flat wall.
            Assert.All(spots, p => Assert.True(Contrast(start.Pixels, p) > 60, $"nothing drawn at {p}"));
            // The whip knocks the figure beside the baton off its spot.
            Assert.True(ChangedShare(start.Pixels, whip.Pixels, cam.WorldToScreen(victimChest)) >= 0.2, "the whipped figure did not move");
            // Twelve seconds on, the ship has flown off and the walkers have walked off.
            Assert.True(ChangedShare(start.Pixels, later.Pixels, spots[3]) >= 0.3, "the ship is still where it was put");
            Assert.True(ChangedShare(start.Pixels, later.Pixels, spots[0]) >= 0.2, "the alien never left its spot");
            Assert.True(ChangedShare(start.Pixels, later.Pixels, spots[1]) >= 0.2, "the robot never left its spot");
            Assert.True(later.Pixels.All(c => c != Marker) && start.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
