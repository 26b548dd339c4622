using System.Text;
using CsCheck;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;
using Ragbox.Game.SceneControl;

namespace Ragbox.Tests.Ads;

/// <summary>Reading the promotion texts and drawing an entry: what a start shows, and that nothing hostile gets through.</summary>
public class PromoFeedTests
{
    private const string Own = "https://store.example/ragbox";

    private static string Link(int k) => $"https://store.example/game{k}";
    private static string Picture(int k) => $"http://127.0.0.1:9/pic{k}.png";

    /// <summary>A feed in the maker's layout; <paramref name="links"/> replaces entries' links by index.</summary>
    private static string Feed(int[] weights, IReadOnlyDictionary<int, string>? links = null, string lineEnd = "\n")
    {
        string[] linkStart = { "POCETAK!!!", "POCETAK3!!!", "POCETAK5!!!", "POCETAK7!!!", "POCETAK9!!!" };
        string[] linkEnd = { "KRAJ!!!", "KRAJ3!!!", "KRAJ5!!!", "KRAJ7!!!", "KRAJ9!!!" };
        string[] picStart = { "POCETAK2!!!", "POCETAK4!!!", "POCETAK6!!!", "POCETAK8!!!", "POCETAK10!!!" };
        string[] picEnd = { "KRAJ2!!!", "KRAJ4!!!", "KRAJ6!!!", "KRAJ8!!!", "KRAJ10!!!" };
        var sb = new StringBuilder();
        for (int k = 0; k < 5; k++)
        {
            string link = links != null && links.TryGetValue(k, out var l) ? l : Link(k + 1);
            sb.Append(linkStart[k]).Append(link).Append(linkEnd[k]).Append(lineEnd);
            sb.Append(picStart[k]).Append(Picture(k + 1)).Append(picEnd[k]).Append(lineEnd);
        }
        for (int k = 0; k < 5; k++) sb.Append($"START{k + 1}!!!{weights[k]}END{k + 1}!!!{lineEnd}");
        return sb.ToString();
    }

    private static PromoEntry[] Entries(params int[] weights) => PromoFeed.ParseFeed(Feed(weights)).Entries;

    [Theory]
    // weights                draw  entry shown (0-based, -1 none)
    [InlineData("50,30,20,0,0", 0, 0)]
    [InlineData("50,30,20,0,0", 49, 0)]
    [InlineData("50,30,20,0,0", 50, 1)]
    [InlineData("50,30,20,0,0", 79, 1)]
    [InlineData("50,30,20,0,0", 80, 2)]
    [InlineData("50,30,20,0,0", 99, 2)]
    [InlineData("10,10,10,10,10", 49, 4)]
    [InlineData("10,10,10,10,10", 50, -1)]   // half of all starts show nothing
    [InlineData("60,60,0,0,0", 99, 1)]       // over 100: the later band is cut off at 99
    [InlineData("0,0,0,0,0", 0, -1)]
    public void A_draw_falls_into_its_entry_band(string weights, int r, int expected)
    {
        var entries = Entries(weights.Split(',').Select(int.Parse).ToArray());
        Assert.Equal(expected, PromoFeed.Choose(entries, r, Own));
    }

    [Theory]
    // own-page or refused links by entry index        draw  shown  claim
    [InlineData("2=own", 80, 0)]                    // entry 3 is this game: entry 1 takes its turn
    [InlineData("0=own", 10, 1)]                    // entry 1 is this game: entry 2 takes its turn
    [InlineData("0=own;1=own", 10, 2)]              // ...and when entry 2 is this game too, the next one that is not
    [InlineData("0=own;1=own;2=own;3=own;4=own", 10, -1)]
    [InlineData("2=own;0=own", 80, 1)]
    [InlineData("1=file:///etc/passwd", 60, 0)]     // a link the gate refuses is never shown either
    [InlineData("1=", 60, 0)]                       // nor an empty one
    [InlineData("0=own\r", 10, 1)]                  // a stray CR does not hide this game from the test
    public void This_game_and_refused_links_are_never_drawn(string replaced, int r, int expected)
    {
        var links = replaced.Split(';').Select(p => p.Split('=', 2))
            .ToDictionary(p => int.Parse(p[0]), p => p[1].StartsWith("own", StringComparison.Ordinal) ? Own + p[1][3..] : p[1]);
        var entries = PromoFeed.ParseFeed(Feed(new[] { 50, 30, 20, 0, 0 }, links)).Entries;

        int chosen = PromoFeed.Choose(entries, r, Own);

        Assert.Equal(expected, chosen);
        if (chosen >= 0) Assert.NotEqual(Own, entries[chosen].Link);
    }

    [Theory]
    [InlineData("POCETAK!!! https://store.example/a KRAJ!!!", "https://store.example/a")] // spaces round a value go
    [InlineData("POCETAK!!!https://store.example/a\r\nKRAJ!!!", "https://store.example/a")]
    [InlineData("KRAJ!!! POCETAK!!!https://store.example/a KRAJ!!!", "https://store.example/a")] // end before start
    [InlineData("KRAJ!!!POCETAK!!!https://store.example/a", "")]                                 // no end after the start
    [InlineData("POCETAK!!!", "")]
    [InlineData("", "")]
    public void A_value_is_the_trimmed_text_up_to_the_first_end_marker_after_its_start(string text, string link)
    {
        var feed = PromoFeed.ParseFeed(text);
        Assert.Equal(link, feed.Entries[0].Link);
        Assert.False(feed.Complete);
    }

    [Theory]
    [InlineData("30", 30, true)]
    [InlineData(" 30\r\n", 30, true)]
    [InlineData("+7", 7, true)]
    [InlineData("100", 100, true)]
    [InlineData("101", 0, true)]          // outside 0-100 counts as 0
    [InlineData("-5", 0, true)]
    [InlineData("2147483647", 0, true)]   // a sum of five can never overflow
    [InlineData("99999999999", 0, false)] // not a 32-bit integer at all
    [InlineData("3O", 0, false)]
    [InlineData("1,5", 0, false)]
    [InlineData("٣٠", 0, false)]          // digits of another script are no weight
    [InlineData("", 0, false)]
    public void Weights_are_invariant_integers_from_0_to_100(string weight, int expected, bool complete)
    {
        var feed = PromoFeed.ParseFeed(Feed(new[] { 10, 10, 10, 10, 10 }).Replace("START1!!!10END1!!!", $"START1!!!{weight}END1!!!"));
        Assert.Equal(expected, feed.Entries[0].Weight);
        Assert.Equal(complete, feed.Complete);
    }

    [Theory]
    [InlineData("END5!!!")]
    [InlineData("POCETAK10!!!")]
    [InlineData("KRAJ!!!")]
    public void A_feed_missing_any_marker_shows_nothing(string marker)
    {
        var feed = PromoFeed.ParseFeed(Feed(new[] { 100, 0, 0, 0, 0 }).Replace(marker, ""));
        Assert.False(feed.Complete);
    }

    // ---- the whole start, in a small scene: seeded draws over many starts ------------------

    private const string FeedUrl = "http://127.0.0.1:9/newAndroidAds.txt";

    /// <summary>The picture each of <paramref name="starts"/> seeded starts asks for ("" when it asks for none).</summary>
    private static List<string> PicturesAskedFor(string feed, int starts)
    {
        var asked = new List<string>();
        for (int seed = 1; seed <= starts; seed++)
        {
            var http = new MemoryHttpClient().Respond(FeedUrl, Encoding.UTF8.GetBytes(feed));
            var scene = new Scene("SampleScene", 1, new SceneServices { Http = http, Seed = (ulong)seed });
            var cam = scene.CreateEntity("Main Camera", active: false);
            scene.MainCamera = cam.AddComponent(new Camera());
            cam.AddComponent(new display { androidStorePage = Own });
            cam.SetActive(true);
            var ad = scene.CreateEntity("ad");
            ad.AddComponent(new LoadCustomAd { imageToDisplay = ad.AddComponent(new UiElement { Enabled = false }), url2 = FeedUrl });
            for (int f = 0; f < 4; f++) scene.Step(1f / 60f);
            Assert.Empty(scene.Errors);
            // The draw never takes from the room's own source, whose draws must not depend on when the feed arrived.
            Assert.Equal(new Ragbox.Engine.Util.GameRandom((ulong)seed).NextUInt(), scene.Random.NextUInt());
            asked.Add(http.Requests.Skip(1).SingleOrDefault()?.Url ?? "");
        }
        return asked;
    }

    [Theory]
    // weights          share of starts asking for pictures 1..5 and for none, in percent
    [InlineData("50,30,20,0,0", false, "50,30,20,0,0,0")]
    [InlineData("10,10,10,10,10", false, "10,10,10,10,10,50")]
    [InlineData("50,30,20,0,0", true, "80,0,20,0,0,0")]      // entry 2 is this game: its share goes to entry 1
    public void Seeded_starts_show_each_entry_at_its_rate_and_never_this_game_and_leave_the_room_random_alone(string weights, bool entry2IsOwn, string percent)
    {
        const int starts = 3000;
        var links = entry2IsOwn ? new Dictionary<int, string> { [1] = Own } : null;
        var asked = PicturesAskedFor(Feed(weights.Split(',').Select(int.Parse).ToArray(), links), starts);

        var expected = percent.Split(',').Select(double.Parse).ToArray();
        for (int k = 0; k <= 5; k++)
        {
            string url = k < 5 ? Picture(k + 1) : "";
            double share = 100.0 * asked.Count(a => a == url) / starts;
            // Three standard deviations of a share of 3000 draws are under 3 points.
            Assert.True(Math.Abs(share - expected[k]) <= 3.0, $"{(k < 5 ? $"entry {k + 1}" : "nothing")}: {share:0.0}% of starts, expected {expected[k]}%");
        }
    }

    // ---- property: whatever arrives, reading never throws and never lets a bad link through ----

    private static readonly string[] Markers =
    {
        "POCETAK!!!", "KRAJ!!!", "POCETAK2!!!", "KRAJ2!!!", "POCETAK3!!!", "KRAJ3!!!", "POCETAK4!!!", "KRAJ4!!!",
        "POCETAK5!!!", "KRAJ5!!!", "POCETAK6!!!", "KRAJ6!!!", "POCETAK7!!!", "KRAJ7!!!", "POCETAK8!!!", "KRAJ8!!!",
        "POCETAK9!!!", "KRAJ9!!!", "POCETAK10!!!", "KRAJ10!!!",
        "START1!!!", "END1!!!", "START2!!!", "END2!!!", "START3!!!", "END3!!!", "START4!!!", "END4!!!", "START5!!!", "END5!!!",
    };

    private static readonly string[] Values =
    {
        Own, Own + "\r", " " + Own, Link(1), Picture(2), "file:///etc/passwd", "javascript:alert(1)", "market://details?id=x",
        "/relative/pic.png", "//127.0.0.1/pic.png", "http://", "https://a@b.example/", "http://127.0.0.1:9/a b.png",
        "http://127.0.0.1:9/x\nPOCETAK!!!", "50", "-1", "100", "101", "2147483647", "-2147483648", "1e3", "", " ", "\r\n",
        "ｈｔｔｐ://127.0.0.1/", "http://[::1]:9/p.png", "HTTP://127.0.0.1:9/P.PNG",
    };

    private static readonly Gen<string> Piece = Gen.Frequency(
        (4, Gen.OneOf(Markers.Select(Gen.Const).ToArray())),
        (4, Gen.OneOf(Values.Select(Gen.Const).ToArray())),
        (1, Gen.String[0, 12]),
        (1, Gen.Char["!:/\r\n KRAJSTEND0123456789"].Array[0, 6].Select(cs => new string(cs))));

    /// <summary>Feeds built from markers, hostile values and noise, plus real feeds with a slice cut out or copied in.</summary>
    private static readonly Gen<string> AnyFeed = Gen.OneOf(
        Piece.Array[0, 60].Select(parts => string.Concat(parts)),
        Gen.Select(Gen.Int[0, 100].Array[5], Gen.Int[0, 2000], Gen.Int[0, 80], Gen.Int[0, 2000], Gen.Bool,
            (w, at, length, to, copy) =>
            {
                var feed = Feed(w);
                int from = at % (feed.Length + 1);
                int len = Math.Min(length, feed.Length - from);
                var slice = feed.Substring(from, len);
                var cut = feed.Remove(from, len);
                return copy ? cut.Insert(to % (cut.Length + 1), slice + slice) : cut;
            }));

    [Fact]
    public void Reading_any_text_never_throws_and_never_yields_a_link_the_gate_refuses()
    {
        AnyFeed.Sample(text =>
        {
            var feed = PromoFeed.ParseFeed(text);
            var links = PromoFeed.ParseLinks(text);
            Assert.Equal(5, feed.Entries.Length);
            foreach (var e in feed.Entries.Concat(links.Entries))
            {
                Assert.Equal(e.Link.Trim(), e.Link);
                Assert.Equal(e.Picture.Trim(), e.Picture);
                Assert.InRange(e.Weight, 0, 100);
            }
            foreach (var own in new[] { Own, "" })
            {
                for (int r = 0; r < 100; r++) Shown(feed.Entries, PromoFeed.Choose(feed.Entries, r, own), own);
                Shown(links.Entries, PromoFeed.ChooseFirst(links.Entries, own), own);
            }
        }, iter: 3000);
    }

    private static void Shown(PromoEntry[] entries, int chosen, string own)
    {
        Assert.InRange(chosen, -1, entries.Length - 1);
        if (chosen < 0) return;
        var e = entries[chosen];
        Assert.True(WebAddress.IsAllowed(e.Link), $"link '{e.Link}' would be opened");
        Assert.True(WebAddress.IsAllowed(e.Picture), $"picture '{e.Picture}' would be fetched");
        Assert.NotEqual(own, e.Link);
    }
}
