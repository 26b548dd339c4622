using System.Collections.Concurrent;
using System.IO.Compression;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Packs pictures read back from the window into <see cref="ClipFrame"/>s on a worker thread and
/// puts them in the ring, so the game loop only copies the pixels into a pooled buffer. When the
/// worker falls behind no buffer is free: the game skips that picture and the one before it
/// stands longer, so the clip keeps its timing.
/// </summary>
public sealed class ClipPacker : IDisposable
{
    /// <summary>Pictures waiting to be packed at most; beyond, pictures are skipped.</summary>
    public const int MaxWaiting = 6;

    private volatile ClipRing ring;
    private readonly BlockingCollection<(byte[] Rgba, int Width, int Height, int Slots)> queue = new(MaxWaiting);
    private readonly ConcurrentBag<byte[]> free = new();
    private readonly Thread worker;
    private readonly object idle = new();
    private int buffers;
    private int bufferBytes;
    private int waiting;
    private long packedFrames;
    private long packedTicks;

    public ClipPacker(ClipRing ring)
    {
        this.ring = ring;
        worker = new Thread(Work) { IsBackground = true, Name = "clip packer", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Where packed pictures go; changed between pictures (a replay's span is kept apart).</summary>
    public ClipRing Ring
    {
        get => ring;
        set => ring = value;
    }

    /// <summary>Pictures skipped because the worker was behind.</summary>
    public int Skipped { get; private set; }

    /// <summary>Mean milliseconds the worker spent packing one picture.</summary>
    public double MeanPackMs => packedFrames == 0 ? 0 : packedTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / packedFrames;

    /// <summary>A buffer of <paramref name="bytes"/> bytes to copy a picture into, or null when the worker is behind.</summary>
    public byte[]? Rent(int bytes)
    {
        if (bytes != bufferBytes)
        {
            // The clip's size changed with the window: buffers of the old size are let go as they come back.
            bufferBytes = bytes;
            while (free.TryTake(out _)) buffers--;
        }
        while (free.TryTake(out var b))
        {
            if (b.Length == bytes) return b;
            buffers--;
        }
        if (buffers >= MaxWaiting + 1) { Skipped++; return null; }
        buffers++;
        return new byte[bytes];
    }

    /// <summary>Hands a rented buffer, filled with RGBA rows top first, to the worker.</summary>
    public void Submit(byte[] rgba, int width, int height, int slots)
    {
        Interlocked.Increment(ref waiting);
        if (!queue.TryAdd((rgba, width, height, slots)))
        {
            Interlocked.Decrement(ref waiting);
            Skipped++;
            free.Add(rgba);
        }
    }

    /// <summary>Waits until every picture handed over is in the ring (a clip asked for must have the last one).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (idle)
        {
            while (Volatile.Read(ref waiting) > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idle, left)) return Volatile.Read(ref waiting) == 0;
            }
        }
        return true;
    }

    /// <summary>RGBA rows to RGB deflated: the alpha of a window picture is always opaque.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = rgba[i];
            rgb[o + 1] = rgba[i + 1];
            rgb[o + 2] = rgba[i + 2];
        }
        using var ms = new MemoryStream(rgb.Length / 8);
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rgb);
        return ms.ToArray();
    }

    /// <summary>The RGB rows of a packed frame.</summary>
    public static byte[] Unpack(ClipFrame frame)
    {
        var rgb = new byte[frame.Width * frame.Height * 3];
        using var z = new DeflateStream(new MemoryStream(frame.Packed), CompressionMode.Decompress);
        z.ReadExactly(rgb);
        return rgb;
    }

    private void Work()
    {
        foreach (var (rgba, w, h, slots) in queue.GetConsumingEnumerable())
        {
            try
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var packed = Pack(rgba, w, h);
                ring.Add(new ClipFrame(packed, w, h, slots));
                packedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                packedFrames++;
            }
            finally
            {
                free.Add(rgba);
                lock (idle)
                {
                    Interlocked.Decrement(ref waiting);
                    Monitor.PulseAll(idle);
                }
            }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(2));
        queue.Dispose();
    }
}
