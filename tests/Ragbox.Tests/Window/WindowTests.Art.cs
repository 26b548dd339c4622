using System.Globalization;
using System.Text.RegularExpressions;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>
/// Art in the real window: a second launch reads every raster back from the disk cache, a damaged
/// entry is drawn again without changing the picture, and sprites, icons, labels and ropes drawn
/// from the shared atlas look as they do drawn from textures of their own, while the frame binds
/// far fewer textures.
/// </summary>
public sealed partial class WindowTests
{
    private static readonly Regex ArtLine = new(@"art: (\d+) rasters on (\d+) atlas page\(s\); (\d+) read from the cache, (\d+) drawn, (\d+) damaged; last frame: (\d+) draw calls, (\d+) texture changes");

    private readonly record struct ArtReport(int Rasters, int Pages, int Read, int Drawn, int Damaged, int DrawCalls, int TextureChanges);

    [Fact]
    public void Art_comes_back_from_the_disk_cache_and_the_atlas_draws_like_separate_textures()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var dir = Directory.CreateTempSubdirectory("ragbox-art-");
        try
        {
            // Figures of every kind spread over the floor, two of them tied by a rope, and the pan
            // button switched on: its lit icon is art no one drew before, so it joins the atlas late.
            var play = GameScenes.Build(GameScenes.PlayIndex, new Ragbox.Engine.Core.SceneServices { Seed = Seed });
            var cam = play.MainCamera!;
            cam.SetViewport(Width, Height);
            var layout = play.InterfaceLayout();
            UiRectOf(play, "moveButton", layout, out var pan);
            UiRectOf(play, "ropeButton", layout, out var rope);
            var script = new System.Text.StringBuilder();
            var kinds = GameScenes.FigureKinds;
            for (int i = 0; i < kinds.Count; i++)
                script.AppendLine(CultureInfo.InvariantCulture, $"5 place {kinds[i]} {-8 + i * 2.3f:0.0} -5.5");
            var chestA = cam.WorldToScreen(new System.Numerics.Vector2(-8 + 1 * 2.3f, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 2.05f));
            var chestB = cam.WorldToScreen(new System.Numerics.Vector2(-8 + 5 * 2.3f, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 2.05f));
            foreach (var (frame, verb) in new[]
            {
                (60, $"move {rope.Center.X:0} {rope.Center.Y:0}"), (61, "down"), (62, "up"),
                (70, $"move {chestA.X:0} {chestA.Y:0}"), (71, "down"), (72, "up"),
                (78, $"move {chestB.X:0} {chestB.Y:0}"), (79, "down"), (80, "up"),
                (84, $"move {pan.Center.X:0} {pan.Center.Y:0}"), (85, "down"), (86, "up"),
            })
                script.AppendLine(CultureInfo.InvariantCulture, $"{frame} {verb}");
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            (ArtReport report, SKBitmap shot) Run(string name, params string[] extra)
            {
                string scriptPath = Path.Combine(dir.FullName, name + ".txt");
                File.WriteAllText(scriptPath, script + $"90 screenshot {Shot(name)}\n");
                var args = new List<string> { "--scene", GameScenes.PlayName, "--script", scriptPath, "--seed", Seed.ToString(), "--size", $"{Width}x{Height}" };
                args.AddRange(extra);
                var (code, log) = RunDesktop(display.Name, dir.FullName, args.ToArray());
                output.WriteLine($"[{name}] {log}");
                Assert.True(code == 0, $"the {name} run exited with {code}:\n{log}");
                var m = ArtLine.Match(log);
                Assert.True(m.Success, $"the {name} run did not report its art:\n{log}");
                int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                return (new ArtReport(N(1), N(2), N(3), N(4), N(5), N(6), N(7)), Decode(Shot(name)));
            }

            var (cold, coldShot) = Run("cold");
            using var _c = coldShot;
            Assert.True(cold.Drawn > 50 && cold.Read == 0, $"a first launch should draw its art: {cold}");
            Assert.True(coldShot.Pixels.Select(c => (uint)c).Distinct().Count() >= 200, "the room looks blank");
            Assert.True(coldShot.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
            double lit = OrangeShare(coldShot, pan);
            Assert.True(lit > 0.3, $"the pan button's lit icon did not show ({lit:P0} of it orange)");

            var (warm, warmShot) = Run("warm");
            using var _w = warmShot;
            Assert.True(warm.Drawn == 0 && warm.Damaged == 0 && warm.Read == cold.Drawn, $"a warm start should only read: {warm} after {cold}");
            Assert.True(MaxDifference(coldShot, warmShot) <= 2, "the picture changed when the art came from the cache");

            // A crash mid-write or a bad disk: one entry cut short.
            var entries = Directory.GetFiles(dir.FullName, "*.px", SearchOption.AllDirectories);
            Assert.Equal(cold.Drawn, entries.Length);
            var victim = entries.OrderByDescending(f => new FileInfo(f).Length).First();
            var bytes = File.ReadAllBytes(victim);
            File.WriteAllBytes(victim, bytes[..(bytes.Length / 3)]);
            var (mended, mendedShot) = Run("mended");
            using var _m = mendedShot;
            Assert.True(mended.Damaged == 1 && mended.Drawn == 1 && mended.Read == cold.Drawn - 1, $"the cut entry should be drawn again, alone: {mended}");
            Assert.True(MaxDifference(coldShot, mendedShot) <= 2, "the picture changed after the damaged entry was rebuilt");
            Assert.Equal(bytes.Length, new FileInfo(victim).Length);

            // The same frame with every sprite on a texture of its own.
            var (own, ownShot) = Run("own", "--atlas", "off");
            using var _o = ownShot;
            var (share, mean) = Difference(coldShot, ownShot, 48);
            output.WriteLine($"atlas against own textures: {share:P3} of pixels differ by more than 48, mean difference {mean:0.000}; " +
                $"texture changes {cold.TextureChanges} against {own.TextureChanges}, draw calls {cold.DrawCalls} against {own.DrawCalls}");
            Assert.True(share < 0.005 && mean < 1.0, $"sprites drawn from the atlas look different: {share:P3} of pixels, mean {mean:0.000}");
            // A handful: the world and the interface each switch between the atlas pages (two
            // with every item's art), the font and the tiled room textures.
            Assert.True(cold.TextureChanges <= 20, $"the atlas frame still changed texture {cold.TextureChanges} times");
            Assert.True(own.TextureChanges >= 5 * cold.TextureChanges, $"separate textures changed only {own.TextureChanges} times against {cold.TextureChanges}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void UiRectOf(Ragbox.Engine.Core.Scene scene, string name, Ragbox.Engine.Rendering.UiLayout layout, out Ragbox.Engine.Rendering.UiRect rect) =>
        rect = layout.Bounds(Find(scene, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!);

    /// <summary>Share of a window rectangle painted in the lit buttons' orange.</summary>
    private static double OrangeShare(SKBitmap shot, Ragbox.Engine.Rendering.UiRect r)
    {
        int orange = 0, total = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red > 200 && c.Green is > 90 and < 200 && c.Blue < 100) orange++;
                total++;
            }
        return total == 0 ? 0 : orange / (double)total;
    }

    private static int MaxDifference(SKBitmap a, SKBitmap b)
    {
        var pa = a.Pixels;
        var pb = b.Pixels;
        int max = 0;
        for (int i = 0; i < pa.Length; i++)
            max = Math.Max(max, Math.Max(Math.Abs(pa[i].Red - pb[i].Red), Math.Max(Math.Abs(pa[i].Green - pb[i].Green), Math.Abs(pa[i].Blue - pb[i].Blue))));
        return max;
    }

    /// <summary>Share of pixels whose largest channel difference is over <paramref name="threshold"/>, and the mean difference.</summary>
    private static (double share, double mean) Difference(SKBitmap a, SKBitmap b, int threshold)
    {
        var pa = a.Pixels;
        var pb = b.Pixels;
        long over = 0, total = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            int d = Math.Max(Math.Abs(pa[i].Red - pb[i].Red), Math.Max(Math.Abs(pa[i].Green - pb[i].Green), Math.Abs(pa[i].Blue - pb[i].Blue)));
            total += d;
            if (d > threshold) over++;
        }
        return (over / (double)pa.Length, total / (double)pa.Length);
    }
}
