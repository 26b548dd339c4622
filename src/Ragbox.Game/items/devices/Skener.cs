using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The scanner: a belt that carries every body part resting on top of it to the left at 6 units a
/// second, into a scanning arch that tears a whole figure apart: the parts at even places in
/// its list lose their joints and are flung, the others keep theirs.
/// </summary>
public sealed class Skener : Component
{
    /// <summary>Belt speed, in units per second, towards -x.</summary>
    public const float BeltSpeed = 6f;
    /// <summary>How far off the belt's up a touch may lean and still be a part lying on it (the cosine: 60 degrees).</summary>
    public const float OnTopCos = 0.5f;

    /// <summary>The voices of this entity, in order: 0 the cry, 1 the scanner's own sound; found again when empty (a loaded room does not run OnCreate).</summary>
    [Transient] private List<SoundSource> aSource = new();
    private List<SoundSource> Voices
    {
        get
        {
            if (aSource.Count == 0) Entity.GetComponents(aSource);
            return aSource;
        }
    }
    /// <summary>Sparks shown when it tears a figure; optional.</summary>
    public ParticleEmitter? sparks;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnCreate()
    {
        aSource.Clear();
        Entity.GetComponents(aSource);
    }

    protected override void OnContactContinue(in ContactInfo contact)
    {
        var part = contact.Other.Entity;
        if (!FigureTouch.IsBodyPart(part) || part.Body is not { } body) return;
        if (!OnTop(contact.Normal)) return;
        body.Velocity = new System.Numerics.Vector2(-BeltSpeed, body.Velocity.Y);
    }

    /// <summary>
    /// Whether a contact normal (from the scanner to the part) comes out of the belt's top. Legs
    /// the scanner landed on and bodies against its ends are not on the belt: carried too, they
    /// shoved figures across the room and dragged the scanner along with them.
    /// </summary>
    private bool OnTop(System.Numerics.Vector2 normal)
    {
        float turn = Entity.Rotation * (MathF.PI / 180f);
        return -normal.X * MathF.Sin(turn) + normal.Y * MathF.Cos(turn) >= OnTopCos;
    }

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var part = overlap.Other;
        if (FigureTouch.FigureOf(part) is not { joint: true } figure) return;
        var d = D;
        var random = Scene.Random;
        for (int i = 0; i < figure.childrens.Length; i += 2)
            DeviceRules.PullAndFling(figure, i, random);
        DeviceRules.Splash(Scene, d?.krvObject, part.Entity.Position);
        var voices = Voices;
        FigureTouch.PlayOneOf(voices.Count > 0 ? voices[0] : null, d?.stickDead, 0, random);
        if (voices.Count > 1) voices[1].Play();
        FigureTouch.Doom(figure);
        sparks?.Play();
    }
}
