/*
 * Runs RasterCache against a temporary folder and judges it by its counters and by the bytes it
 * returns. A test usually makes one cache to fill the folder, then a new cache on the same root,
 * so whatever the second one finds must have come from disk. The counters belong to one cache
 * object and add up over its life, which is why the order of the Get calls matters. xUnit builds a
 * new instance of the class for each test case, so no two cases share a root, and Dispose clears
 * it away.
 */
using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

/// <summary>
/// Rasters kept on disk: a second launch reads what the first drew, damage is drawn again and
/// rewritten, and a changed drawing never shows an old picture.
/// </summary>
public sealed class RasterCacheTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder appears once something is written below it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "ragbox-rasters-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The art names differ, so a cold cache must draw and write exactly Drawings.Length entries.
    /// </summary>
    private static readonly (string art, int w, int h)[] Drawings =
    [
        ("ui/play", 85, 85), ("figure/Stick_head", 60, 64), ("room/floor", 480, 120), ("fx/spark", 8, 8),
    ];

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it can be after the test that
        // uses root + "-file" instead.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_warm_start_reads_every_raster_back_and_draws_nothing()
    {
        var cold = new RasterCache(root);
        // ToList makes the lazy Select run now; without it the counters below would still be zero.
        var first = Drawings.Select(d => cold.Get(ArtLibrary.Load(d.art), d.w, d.h)).ToList();
        Assert.Equal((Drawings.Length, 0, Drawings.Length), (cold.Rendered, cold.DiskReads, cold.Written));

        var warm = new RasterCache(root);
        // Worker threads read at once, as at start-up.
        var second = new byte[Drawings.Length][];
        // An iteration fills only its own slot, so the array needs no lock, while the counters
        // must still come out exact.
        Parallel.For(0, Drawings.Length, i => second[i] = warm.Get(ArtLibrary.Load(Drawings[i].art), Drawings[i].w, Drawings[i].h));
        Assert.Equal((0, Drawings.Length, 0, 0), (warm.Rendered, warm.DiskReads, warm.Written, warm.Damaged));
        for (int i = 0; i < Drawings.Length; i++) Assert.True(first[i].AsSpan().SequenceEqual(second[i]), $"{Drawings[i].art} came back different");
    }

    public static TheoryData<string> Damages() => new() { "empty", "cut to the header", "cut in half", "one pixel byte flipped", "size in the header changed", "not ours at all" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_drawn_again_rewritten_and_the_picture_is_unchanged(string damage)
    {
        var svg = ArtLibrary.Load("ui/play");
        var original = new RasterCache(root).Get(svg, 85, 85);
        string path = new RasterCache(root).EntryPathOf(svg, 85, 85)!;
        var bytes = File.ReadAllBytes(path);
        // The last arm keeps the original length, so a check of file size alone would not notice
        // that the content is foreign.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "cut to the header" => bytes[..84],
            "cut in half" => bytes[..(bytes.Length / 2)],
            "one pixel byte flipped" => Flip(bytes, bytes.Length - 20),
            "size in the header changed" => Flip(bytes, 8),
            _ => System.Text.Encoding.ASCII.GetBytes(new string('x', bytes.Length)),
        };
        File.WriteAllBytes(path, damaged);

        var after = new RasterCache(root);
        var pixels = after.Get(svg, 85, 85);
        Assert.True(pixels.AsSpan().SequenceEqual(original), $"after '{damage}' the picture changed");
        Assert.Equal((1, 1, 1), (after.Damaged, after.Rendered, after.Written));

        // A third cache shows that the rewritten entry is itself readable, not merely that
        // something was written.
        var next = new RasterCache(root);
        Assert.True(next.Get(svg, 85, 85).AsSpan().SequenceEqual(original));
        Assert.Equal((1, 0), (next.DiskReads, next.Rendered));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero constant changes the byte whatever it was: 0x00 becomes 0x5A and
        // 0x5A becomes 0x00.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void A_changed_drawing_or_size_misses_while_the_old_one_still_hits()
    {
        var svg = ArtLibrary.Load("ui/play");
        var before = new RasterCache(root).Get(svg, 85, 85);
        // An artist recolours the drawing.
        var edited = RecolourFirstFill(svg);

        var cache = new RasterCache(root);
        var changed = cache.Get(edited, 85, 85);
        Assert.Equal((1, 0), (cache.Rendered, cache.DiskReads));
        Assert.False(changed.AsSpan().SequenceEqual(before), "the edited drawing showed the old picture");

        // One pixel wider is a different entry, so Rendered goes from 1 to 2.
        cache.Get(svg, 86, 85);
        Assert.Equal((2, 0), (cache.Rendered, cache.DiskReads));
        Assert.True(cache.Get(svg, 85, 85).AsSpan().SequenceEqual(before));
        Assert.Equal(1, cache.DiskReads);
    }

    private static string RecolourFirstFill(string svg)
    {
        int at = svg.IndexOf("fill=\"#", StringComparison.Ordinal);
        Assert.True(at >= 0, "the test drawing has no fill colour to change");
        // Offset 6 is the '#', so the old value moves into a harmless attribute: fill="#abc"
        // becomes fill="#ff00ff" data-old="#abc".
        return string.Concat(svg.AsSpan(0, at), "fill=\"#ff00ff\" data-old=\"", svg.AsSpan(at + 6));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_picture()
    {
        // This file lies beside root, not in it, so Dispose does not reach it and the finally
        // block deletes it.
        File.WriteAllText(root + "-file", "in the way");
        try
        {
            // The cache's folder would have to be made inside a plain file.
            var cache = new RasterCache(root + "-file");
            var pixels = cache.Get(ArtLibrary.Load("ui/play"), 40, 40);
            Assert.Equal(40 * 40 * 4, pixels.Length);
            Assert.Equal((1, 0), (cache.Rendered, cache.Written));
        }
        finally
        {
            File.Delete(root + "-file");
        }
    }

    [Fact]
    public void Pruning_drops_older_cache_versions_and_keeps_the_current_entries()
    {
        var svg = ArtLibrary.Load("ui/play");
        new RasterCache(root).Get(svg, 40, 40);
        var old = Directory.CreateDirectory(Path.Combine(root, "rasters-v0"));
        File.WriteAllBytes(Path.Combine(old.FullName, "stale.px"), new byte[100]);

        var cache = new RasterCache(root);
        cache.Prune();
        Assert.False(Directory.Exists(old.FullName), "entries of an older cache version were kept");
        cache.Get(svg, 40, 40);
        Assert.Equal((1, 0), (cache.DiskReads, cache.Rendered));
    }
}
