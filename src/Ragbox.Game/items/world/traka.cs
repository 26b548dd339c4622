using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The conveyor belt: pushes every figure part lying on it towards world +x, every physics step
/// it goes on lying there,
/// whichever way the belt itself is turned.
/// </summary>
public sealed class traka : Component
{
    /// <summary>The push per part per physics step, in the game's table newtons.</summary>
    public const float PushForce = 3000f;
    /// <summary>Table newtons to ours: a lying figure rides at a walk, a standing one is carried along.</summary>
    public const float ForceScale = 0.004f;

    public static readonly Vector2 Push = new(PushForce * ForceScale, 0);

    // From a part's second step on the belt: one that only brushes it for a step is not carried.
    protected override void OnOverlapContinue(in ContactInfo overlap) => Carry(overlap);

    private static void Carry(in ContactInfo overlap)
    {
        if (overlap.OtherEntity.Parent is not { Tag: "stick" }) return;
        overlap.Other.AttachedBody?.AddForce(Push);
    }
}
