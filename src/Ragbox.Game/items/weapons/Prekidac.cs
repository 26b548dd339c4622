using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A switch charge: its screen button arms and disarms it; arming sets it off at once, and
/// while armed it goes off again whenever a body part starts to touch it. It outlives every
/// one of its blasts.
/// </summary>
public sealed class Prekidac : Component
{
    /// <summary>Blast radius in world units: <c>prekidacIndex</c> × 1.5 + 2.</summary>
    public const float RadiusPerLevel = 1.5f, BaseRadius = 2f;
    /// <summary>Blast push in newtons: <c>prekidacIndex</c> × 3000 + 4000.</summary>
    public const float PushPerLevel = 3000f, BasePush = 4000f;
    public const float EffectScale = 4f;

    public int prekidacIndex;
    public bool prekidacOn;

    public float Radius => prekidacIndex * RadiusPerLevel + BaseRadius;
    public float Push => prekidacIndex * PushPerLevel + BasePush;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.IsBodyPart(overlap.Other.Entity)) checkExplode();
    }

    /// <summary>Goes off if armed: blast, sound, explosion.</summary>
    public void checkExplode()
    {
        if (!prekidacOn) return;
        PressBlast.GoOff(this, Radius, Push, EffectScale);
    }
}
