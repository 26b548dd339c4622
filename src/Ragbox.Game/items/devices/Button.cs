using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The push button: every time a body part lands on it, it sets off a blast that throws everything
/// within seven units and kills the plain figures. It is never used up.
/// </summary>
public sealed class Button : Component
{
    public const float Radius = 7f;
    public const float PushPerLevel = 6000f, BasePush = 2000f;
    public const float EffectScale = 4f;

    public int explodeIndex;

    public float Push => explodeIndex * PushPerLevel + BasePush;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive || !FigureTouch.IsBodyPart(overlap.Other.Entity)) return;
        PressBlast.GoOff(this, Radius, Push, EffectScale);
    }
}
