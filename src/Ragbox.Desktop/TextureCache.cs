using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Desktop;

/// <summary>A texture and the rectangle of it that holds one picture, in texture pixels.</summary>
public readonly record struct SpriteTexture(Texture2D Texture, Rectangle Source);

/// <summary>What a texture lookup found.</summary>
public enum TextureLookup
{
    Ready,
    /// <summary>Its raster is still being made on a worker thread; draw nothing this frame.</summary>
    Pending,
    /// <summary>The art cannot be drawn; draw the marker box.</summary>
    Failed,
}

/// <summary>
/// Turns the game's SVG art into textures, once per art and pixel size. Rasters come from the
/// disk cache or are rendered on worker threads; only uploads happen here, on the main thread.
/// Most rasters are packed into a few shared atlas pages, so a frame binds a texture a handful of
/// times; tiled art (it repeats) and very large pictures keep their own textures.
///
/// A scene's art is made in one go before its first frame (<see cref="Prewarm"/>): the main
/// thread waits for the workers, then uploads. Art asked for later is queued for the workers and
/// shows once it arrives (<see cref="Pump"/>); meanwhile a nearer size of the same art stands in
/// if there is one. Automated runs wait for it instead, so their screenshots never depend on timing.
///
/// Sprites remember their last entry in <see cref="Sprite.HostHandle"/>, so a frame that draws
/// nothing new does no lookups beyond a field check. An art that cannot be drawn is logged once
/// and reported as failed; the renderers draw a marker box instead.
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

    /// <summary>Side of an atlas page: every desktop GL driver takes it.</summary>
    public const int PageSide = 2048;
    // Backdrops and panels are drawn once a frame and would crowd out a page of small sprites.
    private const int MaxAtlasRaster = 512;
    private const int WhiteSide = 16;
    private const int SoftDotSide = 64;

    private enum State { Pending, Ready, Failed }

    private sealed class Entry
    {
        public required string Art;
        public int Width, Height;
        public bool Tiled;
        public State State;
        public Task<byte[]>? Job;
        /// <summary>Atlas page, or -1 for a texture of its own.</summary>
        public int Page = -1;
        public Texture2D Own;
        public Rectangle Source;
        public int Index;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        /// <summary>Pixels waiting for the first upload; null once the page is on the GPU.</summary>
        public byte[]? Pixels;
        public bool MipmapsStale;
    }

    private struct PixelEntry
    {
        public bool Tiled;
        public bool Ok;
        public Texture2D Texture;
    }

    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, List<int>> variants = new(StringComparer.Ordinal);
    private readonly List<Entry> pending = new();
    private readonly List<Entry> arrived = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, PixelEntry> pixelEntries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Page> pages = new();
    private readonly ILog log;
    private readonly RasterCache disk;
    private AtlasPacker? packer;
    private AtlasSlot whiteSlot, dotSlot;
    private Texture2D ownSoftDot;
    private int rasterHeight;

    /// <param name="disk">Where rasters are kept between runs.</param>
    /// <param name="useAtlas">False gives every raster its own texture, as a reference for comparisons.</param>
    public TextureCache(ILog log, RasterCache disk, bool useAtlas = true)
    {
        this.log = log;
        this.disk = disk;
        UseAtlas = useAtlas;
    }

    public bool UseAtlas { get; }

    /// <summary>Wait for art asked for mid-run instead of showing it when it arrives (automated runs).</summary>
    public bool WaitForLateArt { get; init; }

    /// <summary>Pixels per world unit that world rasters are made at.</summary>
    public float WorldPixelsPerUnit { get; private set; } = 120f;

    /// <summary>Pixels per interface reference unit that interface rasters are made at.</summary>
    public float InterfaceScale { get; private set; } = 1f;

    public int AtlasPages => pages.Count;

    /// <summary>
    /// Follows the window height; a large change drops every texture so they are remade sharp.
    /// Returns true when it did: the caller prewarms the scene again.
    /// </summary>
    public bool SetWindowHeight(int height)
    {
        height = Math.Max(1, height);
        bool rebuilt = false;
        if (rasterHeight > 0)
        {
            float ratio = height > rasterHeight ? height / (float)rasterHeight : rasterHeight / (float)height;
            if (ratio < RebuildRatio) return false;
            UnloadAll();
            rebuilt = true;
        }
        rasterHeight = height;
        WorldPixelsPerUnit = Math.Min(height / WindowHeightsPerUnit, MaxPixelsPerUnit);
        InterfaceScale = height / 1080f;
        return rebuilt;
    }

    /// <summary>Texture for a world sprite drawn <paramref name="worldW"/> x <paramref name="worldH"/> units (one tile when tiled).</summary>
    public TextureLookup GetWorld(Sprite sprite, float worldW, float worldH, bool tiled, out SpriteTexture texture) =>
        Get(sprite, worldW * WorldPixelsPerUnit, worldH * WorldPixelsPerUnit, tiled, out texture);

    /// <summary>Texture for an interface image of <paramref name="refW"/> x <paramref name="refH"/> reference units.</summary>
    public TextureLookup GetInterface(Sprite sprite, float refW, float refH, out SpriteTexture texture) =>
        Get(sprite, refW * InterfaceScale, refH * InterfaceScale, false, out texture);

    /// <summary>An opaque white spot on the atlas, for untextured shapes that should batch with sprites.</summary>
    public SpriteTexture White
    {
        get
        {
            if (!UseAtlas)
            {
                var t = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return new SpriteTexture(t, new Rectangle(0, 0, 1, 1));
            }
            EnsureAtlas();
            return new SpriteTexture(pages[whiteSlot.Page].Texture, Rect(whiteSlot));
        }
    }

    /// <summary>A white dot with a soft edge, for particles without a sprite.</summary>
    public SpriteTexture SoftDot
    {
        get
        {
            if (UseAtlas)
            {
                EnsureAtlas();
                return new SpriteTexture(pages[dotSlot.Page].Texture, Rect(dotSlot));
            }
            if (ownSoftDot.Id == 0)
            {
                var pixels = SoftDotPixels(SoftDotSide);
                Upload("soft dot", pixels, SoftDotSide, SoftDotSide, false, out ownSoftDot);
            }
            return new SpriteTexture(ownSoftDot, new Rectangle(0, 0, SoftDotSide, SoftDotSide));
        }
    }

    /// <summary>
    /// Makes the textures of everything the scene may draw, active or not, so the first frames
    /// (and the first spawn of each kind) do not wait for art. Blocks until the workers are done.
    /// </summary>
    public void Prewarm(Scene scene)
    {
        var renderers = new List<SpriteRenderer>();
        var images = new List<UiElement>();
        var emitters = new List<ParticleEmitter>();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(renderers);
            root.GetComponentsInChildren(images);
            root.GetComponentsInChildren(emitters);
        }
        foreach (var r in renderers)
        {
            if (r.Sprite == null) continue;
            bool tiled = r.Tile.X > 0 && r.Tile.Y > 0;
            var size = tiled ? r.Tile : r.DrawSize;
            GetWorld(r.Sprite, size.X, size.Y, tiled, out _, wait: false);
        }
        foreach (var u in images)
            if (u.Image != null) Get(u.Image, u.Size.X * InterfaceScale, u.Size.Y * InterfaceScale, false, out _, wait: false);
        foreach (var p in emitters)
            if (p.Sprite != null)
            {
                var (w, h) = ParticleSize(p);
                GetWorld(p.Sprite, w, h, false, out _, wait: false);
            }
        WaitForPending();
    }

    /// <summary>World size a particle sprite is rasterised at: its largest size, so shrinking does not make a texture per size.</summary>
    public static (float w, float h) ParticleSize(ParticleEmitter emitter)
    {
        var sprite = emitter.Sprite!;
        float side = MathF.Max(MathF.Max(emitter.StartSize, emitter.EndSize), 0.01f);
        return (side, side * sprite.Height / sprite.Width);
    }

    /// <summary>Takes in the rasters the workers finished since the last frame. Call before drawing.</summary>
    public void Pump()
    {
        if (pending.Count == 0) return;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Job!.IsCompleted) continue;
            arrived.Add(pending[i]);
            pending.RemoveAt(i);
        }
        Integrate();
    }

    private TextureLookup GetWorld(Sprite sprite, float worldW, float worldH, bool tiled, out SpriteTexture texture, bool wait) =>
        Get(sprite, worldW * WorldPixelsPerUnit, worldH * WorldPixelsPerUnit, tiled, out texture, wait);

    private TextureLookup Get(Sprite sprite, float pixelW, float pixelH, bool tiled, out SpriteTexture texture) =>
        Get(sprite, pixelW, pixelH, tiled, out texture, WaitForLateArt);

    private TextureLookup Get(Sprite sprite, float pixelW, float pixelH, bool tiled, out SpriteTexture texture, bool wait)
    {
        if (sprite.Pixels != null) return GetPixels(sprite, sprite.Pixels, tiled, out texture);
        Fit(pixelW, pixelH, out int w, out int h);
        int handle = sprite.HostHandle;
        Entry e;
        if ((uint)handle < (uint)entries.Count && entries[handle] is var known
            && known.Width == w && known.Height == h && known.Tiled == tiled && known.Art == sprite.Art)
        {
            e = known;
        }
        else
        {
            e = Find(sprite.Art, w, h, tiled);
            sprite.HostHandle = e.Index;
        }
        if (e.State == State.Pending && wait) WaitFor(e);
        switch (e.State)
        {
            case State.Ready:
                texture = TextureOf(e);
                return TextureLookup.Ready;
            case State.Failed:
                texture = default;
                return TextureLookup.Failed;
        }
        // Still on its way: a ready size of the same art, stretched, is better than a gap.
        foreach (int i in variants[e.Art])
        {
            var v = entries[i];
            if (v.State == State.Ready && v.Tiled == tiled)
            {
                texture = TextureOf(v);
                return TextureLookup.Ready;
            }
        }
        texture = default;
        return TextureLookup.Pending;
    }

    private SpriteTexture TextureOf(Entry e) => new(e.Page >= 0 ? pages[e.Page].Texture : e.Own, e.Source);

    private static void Fit(float pixelW, float pixelH, out int w, out int h)
    {
        float fw = Math.Max(MinSide, pixelW), fh = Math.Max(MinSide, pixelH);
        float over = Math.Max(fw, fh) / MaxSide;
        if (over > 1f) { fw /= over; fh /= over; }
        w = Math.Clamp((int)MathF.Ceiling(fw), MinSide, MaxSide);
        h = Math.Clamp((int)MathF.Ceiling(fh), MinSide, MaxSide);
    }

    private Entry Find(string art, int w, int h, bool tiled)
    {
        if (!variants.TryGetValue(art, out var list)) variants[art] = list = new List<int>(1);
        Entry? nearest = null;
        long nearestDiff = long.MaxValue;
        foreach (int i in list)
        {
            var e = entries[i];
            if (e.Tiled != tiled) continue;
            if (e.Width == w && e.Height == h) return e;
            long diff = Math.Abs((long)e.Width * e.Height - (long)w * h);
            if (diff < nearestDiff) { nearestDiff = diff; nearest = e; }
        }
        if (nearest != null && list.Count >= MaxVariantsPerArt) return nearest;

        var entry = new Entry { Art = art, Width = w, Height = h, Tiled = tiled, State = State.Pending, Index = entries.Count };
        var cache = disk;
        entry.Job = Task.Run(() => cache.Get(ArtLibrary.Load(art), w, h));
        entries.Add(entry);
        pending.Add(entry);
        list.Add(entry.Index);
        return entry;
    }

    private void WaitFor(Entry e)
    {
        try { e.Job!.Wait(); }
        catch (AggregateException) { /* reported when it is taken in */ }
        Pump();
    }

    private void WaitForPending()
    {
        foreach (var e in pending)
        {
            try { e.Job!.Wait(); }
            catch (AggregateException) { /* reported when it is taken in */ }
        }
        Pump();
    }

    /// <summary>Uploads what arrived: into atlas cells, tallest first so shelves pack tightly, or own textures.</summary>
    private void Integrate()
    {
        if (arrived.Count == 0) return;
        // Tallest first packs shelves tightly; the art name keeps the layout the same every run.
        arrived.Sort(static (a, b) =>
        {
            int c = b.Height.CompareTo(a.Height);
            if (c != 0) return c;
            c = string.CompareOrdinal(a.Art, b.Art);
            return c != 0 ? c : a.Width.CompareTo(b.Width);
        });
        // Pending draws may sample the pages about to change; they go out first.
        Rlgl.DrawRenderBatchActive();
        foreach (var e in arrived)
        {
            byte[] rgba;
            try
            {
                rgba = e.Job!.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is KeyNotFoundException or IOException or InvalidDataException or ArgumentException)
            {
                e.State = State.Failed;
                Report(e.Art, ex.Message);
                continue;
            }
            finally
            {
                e.Job = null;
            }
            if (UseAtlas && !e.Tiled && e.Width <= MaxAtlasRaster && e.Height <= MaxAtlasRaster)
            {
                EnsureAtlas();
                var slot = packer!.Place(e.Width, e.Height);
                PutInPage(slot, rgba);
                e.Page = slot.Page;
                e.Source = Rect(slot);
                e.State = State.Ready;
            }
            else
            {
                e.State = Upload(e.Art, rgba, e.Width, e.Height, e.Tiled, out e.Own) ? State.Ready : State.Failed;
                e.Source = new Rectangle(0, 0, e.Width, e.Height);
            }
        }
        arrived.Clear();
        FlushPages();
    }

    private static Rectangle Rect(in AtlasSlot s) => new(s.X, s.Y, s.Width, s.Height);

    private void EnsureAtlas()
    {
        if (packer != null) return;
        packer = new AtlasPacker(PageSide);
        var white = new byte[WhiteSide * WhiteSide * 4];
        white.AsSpan().Fill(255);
        whiteSlot = packer.Place(WhiteSide, WhiteSide);
        PutInPage(whiteSlot, white);
        dotSlot = packer.Place(SoftDotSide, SoftDotSide);
        PutInPage(dotSlot, SoftDotPixels(SoftDotSide));
        FlushPages();
        // Shapes (markers, rounded boxes) then draw from the same page as the sprites.
        Raylib.SetShapesTexture(pages[whiteSlot.Page].Texture, new Rectangle(whiteSlot.X + WhiteSide / 2 - 1, whiteSlot.Y + WhiteSide / 2 - 1, 2, 2));
    }

    private void PutInPage(in AtlasSlot slot, byte[] rgba)
    {
        while (pages.Count <= slot.Page) pages.Add(new Page { Pixels = new byte[PageSide * PageSide * 4] });
        var page = pages[slot.Page];
        if (page.Pixels != null)
        {
            AtlasPacker.Blit(page.Pixels, PageSide, slot, rgba);
            return;
        }
        // Already on the GPU: send just the cell, then remake the page's mipmaps once.
        var cell = new byte[slot.CellWidth * slot.CellHeight * 4];
        var local = slot with { CellX = 0, CellY = 0, X = slot.X - slot.CellX, Y = slot.Y - slot.CellY };
        AtlasPacker.Blit(cell, slot.CellWidth, local, rgba);
        fixed (byte* p = cell)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(slot.CellX, slot.CellY, slot.CellWidth, slot.CellHeight), p);
        page.MipmapsStale = true;
    }

    private void FlushPages()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Pixels != null)
            {
                if (!Upload($"atlas page {i}", page.Pixels, PageSide, PageSide, false, out page.Texture))
                    throw new HostException($"the GPU refused a {PageSide}x{PageSide} atlas page");
                page.Pixels = null;
            }
            else if (page.MipmapsStale)
            {
                Raylib.GenTextureMipmaps(ref page.Texture);
                page.MipmapsStale = false;
            }
        }
    }

    /// <summary>White fading out from 35 % of the radius to the edge.</summary>
    private static byte[] SoftDotPixels(int side)
    {
        var px = new byte[side * side * 4];
        float r = side / 2f, inner = r * 0.35f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
                float f = Math.Clamp((d - inner) / (r - inner), 0f, 1f);
                int o = (y * side + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)MathF.Round(255f * (1f - f));
            }
        return px;
    }

    private TextureLookup GetPixels(Sprite sprite, SpritePixels pixels, bool tiled, out SpriteTexture texture)
    {
        if (pixelEntries.TryGetValue(sprite, out var e))
        {
            if (e.Ok && e.Tiled != tiled)
            {
                Raylib.SetTextureWrap(e.Texture, tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
                e.Tiled = tiled;
                pixelEntries[sprite] = e;
            }
        }
        else
        {
            e = new PixelEntry { Tiled = tiled };
            if (pixels.Width > MaxSide || pixels.Height > MaxSide)
                Report(sprite.Art, $"{pixels.Width}x{pixels.Height} pixels is over the {MaxSide} px limit");
            else
                e.Ok = Upload(sprite.Art, pixels.Rgba, pixels.Width, pixels.Height, tiled, out e.Texture);
            // Failures are kept too, so a bad picture costs one attempt, not one per frame.
            pixelEntries[sprite] = e;
        }
        texture = new SpriteTexture(e.Texture, new Rectangle(0, 0, pixels.Width, pixels.Height));
        return e.Ok ? TextureLookup.Ready : TextureLookup.Failed;
    }

    /// <summary>Frees the textures of pixel sprites; the next scene brings its own pictures.</summary>
    public void ReleasePixelSprites()
    {
        foreach (var e in pixelEntries.Values)
            if (e.Ok) Raylib.UnloadTexture(e.Texture);
        pixelEntries.Clear();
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
        // Rasters still on their way are dropped with their entries.
        foreach (var e in pending)
        {
            try { e.Job!.Wait(); }
            catch (AggregateException) { }
        }
        pending.Clear();
        Rlgl.DrawRenderBatchActive();
        foreach (var e in entries)
            if (e.State == State.Ready && e.Page < 0) Raylib.UnloadTexture(e.Own);
        foreach (var p in pages)
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        if (packer != null) Raylib.SetShapesTexture(default, default);
        pages.Clear();
        packer = null;
        entries.Clear();
        variants.Clear();
        // Stale handles fail the range or identity check and are looked up again.
    }

    public void Dispose()
    {
        UnloadAll();
        if (ownSoftDot.Id != 0) Raylib.UnloadTexture(ownSoftDot);
        ownSoftDot = default;
        ReleasePixelSprites();
    }
}
