namespace Ragbox.Game.Content.Sounds;

/// <summary>
/// Phase accumulator with band-limited waveforms. Frequency may change every sample, which is
/// what the glides and vibrato need. PolyBLEP edges keep saws and squares from aliasing into grit.
/// </summary>
internal sealed class Osc(double startPhase = 0)
{
    private const int MaxPartials = 256;

    private double _phase = startPhase;
    private double _dt;
    private double[] _weights = [];
    private double _weightsTilt = double.NaN;

    /// <summary>Phase in 0..1 of the sample about to be produced.</summary>
    public double Phase => _phase;

    public float Sine(double hz) => (float)Math.Sin(2 * Math.PI * Advance(hz));

    public float Triangle(double hz)
    {
        double p = Advance(hz);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    public float Saw(double hz)
    {
        double p = Advance(hz);
        return (float)(2 * p - 1 - Blep(p, _dt));
    }

    public float Square(double hz, double width = 0.5)
    {
        double p = Advance(hz);
        double v = p < width ? 1 : -1;
        v += Blep(p, _dt);
        v -= Blep((p + 1 - width) % 1.0, _dt);
        return (float)v;
    }

    /// <summary>
    /// Harmonic sum with 1/k^tilt roll-off, faded out below Nyquist: a smooth glottal-like buzz whose
    /// brightness is set by <paramref name="tilt"/> (1 = saw-bright, 2 = mellow).
    /// </summary>
    public float Harmonics(double hz, double tilt)
    {
        double p = Advance(hz);
        double nyq = SoundLibrary.SampleRate * 0.5;
        double theta = 2 * Math.PI * p;
        double s1 = Math.Sin(theta), c2 = 2 * Math.Cos(theta);
        double prev = 0, cur = s1, sum = 0;
        if (tilt != _weightsTilt)
        {
            // Low voices need a few hundred partials; cache the roll-off instead of a Pow per partial per sample.
            _weights = new double[MaxPartials + 1];
            for (int k = 1; k <= MaxPartials; k++) _weights[k] = 1 / Math.Pow(k, tilt);
            _weightsTilt = tilt;
        }
        for (int k = 1; k <= MaxPartials && k * hz < nyq * 0.92; k++)
        {
            double f = k * hz;
            double edge = f < nyq * 0.75 ? 1 : 1 - (f - nyq * 0.75) / (nyq * 0.17);
            sum += cur * edge * _weights[k];
            double next = c2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return (float)(sum * 0.6);
    }

    private double Advance(double hz)
    {
        _dt = Math.Clamp(hz / SoundLibrary.SampleRate, 0, 0.5);
        double p = _phase;
        _phase += _dt;
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        return p;
    }

    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { double x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { double x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }
}
