using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Game.Packs;

/// <summary>
/// Draws a pack's (already checked) drawing into pixels with the game's own rasteriser. Pack
/// art is not among the game's embedded drawings, so its sprites carry ready pixels, made once
/// per drawing and size.
/// </summary>
public static class PackRender
{
    /// <summary>Refuses a drawing the renderer cannot draw, so a bad one is caught at load, not on screen.</summary>
    public static void Validate(string pack, PackDrawing d)
    {
        try { d.Pixels(16, 16); }
        catch (InvalidDataException ex)
        {
            throw new PackException(new PackProblem(pack, d.File, 1, 1, "the drawing does not draw: " + ex.Message));
        }
    }

    /// <summary>
    /// A sprite <paramref name="w"/> x <paramref name="h"/> (world or interface units) of the
    /// drawing, rastered at <paramref name="pixelsPerUnit"/> and never past the raster limit.
    /// </summary>
    public static Sprite Sprite(string name, PackDrawing d, float w, float h, float pixelsPerUnit)
    {
        float scale = MathF.Min(pixelsPerUnit, PackLimits.MaxRasterSide / MathF.Max(w, h));
        int pw = Math.Clamp((int)MathF.Round(w * scale), 4, PackLimits.MaxRasterSide);
        int ph = Math.Clamp((int)MathF.Round(h * scale), 4, PackLimits.MaxRasterSide);
        return Engine.Rendering.Sprite.FromPixels(name, d.Pixels(pw, ph), w, h);
    }
}

public sealed partial class PackDrawing
{
    private readonly Dictionary<(int, int), SpritePixels> rasters = new();

    /// <summary>The drawing stretched to <paramref name="w"/> x <paramref name="h"/> pixels; made once per size.</summary>
    /// <exception cref="InvalidDataException">The renderer cannot draw it.</exception>
    public SpritePixels Pixels(int w, int h)
    {
        lock (rasters)
        {
            if (rasters.TryGetValue((w, h), out var known)) return known;
            var px = new SpritePixels(w, h, SvgRasterizer.RenderRgba(Svg, w, h));
            rasters[(w, h)] = px;
            return px;
        }
    }
}
