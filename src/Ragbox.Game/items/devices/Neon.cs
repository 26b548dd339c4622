using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>The neon tube: a standing figure that touches it goes limp in a shower of sparks.</summary>
public sealed class Neon : Component
{
    public const int Sparks = 4;
    /// <summary>0 keeps the spark template's size.</summary>
    public float sparkScale;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive) return;
        var part = overlap.Other.Entity;
        if (FigureTouch.FigureOf(part) is not { stay: true } figure || display.Of(this) is not { } d) return;
        figure.stayOff();
        ShockBurst.At(this, d, figure, part.Position, Sparks, sparkScale);
    }
}
