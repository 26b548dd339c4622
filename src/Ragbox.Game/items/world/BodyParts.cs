using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>What the playground machines share: telling a body part, and taking a figure out of the hand.</summary>
internal static class BodyParts
{
    /// <summary>The tags of a figure's parts: body and limbs, the root, the head.</summary>
    public static bool IsPart(Entity e) => e.Tag is "telo1" or "stick" or "glava";

    /// <summary>
    /// If the player holds a part of <paramref name="figure"/>, the drag ends now: the part's held
    /// flag goes down, the anchor lets go and nothing is recorded as held. A machine that swallows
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
