using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the rockets, the mortar, the heavy items and the bow.</summary>
internal static class RocketSounds
{
    /// <summary>A missile leaving its rail: a pop, then a hissing roar that climbs and thins away.</summary>
    public static float[] RocketLaunch()
    {
        const double len = 1.1;
        var noise = new Noise(4101);
        var hiss = new Biquad();
        var pop = Biquad.LowPass(400);
        var thump = new Osc();
        return Synth.Render(len, t =>
        {
            float n = noise.White();
            hiss.SetBandPass(Glide(t, 700, 3200, 0.8), 1.4);
            double roar = hiss.Process(n) * Window(t, 0, 0.04) * Exp(t, 0.45) * 1.4;
            double low = thump.Sine(60 + 80 * Exp(t, 0.05)) * Perc(t, 0.002, 0.12) * 0.9;
            double crack = pop.Process(n) * Perc(t, 0.001, 0.03) * 1.5;
            return (float)(roar + low + crack);
        });
    }

    /// <summary>A mortar shell bursting: a hard bang with a short, dry rumble.</summary>
    public static float[] ShellBurst()
    {
        const double len = 1.2;
        var noise = new Noise(4201);
        var body = new Biquad();
        var rumble = Biquad.LowPass(150);
        var thump = new Osc();
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            body.SetLowPass(Glide(t, 4000, 200, 0.5), 0.8);
            double bang = body.Process(n) * Perc(t, 0.001, 0.2) * 1.3;
            double low = thump.Sine(40 + 70 * Exp(t, 0.06)) * Perc(t, 0.002, 0.35);
            double tail = rumble.Process(noise.Pink()) * 5 * Window(t, 0.02, 0.1) * Exp(t, 0.4);
            return (float)(bang + low + tail);
        });
        Synth.SoftClip(buf, 1.8);
        return buf;
    }

    /// <summary>The mortar's tube firing: a hollow "thoonk".</summary>
    public static float[] MortarThump()
    {
        const double len = 0.4;
        var noise = new Noise(4301);
        var tube = Biquad.BandPass(260, 3);
        var osc = new Osc();
        return Synth.Render(len, t =>
        {
            double air = tube.Process(noise.White()) * Perc(t, 0.001, 0.06) * 2.5;
            double tone = osc.Sine(180 * (1 - 0.4 * (1 - Exp(t, 0.08)))) * Perc(t, 0.002, 0.1);
            return (float)(air + tone);
        });
    }

    /// <summary>A plate breaking: a bright crack and a spray of ringing shards.</summary>
    public static float[] PlateSmash()
    {
        const double len = 0.9;
        var noise = new Noise(4401);
        var crack = Biquad.HighPass(2500);
        var buf = Synth.Render(len, t => (float)(crack.Process(noise.White()) * Perc(t, 0.0005, 0.04) * 1.2));
        var bits = new Noise(4402);
        var ring = new Biquad();
        for (double t = 0.01; t < 0.7; t += bits.Range(0.02, 0.07))
        {
            ring.SetBandPass(bits.Range(2500, 7000), 8);
            Synth.Burst(buf, t, bits.Range(0.004, 0.012), bits.Range(0.2, 0.5) * (0.7 - t) / 0.7, bits, ring);
            if (bits.Next() < 0.4) Synth.Ping(buf, t, bits.Range(3000, 6000), 0.05, 0.08);
        }
        return buf;
    }

    /// <summary>A bowstring let go: a low twang that bends down, with a breath of air.</summary>
    public static float[] BowTwang()
    {
        const double len = 0.45;
        var noise = new Noise(4501);
        var air = Biquad.BandPass(1800, 1);
        var str = new Osc();
        return Synth.Render(len, t =>
        {
            double f = 110 * (1 + 0.3 * Exp(t, 0.015));
            double twang = str.Triangle(f) * 0.7 * Perc(t, 0.001, 0.12);
            double whoosh = air.Process(noise.White()) * Perc(t, 0.005, 0.05) * 0.6;
            return (float)(twang + whoosh);
        });
    }

    /// <summary>Coins spilling: a few bright clinks.</summary>
    public static float[] CoinClink()
    {
        var buf = new float[Synth.Frames(0.6)];
        var n = new Noise(4601);
        for (double t = 0; t < 0.4; t += n.Range(0.06, 0.14))
        {
            double hz = n.Range(2800, 4200);
            Synth.Ping(buf, t, hz, 0.09, 0.35);
            Synth.Ping(buf, t, hz * 1.51, 0.05, 0.18);
        }
        return buf;
    }

    /// <summary>A heavy thing set down hard: a dull iron clunk.</summary>
    public static float[] HeavyClunk()
    {
        const double len = 0.5;
        var noise = new Noise(4701);
        var body = Biquad.BandPass(420, 2);
        var low = new Osc();
        var buf = Synth.Render(len, t =>
            (float)(body.Process(noise.White()) * Perc(t, 0.001, 0.05) * 2 + low.Sine(70 + 30 * Exp(t, 0.03)) * Perc(t, 0.002, 0.15)));
        Synth.Ping(buf, 0.002, 640, 0.12, 0.12);
        return buf;
    }
}
