using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The tearing beam: a whole figure that crosses it falls apart, every piece flung, with blood, a cry and the beam's hum.</summary>
public sealed class Laser : Component
{
    public SoundSource? aSource;
    public SoundSource? aSource2;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var part = overlap.Other;
        if (FigureTouch.FigureOf(part) is not { joint: true } figure) return;
        var d = D;
        var random = Scene.Random;
        for (int i = 0; i < figure.childrens.Length; i++)
            FigureTouch.PullAndFling(figure, i, random);
        FigureTouch.Splash(Scene, d?.krvObject, part.Entity.Position);
        FigureTouch.PlayOneOf(aSource, d?.stickDead, 0, random);
        FigureTouch.Doom(figure);
        if (aSource2 != null && !aSource2.IsPlaying && d?.sounds is { Length: > 1 } sounds)
        {
            aSource2.Clip = sounds[1];
            aSource2.Play();
        }
    }
}
