using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>Whether the player holds something, and ending that drag before an item uses it up or moves it.</summary>
public static class HeldItem
{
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

    /// <summary>
    /// If the player holds <paramref name="figure"/> or one of its parts, the drag ends now: the part's
    /// held flag goes down, the anchor lets go and nothing is recorded as held. A machine that swallows
    /// or moves the figure calls this first, so nothing keeps pointing at a removed body.
    /// </summary>
    public static void LetGoOf(display d, Entity figure)
    {
        if (d.pressedInst is not { } held) return;
        if (held != figure && held.Parent != figure) return;
        if (held.IsAlive && held.GetComponent<stickPress>() is { } press) press.press = false;
        d.pressedInst = null;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
    }
}
