using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Hits of the swung weapons.</summary>
internal static class MeleeSounds
{
    /// <summary>A blunt whack: a low thump with a short slap of noise on top.</summary>
    public static float[] Whack()
    {
        const double len = 0.3;
        var noise = new Noise(3201);
        var slap = Biquad.BandPass(1800, 1);
        var thump = new Osc();
        return Synth.Render(len, t =>
        {
            double low = thump.Sine(60 + 110 * Exp(t, 0.03)) * Perc(t, 0.001, 0.09);
            double hi = slap.Process(noise.White()) * Perc(t, 0.0005, 0.02) * 1.4;
            return (float)(low + hi);
        });
    }

    /// <summary>The scissors: two metallic snips.</summary>
    public static float[] Snip()
    {
        const double len = 0.25;
        var noise = new Noise(3202);
        var metal = Biquad.HighPass(3000);
        var buf = Synth.Render(len, t =>
            (float)(metal.Process(noise.White()) * (Perc(t, 0.0005, 0.012) + Perc(t - 0.1, 0.0005, 0.012)) * 0.9));
        Synth.Ping(buf, 0.0, 5200, 0.04, 0.15);
        Synth.Ping(buf, 0.1, 4800, 0.04, 0.12);
        return buf;
    }

    /// <summary>The nunchaku's clack: wood on wood, a bright knock with a hollow ring.</summary>
    public static float[] Clack()
    {
        const double len = 0.2;
        var noise = new Noise(3203);
        var wood = Biquad.BandPass(900, 5);
        var buf = Synth.Render(len, t => (float)(wood.Process(noise.White()) * Perc(t, 0.0005, 0.03) * 3));
        Synth.Ping(buf, 0.0, 620, 0.05, 0.25);
        return buf;
    }
}
