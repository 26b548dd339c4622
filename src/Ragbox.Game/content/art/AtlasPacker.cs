namespace Ragbox.Game.Content.Art;

/// <summary>
/// Packs rasters into square atlas pages on shelves, one at a time, so late arrivals go where
/// the earlier ones left room. Every cell starts on a multiple of <see cref="CellAlign"/> and is a
/// multiple of it in size, and the raster keeps <see cref="Padding"/> pixels to its cell's edge:
/// each of the first mip levels then averages texels of one cell only, and filtering at a sprite's
/// edge reads its own extruded border, never a neighbour.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>Pixels between a raster and its cell's edge, filled with the raster's edge pixels.</summary>
    public const int Padding = 8;
    /// <summary>Cell grid; 16 keeps mip levels 0 to 4 free of neighbours.</summary>
    public const int CellAlign = 16;
    /// <summary>Mip levels of a page (0 to 4): each one's texels of a cell come from that cell alone.</summary>
    public const int CellLevels = 5;

    private sealed class Shelf
    {
        public int Y, Height, NextX;
    }

    private sealed class Page
    {
        public readonly List<Shelf> Shelves = new();
        public int NextY;
    }

    private readonly List<Page> pages = new();

    public AtlasPacker(int pageSide)
    {
        if (pageSide < CellAlign || pageSide % CellAlign != 0)
            throw new ArgumentOutOfRangeException(nameof(pageSide), $"a page side must be a positive multiple of {CellAlign}");
        PageSide = pageSide;
    }

    public int PageSide { get; }
    public int PageCount => pages.Count;

    /// <summary>Side of the cell a raster side needs.</summary>
    public static int CellSide(int rasterSide) => (rasterSide + 2 * Padding + CellAlign - 1) / CellAlign * CellAlign;

    /// <summary>Whether a raster of that size fits on a page at all.</summary>
    public bool Fits(int width, int height) =>
        width > 0 && height > 0 && CellSide(width) <= PageSide && CellSide(height) <= PageSide;

    /// <summary>Places a raster; opens a new page when none has room.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The raster is bigger than a page (see <see cref="Fits"/>).</exception>
    public AtlasSlot Place(int width, int height)
    {
        if (!Fits(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} raster does not fit a {PageSide} px page");
        int cw = CellSide(width), ch = CellSide(height);

        // The shelf wasting the least height, on any page, so a late small raster fills a gap.
        int bestPage = -1;
        Shelf? best = null;
        for (int p = 0; p < pages.Count; p++)
            foreach (var s in pages[p].Shelves)
                if (s.Height >= ch && s.NextX + cw <= PageSide && (best == null || s.Height < best.Height))
                {
                    best = s;
                    bestPage = p;
                }
        // A much taller shelf would waste a band; a new shelf is better while the page has room.
        if (best != null && best.Height > 2 * ch)
        {
            var (p, s) = NewShelf(ch, allowNewPage: false);
            if (s != null) (best, bestPage) = (s, p);
        }
        if (best == null) (bestPage, best) = NewShelf(ch, allowNewPage: true);

        var shelf = best!;
        var slot = new AtlasSlot(bestPage, shelf.NextX, shelf.Y, cw, ch, shelf.NextX + Padding, shelf.Y + Padding, width, height);
        shelf.NextX += cw;
        return slot;
    }

    private (int page, Shelf? shelf) NewShelf(int height, bool allowNewPage)
    {
        for (int p = 0; p < pages.Count; p++)
            if (pages[p].NextY + height <= PageSide) return (p, Open(pages[p], height));
        if (!allowNewPage) return (-1, null);
        pages.Add(new Page());
        return (pages.Count - 1, Open(pages[^1], height));
    }

    private static Shelf Open(Page page, int height)
    {
        var s = new Shelf { Y = page.NextY, Height = height };
        page.NextY += height;
        page.Shelves.Add(s);
        return s;
    }

    /// <summary>
    /// The cell a raster gets, with its padding filled, as <see cref="CellLevels"/> mip levels
    /// (<see cref="MipChain"/> layout): everything a page needs of it, made off the main thread.
    /// </summary>
    public static byte[] CellChain(ReadOnlySpan<byte> rgba, int width, int height, out int cellWidth, out int cellHeight)
    {
        cellWidth = CellSide(width);
        cellHeight = CellSide(height);
        var cell = new byte[cellWidth * cellHeight * 4];
        Blit(cell, cellWidth, new AtlasSlot(0, 0, 0, cellWidth, cellHeight, Padding, Padding, width, height), rgba);
        return MipChain.Build(cell, cellWidth, cellHeight, CellLevels);
    }

    /// <summary>
    /// Copies a raster into its cell of a page (RGBA8888, <paramref name="pageSide"/> pixels a
    /// row), filling the rest of the cell with the nearest edge pixel: what clamped sampling of
    /// the raster's own texture would read there.
    /// </summary>
    public static void Blit(Span<byte> page, int pageSide, in AtlasSlot slot, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != slot.Width * slot.Height * 4)
            throw new ArgumentException($"a {slot.Width}x{slot.Height} raster needs {slot.Width * slot.Height * 4} bytes, got {rgba.Length}");
        int stride = pageSide * 4;
        int rowBytes = slot.Width * 4;
        for (int cy = 0; cy < slot.CellHeight; cy++)
        {
            int y = slot.CellY + cy;
            int sy = Math.Clamp(y - slot.Y, 0, slot.Height - 1);
            var src = rgba.Slice(sy * rowBytes, rowBytes);
            var dst = page.Slice(y * stride + slot.CellX * 4, slot.CellWidth * 4);
            int left = slot.X - slot.CellX;
            int right = slot.CellWidth - left - slot.Width;
            var first = src[..4];
            var last = src.Slice(rowBytes - 4, 4);
            for (int i = 0; i < left; i++) first.CopyTo(dst.Slice(i * 4, 4));
            src.CopyTo(dst.Slice(left * 4, rowBytes));
            for (int i = 0; i < right; i++) last.CopyTo(dst.Slice((left + slot.Width + i) * 4, 4));
        }
    }

    /// <summary>
    /// Writes a cell's <see cref="CellLevels"/> levels (from <see cref="CellChain"/>) into a page's
    /// levels (<see cref="MipChain"/> layout of a <paramref name="pageSide"/> page, at least that many levels).
    /// </summary>
    public static void CopyCell(Span<byte> pageChain, int pageSide, in AtlasSlot slot, ReadOnlySpan<byte> cellChain)
    {
        for (int level = 0; level < CellLevels; level++)
        {
            int side = pageSide >> level;
            int cw = slot.CellWidth >> level, ch = slot.CellHeight >> level;
            int x = slot.CellX >> level, y = slot.CellY >> level;
            var src = cellChain.Slice(MipChain.Offset(slot.CellWidth, slot.CellHeight, level), cw * ch * 4);
            var dst = pageChain[MipChain.Offset(pageSide, pageSide, level)..];
            for (int row = 0; row < ch; row++)
                src.Slice(row * cw * 4, cw * 4).CopyTo(dst.Slice(((y + row) * side + x) * 4, cw * 4));
        }
    }
}
