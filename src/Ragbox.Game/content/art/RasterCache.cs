using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Content.Art;

/// <summary>
/// Rasters of the drawings kept on disk between runs, so a launch reads pixels instead of
/// rendering SVG. An entry is named by the drawing's content hash and its pixel size, under a
/// folder of the cache version; it holds the pixels deflated and their hash. Whatever is read is
/// checked: a missing, truncated or damaged entry is rendered again and rewritten atomically.
/// Safe to call from many threads at once; meant for worker threads.
/// </summary>
public sealed class RasterCache
{
    /// <summary>Bump when the rasteriser's output changes, so old entries are never read.</summary>
    public const int Version = 1;

    private static readonly byte[] Magic = "RBXR"u8.ToArray();
    private const int HashSize = 32;
    private const int HeaderSize = 4 + 4 + 4 + 4 + HashSize + HashSize + 4;
    // Nothing the game draws is bigger than this; a header that claims more is damage.
    private const int MaxSide = 4096;

    // Window sizes come and go; past this the oldest entries make room.
    private const long MaxBytes = 256L << 20;
    private const long PruneToBytes = 128L << 20;
    private static readonly TimeSpan TouchAfter = TimeSpan.FromDays(1);

    private readonly string? root;
    private readonly string? folder;
    private readonly ILog? log;
    private int diskReads, rendered, damaged, written;

    /// <param name="root">The cache folder (see <see cref="DefaultFolder"/>); null keeps nothing on disk.</param>
    public RasterCache(string? root, ILog? log = null)
    {
        this.root = root;
        folder = root == null ? null : Path.Combine(root, $"rasters-v{Version}");
        this.log = log;
    }

    /// <summary>$XDG_CACHE_HOME/ragbox, else ~/.cache/ragbox.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "ragbox");
    }

    /// <summary>Entries read back from disk intact.</summary>
    public int DiskReads => Volatile.Read(ref diskReads);
    /// <summary>Rasters made from SVG (missing or damaged entries).</summary>
    public int Rendered => Volatile.Read(ref rendered);
    /// <summary>Entries found on disk but unusable (truncated, damaged, not ours).</summary>
    public int Damaged => Volatile.Read(ref damaged);
    /// <summary>Entries written to disk.</summary>
    public int Written => Volatile.Read(ref written);

    /// <summary>
    /// Pixels of <paramref name="svgText"/> at <paramref name="width"/> x <paramref name="height"/>
    /// (RGBA8888, unpremultiplied, rows top to bottom), from disk when an intact entry exists.
    /// </summary>
    /// <exception cref="InvalidDataException">The drawing cannot be rendered.</exception>
    public byte[] Get(string svgText, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a raster size");
        var svgHash = SHA256.HashData(Encoding.UTF8.GetBytes(svgText));
        string? path = folder == null ? null : EntryPath(svgHash, width, height);
        if (path != null && TryRead(path, svgHash, width, height) is { } cached)
        {
            Interlocked.Increment(ref diskReads);
            Touch(path);
            return cached;
        }
        var pixels = SvgRasterizer.RenderRgba(svgText, width, height);
        Interlocked.Increment(ref rendered);
        if (path != null) Write(path, svgHash, width, height, pixels);
        return pixels;
    }

    /// <summary>Where the entry of a drawing's content at a size lives; for tests and tools.</summary>
    public string? EntryPathOf(string svgText, int width, int height) =>
        folder == null ? null : EntryPath(SHA256.HashData(Encoding.UTF8.GetBytes(svgText)), width, height);

    private string EntryPath(byte[] svgHash, int width, int height) =>
        Path.Combine(folder!, $"{Convert.ToHexStringLower(svgHash.AsSpan(0, 16))}-{width}x{height}.px");

    private byte[]? TryRead(string path, byte[] svgHash, int width, int height)
    {
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var pixels = Decode(file, svgHash, width, height);
        if (pixels == null)
        {
            Interlocked.Increment(ref damaged);
            log?.Info($"raster cache entry {Path.GetFileName(path)} is damaged; drawing it again");
        }
        return pixels;
    }

    private static byte[]? Decode(byte[] file, byte[] svgHash, int width, int height)
    {
        if (file.Length < HeaderSize) return null;
        var span = file.AsSpan();
        if (!span[..4].SequenceEqual(Magic)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != Version) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != width) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != height) return null;
        if (!span.Slice(16, HashSize).SequenceEqual(svgHash)) return null;
        var pixelHash = span.Slice(16 + HashSize, HashSize);
        int packed = BinaryPrimitives.ReadInt32LittleEndian(span[(16 + 2 * HashSize)..]);
        if (packed < 0 || packed != file.Length - HeaderSize) return null;

        var pixels = new byte[width * height * 4];
        try
        {
            using var input = new MemoryStream(file, HeaderSize, packed, writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            int got = 0;
            while (got < pixels.Length)
            {
                int n = inflate.Read(pixels, got, pixels.Length - got);
                if (n == 0) return null;
                got += n;
            }
            // Trailing data means the entry is not what was written.
            if (inflate.ReadByte() != -1) return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        return SHA256.HashData(pixels).AsSpan().SequenceEqual(pixelHash) ? pixels : null;
    }

    private void Write(string path, byte[] svgHash, int width, int height, byte[] pixels)
    {
        string tmp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(folder!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var header = new byte[HeaderSize];
                Magic.CopyTo(header, 0);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
                svgHash.CopyTo(header, 16);
                SHA256.HashData(pixels).CopyTo(header, 16 + HashSize);
                fs.Write(header);
                using (var deflate = new DeflateStream(fs, CompressionLevel.Fastest, leaveOpen: true))
                    deflate.Write(pixels);
                int packed = checked((int)(fs.Length - HeaderSize));
                fs.Position = 16 + 2 * HashSize;
                Span<byte> len = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(len, packed);
                fs.Write(len);
                // No fsync: a torn entry after a crash fails its check and is simply drawn again.
                fs.Flush();
            }
            File.Move(tmp, path, overwrite: true);
            Interlocked.Increment(ref written);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The raster is still good for this run; the next launch just draws it again.
            log?.Info($"raster cache entry {Path.GetFileName(path)} could not be written: {ex.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Marks an entry as still in use, at most once a day, so pruning keeps it.</summary>
    private static void Touch(string path)
    {
        try
        {
            var now = DateTime.UtcNow;
            if (now - File.GetLastWriteTimeUtc(path) > TouchAfter) File.SetLastWriteTimeUtc(path, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes entries of older cache versions, and the least recently used entries once the
    /// cache outgrows its budget. Safe to run beside readers: an entry deleted under one is a miss.
    /// </summary>
    public void Prune()
    {
        if (root == null || !Directory.Exists(root)) return;
        try
        {
            foreach (var dir in Directory.GetDirectories(root, "rasters-v*"))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(folder!), StringComparison.Ordinal))
                    Directory.Delete(dir, recursive: true);
            if (!Directory.Exists(folder)) return;
            var files = new DirectoryInfo(folder).GetFiles();
            long total = files.Sum(f => f.Length);
            if (total <= MaxBytes) return;
            foreach (var f in files.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= PruneToBytes) break;
                total -= f.Length;
                f.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Info($"raster cache in {root} could not be tidied: {ex.Message}");
        }
    }
}
