using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the electric devices, the blowers and the hand-held tools.</summary>
internal static class DeviceSounds
{
    /// <summary>High-voltage hum: a fat 100 Hz drone with its odd harmonics and a corona hiss.</summary>
    public static float[] PowerHum()
    {
        const double len = 0.45;
        var noise = new Noise(3101);
        var hiss = Biquad.BandPass(5200, 1.2);
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        return Synth.Render(len, t =>
        {
            double drone = 0.6 * a.Saw(100) + 0.3 * b.Square(300, 0.4) + 0.15 * c.Sine(500);
            return (float)((drone * 0.7 + hiss.Process(noise.White()) * 0.5) * Adsr(t, 0.005, 0.05, 0.85, 0.1, len));
        });
    }

    /// <summary>Motor: a rising electric whine over a rattle of brushes, then a snap of current.</summary>
    public static float[] MotorWhine()
    {
        const double len = 0.4;
        var noise = new Noise(3111);
        var brush = Biquad.BandPass(2600, 2);
        var whine = new Osc();
        var rotor = new Osc();
        var buf = Synth.Render(len, t =>
        {
            double f = 380 + 260 * Math.Min(1, t / 0.3);
            double v = 0.45 * whine.Square(f, 0.3) + 0.35 * rotor.Sine(f / 4) + brush.Process(noise.White()) * (0.6 + 0.4 * Math.Sin(t * 260));
            return (float)(v * Adsr(t, 0.004, 0.06, 0.8, 0.1, len));
        });
        Synth.Burst(buf, 0.02, 0.012, 0.9, noise, Biquad.HighPass(1800));
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>Small electronics shorting out: crisp crackles and a squeal.</summary>
    public static float[] Crackle()
    {
        const double len = 0.3;
        var noise = new Noise(3121);
        var squeal = new Osc();
        var buf = Synth.Render(len, t => (float)(squeal.Square(2100 + 400 * Math.Sin(t * 90), 0.2) * 0.12 * Perc(t, 0.002, 0.12)));
        var f = Biquad.BandPass(3500, 1.5);
        for (double t = 0; t < len - 0.03; t += noise.Range(0.012, 0.04))
            Synth.Burst(buf, t, noise.Range(0.002, 0.006), noise.Range(0.4, 1.0), noise, f);
        return buf;
    }

    /// <summary>The coil's arc: a violent tearing crack with a bright ring after it.</summary>
    public static float[] TeslaArc()
    {
        const double len = 0.6;
        var noise = new Noise(3131);
        var hp = Biquad.HighPass(900);
        var body = Biquad.BandPass(1400, 0.7);
        var gate = new Wobble(3132, 70);
        var buf = Synth.Render(len, t =>
        {
            double g = Math.Max(0, gate.Next() - 0.1) / 0.9;
            float n = noise.White();
            double arc = (hp.Process(n) * 0.8 + body.Process(n) * 1.2) * (0.4 + 0.6 * g) * Perc(t, 0.001, 0.16);
            return (float)arc;
        });
        Synth.Ping(buf, 0.0, 3300, 0.09, 0.25, bend: 0.9);
        Synth.SoftClip(buf, 2.5);
        return buf;
    }

    /// <summary>A lamp blowing: a glassy pop and a fizz.</summary>
    public static float[] LampPop()
    {
        const double len = 0.35;
        var noise = new Noise(3141);
        var fizz = Biquad.HighPass(3000);
        var buf = Synth.Render(len, t => (float)(fizz.Process(noise.White()) * 0.35 * Window(t, 0.02, 0.05) * Exp(t, 0.1)));
        Synth.Burst(buf, 0.0, 0.006, 1.2, noise, Biquad.BandPass(1600, 1));
        Synth.Ping(buf, 0.004, 2400, 0.05, 0.3, bend: 1.1);
        Synth.Ping(buf, 0.01, 3700, 0.03, 0.2);
        return buf;
    }

    /// <summary>Blades chewing through: wet crunches over a low grind.</summary>
    public static float[] Shred()
    {
        const double len = 0.5;
        var noise = new Noise(3151);
        var grind = Biquad.LowPass(400);
        var chop = new Osc();
        var buf = Synth.Render(len, t => (float)(grind.Process(noise.White()) * 1.6 * (0.6 + 0.4 * chop.Sine(38)) * Adsr(t, 0.01, 0.1, 0.7, 0.15, len)));
        var wet = Biquad.BandPass(900, 2);
        for (double t = 0.01; t < len - 0.08; t += noise.Range(0.05, 0.11))
            Synth.Burst(buf, t, noise.Range(0.008, 0.02), noise.Range(0.5, 1.0), noise, wet);
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>Propeller, meant to loop: a fast chop of air over an engine buzz.</summary>
    public static float[] Propeller() => Loop(3161, len: 1.0, airCut: 1100, chopHz: 30, chopDepth: 0.6, toneHz: 90, tone: 0.12);

    /// <summary>Hair dryer, meant to loop: a hot steady blow with a high motor whine.</summary>
    public static float[] Dryer() => Loop(3171, len: 1.0, airCut: 3000, chopHz: 0, chopDepth: 0, toneHz: 860, tone: 0.05);

    /// <summary>Vacuum cleaner, meant to loop: a hollow roar and a sucking whistle.</summary>
    public static float[] Vacuum() => Loop(3181, len: 1.0, airCut: 1800, chopHz: 3, chopDepth: 0.15, toneHz: 1320, tone: 0.07);

    /// <summary>Air horn: a loud brassy chord, slightly detuned, with a hiss of air.</summary>
    public static float[] Horn()
    {
        const double len = 0.9;
        var noise = new Noise(3191);
        var air = Biquad.BandPass(2500, 1);
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        var brass = Biquad.LowPass(3200);
        var buf = Synth.Render(len, t =>
        {
            double v = 0.5 * a.Saw(440) + 0.4 * b.Saw(554) + 0.3 * c.Saw(441.5);
            return (float)((brass.Process((float)v) + air.Process(noise.White()) * 0.15) * Adsr(t, 0.02, 0.05, 0.9, 0.08, len));
        });
        Synth.SoftClip(buf, 2.2);
        return buf;
    }

    /// <summary>A seamless loop of moving air: filtered noise, an optional chop and a steady motor tone on whole hertz.</summary>
    private static float[] Loop(ulong seed, double len, double airCut, double chopHz, double chopDepth, double toneHz, double tone)
    {
        var noise = new Noise(seed);
        var air = Biquad.LowPass(airCut);
        var body = Biquad.BandPass(airCut / 3, 1);
        var chop = new Osc();
        var raw = Synth.Render(len + 0.08, _ =>
        {
            float n = noise.Pink();
            double pulse = chopHz > 0 ? 1 - chopDepth + chopDepth * (0.5 + 0.5 * chop.Sine(chopHz)) : 1;
            return (float)((air.Process(n) * 1.2 + body.Process(n) * 1.4) * pulse);
        });
        var buf = Synth.Seam(raw, Synth.Frames(len));
        var osc = new Osc();
        for (int i = 0; i < buf.Length; i++) buf[i] += (float)(tone * osc.Sine(toneHz));
        return buf;
    }
}
