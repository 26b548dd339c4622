using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;

namespace Ragbox.Desktop;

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

    /// <summary>
    /// Side of an atlas page: every desktop GL driver of the last decade takes it, and one page
    /// holds the whole inventory's art, so a frame does not switch between pages as it draws.
    /// </summary>
    public const int PageSide = 4096;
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
        public Task<Raster>? Job;
        /// <summary>Atlas page, or -1 for a texture of its own.</summary>
        public int Page = -1;
        public Texture2D Own;
        public Rectangle Source;
        public int Index;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        /// <summary>Mip levels waiting for the first upload; null once the page is on the GPU.</summary>
        public byte[]? Levels;
        /// <summary>Made on the GPU but not yet set up (mip range, shapes); see <see cref="FlushPages"/>.</summary>
        public bool Fresh;
    }

    /// <summary>What a worker hands back: the mip chain of a raster, or of its atlas cell.</summary>
    private sealed record Raster(byte[] Chain, int Levels, bool IsCell, int CellWidth, int CellHeight)
    {
        public static Raster Make(RasterCache disk, string art, int w, int h, bool forAtlas)
        {
            var rgba = disk.Get(ArtLibrary.Load(art), w, h);
            return Of(rgba, w, h, forAtlas);
        }

        public static Raster Of(byte[] rgba, int w, int h, bool forAtlas)
        {
            if (forAtlas)
            {
                var cell = AtlasPacker.CellChain(rgba, w, h, out int cw, out int ch);
                return new Raster(cell, AtlasPacker.CellLevels, true, cw, ch);
            }
            int levels = MipChain.FullCount(w, h);
            return new Raster(MipChain.Build(rgba, w, h, levels), levels, false, 0, 0);
        }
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
    private AtlasSlot? fontSlot;
    private Font atlasFont;
    private Rectangle* atlasRecs;
    private bool defaultFontFiltered;
    private Texture2D ownSoftDot;
    private int rasterHeight;

    /// <param name="disk">Where rasters are kept between runs.</param>
    /// <param name="useAtlas">False gives every raster its own texture, as a reference for comparisons.</param>
    public TextureCache(ILog log, RasterCache disk, bool useAtlas = true)
    {
        this.log = log;
        this.disk = disk;
        UseAtlas = useAtlas;
        // Off the main thread; entries it removes under a reader just read as misses.
        Task.Run(disk.Prune);
    }

    public bool UseAtlas { get; }

    /// <summary>Wait for art asked for mid-run instead of showing it when it arrives (automated runs).</summary>
    public bool WaitForLateArt { get; init; }

    /// <summary>Pixels per world unit that world rasters are made at.</summary>
    public float WorldPixelsPerUnit { get; private set; } = 120f;

    /// <summary>Pixels per interface reference unit that interface rasters are made at.</summary>
    public float InterfaceScale { get; private set; } = 1f;

    public int AtlasPages => pages.Count;

    /// <summary>One line on where this run's art came from, for automated runs and tests.</summary>
    public string Summary() =>
        $"art: {entries.Count} rasters on {pages.Count} atlas page(s); {disk.DiskReads} read from the cache, " +
        $"{disk.Rendered} drawn, {disk.Damaged} damaged";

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
            ReadyAtlas();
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
                ReadyAtlas();
                return new SpriteTexture(pages[dotSlot.Page].Texture, Rect(dotSlot));
            }
            if (ownSoftDot.Id == 0)
            {
                var chain = Raster.Of(SoftDotPixels(SoftDotSide), SoftDotSide, SoftDotSide, forAtlas: false);
                Upload("soft dot", chain.Chain, SoftDotSide, SoftDotSide, chain.Levels, false, out ownSoftDot);
            }
            return new SpriteTexture(ownSoftDot, new Rectangle(0, 0, SoftDotSide, SoftDotSide));
        }
    }

    /// <summary>The interface font: the default one, drawn from the atlas when there is one.</summary>
    public Font Font
    {
        get
        {
            if (UseAtlas)
            {
                ReadyAtlas();
                if (fontSlot != null) return atlasFont;
            }
            var font = Raylib.GetFontDefault();
            if (!defaultFontFiltered)
            {
                // The default font is a tiny bitmap; filtering keeps large text from looking blocky.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                defaultFontFiltered = true;
            }
            return font;
        }
    }

    private void ReadyAtlas()
    {
        if (packer != null && pages[whiteSlot.Page] is { Levels: null, Fresh: false }) return;
        Rlgl.DrawRenderBatchActive();
        EnsureAtlas();
        FlushPages();
    }

    /// <summary>
    /// Makes the textures of everything the scene may draw. What is shown now is waited for, so
    /// the first frame is complete; inactive things (templates, closed panels, other backdrops)
    /// keep arriving from the workers over the next frames, before anyone spawns or opens them.
    /// </summary>
    public void Prewarm(Scene scene)
    {
        var renderers = new List<SpriteRenderer>();
        var images = new List<UiElement>();
        var emitters = new List<ParticleEmitter>();
        var pools = new List<EffectSprites>();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(renderers);
            root.GetComponentsInChildren(images);
            root.GetComponentsInChildren(emitters);
            root.GetComponentsInChildren(pools);
        }
        var now = new List<Entry>();
        // Two passes: what is shown now goes to the workers first, so the first frame does not
        // queue behind the inactive templates' art.
        foreach (bool shownPass in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var r in renderers)
            {
                if (r.Sprite == null || r.IsActiveAndEnabled != shownPass) continue;
                bool tiled = r.Tile.X > 0 && r.Tile.Y > 0;
                var size = tiled ? r.Tile : r.DrawSize;
                Request(r.Sprite, size.X * WorldPixelsPerUnit, size.Y * WorldPixelsPerUnit, tiled, shownPass, now);
            }
            foreach (var u in images)
                if (u.Image != null && u.IsActiveAndEnabled == shownPass)
                    Request(u.Image, u.Size.X * InterfaceScale, u.Size.Y * InterfaceScale, false, shownPass, now);
        }
        foreach (var p in emitters)
            if (p.Sprite != null)
            {
                var (w, h) = ParticleSize(p);
                Request(p.Sprite, w * WorldPixelsPerUnit, h * WorldPixelsPerUnit, false, false, now);
            }
        foreach (var p in pools)
            foreach (var sprite in p.Sprites)
            {
                var size = p.Size != System.Numerics.Vector2.Zero ? p.Size : new System.Numerics.Vector2(sprite.Width, sprite.Height);
                Request(sprite, size.X * WorldPixelsPerUnit, size.Y * WorldPixelsPerUnit, false, false, now);
            }
        StartupClock.Mark($"art asked for ({now.Count} shown now)");
        // Making an atlas page takes the driver a while (about 0.1 s for 4096 px under a software
        // renderer): done now, it overlaps the workers drawing the shown art instead of following it.
        if (UseAtlas && now.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            EnsureAtlas();
        }
        foreach (var e in now) Wait(e);
        StartupClock.Mark("shown art drawn");
        // Only the shown art is taken in before the first frame; the rest follows within the
        // per-frame budget of Pump.
        foreach (var e in now)
            if (pending.Remove(e)) arrived.Add(e);
        Integrate(double.PositiveInfinity);
    }

    /// <summary>Waits until every raster asked for so far is in (benchmarks and tests).</summary>
    public void Settle()
    {
        foreach (var e in pending) Wait(e);
        Pump(double.PositiveInfinity);
    }

    private void Request(Sprite sprite, float pixelW, float pixelH, bool tiled, bool shownNow, List<Entry> now)
    {
        if (sprite.Pixels != null) return;
        Fit(pixelW, pixelH, out int w, out int h);
        var e = Find(sprite.Art, w, h, tiled);
        sprite.HostHandle = e.Index;
        if (shownNow && e.State == State.Pending) now.Add(e);
    }

    private static void Wait(Entry e)
    {
        try { e.Job?.Wait(); }
        catch (AggregateException) { /* reported when it is taken in */ }
    }

    /// <summary>World size a particle sprite is rasterised at: its largest size, so shrinking does not make a texture per size.</summary>
    public static (float w, float h) ParticleSize(ParticleEmitter emitter)
    {
        var sprite = emitter.Sprite!;
        float side = MathF.Max(MathF.Max(emitter.StartSize, emitter.EndSize), 0.01f);
        return (side, side * sprite.Height / sprite.Width);
    }

    /// <summary>Takes in the rasters the workers finished since the last frame. Call before drawing.</summary>
    public void Pump() => Pump(PumpBudgetMs);

    /// <summary>Milliseconds of uploads a frame may spend on art that arrived in the background.</summary>
    private const double PumpBudgetMs = 4;

    private void Pump(double budgetMs)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Job!.IsCompleted) continue;
            arrived.Add(pending[i]);
            pending.RemoveAt(i);
        }
        Integrate(budgetMs);
    }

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
        if (e.State == State.Pending && wait)
        {
            Wait(e);
            // Everything that is in, so the art waited for is surely taken in this frame.
            Pump(double.PositiveInfinity);
        }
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
        bool forAtlas = UseAtlas && !tiled && w <= MaxAtlasRaster && h <= MaxAtlasRaster;
        entry.Job = Task.Run(() => Raster.Make(cache, art, w, h, forAtlas));
        entries.Add(entry);
        pending.Add(entry);
        list.Add(entry.Index);
        return entry;
    }

    /// <summary>Uploads what arrived: into atlas cells, tallest first so shelves pack tightly, or own textures.</summary>
    private void Integrate(double budgetMs)
    {
        if (arrived.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int taken = 0;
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
            // At least one a frame, so a backlog always drains.
            if (taken > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
            taken++;
            Raster raster;
            try
            {
                raster = e.Job!.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever went wrong on the worker costs this art only, never the frame.
                e.State = State.Failed;
                Report(e.Art, ex.Message);
                continue;
            }
            finally
            {
                e.Job = null;
            }
            if (raster.IsCell)
            {
                EnsureAtlas();
                var slot = packer!.Place(e.Width, e.Height);
                PutInPage(slot, raster.Chain);
                e.Page = slot.Page;
                e.Source = Rect(slot);
                e.State = State.Ready;
            }
            else
            {
                e.State = Upload(e.Art, raster.Chain, e.Width, e.Height, raster.Levels, e.Tiled, out e.Own) ? State.Ready : State.Failed;
                e.Source = new Rectangle(0, 0, e.Width, e.Height);
            }
        }
        arrived.RemoveRange(0, taken);
        FlushPages();
    }

    private static Rectangle Rect(in AtlasSlot s) => new(s.X, s.Y, s.Width, s.Height);

    private void EnsureAtlas()
    {
        if (packer != null) return;
        packer = new AtlasPacker(PageSide);
        var white = new byte[WhiteSide * WhiteSide * 4];
        white.AsSpan().Fill(255);
        whiteSlot = Put(white, WhiteSide, WhiteSide);
        dotSlot = Put(SoftDotPixels(SoftDotSide), SoftDotSide, SoftDotSide);
        fontSlot = PutFont();
    }

    private AtlasSlot Put(byte[] rgba, int w, int h)
    {
        var slot = packer!.Place(w, h);
        PutInPage(slot, Raster.Of(rgba, w, h, forAtlas: true).Chain);
        return slot;
    }

    /// <summary>The default font's glyph sheet, copied onto the atlas so labels batch with icons.</summary>
    private AtlasSlot? PutFont()
    {
        var font = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Recs == null || font.GlyphCount <= 0) return null;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Data == null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            if (!packer!.Fits(w, h)) return null;
            var rgba = new ReadOnlySpan<byte>(image.Data, w * h * 4).ToArray();
            return Put(rgba, w, h);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void PutInPage(in AtlasSlot slot, byte[] cellChain)
    {
        while (pages.Count <= slot.Page) pages.Add(NewPage(pages.Count));
        var page = pages[slot.Page];
        if (page.Levels != null)
        {
            AtlasPacker.CopyCell(page.Levels, PageSide, slot, cellChain);
            return;
        }
        // Already on the GPU: write just the cell, level by level. The page samples no level past
        // the cells' own, so nothing else goes stale.
        if (!GlNative.CanWriteLevels) throw new HostException("OpenGL's texture functions are missing");
        for (int level = 0; level < AtlasPacker.CellLevels; level++)
        {
            int cw = slot.CellWidth >> level, ch = slot.CellHeight >> level;
            var data = cellChain.AsSpan(MipChain.Offset(slot.CellWidth, slot.CellHeight, level), cw * ch * 4);
            GlNative.WriteLevel(page.Texture.Id, level, slot.CellX >> level, slot.CellY >> level, cw, ch, data);
        }
    }

    /// <summary>
    /// A new atlas page. Where single cells can be written, the page is made on the GPU at once,
    /// empty, and each cell goes in alone: filling an 85 MB page in memory and uploading it whole
    /// cost about 0.2 s before the first frame, mostly for pixels nothing samples. Only cells are
    /// ever sampled (their borders included), so the unwritten rest never shows.
    /// </summary>
    private Page NewPage(int index)
    {
        if (!GlNative.CanWriteLevels)
            return new Page { Levels = new byte[MipChain.Offset(PageSide, PageSide, AtlasPacker.CellLevels)] };
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSide, PageSide, PixelFormat.UncompressedR8G8B8A8, AtlasPacker.CellLevels),
            Width = PageSide,
            Height = PageSide,
            Mipmaps = AtlasPacker.CellLevels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id == 0) throw new HostException($"the GPU refused a {PageSide}x{PageSide} atlas page (page {index})");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Page { Texture = texture, Fresh = true };
    }

    private void FlushPages()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.Levels != null)
            {
                if (!Upload($"atlas page {i}", page.Levels, PageSide, PageSide, AtlasPacker.CellLevels, false, out page.Texture))
                    throw new HostException($"the GPU refused a {PageSide}x{PageSide} atlas page");
                page.Levels = null;
            }
            else if (!page.Fresh) continue;
            page.Fresh = false;
            // Deeper levels would mix cells; they are never made, so they must never be sampled.
            GlNative.SetMaxLevel(page.Texture.Id, AtlasPacker.CellLevels - 1);
            if (i == whiteSlot.Page) ShareWithShapes();
        }
    }

    private void ShareWithShapes()
    {
        // Shapes (markers, rounded boxes) then draw from the same page as the sprites.
        var w = whiteSlot;
        Raylib.SetShapesTexture(pages[w.Page].Texture, new Rectangle(w.X + WhiteSide / 2 - 1, w.Y + WhiteSide / 2 - 1, 2, 2));
        if (fontSlot is { } f)
        {
            var font = Raylib.GetFontDefault();
            if (atlasRecs == null) atlasRecs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
            for (int g = 0; g < font.GlyphCount; g++)
            {
                var r = font.Recs[g];
                atlasRecs[g] = new Rectangle(r.X + f.X, r.Y + f.Y, r.Width, r.Height);
            }
            atlasFont = font with { Texture = pages[f.Page].Texture, Recs = atlasRecs };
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
                e.Ok = Upload(sprite.Art, pixels.Rgba, pixels.Width, pixels.Height, 1, tiled, out e.Texture);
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

    /// <summary>Uploads a mip chain (<paramref name="levels"/> levels, 1 = make them on the GPU).</summary>
    private bool Upload(string art, byte[] chain, int w, int h, int levels, bool tiled, out Texture2D texture)
    {
        fixed (byte* pixels = chain)
        {
            var image = new Image
            {
                Data = pixels,
                Width = w,
                Height = h,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            Report(art, $"the GPU refused a {w}x{h} texture");
            return false;
        }
        if (levels <= 1) Raylib.GenTextureMipmaps(ref texture);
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
        foreach (var e in pending) Wait(e);
        pending.Clear();
        arrived.Clear();
        Rlgl.DrawRenderBatchActive();
        foreach (var e in entries)
            if (e.State == State.Ready && e.Page < 0) Raylib.UnloadTexture(e.Own);
        foreach (var p in pages)
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        if (packer != null) Raylib.SetShapesTexture(default, default);
        if (atlasRecs != null) NativeMemory.Free(atlasRecs);
        atlasRecs = null;
        fontSlot = null;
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
