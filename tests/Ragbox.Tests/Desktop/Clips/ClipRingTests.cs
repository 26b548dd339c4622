/*
 * Feeds ClipRing numbered pictures and checks which ones Last hands back, in what order and for
 * how many slots. A picture's number travels in its Width, so the expected lists are compared with
 * the widths returned. The time limit and the byte limit are tested apart, each with input that
 * does not reach the other.
 */
using Ragbox.Desktop.Clips;

namespace Ragbox.Tests.Desktop.Clips;

/// <summary>The kept pictures: the last ten seconds, oldest first, bounded in time and in bytes.</summary>
public class ClipRingTests
{
    /// <summary>
    /// The pixel bytes are blank: only their count matters, for the byte bound.
    /// </summary>
    private static ClipFrame Frame(int id, int slots = 1, int bytes = 10) => new(new byte[bytes], id, 1, slots);

    /// <summary>
    /// In the last row 67 pictures of three slots make 201, one too many, so the oldest gives up a
    /// slot: 2 + 66 x 3 = 200.
    /// </summary>
    public static TheoryData<string, int[], int, int[]> Cases() => new()
    {
        { "fewer than ten seconds: all of them", Enumerable.Repeat(1, 50).ToArray(), ClipRing.Capacity, Enumerable.Range(0, 50).ToArray() },
        { "more than ten seconds: the last 200 slots", Enumerable.Repeat(1, 450).ToArray(), ClipRing.Capacity, Enumerable.Range(250, 200).ToArray() },
        { "a span asked for: the last 40 slots", Enumerable.Repeat(1, 450).ToArray(), 40, Enumerable.Range(410, 40).ToArray() },
        { "pictures of three slots: 67 of them, the oldest cut to fit", Enumerable.Repeat(3, 100).ToArray(), ClipRing.Capacity, Enumerable.Range(33, 67).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_last_frames_cover_the_time_asked_for_oldest_first(string claim, int[] slots, int want, int[] expected)
    {
        var ring = new ClipRing();
        for (int i = 0; i < slots.Length; i++) ring.Add(Frame(i, slots[i]));
        var last = ring.Last(want);
        Assert.True(expected.SequenceEqual(last.Select(f => f.Width)), $"{claim}: {string.Join(",", last.Select(f => f.Width))}");
        // When less was added than asked for, the sum is all there is, such as 50 slots for the
        // first row.
        Assert.Equal(Math.Min(want, slots.Sum()), last.Sum(f => f.Slots));
        // It keeps no more than it needs for ten seconds.
        Assert.True(ring.Slots - ring.Last(1)[0].Slots < ClipRing.Capacity + 3, claim);
    }

    [Fact]
    public void The_byte_bound_drops_the_oldest_first()
    {
        var ring = new ClipRing(maxBytes: 1000);
        for (int i = 0; i < 30; i++) ring.Add(Frame(i, bytes: 100));
        Assert.Equal(1000, ring.Bytes);
        // Thirty pictures of 100 bytes against a bound of 1000 leave the last ten, 20 to 29. A
        // total exactly at the bound is allowed.
        Assert.Equal(Enumerable.Range(20, 10), ring.Last().Select(f => f.Width));
    }
}
