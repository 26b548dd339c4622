using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.World;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A throwing star: striking a standing figure's part faster than 5 units/s across or up and down
/// (the closing speed before the hit) kills the figure. It keeps no state and can kill again.
/// </summary>
public sealed class Suriken : Component
{
    public const float KillSpeed = 5f;

    protected override void OnContactBegin(in ContactInfo hit)
    {
        var v = hit.RelativeVelocity;
        if (!(MathF.Abs(v.Y) > KillSpeed || MathF.Abs(v.X) > KillSpeed)) return;
        if (FigureTouch.FigureOf(hit.Other) is not { stay: true } figure) return;
        figure.Cry();
        figure.stayOff();
        figure.createKrv(hit.Other.Entity.Position);
    }
}
