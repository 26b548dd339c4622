using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Content.Figures;

/// <summary>On a figure's body part: tells the figure's <see cref="JointStrength"/> when the part hits something fixed.</summary>
/// <remarks>Every part of every figure carries one, so the engine is told to report it only what stays put.</remarks>
[StaticContactsOnly]
public sealed class ImpactSensor : Component
{
    /// <summary>This part's place in the figure's body-part list.</summary>
    public int part;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (contact.Other.AttachedBody is { Kind: not BodyKind.Static }) return;
        // Closing speed before the step resolved the hit.
        float speed = Vector2.Dot(contact.RelativeVelocity, contact.Normal);
        Entity.Parent?.GetComponent<JointStrength>()?.Hit(part, speed);
    }
}
