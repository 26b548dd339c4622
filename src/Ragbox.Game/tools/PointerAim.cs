using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Tools;

/// <summary>
/// Aiming by hand: while Alt is held, a held item that turns to the nearest figure (guns, hand
/// tools, the bow, the flamethrower, the blowers, the syringe and the spray bottle) points at the
/// pointer instead. Without Alt each keeps its own aim at the nearest figure.
/// </summary>
public static class PointerAim
{
    /// <summary>The world point under the pointer while Alt is held; false otherwise.</summary>
    public static bool At(Component item, out Vector2 point)
    {
        point = default;
        var input = item.Scene.Services.Input;
        if (!input.AltHeld || item.Scene.MainCamera is not { } cam) return false;
        point = cam.ScreenToWorld(input.PointerScreen);
        return true;
    }
}
