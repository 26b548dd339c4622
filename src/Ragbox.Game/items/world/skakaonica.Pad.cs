using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

// Named apart from Skakaonica.cs: the two files would clash on a file system blind to case.
namespace Ragbox.Game.Items.World;

/// <summary>
/// The trampoline pad: a figure part that lands on it is kicked straight up once, and the mat
/// shows pressed for just over 0.1 s. A part resting on it gets no second kick until it leaves
/// and lands again. A standing figure is held stiff by its joints, so a kick on its feet alone
/// would be soaked up by the rest of it: it is kicked as one, once a step, every part taking its
/// mass's share, and hops.
/// </summary>
public sealed class skakaonica : Component
{
    /// <summary>The kick, in the game's table newtons, for one physics step.</summary>
    public const float KickForce = 30000f;
    /// <summary>Table newtons to ours (one step on a 0.3 to 1.3 kg part).</summary>
    public const float ForceScale = 0.05f;
    /// <summary>Seconds the pressed mat shows.</summary>
    public const float PressedTime = 0.1f;
    /// <summary>
    /// The mass a standing figure's kick is shared as: the whole figure leaves at the speed a
    /// part this heavy would, 15 units a second in a 0.02 s step, so dropped 4 units it hops about 2.
    /// </summary>
    public const float StandingKickMass = 2f;

    public bool jump;
    public float timerJump;

    // The standing figure kicked in step kickStep: its two feet landing together are one landing.
    [Transient] private stick? kicked;
    [Transient] private long kickStep = -1;
    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (overlap.OtherEntity.Parent is not { Tag: "stick" } root) return;
        var kick = new System.Numerics.Vector2(0, KickForce * ForceScale);
        if (root.GetComponent<stick>() is { stay: true } figure) KickWhole(figure, kick);
        else overlap.Other.AttachedBody?.AddForce(kick);
        Show(1);
        jump = true;
        if (GetComponent<SoundSource>() is { IsPlaying: false } voice) voice.Play();
    }

    private void KickWhole(stick figure, System.Numerics.Vector2 kick)
    {
        long step = Scene.Time.FixedStepCount;
        if (step == kickStep && figure == kicked) return;
        kickStep = step;
        kicked = figure;
        for (int i = 0; i < figure.childrens.Length; i++)
            if (figure.Part(i)?.Body is { IsSimulated: true } b) b.AddForce(kick * (b.SimulatedMass / StandingKickMass));
    }

    protected override void Update()
    {
        if (!jump) return;
        timerJump += Scene.Time.DeltaTime;
        if (timerJump <= PressedTime) return;
        timerJump = 0;
        Show(0);
        jump = false;
    }

    private void Show(int picture)
    {
        var pictures = D?.skakaonica;
        if (pictures == null || picture >= pictures.Length) return;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = pictures[picture];
    }
}
