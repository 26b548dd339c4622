using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

/// <summary>
/// The atlas packer: every raster gets one cell of its own, cells never overlap, and the padding
/// keeps filtering and the first mip levels from reading a neighbour.
/// </summary>
public class AtlasPackerTests
{
    private const int Page = 1024;

    public static TheoryData<string, (int w, int h)[]> Batches() => new()
    {
        // Body parts of a crowd of figure kinds: many narrow, a few square.
        { "figure parts", Repeat(11, (40, 68), (52, 84), (46, 44), (18, 62), (16, 58), (22, 70), (20, 66)) },
        // One raster as big as a page may hold, then small ones that must not land on it.
        { "page-sized first", [(Page - 2 * AtlasPacker.Padding, Page - 2 * AtlasPacker.Padding), (30, 30), (8, 8), (100, 20)] },
        // An inventory's worth of icons overflows onto further pages.
        { "hundreds of icons", Repeat(160, (85, 85)) },
        // Odd sizes, thin strips and tiny rasters mixed, as they arrive late, unsorted.
        { "mixed late arrivals", [(9, 301), (300, 9), (1, 1), (255, 257), (17, 17), (512, 8), (8, 512), (63, 65), (2, 2), (129, 31)] },
    };

    private static (int, int)[] Repeat(int times, params (int, int)[] sizes) =>
        Enumerable.Range(0, times).SelectMany(_ => sizes).ToArray();

    [Theory]
    [MemberData(nameof(Batches))]
    public void Every_raster_gets_one_aligned_padded_cell_and_no_two_overlap(string batch, (int w, int h)[] sizes)
    {
        var packer = new AtlasPacker(Page);
        var slots = sizes.Select(s => packer.Place(s.w, s.h)).ToList();

        Assert.Equal(sizes.Length, slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            Assert.True((s.Width, s.Height) == sizes[i], $"{batch}: raster {i} changed size");
            Assert.InRange(s.Page, 0, packer.PageCount - 1);
            Assert.True(s.CellX >= 0 && s.CellY >= 0 && s.CellX + s.CellWidth <= Page && s.CellY + s.CellHeight <= Page, $"{batch}: cell {i} leaves the page");
            Assert.True(s.CellX % AtlasPacker.CellAlign == 0 && s.CellY % AtlasPacker.CellAlign == 0
                && s.CellWidth % AtlasPacker.CellAlign == 0 && s.CellHeight % AtlasPacker.CellAlign == 0, $"{batch}: cell {i} is off the grid");
            Assert.True(s.X - s.CellX >= AtlasPacker.Padding && s.Y - s.CellY >= AtlasPacker.Padding
                && s.CellX + s.CellWidth - (s.X + s.Width) >= AtlasPacker.Padding
                && s.CellY + s.CellHeight - (s.Y + s.Height) >= AtlasPacker.Padding, $"{batch}: raster {i} lacks its padding");
        }
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
            {
                var a = slots[i];
                var b = slots[j];
                bool apart = a.Page != b.Page || a.CellX + a.CellWidth <= b.CellX || b.CellX + b.CellWidth <= a.CellX
                    || a.CellY + a.CellHeight <= b.CellY || b.CellY + b.CellHeight <= a.CellY;
                Assert.True(apart, $"{batch}: cells {i} and {j} overlap on page {a.Page}");
            }
        // Shelves keep a page reasonably full: the cells of all but the last page cover over half of it.
        if (packer.PageCount > 1)
        {
            long used = slots.Where(s => s.Page == 0).Sum(s => (long)s.CellWidth * s.CellHeight);
            Assert.True(used > Page * Page / 2, $"{batch}: page 0 is only {100.0 * used / (Page * Page):0}% used");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Filtering_at_a_sprites_edge_reads_only_its_own_cell_down_to_the_last_level(int level)
    {
        var packer = new AtlasPacker(Page);
        foreach (var (w, h) in Repeat(20, (37, 53), (8, 8), (120, 15), (64, 64)))
        {
            var s = packer.Place(w, h);
            float scale = 1 << level;
            // A bilinear tap reaches half a texel past the sampled point on that level.
            float left = s.X / scale - 0.5f, right = (s.X + s.Width) / scale + 0.5f;
            float top = s.Y / scale - 0.5f, bottom = (s.Y + s.Height) / scale + 0.5f;
            Assert.True(left >= s.CellX / scale && top >= s.CellY / scale
                && right <= (s.CellX + s.CellWidth) / scale && bottom <= (s.CellY + s.CellHeight) / scale,
                $"a {w}x{h} sprite's edge samples outside its cell at level {level}");
        }
    }

    [Fact]
    public void Each_cells_mip_levels_are_what_the_whole_page_would_give_so_no_neighbour_bleeds_in()
    {
        // Rasters of loud noise side by side: any texel of a neighbour in a cell's level shows.
        var random = new Random(7);
        var packer = new AtlasPacker(256);
        var page = new byte[256 * 256 * 4];
        var pageLevels = new byte[MipChain.Offset(256, 256, AtlasPacker.CellLevels)];
        var cells = new List<(AtlasSlot slot, byte[] chain)>();
        foreach (var (w, h) in new[] { (20, 30), (33, 17), (8, 8), (50, 41), (16, 16), (70, 9), (9, 70), (25, 25) })
        {
            var rgba = new byte[w * h * 4];
            random.NextBytes(rgba);
            var slot = packer.Place(w, h);
            AtlasPacker.Blit(page, 256, slot, rgba);
            var chain = AtlasPacker.CellChain(rgba, w, h, out int cw, out int ch);
            Assert.Equal((slot.CellWidth, slot.CellHeight), (cw, ch));
            AtlasPacker.CopyCell(pageLevels, 256, slot, chain);
            cells.Add((slot, chain));
        }
        Assert.Equal(1, packer.PageCount);

        // What a driver would make by filtering the whole page, level by level.
        var whole = MipChain.Build(page, 256, 256, AtlasPacker.CellLevels);
        for (int level = 0; level < AtlasPacker.CellLevels; level++)
        {
            int side = 256 >> level;
            foreach (var (s, _) in cells)
            {
                int x0 = s.CellX >> level, y0 = s.CellY >> level, cw = s.CellWidth >> level, ch = s.CellHeight >> level;
                for (int y = y0; y < y0 + ch; y++)
                {
                    int at = MipChain.Offset(256, 256, level) + (y * side + x0) * 4;
                    Assert.True(whole.AsSpan(at, cw * 4).SequenceEqual(pageLevels.AsSpan(at, cw * 4)),
                        $"level {level} of the {s.Width}x{s.Height} cell differs from the page's own filtering at row {y}");
                }
            }
        }
    }

    [Fact]
    public void Padding_repeats_the_nearest_edge_pixel_as_clamped_sampling_would()
    {
        const int w = 3, h = 2;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) rgba[i * 4] = (byte)(10 + i); // each pixel told apart by red
        var slot = new AtlasPacker(64).Place(w, h);
        var page = new byte[64 * 64 * 4];
        AtlasPacker.Blit(page, 64, slot, rgba);
        for (int y = slot.CellY; y < slot.CellY + slot.CellHeight; y++)
            for (int x = slot.CellX; x < slot.CellX + slot.CellWidth; x++)
            {
                int sx = Math.Clamp(x - slot.X, 0, w - 1), sy = Math.Clamp(y - slot.Y, 0, h - 1);
                Assert.Equal(10 + sy * w + sx, page[(y * 64 + x) * 4]);
            }
        // Outside the cell nothing was written.
        Assert.Equal(0, page[((slot.CellY + slot.CellHeight) * 64 + slot.CellX) * 4]);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(1025, 10)]
    public void A_raster_that_cannot_fit_is_refused_not_squeezed(int w, int h)
    {
        var packer = new AtlasPacker(Page);
        Assert.False(packer.Fits(w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Place(w, h));
    }
}
