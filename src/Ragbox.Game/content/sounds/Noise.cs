namespace Ragbox.Game.Content.Sounds;

/// <summary>
/// Seeded noise of our own so every clip comes out bit-identical on every run,
/// independent of runtime random generators.
/// </summary>
internal sealed class Noise
{
    private ulong _state;

    // Pink filter memory (Paul Kellet's economy filter).
    private float _p0, _p1, _p2;

    public Noise(ulong seed)
    {
        // Splitmix the seed so neighbouring seeds still give unrelated streams, and never zero.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise in -1..1.</summary>
    public float White() => (float)(Next() * 2.0 - 1.0);

    /// <summary>Pink (-3 dB/oct) noise, roughly -1..1; softer and warmer than white for air and rumble.</summary>
    public float Pink()
    {
        float w = White();
        _p0 = 0.99765f * _p0 + w * 0.0990460f;
        _p1 = 0.96300f * _p1 + w * 0.2965164f;
        _p2 = 0.57000f * _p2 + w * 1.0526913f;
        return (_p0 + _p1 + _p2 + w * 0.1848f) * 0.25f;
    }
}

/// <summary>
/// Smooth random wobble in -1..1: random targets at a given rate joined by cosine easing.
/// Used for pitch jitter, flicker and slow rumble swells where white noise would be too busy.
/// </summary>
internal sealed class Wobble(ulong seed, double rateHz)
{
    private readonly Noise _noise = new(seed);
    private readonly double _step = rateHz / SoundLibrary.SampleRate;
    private double _pos = 1.0;
    private double _from, _to;

    public double Next()
    {
        _pos += _step;
        if (_pos >= 1.0)
        {
            _pos -= Math.Floor(_pos);
            _from = _to;
            _to = _noise.Next() * 2.0 - 1.0;
        }
        double e = 0.5 - 0.5 * Math.Cos(Math.PI * _pos);
        return _from + (_to - _from) * e;
    }
}
