/*
 * Runs the desktop program on a virtual display with its promotion feed pointed at a loopback
 * server, then judges the card by pixels in two screenshots. The sample points come from a
 * headless build of the same scene, so its seed and viewport must match the seed and window size
 * given to the run. The server's request counts are read once the run has ended. Mean averages a
 * small patch of a screenshot, and Near compares that average with an expected colour.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>The promotion card in a real window, fed by a loopback server.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_promotion_feed_on_a_loopback_server_shows_its_picture_in_the_framed_card()
    {
        using var display = VirtualDisplay.Open(output);
        // A null display ends the test here, and xUnit then reports a pass.
        if (display == null) return;

        // A picture exactly the card's shape: blue on the left, orange on the right.
        var box = PromoInterface.FeedPictureBox;
        using var server = new Ragbox.Tests.Ads.PromoServer();
        server.Serve("/pic.png", Ragbox.Tests.Ads.PromoDownloadTests.Png((int)box.X, (int)box.Y), "image/png");
        // The second field holds the picture's address on this same server, so the run must read
        // the feed before it can ask for the picture.
        server.Serve("/newAndroidAds.txt",
            $"POCETAK!!!https://store.example/game1KRAJ!!!\r\nPOCETAK2!!!{server.Url("/pic.png")}KRAJ2!!!\r\n" +
            "POCETAK3!!!KRAJ3!!!POCETAK4!!!KRAJ4!!!POCETAK5!!!KRAJ5!!!POCETAK6!!!KRAJ6!!!POCETAK7!!!KRAJ7!!!POCETAK8!!!KRAJ8!!!" +
            "POCETAK9!!!KRAJ9!!!POCETAK10!!!KRAJ10!!!START1!!!100END1!!!START2!!!0END2!!!START3!!!0END3!!!START4!!!0END4!!!START5!!!0END5!!!");

        // Where the picture sits on a 1280 x 720 window, from a headless copy of the room.
        var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
        // The viewport must have the window's size before the layout is read, or the bounds would
        // not be in window pixels.
        play.MainCamera!.SetViewport(Width, Height);
        var bounds = play.InterfaceLayout().Bounds(Find(play, "customAdPicture").GetComponent<Ragbox.Engine.Rendering.UiElement>()!);
        // The quarter points are the centres of the two halves, far from the seam where blue and
        // orange would mix in the average.
        var blue = new Vector2(bounds.X + bounds.Width * 0.25f, bounds.Y + bounds.Height * 0.5f);
        var orange = new Vector2(bounds.X + bounds.Width * 0.75f, bounds.Y + bounds.Height * 0.5f);
        var border = new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y - 4);

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string first = Path.Combine(dir.FullName, "first.png");
            string later = Path.Combine(dir.FullName, "later.png");
            string scriptPath = Path.Combine(dir.FullName, "promo.txt");
            // The shot on frame 1 is the baseline without the picture; frame 300 leaves time for
            // both downloads.
            File.WriteAllText(scriptPath, $"1 screenshot {first}\n300 screenshot {later}\n");
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--set", $"{Ragbox.Game.Ads.PromoSettings.FeedKey}={server.Url("/newAndroidAds.txt")}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            // Exact counts make a repeated download fail the test as well as a missing one.
            Assert.Equal(1, server.RequestsFor("/newAndroidAds.txt"));
            Assert.Equal(1, server.RequestsFor("/pic.png"));

            using var a = Decode(first);
            using var b = Decode(later);
            output.WriteLine($"picture at {bounds}; before {Mean(a.Pixels, blue)} {Mean(a.Pixels, orange)}; after {Mean(b.Pixels, blue)} {Mean(b.Pixels, orange)} border {Mean(b.Pixels, border)}");
            Assert.False(Near(Mean(a.Pixels, blue), 30, 90, 230) || Near(Mean(a.Pixels, orange), 250, 150, 20), "the picture was there before it could have arrived");
            Assert.True(Near(Mean(b.Pixels, blue), 30, 90, 230), $"no blue half of the picture at {blue}");
            Assert.True(Near(Mean(b.Pixels, orange), 250, 150, 20), $"no orange half of the picture at {orange}");
            Assert.True(ChangedShare(a.Pixels, b.Pixels, border) >= 0.10, "no frame appeared around the picture");
            Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Mean colour of a small square around a point.</summary>
    private static (int r, int g, int b) Mean(SKColor[] pixels, Vector2 at)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = (int)at.Y - 5; y <= (int)at.Y + 5; y++)
            for (int x = (int)at.X - 5; x <= (int)at.X + 5; x++)
            {
                // Without the x check, an index past a row's end would read the neighbouring row.
                // At the corner (0, 0), 36 of the 121 pixels remain, and n counts just those.
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var c = pixels[y * Width + x];
                (r, g, b, n) = (r + c.Red, g + c.Green, b + c.Blue, n + 1);
            }
        // A patch wholly outside the window gives black, which matches neither half of the
        // picture.
        return n == 0 ? (0, 0, 0) : ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// Each channel may be off by up to 30 inclusive: a blue half with red 60 passes against 30,
    /// and 61 fails.
    /// </summary>
    private static bool Near((int r, int g, int b) c, int r, int g, int b) =>
        Math.Abs(c.r - r) <= 30 && Math.Abs(c.g - g) <= 30 && Math.Abs(c.b - b) <= 30;
}
