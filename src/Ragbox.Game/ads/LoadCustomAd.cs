using System.Collections;
using Ragbox.Engine.Util;

namespace Ragbox.Game.Ads;

/// <summary>
/// The weighted promotion: downloads a feed of up to five entries at start, draws one by its
/// weight (never this game's own store page), shows its picture, and opens its store page when
/// the picture is clicked.
/// </summary>
public sealed class LoadCustomAd : PromoImage
{
    public string urlPic1 = "", urlPic2 = "", urlPic3 = "", urlPic4 = "", urlPic5 = "";
    public string imgPic1 = "", imgPic2 = "", imgPic3 = "", imgPic4 = "", imgPic5 = "";
    public int img1Num, img2Num, img3Num, img4Num, img5Num;
    /// <summary>Link opened by a click once the picture is shown.</summary>
    public string pressUrl = "";
    /// <summary>The User-Agent of the feed request (or its setting).</summary>
    public string userAgent = PromoSettings.DefaultUserAgent;

    /// <summary>Mixed into the scene's seed for the draw's own random source.</summary>
    public const ulong DrawSeedSalt = 0x50524F4D4FUL;

    public override string ShownLink => pressUrl;

    protected override void Start()
    {
        var services = Scene.Services;
        url2 = PromoSettings.Address(services.Settings, services.Platform, PromoSettings.FeedKey, PromoSettings.FeedIosKey, url2, url2Ios);
        userAgent = services.Settings.GetString(PromoSettings.UserAgentKey, userAgent);
        StartRoutine(GetTextFromWWW());
    }

    private IEnumerator GetTextFromWWW()
    {
        BeginText();
        var download = Download(url2, PromoSettings.UserAgentHeader, userAgent, TextCap);
        if (download == null) yield break;
        yield return WaitForTask(download);
        var body = BodyOf(download);
        if (body == null) yield break;

        textFromWWW = PromoFeed.Text(body);
        var feed = PromoFeed.ParseFeed(textFromWWW);
        Keep(feed.Entries);
        if (!feed.Complete)
        {
            Fail("the feed lacks a marker or has a weight that is no integer");
            yield break;
        }

        // The feed arrives on a frame that depends on the network, so the draw has its own
        // source (seeded from the scene's): the room's own random draws replay the same with or without it.
        int r = new GameRandom(Scene.Services.Seed ^ DrawSeedSalt).Range(0, 100);
        int chosen = PromoFeed.Choose(feed.Entries, r, OwnPage);
        if (chosen < 0)
        {
            Fail("nothing drawn");
            yield break;
        }
        var entry = feed.Entries[chosen];
        StartRoutine(loadSpriteImageFromUrl(entry.Picture, entry.Link));
    }

    /// <summary>Timed routine: fetches and shows <paramref name="URL"/>; a click then opens <paramref name="urlGame"/>.</summary>
    public IEnumerator loadSpriteImageFromUrl(string URL, string urlGame) => FetchAndShow(URL, urlGame);

    protected override void Accept(string link) => pressUrl = link;

    private void Keep(PromoEntry[] e)
    {
        (urlPic1, urlPic2, urlPic3, urlPic4, urlPic5) = (e[0].Link, e[1].Link, e[2].Link, e[3].Link, e[4].Link);
        (imgPic1, imgPic2, imgPic3, imgPic4, imgPic5) = (e[0].Picture, e[1].Picture, e[2].Picture, e[3].Picture, e[4].Picture);
        (img1Num, img2Num, img3Num, img4Num, img5Num) = (e[0].Weight, e[1].Weight, e[2].Weight, e[3].Weight, e[4].Weight);
    }
}
