using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

// Named apart from Skakaonica.cs: the two files would clash on a file system blind to case.
namespace Ragbox.Game.Items.World;

/// <summary>
/// The trampoline pad: a figure part that lands on it is kicked straight up once, and the mat
/// shows pressed for just over 0.1 s. A part resting on it gets no second kick until it leaves
/// and lands again.
/// </summary>
public sealed class skakaonica : Component
{
    /// <summary>The kick, in the game's table newtons, for one physics step.</summary>
    public const float KickForce = 30000f;
    /// <summary>Table newtons to ours (one step on a 0.3 to 1.3 kg part).</summary>
    public const float ForceScale = 0.05f;
    /// <summary>Seconds the pressed mat shows.</summary>
    public const float PressedTime = 0.1f;

    public bool jump;
    public float timerJump;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (overlap.OtherEntity.Parent is not { Tag: "stick" }) return;
        overlap.Other.AttachedBody?.AddForce(new System.Numerics.Vector2(0, KickForce * ForceScale));
        Show(1);
        jump = true;
        if (GetComponent<SoundSource>() is { IsPlaying: false } voice) voice.Play();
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
