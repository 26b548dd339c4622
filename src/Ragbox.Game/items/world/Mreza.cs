using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>The net: every body part inside it stops dead, every physics step it stays there.</summary>
public sealed class Mreza : Component
{
    protected override void OnOverlapBegin(in ContactInfo overlap) => Stop(overlap.OtherEntity);
    protected override void OnOverlapContinue(in ContactInfo overlap) => Stop(overlap.OtherEntity);

    private static void Stop(Entity part)
    {
        if (FigureTouch.IsBodyPart(part) && part.Body is { } body) body.Velocity = Vector2.Zero;
    }
}
