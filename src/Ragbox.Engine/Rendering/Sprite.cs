namespace Ragbox.Engine.Rendering;

/// <summary>
/// A picture drawn by sprite renderers and interface images. The engine only knows its
/// identity, its source drawing and its size; the host turns the drawing into a texture.
/// </summary>
public sealed class Sprite
{
    /// <summary>Art path of the vector drawing, for example "figure/Stick_head".</summary>
    public string Art { get; }

    /// <summary>Size in world units at scale 1 (for interface images: reference units).</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot as a fraction of the size, (0.5, 0.5) is the centre.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Slot for the host's texture handle; never read by game rules.</summary>
    public int HostHandle { get; set; } = -1;

    public Sprite(string art, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (string.IsNullOrWhiteSpace(art)) throw new ArgumentException("A sprite needs an art path.", nameof(art));
        if (!(width > 0) || !(height > 0)) throw new ArgumentException($"Sprite '{art}' needs a positive size.");
        Art = art;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    public override string ToString() => $"Sprite({Art} {Width}x{Height})";
}
