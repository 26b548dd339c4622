using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The player's clock on the main camera: pause (Space), one physics step while paused ('.' or the
/// step button), and the speeds 0.25x, 0.5x, 1x and 2x ('-' and '=' or their buttons), shown on
/// screen. Speed scales game time as the scene's slow motion does, and the two multiply: slow
/// motion at 2x runs at half speed and still ends after its 0.5 s of game time; while it runs the
/// chosen speed is lit in another colour and a "Slow motion" sign shows beside the speeds. While
/// paused the room still takes the pointer: a grabbed thing follows it and stays where it is let go.
/// </summary>
public sealed class TimeControls : Component
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f };
    public const int NormalSpeed = 2;

    public int speedIndex = NormalSpeed;
    public UiElement? pauseImage;
    public Sprite? pauseSprite;
    public Sprite? playSprite;
    public UiElement? pausedLabel;
    /// <summary>Shown while slow motion runs; it sits where the paused sign does, or beside it while both show.</summary>
    public UiElement? slowLabel;
    /// <summary>How far right of its own place the slow-motion sign moves while the paused sign shows, in interface units.</summary>
    public float slowBesidePaused;
    public UiElement[] speedButtons = Array.Empty<UiElement>();

    public static readonly Rgba Chosen = new(1f, 0.85f, 0.35f);
    public static readonly Rgba NotChosen = new(1f, 1f, 1f, 0.75f);
    /// <summary>The chosen speed and the sign while slow motion runs: the speed is not what it says.</summary>
    public static readonly Rgba SlowChosen = new(0.5f, 0.85f, 1f);

    [Transient] private display? controller;
    [Transient] private int shownSpeed = -1;
    [Transient] private int shownPaused = -1;
    [Transient] private int shownSlow = -1;
    [Transient] private Vector2 slowHome;

    public float Speed => Speeds[Math.Clamp(speedIndex, 0, Speeds.Length - 1)];
    public bool Paused => Scene.Time.Paused;

    /// <summary>The speed the player chose in this component's scene, 1 without time controls.</summary>
    public static float SpeedOf(Component c) => c.MainCameraEntity?.GetComponent<TimeControls>()?.Speed ?? 1f;

    /// <summary>
    /// Sets the clock's scale; physics steps shrink with it below 1x so slow time stays smooth,
    /// and stay at their usual length above, so fast time stays as steady as normal time.
    /// </summary>
    public static void ApplyScale(Scene scene, float scale)
    {
        scene.Time.TimeScale = scale;
        scene.Time.FixedDeltaTime = GameClock.DefaultFixedStep * MathF.Min(scale, 1f);
    }

    public void TogglePause() => Scene.Time.Paused = !Scene.Time.Paused;

    /// <summary>While paused, one physics step; while running, pauses first.</summary>
    public void StepOnce()
    {
        if (!Scene.Time.Paused) Scene.Time.Paused = true;
        else Scene.Time.RequestStep();
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        var d = controller ??= display.Of(this);
        ApplyScale(Scene, Speed * (d is { slowMotionGo: true } ? display.SlowMotionScale : 1f));
    }

    protected override void Update()
    {
        var input = Scene.Services.Input;
        if (!input.CtrlHeld && !RoomMenu.IsTyping(this))
        {
            if (input.KeyPressed(Key.Space)) TogglePause();
            if (input.KeyPressed(Key.Period)) StepOnce();
            if (input.KeyPressed(Key.Minus)) SetSpeed(speedIndex - 1);
            if (input.KeyPressed(Key.Equal)) SetSpeed(speedIndex + 1);
        }
        if (Scene.Time.Paused) CarryWhilePaused();
        ShowState();
    }

    // Physics does not step while paused, so the drag anchor's own move waits; the held thing is
    // carried along with the pointer here, and the anchor with it, so the hold stays as it was.
    private void CarryWhilePaused()
    {
        var d = controller ??= display.Of(this);
        var anchor = d?.mouseHinge;
        var cam = Scene.MainCamera;
        if (anchor is not { IsAlive: true } || cam == null) return;
        // An item aimed by hand with Alt stays where it is held, paused or not.
        if (PointerAim.Of(this) is { Steering: true }) return;
        var held = anchor.GetComponent<HingeJoint>()?.ConnectedBody;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        var target = new Vector2(Math.Clamp(p.X, MouseHinge.MinX, MouseHinge.MaxX), Math.Clamp(p.Y, MouseHinge.MinY, MouseHinge.MaxY));
        var delta = target - anchor.Position;
        if (delta == Vector2.Zero) return;
        anchor.Position = target;
        if (held is not { IsAlive: true }) return;
        var root = held.Entity;
        while (root.Parent != null) root = root.Parent;
        root.Position += delta;
    }

    private void ShowState()
    {
        int paused = Scene.Time.Paused ? 1 : 0;
        var d = controller ??= display.Of(this);
        int slow = d is { slowMotionGo: true } ? 1 : 0;
        bool signs = paused != shownPaused || slow != shownSlow;
        if (paused != shownPaused)
        {
            shownPaused = paused;
            if (pauseImage != null) pauseImage.Image = paused == 1 ? playSprite : pauseSprite;
            pausedLabel?.Entity.SetActive(paused == 1);
        }
        if (signs && slowLabel != null)
        {
            if (shownSlow < 0) slowHome = slowLabel.Position;
            slowLabel.Position = slowHome + new Vector2(paused == 1 ? slowBesidePaused : 0f, 0f);
            slowLabel.Entity.SetActive(slow == 1);
        }
        if (speedIndex != shownSpeed || slow != shownSlow)
        {
            shownSpeed = speedIndex;
            shownSlow = slow;
            var lit = slow == 1 ? SlowChosen : Chosen;
            for (int i = 0; i < speedButtons.Length; i++)
                if (speedButtons[i] is { } b) b.TextColor = i == speedIndex ? lit : NotChosen;
        }
    }
}
