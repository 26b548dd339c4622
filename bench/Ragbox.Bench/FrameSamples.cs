/*
 * Collects time and allocated bytes per frame in arrays sized up front, so that recording a frame
 * allocates nothing, and works out the statistics only when asked. With no samples they come out
 * as 0.
 */
namespace Ragbox.Bench;

/// <summary>Per-frame measurements of one run.</summary>
internal sealed class FrameSamples(int capacity)
{
    public readonly double[] Milliseconds = new double[capacity];
    public readonly long[] AllocatedBytes = new long[capacity];
    public int Count;

    /// <summary>
    /// Holds at most the capacity given; one more call throws.
    /// </summary>
    public void Add(double ms, long bytes)
    {
        Milliseconds[Count] = ms;
        AllocatedBytes[Count] = bytes;
        Count++;
    }

    /// <summary>
    /// Only the first Count slots are filled, as a run may stop early. Sorting works on a copy, so
    /// frames keep their order.
    /// </summary>
    public double MedianMs => Median(Milliseconds.AsSpan(0, Count).ToArray());
    public double MeanMs => Count == 0 ? 0 : Milliseconds.AsSpan(0, Count).ToArray().Average();
    /// <summary>The frame time that 99 % of frames stay within (nearest rank).</summary>
    public double P99Ms => Percentile(Milliseconds.AsSpan(0, Count).ToArray(), 0.99);
    public double MaxMs => Count == 0 ? 0 : Milliseconds.AsSpan(0, Count).ToArray().Max();
    public long MedianBytes => (long)Median(AllocatedBytes.AsSpan(0, Count).ToArray().Select(b => (double)b).ToArray());
    public double MeanBytes => Count == 0 ? 0 : AllocatedBytes.AsSpan(0, Count).ToArray().Average(b => (double)b);

    private static double Percentile(double[] values, double share)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        // With 60 samples, 59.4 rounds up to rank 60, index 59, which is the maximum.
        int rank = (int)Math.Ceiling(share * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        int mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
