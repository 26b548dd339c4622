using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>Hand-held tools: turning them to the nearest figure part.</summary>
public static class HeldAim
{
    public const float Degrees = 57.29578f;

    /// <summary>
    /// Turns the tool so its own x axis points at the nearest part tagged "telo1" and returns that
    /// part; with none in the room the tool keeps its rotation and null comes back.
    /// </summary>
    public static Entity? Aim(Component tool, ref float rotZ, ref Vector3 diff)
    {
        var me = tool.Entity.Position;
        if (display.Of(tool)?.getNearestStick(me) is not { } target) return null;
        var to = target.Position - me;
        if (to.LengthSquared() > 0) to = Vector2.Normalize(to);
        diff = new Vector3(to, 0);
        rotZ = MathF.Atan2(diff.Y, diff.X) * Degrees;
        tool.Entity.Rotation = rotZ;
        return target;
    }

    /// <summary>Shows the tool's first child (its moving air) while it runs, hides it otherwise.</summary>
    public static void ShowRunning(Component tool, bool running)
    {
        if (tool.Entity.ChildCount == 0) return;
        var shown = tool.Entity.GetChild(0);
        if (shown.ActiveSelf != running) shown.SetActive(running);
    }
}
