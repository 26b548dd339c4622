using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;

namespace Ragbox.Game.Ads;

/// <summary>
/// Owns the ads SDK objects on Android and iOS: the bottom banner and one full-screen ad. On
/// every other platform no ad objects exist and every operation does nothing.
/// </summary>
public sealed class admob : Component
{
    /// <summary>Seconds after a showing until the second reload request.</summary>
    public const float ReloadDelay = 2f;

    /// <summary>Seconds between further requests while the full-screen ad fails to load.</summary>
    public const float LoadRetryInterval = 20f;

    [Transient] public IInterstitialAd? interstitial;
    [Transient] public IBannerView? bannerView;
    public bool loadGo;
    public float loadTimer;
    public bool canContinue;

    // Build settings: the ad unit identifiers per platform and kind.
    public string androidInterstitialUnit = "ca-app-pub-0000000000000000/1000000001";
    public string iosInterstitialUnit = "ca-app-pub-0000000000000000/1000000002";
    public string androidBannerUnit = "ca-app-pub-0000000000000000/1000000003";
    public string iosBannerUnit = "ca-app-pub-0000000000000000/1000000004";

    // A reload asked for while the ad still covers the game waits for it to be dismissed, and then
    // loads once into a fresh object: loading into the showing object would replace it mid-show.
    [Transient] private bool reloadWanted;
    [Transient] private bool shownSinceLoad;

    // A load can fail (no network, no ad to fill): until one succeeds it is asked again, first by
    // the second request, then every LoadRetryInterval, so ads do not stop for the session.
    [Transient] private float retryIn = LoadRetryInterval;

    private IAdsSdk? Sdk => Scene.Services.Ads;
    private RuntimePlatform Platform => Scene.Services.Platform;

    protected override void Start()
    {
        canContinue = false;
        var sdk = Sdk;
        string? unit = Platform switch
        {
            RuntimePlatform.Android => androidInterstitialUnit,
            RuntimePlatform.IPhonePlayer => iosInterstitialUnit,
            _ => null,
        };
        if (unit == null || sdk == null) return;
        interstitial = sdk.CreateInterstitial(unit);
        canContinue = true;
        interstitial.Load();
        RequestBanner();
    }

    protected override void Update()
    {
        if (loadGo)
        {
            loadTimer += Scene.Time.DeltaTime;
            if (loadTimer > ReloadDelay)
            {
                loadNewAd();
                loadGo = false;
                loadTimer = 0;
            }
        }
        if (reloadWanted && interstitial is not { IsShowing: true }) Reload();
        RetryFailedLoad();
    }

    private void RetryFailedLoad()
    {
        var ad = interstitial;
        if (ad == null || ad.IsShowing || ad.IsLoaded || shownSinceLoad)
        {
            retryIn = LoadRetryInterval;
            return;
        }
        retryIn -= Scene.Time.DeltaTime;
        if (retryIn > 0) return;
        retryIn = LoadRetryInterval;
        ad.Load();
    }

    public void RequestBanner()
    {
        var sdk = Sdk;
        string? unit = Platform switch
        {
            RuntimePlatform.Android => androidBannerUnit,
            RuntimePlatform.IPhonePlayer => iosBannerUnit,
            _ => null,
        };
        if (unit == null || sdk == null) return;
        bannerView = sdk.CreateBanner(unit);
        bannerView.Load();
    }

    /// <summary>Asks for the next full-screen ad; it loads once the current one is dismissed.</summary>
    public void loadNewAd()
    {
        if (interstitial == null) return;
        reloadWanted = true;
        if (!interstitial.IsShowing) Reload();
    }

    private void Reload()
    {
        reloadWanted = false;
        var sdk = Sdk;
        if (sdk == null || interstitial == null) return;
        // Only a showing uses the ad up: the first request after it loads one fresh ad, and a
        // later one asks that ad again if it has not loaded.
        if (!shownSinceLoad)
        {
            if (interstitial.IsLoaded) return;
            interstitial.Load();
            retryIn = LoadRetryInterval;
            return;
        }
        shownSinceLoad = false;
        interstitial = sdk.CreateInterstitial(Platform == RuntimePlatform.IPhonePlayer ? iosInterstitialUnit : androidInterstitialUnit);
        interstitial.Load();
        // Watched past the second request: it comes this long after the fresh load instead.
        retryIn = loadGo ? LoadRetryInterval : ReloadDelay;
    }

    public void HideBanner()
    {
        if (canContinue) bannerView?.Hide();
    }

    public void ShowBanner()
    {
        if (canContinue) bannerView?.Show();
    }

    public void showInit()
    {
        if (interstitial == null) return;
        interstitial.Show();
        shownSinceLoad = true;
        loadGo = true;
    }

    /// <summary>The ads controller next to the scene controller on the main camera.</summary>
    public static admob? Of(Component c) => c.MainCameraEntity?.GetComponent<admob>();
}
