namespace Ragbox.Desktop.Clips;

/// <summary>
/// The last <see cref="Seconds"/> seconds of kept pictures, oldest dropped first, bounded in
/// time and in bytes. Filled by the packing worker, read by a clip being made: every call locks.
/// </summary>
public sealed class ClipRing
{
    /// <summary>
    /// A clip's frame time: 20 frames a second is three 1/60 s ticks and a GIF delay of exactly
    /// 5 hundredths (a GIF counts in hundredths: a 60 or 30 a second clip cannot be timed true).
    /// </summary>
    public const double SlotSeconds = 0.05;
    public const int GifDelay = 5;
    public const int SlotsPerSecond = 20;

    /// <summary>Seconds a clip goes back.</summary>
    public const int Seconds = 10;
    public const int Capacity = Seconds * SlotsPerSecond;

    /// <summary>
    /// Most bytes kept: room pictures deflate to a few dozen KB at the default size; a window
    /// full of noise at the largest clip size must not take the machine's memory.
    /// </summary>
    public const long DefaultMaxBytes = 192L * 1024 * 1024;

    private readonly Queue<ClipFrame> frames = new();
    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int capacity;
    private int slots;
    private long bytes;

    /// <param name="capacity">Slots kept: ten seconds' worth, or a replay span's.</param>
    public ClipRing(long maxBytes = DefaultMaxBytes, int capacity = Capacity)
    {
        this.maxBytes = maxBytes;
        this.capacity = capacity;
    }

    /// <summary>Slots this ring keeps.</summary>
    public int KeptSlots => capacity;

    public void Add(ClipFrame frame)
    {
        lock (gate)
        {
            frames.Enqueue(frame);
            slots += frame.Slots;
            bytes += frame.Packed.Length;
            // Keep just enough to cover the capacity, and no more bytes than allowed.
            while (frames.Count > 1 && (slots - frames.Peek().Slots >= capacity || bytes > maxBytes))
            {
                var old = frames.Dequeue();
                slots -= old.Slots;
                bytes -= old.Packed.Length;
            }
        }
    }

    /// <summary>The newest frames covering at most <paramref name="wantSlots"/> slots, oldest first (the oldest cut to fit).</summary>
    public List<ClipFrame> Last(int wantSlots = int.MaxValue)
    {
        wantSlots = Math.Min(wantSlots, capacity);
        lock (gate)
        {
            var all = frames.ToArray();
            var taken = new List<ClipFrame>();
            int have = 0;
            for (int i = all.Length - 1; i >= 0 && have < wantSlots; i--)
            {
                var f = all[i];
                if (have + f.Slots > wantSlots) f = f with { Slots = wantSlots - have };
                taken.Add(f);
                have += f.Slots;
            }
            taken.Reverse();
            return taken;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            frames.Clear();
            slots = 0;
            bytes = 0;
        }
    }

    public int Count { get { lock (gate) return frames.Count; } }
    public int Slots { get { lock (gate) return slots; } }
    public long Bytes { get { lock (gate) return bytes; } }
}
