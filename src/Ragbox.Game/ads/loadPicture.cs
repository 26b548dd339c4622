using System.Collections;

namespace Ragbox.Game.Ads;

/// <summary>
/// The simple promotion: downloads a text of two entries at start and shows entry 1's picture,
/// or entry 2's when entry 1 is this game itself; a click opens the shown entry's store page.
/// </summary>
public sealed class loadPicture : PromoImage
{
    public string urlPic1 = "", urlPic2 = "";
    public string imgPic1 = "", imgPic2 = "";

    [Ragbox.Engine.Core.Transient] private string shownLink = "";

    public override string ShownLink => shownLink;

    protected override void Start()
    {
        var services = Scene.Services;
        url2 = PromoSettings.Address(services.Settings, services.Platform, PromoSettings.LinksKey, PromoSettings.LinksIosKey, url2, url2Ios);
        StartRoutine(GetTextFromWWW());
    }

    private IEnumerator GetTextFromWWW()
    {
        BeginText();
        var download = Download(url2, null, null, TextCap);
        if (download == null) yield break;
        yield return WaitForTask(download);
        var body = BodyOf(download);
        if (body == null) yield break;

        textFromWWW = PromoFeed.Text(body);
        var e = PromoFeed.ParseLinks(textFromWWW).Entries;
        (urlPic1, imgPic1, urlPic2, imgPic2) = (e[0].Link, e[0].Picture, e[1].Link, e[1].Picture);
        int chosen = PromoFeed.ChooseFirst(e, OwnPage);
        if (chosen < 0)
        {
            Fail("no entry to show");
            yield break;
        }
        StartRoutine(loadSpriteImageFromUrl(e[chosen].Picture, e[chosen].Link));
    }

    /// <summary>Timed routine: fetches and shows <paramref name="URL"/>; a click then opens <paramref name="link"/>.</summary>
    public IEnumerator loadSpriteImageFromUrl(string URL, string link) => FetchAndShow(URL, link);

    protected override void Accept(string link) => shownLink = link;
}
