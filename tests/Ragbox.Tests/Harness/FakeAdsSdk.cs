using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Harness;

/// <summary>An ads SDK that records every call; ads load at once unless told otherwise.</summary>
public sealed class FakeAdsSdk : IAdsSdk
{
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    /// <summary>
    /// Read at each Load, so changing it also affects ads already created. When false, a test
    /// completes a load by setting IsLoaded itself.
    /// </summary>
    public bool LoadsInstantly = true;

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitial(this, unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerView CreateBanner(string unitId)
    {
        var b = new FakeBanner(unitId);
        Banners.Add(b);
        return b;
    }

    /// <summary>
    /// Adds up the interstitials only; banner shows are counted in each banner's ShowCalls.
    /// </summary>
    public int Shows => Interstitials.Sum(i => i.Shows);

    public sealed class FakeInterstitial(FakeAdsSdk sdk, string unit) : IInterstitialAd
    {
        public string Unit { get; } = unit;
        public int Loads, Shows, LoadsWhileShowing;
        public bool IsLoaded { get; set; }
        public bool IsShowing { get; set; }

        public void Load()
        {
            Loads++;
            // Counts loads requested between Show and Dismiss, so a test can see whether the next
            // ad was asked for too early.
            if (IsShowing) LoadsWhileShowing++;
            if (sdk.LoadsInstantly) IsLoaded = true;
        }

        public void Show()
        {
            // Showing an unloaded ad does nothing and is not counted.
            if (!IsLoaded) return;
            Shows++;
            IsShowing = true;
            // A shown ad is used up: another Show needs a new Load first.
            IsLoaded = false;
        }

        public void Dismiss() => IsShowing = false;
    }

    public sealed class FakeBanner(string unit) : IBannerView
    {
        public string Unit { get; } = unit;
        public int Loads, Hides, ShowCalls;
        public bool Visible = true;
        public void Load() => Loads++;
        public void Hide() { Hides++; Visible = false; }
        public void Show() { ShowCalls++; Visible = true; }
    }
}

/// <summary>Remembers which scene was asked for.</summary>
public sealed class RecordingLoader : Ragbox.Engine.Core.ISceneLoader
{
    /// <summary>
    /// Keeps repeated requests in order; no scene is actually switched.
    /// </summary>
    public List<int> Requests { get; } = new();
    public int Quits;
    public void LoadScene(int buildIndex) => Requests.Add(buildIndex);
    public void Quit() => Quits++;
}
