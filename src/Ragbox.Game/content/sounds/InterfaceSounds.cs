using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the player's hand and the menus: spawning, grabbing, clicking, binning.</summary>
internal static class InterfaceSounds
{
    /// <summary>Spawn: air swept upwards through a band-pass.</summary>
    public static float[] Swish()
    {
        const double len = 0.25;
        var noise = new Noise(808);
        var bp = new Biquad();
        return Synth.Render(len, t =>
        {
            bp.SetBandPass(Glide(t, 350, 3600, len), 1.8);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / len)), 1.5) * (0.6 + 0.4 * t / len);
            return (float)(bp.Process(noise.White()) * env);
        });
    }

    /// <summary>Pick-up: a soft upward pop, like a cork.</summary>
    public static float[] Grab()
    {
        var noise = new Noise(909);
        var lp = Biquad.LowPass(3000);
        var pop = new Osc();
        return Synth.Render(0.08, t =>
        {
            double tone = pop.Sine(Glide(t, 320, 900, 0.03)) * Perc(t, 0.002, 0.014);
            double click = lp.Process(noise.White()) * Perc(t, 0.0005, 0.003) * 0.3;
            return (float)(tone + click);
        });
    }

    /// <summary>Let-go: a gentle whoosh falling away, quieter in character than the spawn swish.</summary>
    public static float[] Release()
    {
        const double len = 0.15;
        var noise = new Noise(1010);
        var bp = new Biquad();
        return Synth.Render(len, t =>
        {
            bp.SetBandPass(Glide(t, 1800, 500, len), 1.2);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / len)), 2);
            return (float)(bp.Process(noise.Pink()) * env);
        });
    }

    /// <summary>Menu click: a bright tick over a small plastic knock.</summary>
    public static float[] Button()
    {
        var noise = new Noise(1111);
        var hp = Biquad.HighPass(4000);
        var tick = new Osc();
        var knock = new Osc();
        return Synth.Render(0.05, t =>
        {
            double v = tick.Sine(1500) * Perc(t, 0.0008, 0.006)
                     + knock.Sine(700) * Perc(t, 0.001, 0.012) * 0.6
                     + hp.Process(noise.White()) * Perc(t, 0.0003, 0.002) * 0.3;
            return (float)v;
        });
    }

    /// <summary>Hover: the tiniest tick, so sweeping across the menu isn't tiring.</summary>
    public static float[] ButtonHover()
    {
        var hi = new Osc();
        var lo = new Osc();
        return Synth.Render(0.03, t =>
            (float)((hi.Sine(2600) + 0.3 * lo.Sine(1300)) * Perc(t, 0.001, 0.004)));
    }

    /// <summary>Dropping something in the bin: a dull metal clunk of a few damped inharmonic modes.</summary>
    public static float[] Bin()
    {
        var buf = new float[Synth.Frames(0.3)];
        (double Hz, double Gain, double Tau)[] modes =
        [
            (190, 1.0, 0.09), (193, 0.5, 0.07), (415, 0.7, 0.07), (662, 0.5, 0.055),
            (1020, 0.35, 0.04), (1570, 0.25, 0.03), (2380, 0.15, 0.018),
        ];
        foreach (var (hz, gain, tau) in modes) Synth.Ping(buf, 0, hz, tau, gain, attack: 0.0015);
        var noise = new Noise(1212);
        Synth.Burst(buf, 0, 0.008, 0.9, noise, Biquad.BandPass(1400, 1.2));
        var thump = new Osc();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            buf[i] += (float)(thump.Sine(60 + 60 * Exp(t, 0.02)) * Perc(t, 0.002, 0.03) * 0.8);
        }
        Synth.SoftClip(buf, 1.2);
        return buf;
    }
}
