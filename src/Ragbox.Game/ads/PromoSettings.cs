using Ragbox.Engine.Platform;

namespace Ragbox.Game.Ads;

/// <summary>
/// Where the promotion texts come from, as settings (the settings file's "key="text"" lines, or
/// the desktop's --set option for one run). The addresses default to empty, and an empty
/// address means the component downloads nothing and shows nothing.
/// </summary>
public static class PromoSettings
{
    /// <summary>The five-entry feed on every platform but iOS (served as ".../newAndroidAds.txt").</summary>
    public const string FeedKey = "promo.feed";

    /// <summary>The five-entry feed on iOS (".../newIosAds.txt").</summary>
    public const string FeedIosKey = "promo.feed.ios";

    /// <summary>The two-entry raw text of picture links on every platform but iOS.</summary>
    public const string LinksKey = "promo.links";

    /// <summary>The two-entry raw text of picture links on iOS.</summary>
    public const string LinksIosKey = "promo.links.ios";

    /// <summary>The User-Agent the feed request sends.</summary>
    public const string UserAgentKey = "promo.userAgent";

    /// <summary>The feed's server answers this browser-like value (spaces around the slashes included).</summary>
    public const string DefaultUserAgent =
        "Mozilla / 5.0(Windows NT 10.0; WOW64) AppleWebKit / 537.36(KHTML, like Gecko) Chrome / 55.0.2883.87 Safari / 537.36";

    public const string UserAgentHeader = "User-Agent";

    /// <summary>The address for this platform: the setting when one is stored, else the scene's own value.</summary>
    public static string Address(ISettingsStore settings, RuntimePlatform platform, string key, string iosKey, string sceneValue, string sceneIosValue)
    {
        bool ios = platform == RuntimePlatform.IPhonePlayer;
        return settings.GetString(ios ? iosKey : key, ios ? sceneIosValue : sceneValue).Trim();
    }
}
