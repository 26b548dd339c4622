namespace Ragbox.Engine.Rendering;

/// <summary>
/// A picture drawn by sprite renderers and interface images. The engine only knows its
/// identity, its source and its size; the host turns the source into a texture. The source is
/// either one of the game's vector drawings (<see cref="Art"/>) or, for pictures that arrive at
/// run time such as a download, ready pixels (<see cref="Pixels"/>).
/// </summary>
public sealed class Sprite
{
    /// <summary>
    /// Art path of the vector drawing, for example "figure/Stick_head". For a pixel sprite this is
    /// only its name, used in logs; the host never looks it up as art.
    /// </summary>
    public string Art { get; }

    /// <summary>The picture itself when it is not one of the vector drawings; null for art sprites.</summary>
    public SpritePixels? Pixels { get; }

    /// <summary>Size in world units at scale 1 (for interface images: reference units).</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Pivot as a fraction of the size, (0.5, 0.5) is the centre.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Slot for the host's texture handle; never read by game rules.</summary>
    public int HostHandle { get; set; } = -1;

    public Sprite(string art, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f)
        : this(art, null, width, height, pivotX, pivotY)
    {
    }

    private Sprite(string art, SpritePixels? pixels, float width, float height, float pivotX, float pivotY)
    {
        if (string.IsNullOrWhiteSpace(art)) throw new ArgumentException("A sprite needs an art path or a name.", nameof(art));
        if (!(width > 0) || !(height > 0)) throw new ArgumentException($"Sprite '{art}' needs a positive size.");
        Art = art;
        Pixels = pixels;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    /// <summary>A sprite drawn from ready pixels, shown <paramref name="worldWidth"/> x <paramref name="worldHeight"/> at scale 1.</summary>
    public static Sprite FromPixels(string name, SpritePixels pixels, float worldWidth, float worldHeight,
        float pivotX = 0.5f, float pivotY = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Sprite(name, pixels, worldWidth, worldHeight, pivotX, pivotY);
    }

    public override string ToString() => Pixels is null
        ? $"Sprite({Art} {Width}x{Height})"
        : $"Sprite({Art} {Pixels.Width}x{Pixels.Height} px, {Width}x{Height})";
}

/// <summary>
/// A decoded picture: <see cref="Width"/> x <see cref="Height"/> pixels of RGBA8888 with
/// unpremultiplied alpha, rows top to bottom. The bytes are shared, not copied; nobody writes
/// to them once the sprite exists.
/// </summary>
public sealed record SpritePixels
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public SpritePixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        // A short array would make the host read past its end when it uploads the texture.
        if (rgba.LongLength != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {(long)width * height * 4} bytes, got {rgba.LongLength}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }
}
