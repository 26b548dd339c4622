using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The megaphone: blared at from its mouth, a standing figure cries out and drops limp.</summary>
public sealed class Megafon : Component
{
    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { stay: true } figure) return;
        FigureTouch.PlayOneOf(figure.GetComponent<SoundSource>(), D?.stickDead, 0, Scene.Random);
        figure.stayOff();
        // The blare itself, so the player hears what did it.
        GetComponent<SoundSource>()?.Play();
    }
}
