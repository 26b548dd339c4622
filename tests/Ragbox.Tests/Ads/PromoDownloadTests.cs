/*
 * Runs the promotion cards end to end: a test scripts paths on a loopback server, builds a room
 * that knows those addresses, steps it until the card settles, then checks the card, the requests
 * received and the pages opened. A card fetches twice in turn, first the text and then the one
 * picture chosen from it, so a case can break either stage. xUnit makes a new instance for each
 * case, which gives it its own server, client and shutdown token. Where only the choice of request
 * matters, an in-memory client replaces the network; the shutdown test wraps the real client to
 * await its downloads.
 */
using System.Diagnostics;
using System.Text;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;
using SkiaSharp;

namespace Ragbox.Tests.Ads;

/// <summary>
/// The promotion cards of the real play scene against a real HTTP server on 127.0.0.1: a good
/// feed shows its picture and a click opens its store page; every kind of bad answer shows
/// nothing, costs the game no frame, and leaves no error behind.
/// </summary>
// Timed against a real loopback server in wall-clock time: run alone, not beside the whole suite.
[Collection(Ragbox.Tests.Harness.RunsAlone.Name)]
public sealed class PromoDownloadTests : IDisposable
{
    private const string Own = "https://play.google.com/store/apps/details?id=com.ragbox.game"; // the play scene's own page
    private const string Store1 = "https://store.example/game1";
    private const string Store2 = "https://store.example/game2";

    private readonly PromoServer server = new();
    /// <summary>
    /// Stands for the end of the game: the client receives this token in the constructor, so
    /// cancelling it reaches downloads that are still running.
    /// </summary>
    private readonly CancellationTokenSource shutdown = new();
    private readonly WebHttpClient http;

    public PromoDownloadTests() => http = new WebHttpClient("Ragbox-test/1", shutdown.Token);

    /// <summary>
    /// The client goes first, while the server and the token it was built on still exist.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        shutdown.Dispose();
    }

    /// <summary>A picture of <paramref name="w"/> x <paramref name="h"/> in orange with a blue left half.</summary>
    internal static byte[] Png(int w = 170, int h = 91)
    {
        // Unpremultiplied RGBA is a layout PNG can store directly. The halves split by integer
        // division, so at the default 170 pixels columns 0 to 84 are blue and 85 to 169 orange.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            bitmap.SetPixel(x, y, x < w / 2 ? new SKColor(30, 90, 230) : new SKColor(250, 150, 20));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Odd-numbered markers enclose links and even-numbered ones pictures, so entry 1 uses POCETAK
    /// and POCETAK2. Entries 3 to 5 are empty with weight 0, yet their markers must stay: a text
    /// lacking any marker counts as incomplete and shows nothing.
    /// </summary>
    private string Feed(string link1, string picture1, int w1, string link2, string picture2, int w2) =>
        $"POCETAK!!!{link1}KRAJ!!!\r\nPOCETAK2!!!{picture1}KRAJ2!!!\r\n" +
        $"POCETAK3!!!{link2}KRAJ3!!!\r\nPOCETAK4!!!{picture2}KRAJ4!!!\r\n" +
        "POCETAK5!!!KRAJ5!!!POCETAK6!!!KRAJ6!!!POCETAK7!!!KRAJ7!!!POCETAK8!!!KRAJ8!!!POCETAK9!!!KRAJ9!!!POCETAK10!!!KRAJ10!!!\r\n" +
        $"START1!!!{w1}END1!!!START2!!!{w2}END2!!!START3!!!0END3!!!START4!!!0END4!!!START5!!!0END5!!!\r\n";

    /// <summary>
    /// Gives the room the feed address alone, so the links card has nothing to fetch and cannot add
    /// requests or errors to a feed test.
    /// </summary>
    private PromoRoom FeedRoom(string feedPath = "/newAndroidAds.txt", float? timeout = null) =>
        new(http, new[] { (PromoSettings.FeedKey, server.Url(feedPath)) }, timeout: timeout);

    public static TheoryData<bool, string> GoodTexts() => new()
    {
        // the five-entry feed: entry 1 is this game, so entry 2 (weight 0 would never be drawn on its own) shows
        { true, "feed" },
        // the two-entry text: entry 1 is this game, so entry 2 shows
        { false, "links" },
    };

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void A_good_text_shows_the_chosen_picture_with_caption_and_frame_and_a_click_opens_its_page(bool weighted, string _)
    {
        server.Serve("/pic1.png", Png(400, 100)).Serve("/pic2.png", Png());
        // Weight 100 gives entry 1 the draws 0 to 99, so whatever number comes up lands on this
        // game's own page and the turn passes to entry 2. The result is fixed without a seed.
        string text = Feed(Own, server.Url("/pic1.png"), 100, Store2, server.Url("/pic2.png"), 0);
        server.Serve(weighted ? "/newAndroidAds.txt" : "/raw/links", text);
        // Configures one address only, so exactly one of the two cards has work and the other
        // serves as the check that an unconfigured card stays hidden.
        var room = new PromoRoom(http, new[] { weighted ? (PromoSettings.FeedKey, server.Url("/newAndroidAds.txt")) : (PromoSettings.LinksKey, server.Url("/raw/links")) });
        PromoImage promo = weighted ? room.Feed : room.Links;
        PromoImage other = weighted ? room.Links : room.Feed;
        var picture = promo.Entity;

        // A click before the picture has arrived does nothing (the card is not even there to hit).
        room.ClickAt(room.CentreOf(picture));
        Assert.Empty(room.Browser.Opened);
        room.Settle(promo);

        Assert.True(promo.State == PromoState.Shown, promo.Failure);
        // The passed-over entry's picture must not be fetched at all. It is served at 400 x 100,
        // so showing it by mistake would also fail the size check below.
        Assert.Equal(0, server.RequestsFor("/pic1.png"));
        Assert.Equal(1, server.RequestsFor("/pic2.png"));
        var image = promo.imageToDisplay!;
        Assert.True(image.IsActiveAndEnabled);
        Assert.Equal((170, 91), (image.Image!.Pixels!.Width, image.Image.Pixels.Height));
        // Fitted into the card's picture box, keeping the picture's shape.
        Assert.Equal(170f / 91f, image.Size.X / image.Size.Y, 2);
        Assert.True(image.Size.X <= promo.pictureBox.X + 0.01f && image.Size.Y <= promo.pictureBox.Y + 0.01f);
        // At least one side must touch the box. Without this, a picture merely left small inside
        // the box would pass the check above.
        Assert.True(MathF.Abs(image.Size.X - promo.pictureBox.X) < 0.01f || MathF.Abs(image.Size.Y - promo.pictureBox.Y) < 0.01f);
        Assert.True(promo.text!.GetComponent<UiElement>()!.IsActiveAndEnabled);
        Assert.True(promo.okvir!.ActiveInHierarchy);
        Assert.True(room.Hidden(other), "the other card has no address and stays hidden");

        room.ClickAt(room.CentreOf(picture));

        // Compared in the normalised form of Uri, since that is the form in which the browser is
        // handed the address.
        Assert.Equal(new[] { new Uri(Store2).AbsoluteUri }, room.Browser.Opened);
        if (weighted) Assert.Equal(Store2, room.Feed.pressUrl);
        var textRequest = server.Requests.Single(r => r.Path is "/newAndroidAds.txt" or "/raw/links");
        // Only the feed sends the browser-like User-Agent, exactly as set; everything else our own.
        Assert.Equal(weighted ? PromoSettings.DefaultUserAgent : "Ragbox-test/1", textRequest.UserAgent);
        Assert.Equal("Ragbox-test/1", server.Requests.Single(r => r.Path == "/pic2.png").UserAgent);
        room.AssertNoErrors();
    }

    [Fact]
    public void The_feed_sends_the_user_agent_of_the_setting()
    {
        // The text has no markers, so the card stops after this one request. That is enough here,
        // because the header is recorded when the request arrives, and Single below also proves
        // that no picture was asked for.
        server.Serve("/newAndroidAds.txt", "nothing here");
        var room = new PromoRoom(http, new[] { (PromoSettings.FeedKey, server.Url("/newAndroidAds.txt")), (PromoSettings.UserAgentKey, "Promo fetcher / 2 (test)") });
        room.Settle(room.Feed);

        Assert.Equal("Promo fetcher / 2 (test)", server.Requests.Single().UserAgent);
    }

    public static TheoryData<string, string> BadAnswers() => new()
    {
        // what the server does                  why nothing is shown
        { "feed-silent", "timed out" },
        { "feed-huge", "cap" },
        { "feed-404", "404" },
        { "feed-to-file", "refused" },
        { "feed-missing-marker", "marker" },
        { "picture-silent", "timed out" },
        { "picture-huge", "cap" },
        { "picture-huge-undeclared", "cap" },
        { "picture-html", "not a picture" },
        { "picture-corrupt", "not a picture" },
        { "picture-to-file", "refused" },
        { "picture-address-is-file", "nothing drawn" },
        { "picture-address-is-custom-scheme", "nothing drawn" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_shows_nothing_and_a_click_does_nothing(string answer, string why)
    {
        // The two refused addresses go into both entries of the feed, so no other entry can take
        // the turn and the draw ends with nothing.
        string picture = answer switch
        {
            "picture-address-is-file" => "file:///etc/passwd",
            "picture-address-is-custom-scheme" => "market://details?id=x",
            _ => server.Url("/pic.png"),
        };
        // Entry 1 is not this game and holds all 100 draws, so a readable feed leads to the same
        // picture address on every run. The feed itself is sound; each case below spoils one
        // thing.
        string feed = Feed(Store1, picture, 100, Store2, picture, 0);
        switch (answer)
        {
            case "feed-silent": server.Silent("/newAndroidAds.txt"); break;
            // A complete feed followed by TextCap spaces, so it exceeds the cap by exactly the
            // feed's own length and only its size can be the reason for failing.
            case "feed-huge": server.Serve("/newAndroidAds.txt", feed + new string(' ', PromoImage.TextCap)); break;
            // Nothing is registered for the path, and the server answers that with 404.
            case "feed-404": break;
            case "feed-to-file": server.Redirect("/newAndroidAds.txt", "file:///etc/passwd"); break;
            case "feed-missing-marker": server.Serve("/newAndroidAds.txt", feed.Replace("END5!!!", "")); break;
            default: server.Serve("/newAndroidAds.txt", feed); break;
        }
        var good = Png();
        // Feed cases and refused addresses match nothing here: they must fail before a picture is
        // requested.
        switch (answer)
        {
            case "picture-silent": server.Silent("/pic.png"); break;
            // One byte past the limit, the smallest size that has to be refused.
            case "picture-huge": server.Serve("/pic.png", Padded(good, PromoImage.PictureCap + 1)); break;
            // Without a declared length the excess can only be noticed while the body is being
            // read, so this covers a different check from the case above.
            case "picture-huge-undeclared": server.Serve("/pic.png", Padded(good, 3 * 1024 * 1024), declareLength: false); break;
            case "picture-html": server.Serve("/pic.png", Encoding.UTF8.GetBytes("<html><body>Not here</body></html>"), "text/html"); break;
            // The first half keeps a valid PNG signature, so the failure has to come from decoding
            // and not from a glance at the opening bytes.
            case "picture-corrupt": server.Serve("/pic.png", good[..(good.Length / 2)], "image/png"); break;
            case "picture-to-file": server.Redirect("/pic.png", "file:///etc/passwd"); break;
        }
        // Only the silent server needs a short time-out; the rest must fail for their own reason
        // even on a busy machine.
        var room = FeedRoom(timeout: why == "timed out" ? 0.5f : 8f);
        var clock = Stopwatch.StartNew();

        room.Settle(room.Feed);

        Assert.Equal(PromoState.Failed, room.Feed.State);
        // The reason must match as well as the state, or a case could pass by failing for another
        // cause, such as a corrupt picture that merely timed out.
        Assert.Contains(why, room.Feed.Failure);
        // Its own short time-out, not the 15 s default (a busy machine can delay the timer by seconds).
        if (why == "timed out") Assert.InRange(clock.Elapsed.TotalSeconds, 0.45, 12);
        Assert.True(room.Hidden(room.Feed));
        Assert.True(room.LongestFrameMs < 400, $"a frame took {room.LongestFrameMs:0} ms: the game waited on the network");
        room.ClickAt(room.CentreOf(room.Feed.Entity));
        // Calls the handler directly, because the click above may miss a hidden card and would
        // then prove nothing about the handler's own guard.
        room.Feed.onPictureUrlClick();
        Assert.Empty(room.Browser.Opened);
        // Any path besides the feed and the picture would mean that a failure set off a further
        // fetch.
        Assert.Equal(0, server.Requests.Count(r => !r.Path.StartsWith("/newAndroidAds", StringComparison.Ordinal) && r.Path != "/pic.png"));
        room.AssertNoErrors();
    }

    /// <summary>A real picture followed by padding, so only the size is wrong.</summary>
    private static byte[] Padded(byte[] picture, int length)
    {
        var bytes = new byte[length];
        picture.CopyTo(bytes, 0);
        return bytes;
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void With_no_address_nothing_is_fetched_and_nothing_changes(RuntimePlatform platform)
    {
        // Keeps a list of what was asked for, so an empty list proves that no request was even
        // started.
        var memory = new MemoryHttpClient();
        // The desktop has addresses only for the platforms it is not.
        var room = new PromoRoom(memory, new[] { (platform == RuntimePlatform.IPhonePlayer ? PromoSettings.FeedKey : PromoSettings.FeedIosKey, "http://127.0.0.1:9/x.txt") }, platform: platform);
        room.Step(30);

        Assert.Empty(memory.Requests);
        Assert.Equal(PromoState.Idle, room.Feed.State);
        Assert.Equal(PromoState.Idle, room.Links.State);
        Assert.True(room.Hidden(room.Feed) && room.Hidden(room.Links));
        room.AssertNoErrors();
    }

    [Fact]
    public void On_iOS_the_ios_addresses_are_used()
    {
        var memory = new MemoryHttpClient();
        var room = new PromoRoom(memory, new[]
        {
            (PromoSettings.FeedKey, "http://127.0.0.1:9/newAndroidAds.txt"), (PromoSettings.FeedIosKey, "http://127.0.0.1:9/newIosAds.txt"),
            (PromoSettings.LinksKey, "http://127.0.0.1:9/links"), (PromoSettings.LinksIosKey, "http://127.0.0.1:9/links-ios"),
        }, platform: RuntimePlatform.IPhonePlayer);
        room.Step(3);

        // Sorted, because the two cards may start their requests in either order.
        Assert.Equal(new[] { "http://127.0.0.1:9/links-ios", "http://127.0.0.1:9/newIosAds.txt" }, memory.Requests.Select(r => r.Url).Order());
        Assert.Equal((PromoSettings.UserAgentHeader, PromoSettings.DefaultUserAgent),
            (memory.Requests.Single(r => r.Url.EndsWith(".txt")).HeaderName, memory.Requests.Single(r => r.Url.EndsWith(".txt")).HeaderValue));
        // Only the links address ends in "ios"; the feed's ends in ".txt". The browser-like
        // User-Agent therefore stays with the feed.
        Assert.Null(memory.Requests.Single(r => r.Url.EndsWith("ios")).HeaderName);
        Assert.Equal((TimeSpan.FromSeconds(15), PromoImage.TextCap), (memory.Requests[0].Timeout, memory.Requests[0].MaxBytes));
    }

    [Theory]
    [InlineData(true)]  // the game shuts down
    [InlineData(false)] // the card is removed with its scene's interface
    public async Task A_download_in_flight_ends_cleanly_when_the_game_stops(bool atShutdown)
    {
        server.Serve("/newAndroidAds.txt", Feed(Store1, server.Url("/pic.png"), 100, Store2, server.Url("/pic.png"), 0));
        server.Silent("/pic.png");
        var tasks = new TaskRecorder(http);
        var room = new PromoRoom(tasks, new[] { (PromoSettings.FeedKey, server.Url("/newAndroidAds.txt")) });
        var clock = Stopwatch.StartNew();
        // Both conditions are needed: the card changes state on its own side before the request
        // reaches the server, and cancelling in between would not test a download in flight.
        while (room.Feed.State != PromoState.FetchingPicture || server.RequestsFor("/pic.png") == 0)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the picture was never asked for");
            Thread.Sleep(2);
            room.Step();
        }
        // The feed text was the first download and the picture the second, so the last one is the
        // request the silent server is holding open.
        var inFlight = tasks.Started.Last();

        // Two ways to stop the same download: the client's token ends everything it runs, while
        // removing the entity must make the card cancel its own request.
        if (atShutdown) shutdown.Cancel();
        else room.Scene.Remove(room.Find("customAd"));
        room.Step();

        // Cancellation arrives as a result with an error text, not as an exception. WaitAsync
        // throws after 5 seconds, so a download that ignores cancellation fails the test instead
        // of hanging it.
        var ended = await inFlight.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("cancelled", ended.Error);
        room.Step(5);
        if (atShutdown)
        {
            Assert.Equal(PromoState.Failed, room.Feed.State);
            Assert.True(room.Hidden(room.Feed));
        }
        room.AssertNoErrors();
    }

    /// <summary>Passes requests on and keeps each download's task.</summary>
    private sealed class TaskRecorder(IHttpClient inner) : IHttpClient
    {
        public List<Task<HttpResult>> Started { get; } = new();

        public Task<HttpResult> GetAsync(string url, string? n, string? v, TimeSpan t, int max, CancellationToken c)
        {
            // The caller gets the same task that is recorded, so awaiting it in the test observes
            // the very download the card started.
            var task = inner.GetAsync(url, n, v, t, max, c);
            Started.Add(task);
            return task;
        }
    }
}
