namespace Ragbox.Game.Content.Sounds;

/// <summary>How one vocal sound moves: pitch, vowel, loudness and roughness over time.</summary>
internal sealed class VoiceShape
{
    public required Func<double, double> Pitch { get; init; }
    public required Func<double, double> Loudness { get; init; }
    public Vowel From { get; init; } = Vowel.A;
    public Vowel To { get; init; } = Vowel.A;
    /// <summary>0 = <see cref="From"/>, 1 = <see cref="To"/>.</summary>
    public Func<double, double> Morph { get; init; } = _ => 0;
    /// <summary>Above 1 shrinks the throat: the figures are small and cartoony.</summary>
    public double FormantScale { get; init; } = 1.15;
    public double VibratoRate { get; init; } = 6;
    /// <summary>Vibrato depth as a fraction of pitch, over time (it usually grows as a cry trails off).</summary>
    public Func<double, double> VibratoDepth { get; init; } = _ => 0.02;
    /// <summary>Random pitch wobble depth (fraction) and rate: small for pain, big and fast for a shaky burn cry.</summary>
    public double Jitter { get; init; } = 0.01;
    public double JitterRate { get; init; } = 12;
    /// <summary>Random loudness flutter depth 0..1.</summary>
    public double Shimmer { get; init; }
    public double Breath { get; init; } = 0.05;
    public double Tilt { get; init; } = 1.3;
    public ulong Seed { get; init; } = 1;
}

/// <summary>Source-filter voice: a harmonic buzz with vibrato and jitter through a moving formant bank.</summary>
internal static class Voice
{
    public static float[] Render(VoiceShape v, double seconds)
    {
        var osc = new Osc();
        var vib = new Osc(0.25);
        var jitter = new Wobble(v.Seed, v.JitterRate);
        var shimmer = new Wobble(v.Seed + 7, 25);
        var breath = new Noise(v.Seed + 13);
        var bank = new FormantBank();
        // A touch of the raw buzz, darkened, keeps the fundamental that the band-passes thin out.
        var body = new OnePole(900);
        var buf = new float[Synth.Frames(seconds)];
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            if ((i & 15) == 0) bank.Set(Vowel.Lerp(v.From, v.To, v.Morph(t)), v.FormantScale);
            double f = v.Pitch(t) * (1 + v.VibratoDepth(t) * vib.Sine(v.VibratoRate)) * (1 + v.Jitter * jitter.Next());
            float src = osc.Harmonics(f, v.Tilt);
            float noise = breath.White() * (float)v.Breath;
            float y = bank.Process(src + noise) + 0.25f * body.LowPass(src);
            double amp = v.Loudness(t) * (1 - v.Shimmer * 0.5 * (1 + shimmer.Next()));
            buf[i] = (float)(y * amp);
        }
        return buf;
    }
}
