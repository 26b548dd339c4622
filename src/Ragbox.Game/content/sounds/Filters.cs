namespace Ragbox.Game.Content.Sounds;

/// <summary>One-pole smoother: cheap gentle low-pass, or high-pass as the remainder.</summary>
internal sealed class OnePole
{
    private float _a;
    private float _z;

    public OnePole(double cutoffHz) => SetCutoff(cutoffHz);

    public void SetCutoff(double cutoffHz)
    {
        double fc = Math.Clamp(cutoffHz, 1.0, SoundLibrary.SampleRate * 0.49);
        _a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * fc / SoundLibrary.SampleRate));
    }

    public float LowPass(float x) => _z += _a * (x - _z);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// RBJ-cookbook biquad in transposed direct form II. Coefficients can be reset every sample,
/// which is how the sweeps and vowel morphs are done.
/// </summary>
internal sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(double hz, double q = 0.707) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(double hz, double q = 0.707) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(double hz, double q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(double hz, double q = 0.707)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q = 0.707)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre, so formant gains mean what they say.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        // Keep clear of Nyquist and DC where the cookbook formulas go unstable.
        double f = Math.Clamp(hz, 10.0, SoundLibrary.SampleRate * 0.45);
        double w = 2.0 * Math.PI * f / SoundLibrary.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2.0 * Math.Max(q, 0.1)));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }
}

/// <summary>A vowel as its first four formant centres (Hz) and bandwidths (Hz).</summary>
internal readonly record struct Vowel(float F1, float F2, float F3, float F4, float B1, float B2, float B3, float B4)
{
    public static readonly Vowel A = new(800, 1200, 2600, 3400, 90, 110, 160, 250);  // "aah"
    public static readonly Vowel O = new(520, 880, 2500, 3300, 80, 100, 160, 250);   // "oh"
    public static readonly Vowel U = new(340, 760, 2300, 3200, 70, 90, 150, 250);    // "oo"
    public static readonly Vowel I = new(300, 2300, 3000, 3700, 60, 120, 180, 260);  // "ee"
    public static readonly Vowel E = new(560, 1850, 2600, 3500, 80, 110, 160, 250);  // "eh"
    public static readonly Vowel Uh = new(620, 1150, 2450, 3300, 90, 110, 160, 250); // "uh"

    public static Vowel Lerp(Vowel a, Vowel b, double t)
    {
        float k = (float)Math.Clamp(t, 0, 1);
        static float L(float x, float y, float k) => x + (y - x) * k;
        return new(L(a.F1, b.F1, k), L(a.F2, b.F2, k), L(a.F3, b.F3, k), L(a.F4, b.F4, k),
                   L(a.B1, b.B1, k), L(a.B2, b.B2, k), L(a.B3, b.B3, k), L(a.B4, b.B4, k));
    }
}

/// <summary>Parallel band-passes at the formants: turns a buzzy source into a vowel.</summary>
internal sealed class FormantBank
{
    private readonly Biquad[] _bands = [new(), new(), new(), new()];
    private static readonly float[] Gains = [1.0f, 0.55f, 0.28f, 0.12f];

    /// <param name="scale">Shifts all formants; above 1 gives the small cartoon throat.</param>
    public void Set(Vowel v, double scale)
    {
        _bands[0].SetBandPass(v.F1 * scale, v.F1 / v.B1);
        _bands[1].SetBandPass(v.F2 * scale, v.F2 / v.B2);
        _bands[2].SetBandPass(v.F3 * scale, v.F3 / v.B3);
        _bands[3].SetBandPass(v.F4 * scale, v.F4 / v.B4);
    }

    public float Process(float x)
    {
        float y = 0;
        for (int i = 0; i < _bands.Length; i++) y += Gains[i] * _bands[i].Process(x);
        return y;
    }
}
