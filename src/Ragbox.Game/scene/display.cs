using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;
using Ragbox.Game.Tools;

namespace Ragbox.Game.SceneControl;

/// <summary>
/// The play scene's controller on the main camera: the registry of shared sprites, sounds and
/// templates, the state that several components share (what is held, what delete-all removes,
/// ropes, toolbar modes, ad pacing, slow motion), the stored background, and two services:
/// the nearest figure part and hiding the item action buttons.
/// </summary>
public sealed class display : Component, Ragbox.Engine.Replay.IReplayGate
{
    /// <summary>The item list is closed: its filter and scroll, which the room file leaves out, then hold nothing the next ticks read.</summary>
    public bool Settled => invList is not { ActiveSelf: true };

    /// <summary>The background button's colour and active background for each stored choice.</summary>
    public static readonly Rgba[] BackgroundColours =
    {
        new(0.06603771f, 0.06603771f, 0.06603771f),
        new(0.3015308f, 0.8301887f, 0.7526523f),
        new(0.2431373f, 0.282353f, 0.4156863f),
    };

    public const string BackgroundKey = "bg";

    public Entity? mouseHinge;
    public bool zoomIn;
    public bool zoomOut;
    public bool move;
    public bool pressedMove;
    public Vector2 pressedPos;
    public Vector2 cameraPos;
    public string globalGame = "";
    public Entity? pressedInst;
    public List<Entity> globalList = new();
    public int invPage = 1;
    public bool inventoryIsEnabled = true;
    public int ropeMode;
    public Entity? preesedInstRope1;
    public Entity? preesedInstRope2;
    public List<Entity> ropeList = new();
    public List<Entity> ropeList2 = new();
    public LineMaterial? lineMaterial;
    public float orthSize;
    public SoundSource? audioSource;
    public float adTimer;
    public bool adReady;
    public Entity? globalC4Go;
    public Entity? globalSwitch1;
    public Entity? globalSwitch2;
    public Entity? chestButton;
    public Entity? upaljacButton;
    public Entity? c4Button;
    public Entity? switch1Button;
    public Entity? switch2Button;
    public Sprite[] magnetOn = Array.Empty<Sprite>();
    public Sprite[] strujaEffects = Array.Empty<Sprite>();
    public SoundClip[] stickDead = Array.Empty<SoundClip>();
    public Entity? zombie1Real;
    public Entity? zombie2Real;
    public Entity? zombie3Real;
    public bool slowMotionGo;
    public float slowMotionTimer;
    public Sprite[] spritesMinobacacRaketa = Array.Empty<Sprite>();
    public Sprite[] skakaonica = Array.Empty<Sprite>();
    public Sprite[] zvucnik = Array.Empty<Sprite>();
    public Sprite[] luk = Array.Empty<Sprite>();
    public Sprite[] sijalica = Array.Empty<Sprite>();
    public Entity? krvObject;
    public Entity? explosion;
    public Entity? struja;
    /// <summary>The live sparks, drawn from one pool in the look of <see cref="struja"/>, without entities of their own.</summary>
    public EffectSprites? sparks;
    public SoundClip[] sounds = Array.Empty<SoundClip>();
    public Entity? effectFolder;
    public Entity? zoomI;
    public Entity? zoomO;
    public Entity[] bgs = Array.Empty<Entity>();
    /// <summary>The swatch on the background button: its colour shows the choice; the button keeps its own look.</summary>
    public Entity? bgButton;
    public float camWidth;
    public float camHeight;
    public bool bannerHiden;
    public Entity? invList;
    public Entity[] invLines = Array.Empty<Entity>();
    public Entity? invBG;
    public Entity? xButton;
    public Entity[] stickId = Array.Empty<Entity>();
    public Entity[] plateT = Array.Empty<Entity>();
    public Entity[] bugs = Array.Empty<Entity>();

    /// <summary>Build settings: the game's own store pages.</summary>
    public string androidStorePage = "";
    public string iosStorePage = "";

    // ---- creation --------------------------------------------------------------------------

    protected override void OnCreate()
    {
        globalGame = Scene.Services.Platform == RuntimePlatform.IPhonePlayer ? iosStorePage : androidStorePage;
        ApplyBackground(ReadBackground());
        UpdateViewSize();
    }

    /// <summary>The stored background choice; anything outside 1 to 3 reads as 1 so the button keeps working.</summary>
    public int ReadBackground()
    {
        int bg = Scene.Services.Settings.GetInt(BackgroundKey, 1);
        return bg is >= 1 and <= 3 ? bg : 1;
    }

    /// <summary>Tints the background button's swatch and shows only the chosen background.</summary>
    public void ApplyBackground(int bg)
    {
        if (bg is < 1 or > 3) return;
        if (bgButton?.GetComponent<UiElement>() is { } image) image.Color = BackgroundColours[bg - 1];
        for (int i = 0; i < bgs.Length; i++)
            if (bgs[i] is { IsAlive: true } b) b.SetActive(i == bg - 1);
    }

    internal void UpdateViewSize()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return;
        camHeight = 2f * cam.OrthographicSize;
        camWidth = camHeight * cam.Aspect;
    }

    protected override void Start()
    {
        if (Scene.Name != "SampleScene") return;
        foreach (var e in Scene.FindWithTag("stick")) globalList.Add(e);
    }

    // ---- services --------------------------------------------------------------------------

    /// <summary>The body part tagged "telo1" nearest to the point; among equal distances the first found.</summary>
    public Entity? getNearestStick(Vector2 currentPos)
    {
        Entity? best = null;
        float bestDistance = float.PositiveInfinity;
        var parts = Scene.TaggedRaw("telo1");
        for (int i = 0; i < parts.Count; i++)
        {
            var e = parts[i];
            if (!e.ActiveInHierarchy || !e.IsAlive) continue;
            float d = Vector2.DistanceSquared(e.Position, currentPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>Lets go of whatever the drag anchor holds (a room put back while the button is up holds nothing).</summary>
    public void LetGo()
    {
        if (pressedInst?.GetComponent<stickPress>() is { } press) press.press = false;
        pressedInst = null;
        if (mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
    }

    /// <summary>Hides the five item action buttons.</summary>
    public void otherButtonsOff()
    {
        chestButton?.SetActive(false);
        upaljacButton?.SetActive(false);
        c4Button?.SetActive(false);
        switch1Button?.SetActive(false);
        switch2Button?.SetActive(false);
    }

    // ---- per frame -------------------------------------------------------------------------

    /// <summary>World height that the bottom edge of the view is compared with for the banner.</summary>
    public const float BannerLine = -7.53f;
    /// <summary>Change of the orthographic size per frame while zooming (per frame, not per second).</summary>
    public const float ZoomStep = 0.075f;
    public const float MinZoom = 3f;
    public const float MaxZoom = 10f;
    public const float PanMinX = -25f, PanMaxX = 25f, PanMinY = -5.72f, PanMaxY = 17.72f;
    public const float CameraDepth = -10f;
    public const float SlowMotionScale = 0.25f;
    public const float SlowMotionLength = 0.5f;
    public const float AdInterval = 50f;

    protected override void Update()
    {
        ForgetRemoved();
        UpdateBanner();
        UpdateViewSize();
        EndSlowMotion();
        PaceAds();
        MoveCamera();
        UpdateRopeLines();
    }

    /// <summary>References to entities removed since the last frame read as nothing from now on.</summary>
    private void ForgetRemoved()
    {
        if (pressedInst is { IsAlive: false }) pressedInst = null;
        if (preesedInstRope1 is { IsAlive: false }) preesedInstRope1 = null;
        if (preesedInstRope2 is { IsAlive: false }) preesedInstRope2 = null;
        if (globalC4Go is { IsAlive: false }) globalC4Go = null;
        if (globalSwitch1 is { IsAlive: false }) globalSwitch1 = null;
        if (globalSwitch2 is { IsAlive: false }) globalSwitch2 = null;
    }

    private void UpdateBanner()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return;
        float bottom = cam.Entity.Position.Y - camHeight / 2f;
        if (bottom > BannerLine && !bannerHiden)
        {
            bannerHiden = true;
            Ads?.HideBanner();
        }
        else if (bottom <= BannerLine && bannerHiden)
        {
            bannerHiden = false;
            Ads?.ShowBanner();
        }
    }

    private void PaceAds()
    {
        float dt = Scene.Time.DeltaTime;
        if (adTimer < AdInterval && !adReady) adTimer += dt;
        if (adTimer >= AdInterval && !adReady)
        {
            adReady = true;
            adTimer = 0;
        }
    }

    private void MoveCamera()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return;
        if (zoomIn)
        {
            if (cam.OrthographicSize > orthSize && cam.OrthographicSize > MinZoom) cam.OrthographicSize -= ZoomStep;
            else zoomIn = false;
        }
        else if (zoomOut)
        {
            if (cam.OrthographicSize < orthSize && cam.OrthographicSize < MaxZoom) cam.OrthographicSize += ZoomStep;
            else zoomOut = false;
        }
        else if (move && FirstTouch(out var phase, out var screen))
        {
            Pan(cam, phase, screen);
        }
    }

    /// <summary>
    /// The first touch; on a machine without a touch screen the left mouse button stands in for it,
    /// so pan mode works with a mouse.
    /// </summary>
    private bool FirstTouch(out TouchPhase phase, out Vector2 screen)
    {
        var input = Scene.Services.Input;
        if (input.HasTouchScreen)
        {
            phase = input.Touch0Phase;
            screen = input.Touch0Screen;
            return input.TouchCount > 0;
        }
        screen = input.PointerScreen;
        phase = input.PrimaryDown ? TouchPhase.Began
            : input.PrimaryUp ? TouchPhase.Ended
            : TouchPhase.Moved;
        return input.PrimaryDown || input.PrimaryUp || input.PrimaryHeld;
    }

    private void Pan(Camera cam, TouchPhase phase, Vector2 screen)
    {
        if (phase == TouchPhase.Began && !IsOver(zoomI) && !IsOver(zoomO))
        {
            pressedPos = cam.ScreenToWorld(screen);
            cameraPos = cam.Entity.Position;
            pressedMove = true;
        }
        // A cancelled touch ends the pan like a lifted one, so a later touch cannot jump the camera.
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            pressedMove = false;
        }
        else if (pressedMove)
        {
            cam.Entity.Position = PanTarget(cam, screen, pressedPos, cameraPos);
            cam.Depth = CameraDepth;
        }
    }

    /// <summary>
    /// Where a pan puts the camera so the world point grabbed at <paramref name="grabWorld"/> (with the
    /// camera then at <paramref name="grabCamera"/>) stays under the pointer, inside the pan limits.
    /// </summary>
    public static Vector2 PanTarget(Camera cam, Vector2 screen, Vector2 grabWorld, Vector2 grabCamera)
    {
        var d = (cam.ScreenToWorld(screen) - cam.Entity.Position) - (grabWorld - grabCamera);
        return new Vector2(Math.Clamp(grabCamera.X - d.X, PanMinX, PanMaxX), Math.Clamp(grabCamera.Y - d.Y, PanMinY, PanMaxY));
    }

    private static bool IsOver(Entity? button) => button?.GetComponent<cameraButton>() is { over: true };

    [Transient] private admob? ads;
    private admob? Ads => ads ??= GetComponent<admob>();

    /// <summary>Shows the full-screen ad and asks for the next one.</summary>
    public void showAd()
    {
        var a = Ads;
        if (a == null) return;
        a.showInit();
        a.loadNewAd();
    }

    /// <summary>
    /// Slow motion: a quarter of the player's speed for 0.5 s of game time; a second start does not
    /// lengthen it.
    /// </summary>
    public void StartSlowMotion()
    {
        TimeControls.ApplyScale(Scene, SlowMotionScale * TimeControls.SpeedOf(this));
        slowMotionGo = true;
    }

    private void EndSlowMotion()
    {
        if (!slowMotionGo) return;
        slowMotionTimer += Scene.Time.DeltaTime;
        if (slowMotionTimer > SlowMotionLength)
        {
            TimeControls.ApplyScale(Scene, TimeControls.SpeedOf(this));
            slowMotionTimer = 0;
            slowMotionGo = false;
        }
    }

    /// <summary>Keeps rope lines on their ends; drops ropes whose end is gone. Walks backwards so no rope is skipped.</summary>
    private void UpdateRopeLines()
    {
        for (int i = Math.Min(ropeList.Count, ropeList2.Count) - 1; i >= 0; i--)
        {
            var first = ropeList[i];
            var second = ropeList2[i];
            if (first is not { IsAlive: true } || second is not { IsAlive: true })
            {
                RemoveRopeAt(i);
                continue;
            }
            if (first.GetComponent<LineRenderer>() is { } line)
            {
                line.SetPosition(0, first.Position);
                line.SetPosition(1, second.Position);
            }
        }
    }

    /// <summary>Removes rope <paramref name="index"/>: its joint and line on the first end, and both entries.</summary>
    public void RemoveRopeAt(int index)
    {
        var first = ropeList[index];
        if (first is { IsAlive: true })
        {
            if (first.GetComponent<DistanceJoint>() is { } joint) first.RemoveComponent(joint);
            if (first.GetComponent<LineRenderer>() is { } line) first.RemoveComponent(line);
        }
        ropeList.RemoveAt(index);
        ropeList2.RemoveAt(index);
    }

    /// <summary>The scene controller of the scene this component lives in, found on the main camera.</summary>
    public static display? Of(Component c) => c.MainCameraEntity?.GetComponent<display>();
}
