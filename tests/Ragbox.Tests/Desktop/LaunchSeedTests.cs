using Ragbox.Desktop;
using Ragbox.Engine.Util;
using Ragbox.Game.Ads;
using Xunit.Abstractions;

namespace Ragbox.Tests.Desktop;

/// <summary>Which seed a launch starts its rooms from.</summary>
public sealed class LaunchSeedTests(ITestOutputHelper output)
{
    private const ulong Entropy = 123456789;

    [Theory]
    [InlineData("", Entropy)]                                // an ordinary launch takes a fresh seed
    [InlineData("--scene SampleScene", Entropy)]             // so does one straight into the room
    [InlineData("--seed 42", 42UL)]                          // a given seed is kept
    [InlineData("--seed 0", 0UL)]                            // zero is a seed like any other
    [InlineData("--frames 10", RunOptions.FixedSeed)]        // automated runs repeat themselves
    [InlineData("--script x.txt", RunOptions.FixedSeed)]
    [InlineData("--bench", RunOptions.FixedSeed)]
    [InlineData("--frames 10 --seed 9", 9UL)]                // unless told otherwise
    public void A_launch_seeds_from_entropy_unless_given_a_seed_or_automated(string args, ulong expected)
    {
        var o = RunOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        int asked = 0;
        ulong seed = o.SeedFor(() => { asked++; return Entropy; });
        Assert.Equal(expected, seed);
        Assert.Equal(expected == Entropy ? 1 : 0, asked);
    }

    /// <summary>
    /// Twenty ordinary launches against a feed weighted 20 on each of five entries, and one
    /// weighted 10 on each (half the launches show nothing): with one seed for every launch all
    /// twenty drew the same; with a fresh seed each the draws spread.
    /// </summary>
    [Fact]
    public void Twenty_ordinary_launches_do_not_all_draw_the_same_promotion_entry()
    {
        var even = Feed(20);
        var half = Feed(10);
        var drawnEven = new List<int>();
        var drawnHalf = new List<int>();
        for (int launch = 0; launch < 20; launch++)
        {
            ulong seed = RunOptions.Parse(Array.Empty<string>()).SeedFor(RunOptions.FreshSeed);
            int r = new GameRandom(seed ^ LoadCustomAd.DrawSeedSalt).Range(0, 100);
            drawnEven.Add(PromoFeed.Band(even, r));
            drawnHalf.Add(PromoFeed.Band(half, r));
        }
        int fixedDraw = new GameRandom(RunOptions.FixedSeed ^ LoadCustomAd.DrawSeedSalt).Range(0, 100);
        output.WriteLine($"one seed for all: 20x5 entry {PromoFeed.Band(even, fixedDraw) + 1}, 10x5 entry {PromoFeed.Band(half, fixedDraw) + 1} (0: none), every launch");
        output.WriteLine("20x5: " + string.Join(" ", drawnEven.Select(k => k + 1)));
        output.WriteLine("10x5: " + string.Join(" ", drawnHalf.Select(k => k < 0 ? "-" : (k + 1).ToString())));
        // All alike by chance: 5 x 0.2^20 and 2 x 0.5^20, about one run in half a million.
        Assert.True(drawnEven.Distinct().Count() > 1, "every launch drew the same entry");
        Assert.True(drawnHalf.Distinct().Count() > 1, "every launch drew the same outcome");
    }

    private static PromoEntry[] Feed(int weight) =>
        Enumerable.Range(1, 5).Select(k => new PromoEntry($"https://example.org/{k}", $"https://example.org/{k}.png", weight)).ToArray();
}
