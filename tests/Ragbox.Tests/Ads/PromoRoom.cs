using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Ads;

/// <summary>
/// The real play scene with a network client, a recording browser and chosen text settings,
/// stepped in 1/60 s frames. Downloads arrive in real time, so waits step frames until the
/// promotion has finished its attempt, with a real-time limit.
/// </summary>
internal sealed class PromoRoom
{
    public const float Frame = SceneHarness.Frame;
    public const int Width = 1280, Height = 720;

    private readonly SceneHarness harness;

    public Scene Scene => harness.Scene;
    public InputState Input { get; }
    public RecordingBrowser Browser { get; } = new();
    public MemorySettingsStore Settings { get; } = new();

    /// <summary>Longest single frame seen so far, in real milliseconds: the game must never wait on the network.</summary>
    public double LongestFrameMs { get; private set; }

    public PromoRoom(IHttpClient? http, IEnumerable<(string key, string value)>? settings = null, ulong seed = 1,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer, float? timeout = null)
    {
        foreach (var (key, value) in settings ?? Array.Empty<(string, string)>()) Settings.SetString(key, value);
        Input = new InputState { PointerScreen = new Vector2(-1000, -1000) };
        var services = new SceneServices
        {
            Input = Input, Settings = Settings, Http = http, Browser = Browser, Seed = seed, Platform = platform,
        };
        harness = SceneHarness.Over(PlayScene.Build(services, withStartingFigures: false), services);
        Scene.MainCamera!.SetViewport(Width, Height);
        if (timeout is { } t)
        {
            Feed.downloadTimeout = t;
            Links.downloadTimeout = t;
        }
    }

    public LoadCustomAd Feed => Find("customAdPicture").GetComponent<LoadCustomAd>()!;
    public loadPicture Links => Find("linkAdPicture").GetComponent<loadPicture>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var clock = Stopwatch.StartNew();
            harness.Step();
            LongestFrameMs = Math.Max(LongestFrameMs, clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>Steps frames until the promotion's attempt is over (shown, failed or never made).</summary>
    public void Settle(PromoImage promo, double seconds = 10)
    {
        Step();
        var deadline = Stopwatch.StartNew();
        while (promo.State is PromoState.FetchingText or PromoState.FetchingPicture)
        {
            if (deadline.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{promo} still {promo.State} after {seconds} s");
            Thread.Sleep(2);
            Step();
        }
        Step();
    }

    public Entity Find(string name) => harness.Ui(name);

    public Vector2 CentreOf(Entity e) => harness.ScreenOf(e);

    /// <summary>Hover, press and release with the mouse at a window point.</summary>
    public void ClickAt(Vector2 p)
    {
        Input.MoveTo(p);
        Step();
        Input.Press(p);
        Step();
        Input.Release(p);
        Step();
    }

    /// <summary>True when the card shows nothing at all: picture, caption and frame hidden.</summary>
    public bool Hidden(PromoImage promo) =>
        !promo.loadedImg
        && promo.imageToDisplay is { IsActiveAndEnabled: false, Image: null }
        && promo.text!.GetComponent<UiElement>() is { IsActiveAndEnabled: false }
        && !promo.okvir!.ActiveInHierarchy;

    public void AssertNoErrors() => Assert.True(Scene.Errors.Count == 0, string.Join("\n", Scene.Errors));
}
