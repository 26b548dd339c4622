using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.World;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A throwing star: striking a standing figure's part while itself moving faster than 5 units/s
/// across or up and down (its own speed as the step began, before the hit) kills the figure; a
/// figure that walks or falls onto a resting star is not struck. It keeps no state and can kill again.
/// </summary>
public sealed class Suriken : Component
{
    public const float KillSpeed = 5f;

    protected override void OnContactBegin(in ContactInfo hit)
    {
        if (Entity.Body is not { } body) return;
        var v = body.VelocityBeforeStep;
        if (!(MathF.Abs(v.Y) > KillSpeed || MathF.Abs(v.X) > KillSpeed)) return;
        if (FigureTouch.FigureOf(hit.Other) is not { stay: true } figure) return;
        figure.Cry();
        figure.stayOff();
        figure.createKrv(hit.Other.Entity.Position);
    }
}
