using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Desktop;

/// <summary>
/// Turns the game's SVG art into GPU textures, once per art and pixel size. Sprites remember
/// their last texture in <see cref="Sprite.HostHandle"/>, so a frame that draws nothing new
/// does no lookups beyond a field check. An art that cannot be drawn is logged once and
/// reported as missing; the renderers draw a marker box instead.
///
/// Pixel sprites (downloaded pictures) are uploaded once at their own size and kept per sprite
/// instance, apart from the art: they do not depend on the window, and mipmaps take care of
/// any drawn size. <see cref="ReleasePixelSprites"/> frees them when the scene changes.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>World rasters are this many times finer than the window's height in pixels per unit.</summary>
    private const float WindowHeightsPerUnit = 6f;
    private const float MaxPixelsPerUnit = 256f;
    private const int MinSide = 8;
    // Bigger than any window; keeps a stretched backdrop from asking for a huge texture.
    private const int MaxSide = 2048;
    // A sprite whose drawn size keeps changing must not fill the GPU with near-copies.
    private const int MaxVariantsPerArt = 6;
    // Re-rasterise only when the window height moved this much since the textures were made.
    private const float RebuildRatio = 1.25f;

    private struct Entry
    {
        public string Art;
        public int Width, Height;
        public bool Tiled;
        public bool Ok;
        public Texture2D Texture;
    }

    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, List<int>> variants = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> svgText = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Entry> pixelEntries = new(ReferenceEqualityComparer.Instance);
    private readonly ILog log;
    private int rasterHeight;

    public TextureCache(ILog log) => this.log = log;

    /// <summary>Pixels per world unit that world rasters are made at.</summary>
    public float WorldPixelsPerUnit { get; private set; } = 120f;

    /// <summary>Pixels per interface reference unit that interface rasters are made at.</summary>
    public float InterfaceScale { get; private set; } = 1f;

    public int Count => entries.Count + pixelEntries.Count;

    /// <summary>Follows the window height; a large change drops every texture so they are remade sharp.</summary>
    public void SetWindowHeight(int height)
    {
        height = Math.Max(1, height);
        if (rasterHeight > 0)
        {
            float ratio = height > rasterHeight ? height / (float)rasterHeight : rasterHeight / (float)height;
            if (ratio < RebuildRatio) return;
            UnloadAll();
        }
        rasterHeight = height;
        WorldPixelsPerUnit = Math.Min(height / WindowHeightsPerUnit, MaxPixelsPerUnit);
        InterfaceScale = height / 1080f;
    }

    /// <summary>Texture for a world sprite drawn <paramref name="worldW"/> x <paramref name="worldH"/> units (one tile when tiled).</summary>
    public bool TryGetWorld(Sprite sprite, float worldW, float worldH, bool tiled, out Texture2D texture) =>
        TryGet(sprite, worldW * WorldPixelsPerUnit, worldH * WorldPixelsPerUnit, tiled, out texture);

    /// <summary>Texture for an interface image of <paramref name="refW"/> x <paramref name="refH"/> reference units.</summary>
    public bool TryGetInterface(Sprite sprite, float refW, float refH, out Texture2D texture) =>
        TryGet(sprite, refW * InterfaceScale, refH * InterfaceScale, false, out texture);

    /// <summary>Makes the textures of everything the scene draws now, so the first frames do not stutter.</summary>
    public void Prewarm(Scene scene)
    {
        // Templates are inactive and not registered for drawing yet; warming their sprites too
        // keeps the first spawn of each kind from stalling on rasterising its art.
        var renderers = new List<SpriteRenderer>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.Sprite == null) continue;
            var size = r.Tile != default ? r.Tile : r.DrawSize;
            TryGetWorld(r.Sprite, size.X, size.Y, r.Tile != default, out _);
        }
        foreach (var u in scene.Drawables.Interface)
            if (u.Image != null) TryGetInterface(u.Image, u.Size.X, u.Size.Y, out _);
    }

    private bool TryGet(Sprite sprite, float pixelW, float pixelH, bool tiled, out Texture2D texture)
    {
        if (sprite.Pixels != null) return TryGetPixels(sprite, sprite.Pixels, tiled, out texture);
        Fit(pixelW, pixelH, out int w, out int h);
        int handle = sprite.HostHandle;
        if ((uint)handle < (uint)entries.Count)
        {
            var e = entries[handle];
            if (e.Width == w && e.Height == h && e.Tiled == tiled && e.Art == sprite.Art)
            {
                texture = e.Texture;
                return e.Ok;
            }
        }
        handle = Find(sprite.Art, w, h, tiled);
        sprite.HostHandle = handle;
        var found = entries[handle];
        texture = found.Texture;
        return found.Ok;
    }

    private static void Fit(float pixelW, float pixelH, out int w, out int h)
    {
        float fw = Math.Max(MinSide, pixelW), fh = Math.Max(MinSide, pixelH);
        float over = Math.Max(fw, fh) / MaxSide;
        if (over > 1f) { fw /= over; fh /= over; }
        w = Math.Clamp((int)MathF.Ceiling(fw), MinSide, MaxSide);
        h = Math.Clamp((int)MathF.Ceiling(fh), MinSide, MaxSide);
    }

    private int Find(string art, int w, int h, bool tiled)
    {
        if (!variants.TryGetValue(art, out var list)) variants[art] = list = new List<int>(1);
        int nearest = -1;
        long nearestDiff = long.MaxValue;
        foreach (int i in list)
        {
            var e = entries[i];
            if (e.Tiled != tiled) continue;
            if (e.Width == w && e.Height == h) return i;
            long diff = Math.Abs((long)e.Width * e.Height - (long)w * h);
            if (diff < nearestDiff) { nearestDiff = diff; nearest = i; }
        }
        if (nearest >= 0 && list.Count >= MaxVariantsPerArt) return nearest;

        var entry = new Entry { Art = art, Width = w, Height = h, Tiled = tiled };
        entry.Ok = Rasterise(art, w, h, tiled, out entry.Texture);
        entries.Add(entry);
        list.Add(entries.Count - 1);
        return entries.Count - 1;
    }

    private bool TryGetPixels(Sprite sprite, SpritePixels pixels, bool tiled, out Texture2D texture)
    {
        if (pixelEntries.TryGetValue(sprite, out var e))
        {
            if (e.Ok && e.Tiled != tiled)
            {
                Raylib.SetTextureWrap(e.Texture, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
                e.Tiled = tiled;
                pixelEntries[sprite] = e;
            }
            texture = e.Texture;
            return e.Ok;
        }

        e = new Entry { Art = sprite.Art, Width = pixels.Width, Height = pixels.Height, Tiled = tiled };
        if (pixels.Width > MaxSide || pixels.Height > MaxSide)
            Report(sprite.Art, $"{pixels.Width}x{pixels.Height} pixels is over the {MaxSide} px limit");
        else
            e.Ok = Upload(sprite.Art, pixels.Rgba, pixels.Width, pixels.Height, tiled, out e.Texture);
        // Failures are kept too, so a bad picture costs one attempt, not one per frame.
        pixelEntries[sprite] = e;
        texture = e.Texture;
        return e.Ok;
    }

    /// <summary>Frees the textures of pixel sprites; the next scene brings its own pictures.</summary>
    public void ReleasePixelSprites()
    {
        foreach (var e in pixelEntries.Values)
            if (e.Ok) Raylib.UnloadTexture(e.Texture);
        pixelEntries.Clear();
    }

    private bool Rasterise(string art, int w, int h, bool tiled, out Texture2D texture)
    {
        texture = default;
        if (!svgText.TryGetValue(art, out var svg))
        {
            try { svg = ArtLibrary.Load(art); }
            catch (Exception ex) when (ex is KeyNotFoundException or IOException)
            {
                Report(art, ex.Message);
                svg = null;
            }
            svgText[art] = svg;
        }
        if (svg == null) return false;

        byte[] rgba;
        try { rgba = SvgRasterizer.RenderRgba(svg, w, h); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            Report(art, ex.Message);
            return false;
        }
        return Upload(art, rgba, w, h, tiled, out texture);
    }

    private bool Upload(string art, byte[] rgba, int w, int h, bool tiled, out Texture2D texture)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            Report(art, $"the GPU refused a {w}x{h} texture");
            return false;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Clamped edges keep a sprite's border from picking up its opposite side when filtered.
        Raylib.SetTextureWrap(texture, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
        return true;
    }

    private void Report(string art, string why)
    {
        if (reported.Add(art)) log.Error($"art '{art}' cannot be drawn ({why}); showing a marker box");
    }

    private void UnloadAll()
    {
        foreach (var e in entries)
            if (e.Ok) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        variants.Clear();
        // Stale handles fail the range or identity check and are looked up again.
    }

    public void Dispose()
    {
        UnloadAll();
        ReleasePixelSprites();
    }
}
