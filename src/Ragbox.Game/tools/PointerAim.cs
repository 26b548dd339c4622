using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Tools;

/// <summary>
/// Aiming by hand: while Alt is held, a held item that turns to the nearest figure (guns, hand
/// tools, the bow, the flamethrower, the blowers, the syringe and the spray bottle) points at the
/// pointer instead, and the hand keeps it where it was, so the pointer is free to aim. Without
/// Alt each keeps its own aim at the nearest figure. Lives on the main camera.
/// </summary>
public sealed class PointerAim : Component
{
    /// <summary>
    /// How long, in real seconds, an item's last look at the pointer keeps the hand still. Items that
    /// aim on physics steps skip frames (a step every 0.02 s of game time, fewer in slow motion).
    /// </summary>
    public const float HoldAfterAim = 0.25f;

    [Transient] private double aimedAt = double.NegativeInfinity;

    /// <summary>A held item is aimed by hand: Alt is down, something is held, and it asked for the pointer just now.</summary>
    public bool Steering =>
        Scene.Services.Input.AltHeld && Scene.Time.RealTime - aimedAt <= HoldAfterAim
        && SceneControl.display.Of(this)?.pressedInst is { IsAlive: true };

    public static PointerAim? Of(Component c) => c.MainCameraEntity?.GetComponent<PointerAim>();

    /// <summary>The world point under the pointer while Alt is held, for a held item to point at; false otherwise.</summary>
    public static bool At(Component item, out Vector2 point)
    {
        point = default;
        var input = item.Scene.Services.Input;
        if (!input.AltHeld || item.Scene.MainCamera is not { } cam) return false;
        if (Of(item) is { } aim) aim.aimedAt = item.Scene.Time.RealTime;
        point = cam.ScreenToWorld(input.PointerScreen);
        return true;
    }
}
