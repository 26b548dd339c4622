using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The scanner: a belt that carries every body part resting on it to the left at 6 units a
/// second, into a scanning arch that tears a whole figure apart: the parts at even places in
/// its list lose their joints and are flung, the others keep theirs.
/// </summary>
public sealed class Skener : Component
{
    /// <summary>Belt speed, in units per second, towards -x.</summary>
    public const float BeltSpeed = 6f;

    /// <summary>The voices of this entity, in order: 0 the cry, 1 the scanner's own sound.</summary>
    [Transient] private List<SoundSource> aSource = new();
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
        body.Velocity = new System.Numerics.Vector2(-BeltSpeed, body.Velocity.Y);
    }

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var part = overlap.Other;
        if (FigureTouch.FigureOf(part) is not { joint: true } figure) return;
        var d = D;
        var random = Scene.Random;
        for (int i = 0; i < figure.childrens.Length; i += 2)
            FigureTouch.PullAndFling(figure, i, random);
        FigureTouch.Splash(Scene, d?.krvObject, part.Entity.Position);
        FigureTouch.PlayOneOf(aSource.Count > 0 ? aSource[0] : null, d?.stickDead, 0, random);
        if (aSource.Count > 1) aSource[1].Play();
        FigureTouch.Doom(figure);
        sparks?.Play();
    }
}
