using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The security gate: a whole figure that steps into it is torn apart at every joint, with a shock and an electric crackle.</summary>
public sealed class ScannerKiller : Component
{
    /// <summary>Sparks shown when it tears a figure; optional.</summary>
    public ParticleEmitter? sparks;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var part = overlap.Other;
        if (FigureTouch.FigureOf(part) is not { joint: true } figure) return;
        var d = D;
        FigureTouch.PullHinges(figure);
        FigureTouch.Splash(Scene, d?.krvObject, part.Entity.Position);
        FigureTouch.PlayOneOf(figure.GetComponent<SoundSource>(), d?.sounds, 2, Scene.Random);
        FigureTouch.Doom(figure);
        if (GetComponent<SoundSource>() is { } own && d?.sounds is { Length: > 1 } sounds)
        {
            own.Clip = sounds[1];
            own.Play();
        }
        sparks?.Play();
    }
}
