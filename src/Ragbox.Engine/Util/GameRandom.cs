namespace Ragbox.Engine.Util;

/// <summary>
/// The scene's one source of randomness: a small PCG generator, so a seed replays exactly
/// on every machine and runtime.
/// </summary>
public sealed class GameRandom
{
    private ulong state;
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    public GameRandom(ulong seed) => Reseed(seed);

    /// <summary>The generator's whole state, for a saved room to go on with the same draws.</summary>
    internal ulong State
    {
        get => state;
        set => state = value;
    }

    /// <summary>The seed the generator was last started from; a saved room keeps it beside the state.</summary>
    public ulong Seed { get; internal set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * Multiplier + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>Integer from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>Float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        // 24 bits map exactly onto [0, 1] with both ends reachable.
        float t = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        return min + (max - min) * t;
    }

    /// <summary>True with probability one half.</summary>
    public bool Coin() => (NextUInt() & 1) == 0;
}
