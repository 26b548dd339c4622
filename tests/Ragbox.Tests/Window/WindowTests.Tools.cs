using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using SkiaSharp;
using System.Numerics;

namespace Ragbox.Tests.Window;

/// <summary>A beacon in a real window: its beams shine both ways and floor the figures they light.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// A beacon placed between the two middle figures: its beams show on both sides and both
    /// figures it lights fall, while the two outer figures, out of reach, stay standing.
    /// </summary>
    [Fact]
    public void A_beacon_between_two_figures_lights_both_and_floors_them()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        for (int i = 0; i < 40; i++) play.Step(1 / 60f);
        Vector2 Head(float x) => play.Roots.Select(r => r.GetComponent<stick>()).First(s => s != null && MathF.Abs(s.Entity.Position.X - x) < 0.5f)!
            .Entity.GetChild(0).Position;
        var lit = new[] { Head(-2f), Head(2f) };
        var outer = new[] { Head(-6f), Head(6f) };
        var beaconAt = new Vector2(0f, RoomBuilder.FloorTop + 0.56f);
        // The beams' middles, a unit and a half out on each side, level with the beacon's lamp.
        var beams = new[] { cam.WorldToScreen(beaconAt + new Vector2(-1.5f, 0.3f)), cam.WorldToScreen(beaconAt + new Vector2(1.5f, 0.3f)) };

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            string script = $"""
                59 screenshot {Shot("before")}
                60 place svetionik {beaconAt.X} {beaconAt.Y}
                66 screenshot {Shot("lit")}
                200 screenshot {Shot("after")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "beacon.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "tools-");

            using var before = Decode(Shot("before"));
            using var shone = Decode(Shot("lit"));
            using var after = Decode(Shot("after"));
            Assert.True(shone.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            // Warm pale light on both sides of the beacon that was not there before.
            // Warm: the light brightens red and green more than blue.
            static bool Lit(SKColor now, SKColor was) => now.Red - was.Red > 40 && now.Green - was.Green > 35 && now.Blue - was.Blue < now.Red - was.Red - 10;
            int Glow(SKColor[] px, Vector2 at)
            {
                int n = 0;
                for (int y = (int)at.Y - 12; y <= (int)at.Y + 12; y++)
                    for (int x = (int)at.X - 40; x <= (int)at.X + 40; x++)
                        if (Lit(px[y * Width + x], before.Pixels[y * Width + x])) n++;
                return n;
            }
            var glow = beams.Select(b => Glow(shone.Pixels, b)).ToArray();
            output.WriteLine($"beam pixels left {glow[0]}, right {glow[1]}");
            Assert.All(glow, g => Assert.True(g > 300, $"a beam does not show: {g} light pixels"));

            // The lit figures fell: their heads are gone from where they stood; the outer ones still stand.
            foreach (var h in lit.Select(cam.WorldToScreen))
            {
                output.WriteLine($"lit head at {h}: contrast before {Contrast(before.Pixels, h)}, changed {ChangedShare(before.Pixels, after.Pixels, h):P0}");
                Assert.True(Contrast(before.Pixels, h) >= 60, $"no head drawn at {h} before");
                Assert.True(ChangedShare(before.Pixels, after.Pixels, h) >= 0.25, $"the lit figure at {h} did not fall");
            }
            foreach (var h in outer.Select(cam.WorldToScreen))
            {
                output.WriteLine($"outer head at {h}: changed {ChangedShare(before.Pixels, after.Pixels, h):P0}");
                Assert.True(ChangedShare(before.Pixels, after.Pixels, h) < 0.25, $"the figure at {h}, out of reach, fell");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
