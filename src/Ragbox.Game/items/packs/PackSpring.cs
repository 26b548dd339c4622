using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;

namespace Ragbox.Game.Items.Packs;

/// <summary>
/// A pack's spring: the springboard's kick with the pack's number. Every physics step a figure
/// part goes on touching the part (from its second step there) it is pushed along the part's up.
/// </summary>
public sealed class PackSpring : Component
{
    /// <summary>Template value, checked by the pack's loader: the kick per step in the game's table newtons.</summary>
    public float kick = 30000f;

    protected override void OnContactContinue(in ContactInfo contact)
    {
        if (!contact.Other.IsAlive) return;
        var part = contact.Other.Entity;
        if (!FigureTouch.IsBodyPart(part) || part.Body is not { } body) return;
        float theta = Entity.Rotation * (MathF.PI / 180f);
        body.AddForce(new Vector2(-MathF.Sin(theta), MathF.Cos(theta)) * (kick * Skakaonica.ForceScale));
    }
}
