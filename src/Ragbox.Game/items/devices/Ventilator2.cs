using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Devices;

/// <summary>The wind zone: every body part inside it is blown along the device's own up direction.</summary>
public sealed class Ventilator2 : Component
{
    /// <summary>Blow per part for one physics step, before it is tuned to our figures.</summary>
    public const float Force = 200f;

    protected override void OnOverlapContinue(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive) return;
        var part = overlap.Other.Entity;
        if (!FigureTouch.IsBodyPart(part) || part.Body is not { } body) return;
        float theta = Entity.Rotation * (MathF.PI / 180f);
        body.AddForce(new Vector2(-MathF.Sin(theta), MathF.Cos(theta)) * (Force * DeviceRules.BlowShare));
    }
}
