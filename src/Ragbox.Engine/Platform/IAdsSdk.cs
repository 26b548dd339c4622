namespace Ragbox.Engine.Platform;

/// <summary>The mobile ads SDK. The desktop has none.</summary>
public interface IAdsSdk
{
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>A banner of the standard size at the bottom of the screen.</summary>
    IBannerView CreateBanner(string unitId);
}

public interface IInterstitialAd
{
    void Load();
    bool IsLoaded { get; }
    /// <summary>The ad covers the game now; it is dismissed when this turns false.</summary>
    bool IsShowing { get; }
    void Show();
}

public interface IBannerView
{
    void Load();
    void Hide();
    void Show();
}
