using Ragbox.Engine.Platform;
using Ragbox.Game.Ads;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Ads;

/// <summary>Ad set-up, the ad chance at toolbar clicks, reloads and the banner, with a fake SDK.</summary>
public class AdmobTests
{
    private static (SceneHarness h, FakeAdsSdk sdk, admob ads) Phone(RuntimePlatform platform = RuntimePlatform.Android)
    {
        var sdk = new FakeAdsSdk();
        var h = SceneHarness.Play(startingFigures: false, ads: sdk, platform: platform);
        h.Step();
        return (h, sdk, h.Scene.MainCamera!.Entity.GetComponent<admob>()!);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "ca-app-pub-0000000000000000/1000000001", "ca-app-pub-0000000000000000/1000000003")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ca-app-pub-0000000000000000/1000000002", "ca-app-pub-0000000000000000/1000000004")]
    public void Phones_create_and_load_one_full_screen_ad_and_a_banner(RuntimePlatform platform, string interstitialUnit, string bannerUnit)
    {
        var (_, sdk, ads) = Phone(platform);
        Assert.True(ads.canContinue);
        Assert.Equal(interstitialUnit, sdk.Interstitials.Single().Unit);
        Assert.Equal(1, sdk.Interstitials[0].Loads);
        Assert.Equal(bannerUnit, sdk.Banners.Single().Unit);
        Assert.Equal(1, sdk.Banners[0].Loads);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    public void The_desktop_makes_no_ad_objects_and_no_click_ever_shows_one(RuntimePlatform platform)
    {
        var (h, sdk, ads) = Phone(platform);
        Assert.False(ads.canContinue);
        Assert.Empty(sdk.Interstitials);
        Assert.Empty(sdk.Banners);
        h.StepSeconds(51);
        Assert.True(h.Display.adReady);
        h.Click("thingsButton");
        h.Click("xButton");
        ads.HideBanner();
        ads.ShowBanner();
        Assert.Equal(0, sdk.Shows);
        h.AssertNoErrors();
    }

    [Fact]
    public void Two_quick_qualifying_clicks_after_fifty_seconds_show_one_ad()
    {
        var (h, sdk, _) = Phone();
        h.StepSeconds(50.1f);
        Assert.True(h.Display.adReady);
        h.Click("page2");
        h.Click("page1");
        Assert.Equal(1, sdk.Shows);
        Assert.False(h.Display.adReady);
    }

    [Fact]
    public void Clicks_that_are_no_ad_chance_never_show_one()
    {
        var (h, sdk, _) = Phone();
        h.StepSeconds(50.1f);
        foreach (var b in new[] { "zoomI", "zoomO", "moveButton", "ropeButton", "bgButton", "item_Stick" }) h.Click(b);
        Assert.Equal(0, sdk.Shows);
        Assert.True(h.Display.adReady);
    }

    [Fact]
    public void Ready_but_not_loaded_shows_nothing_and_the_next_click_tries_again()
    {
        var (h, sdk, _) = Phone();
        sdk.LoadsInstantly = false; // its load failed, and the retries fail too
        sdk.Interstitials[0].IsLoaded = false;
        h.StepSeconds(50.1f);
        h.Click("page2");
        Assert.Equal(0, sdk.Shows);
        Assert.True(h.Display.adReady);
        sdk.Interstitials[0].IsLoaded = true;
        h.Click("page3");
        Assert.Equal(1, sdk.Shows);
    }

    [Fact]
    public void After_a_showing_one_fresh_ad_is_loaded_once_the_shown_one_is_dismissed()
    {
        var (h, sdk, _) = Phone();
        h.StepSeconds(50.1f);
        h.Click("page2");
        var shown = sdk.Interstitials[0];
        Assert.True(shown.IsShowing);
        h.StepSeconds(3); // past the delayed reload while the ad still covers the game
        Assert.Single(sdk.Interstitials);
        Assert.Equal(0, shown.LoadsWhileShowing);
        shown.Dismiss();
        h.StepSeconds(3);
        Assert.Equal(2, sdk.Interstitials.Count);
        Assert.Equal(1, sdk.Interstitials[1].Loads);
        Assert.Equal(1, shown.Loads);
        // The next ad comes after another fifty seconds.
        h.StepSeconds(40);
        h.Click("page1");
        Assert.Equal(1, sdk.Shows);
        h.StepSeconds(6);
        h.Click("page2");
        Assert.Equal(2, sdk.Shows);
    }

    [Theory]
    [InlineData(0.5f)] // dismissed before the second request is due
    [InlineData(3f)]   // watched to the end, past it
    public void A_full_screen_ad_that_fails_to_load_after_a_showing_is_asked_for_again_and_ads_come_back(float watched)
    {
        var (h, sdk, ads) = Phone();
        h.StepSeconds(50.1f);
        h.Click("page2");
        Assert.Equal(1, sdk.Shows);
        var shown = sdk.Interstitials[0];
        sdk.LoadsInstantly = false; // the network fails from here on
        h.StepSeconds(watched);
        shown.Dismiss();
        h.Step(2);

        var fresh = sdk.Interstitials.Last();
        Assert.NotSame(shown, fresh);
        Assert.Equal(0, shown.LoadsWhileShowing);
        Assert.False(fresh.IsLoaded);
        // The second request asks again 2 s after the showing, or 2 s after the fresh load when
        // the ad was watched for longer than that.
        float wait = watched < admob.ReloadDelay ? admob.ReloadDelay - watched : admob.ReloadDelay;
        h.StepSeconds(wait - 0.2f);
        Assert.Equal(1, fresh.Loads);
        h.StepSeconds(0.3f);
        Assert.Equal(2, fresh.Loads);
        Assert.Equal(2, sdk.Interstitials.Count);

        // While it keeps failing, it is retried now and then, never on every frame.
        h.StepSeconds(admob.LoadRetryInterval + 0.1f);
        Assert.Equal(3, fresh.Loads);

        sdk.LoadsInstantly = true; // the network is back
        h.StepSeconds(admob.LoadRetryInterval + 0.1f);
        Assert.True(fresh.IsLoaded);
        int loads = fresh.Loads;
        h.StepSeconds(admob.LoadRetryInterval * 2);
        Assert.Equal(loads, fresh.Loads); // a loaded ad is left alone

        // The next ad chance shows it.
        while (!h.Display.adReady) h.Step();
        h.Click("page1");
        Assert.Equal(2, sdk.Shows);
        Assert.Equal(1, fresh.Shows);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_item_list_hides_the_banner_and_closing_it_shows_it_again_unless_the_view_hides_it()
    {
        var (h, sdk, _) = Phone();
        var banner = sdk.Banners[0];
        var cam = h.Scene.MainCamera!;
        cam.OrthographicSize = 8; // the view reaches the bottom band: banner shown
        h.Step(2);
        Assert.True(banner.Visible);
        h.Click("thingsButton");
        Assert.False(banner.Visible);
        h.Click("xButton");
        Assert.True(banner.Visible);

        cam.OrthographicSize = 5; // the view leaves the band: the step hides it
        h.Step(2);
        Assert.True(h.Display.bannerHiden);
        h.Click("thingsButton");
        h.Click("xButton");
        Assert.False(banner.Visible);
    }
}
