using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// What the things a figure is given share: finding the figure behind a touched collider, asking
/// whether an item is in the player's hand, and taking it out of the hand before it is used up.
/// </summary>
public static class Handover
{
    /// <summary>The figure whose body part <paramref name="other"/> is, or null for anything else.</summary>
    public static stick? FigureOf(Collider other)
    {
        if (other is not { IsAlive: true }) return null;
        var part = other.Entity;
        if (part.Tag is not ("telo1" or "stick" or "glava")) return null;
        return part.Parent?.GetComponent<stick>() is { IsAlive: true } figure ? figure : null;
    }

    /// <summary>True while the player holds <paramref name="item"/> (its own grab flag).</summary>
    public static bool IsHeld(Entity item) => item.GetComponent<stickPress>() is { press: true };

    /// <summary>
    /// Ends the drag of <paramref name="item"/> when, and only when, it is the thing in the hand:
    /// its grab flag goes down, the drag anchor lets go and the controller forgets it. A figure the
    /// player drags onto a lying item keeps its drag.
    /// </summary>
    public static void Release(display? d, Entity item)
    {
        if (item.GetComponent<stickPress>() is { } own) own.press = false;
        if (d == null || d.pressedInst != item) return;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
        d.pressedInst = null;
    }
}
