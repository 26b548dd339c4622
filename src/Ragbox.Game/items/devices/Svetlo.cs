using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Devices;

/// <summary>The light: a standing figure that touches it cries out and drops, with the lamp's crackle.</summary>
public sealed class Svetlo : Component
{
    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive) return;
        if (FigureTouch.FigureOf(overlap.Other.Entity) is not { stay: true } figure) return;
        figure.Cry();
        GetComponent<SoundSource>()?.Play();
        figure.stayOff();
    }
}
