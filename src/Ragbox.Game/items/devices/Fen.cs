using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The hair dryer: while held it roars and turns to the nearest figure; a standing figure its hot
/// blast reaches cries out, bleeds and drops, and the part it reached comes off.
/// </summary>
public sealed class Fen : Component
{
    public float rot_z;
    public Vector3 diff;

    protected override void FixedUpdate() => HeldAim.Run(this, ref rot_z, ref diff);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!HeldAim.HeldOnPart(this, overlap, out var part, out var figure)) return;
        HeldAim.Hurt(figure, part);
        if (part.GetComponent<HingeJoint>() is { } hinge) part.RemoveComponent(hinge);
    }
}
