using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The net: every body part inside it stops dead, every physics step it stays there after the
/// first, so a part that only grazes its edge for one step flies on.
/// </summary>
public sealed class Mreza : Component
{
    protected override void OnOverlapContinue(in ContactInfo overlap) => Stop(overlap.OtherEntity);

    private static void Stop(Entity part)
    {
        if (FigureTouch.IsBodyPart(part) && part.Body is { } body) body.Velocity = Vector2.Zero;
    }
}
