using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;

namespace Ragbox.Game.Items.Packs;

/// <summary>A pack fan's wind zone: the wind vent's blow with the pack's push, along the zone's own up direction.</summary>
public sealed class PackWind : Component
{
    /// <summary>Template value, checked by the pack's loader: blow per part for one physics step, before it is tuned to our figures.</summary>
    public float push = 200f;

    protected override void OnOverlapContinue(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive) return;
        var part = overlap.Other.Entity;
        if (!FigureTouch.IsBodyPart(part) || part.Body is not { } body) return;
        float theta = Entity.Rotation * (MathF.PI / 180f);
        body.AddForce(new Vector2(-MathF.Sin(theta), MathF.Cos(theta)) * (push * DeviceRules.BlowShare));
    }
}
