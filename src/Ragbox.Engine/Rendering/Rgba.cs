/*
 * Holds a colour as an immutable value compared channel by channel; WithAlpha returns a changed
 * copy.
 */
namespace Ragbox.Engine.Rendering;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Dividing by 255f maps bytes onto 0..1: 51 gives 0.2, 255 gives 1.
    /// </summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };
}
