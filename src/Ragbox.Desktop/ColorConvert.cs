/*
 * Converts the engine's float colours to raylib's byte colours.
 */
using Raylib_cs;
using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

internal static class ColorConvert
{
    public static Color ToRaylib(this Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Out-of-range channels saturate: 1.2 scales to 306, then clamps to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
