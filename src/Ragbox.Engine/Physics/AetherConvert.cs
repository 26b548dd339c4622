/*
 * Carries vectors and angles between the engine's types and Aether's, copying components unscaled.
 */
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragbox.Engine.Physics;

internal static class AetherConvert
{
    /// <summary>
    /// Aether takes radians: 90 degrees times this is about 1.571.
    /// </summary>
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVector2 v) => new(v.X, v.Y);
}
