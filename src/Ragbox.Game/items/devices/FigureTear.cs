using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Items.Devices;

/// <summary>Blades tearing a figure apart: every hinge between its parts goes and the pieces fly.</summary>
public static class FigureTear
{
    /// <summary>Size of one step of the scatter kick, before it is tuned to our figures.</summary>
    public const float KickStep = 1000f;

    /// <summary>
    /// Unhinges every part still there (a part swallowed or removed before is passed over) and kicks
    /// each one left or right and up by a random number of steps; the figure goes limp, stops
    /// counting as whole and is removed <see cref="stick.RemovalDelay"/> seconds later.
    /// </summary>
    public static void Apart(stick figure)
    {
        var rnd = figure.Scene.Random;
        var parts = figure.childrens;
        for (int k = 0; k < parts.Length; k++)
        {
            if (parts[k] is not { IsAlive: true } c) continue;
            if (c.Entity.GetComponent<HingeJoint>() is { } hinge) c.Entity.RemoveComponent(hinge);
            int i = rnd.Range(-2, 2), j = rnd.Range(0, 3);
            c.AttachedBody?.AddForce(new Vector2(KickStep * i, KickStep * j) * DeviceRules.BlowShare);
        }
        FigureTouch.Doom(figure);
    }
}
