using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the playground machines.</summary>
internal static class ContraptionSounds
{
    /// <summary>The trampoline mat: a deep rubbery boing that bends up and wobbles out.</summary>
    public static float[] Boing()
    {
        const double len = 0.5;
        var body = new Osc();
        var over = new Osc();
        var noise = new Noise(3101);
        var slap = Biquad.BandPass(900, 1.2);
        return Synth.Render(len, t =>
        {
            double wobble = Math.Sin(2 * Math.PI * 9 * t) * Exp(t, 0.18);
            double f = (95 + 120 * (1 - Exp(t, 0.06))) * (1 + 0.12 * wobble);
            double tone = body.Sine(f) + 0.35 * over.Triangle(f * 2.01);
            double hit = slap.Process(noise.White()) * Perc(t, 0.001, 0.015) * 0.8;
            return (float)(tone * Perc(t, 0.004, 0.16) + hit);
        });
    }

    /// <summary>A knock on the carousel's painted wood and tin: a hollow thump with a short clang.</summary>
    public static float[] Knock()
    {
        const double len = 0.35;
        var noise = new Noise(3201);
        var wood = Biquad.BandPass(320, 4);
        var thump = new Osc();
        var buf = Synth.Render(len, t =>
        {
            double body = wood.Process(noise.White()) * Perc(t, 0.001, 0.05) * 2.2;
            double low = thump.Sine(110 + 60 * Exp(t, 0.02)) * Perc(t, 0.001, 0.06);
            return (float)(body + low);
        });
        Synth.Ping(buf, 0.004, 1180, 0.09, 0.25, bend: 0.99);
        Synth.Ping(buf, 0.004, 1730, 0.06, 0.15);
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>The teleporter: a shimmering sweep up, a bright zap, and a sweep down on the far side.</summary>
    public static float[] Teleport()
    {
        const double len = 0.8;
        var a = new Osc();
        var b = new Osc();
        var trem = new Osc();
        var noise = new Noise(3301);
        var air = Biquad.HighPass(3000);
        return Synth.Render(len, t =>
        {
            double up = t < 0.4 ? 300 * Math.Pow(8, t / 0.4) : 2400 * Math.Pow(0.2, (t - 0.4) / 0.4);
            double shimmer = 0.6 + 0.4 * trem.Sine(31);
            double tone = (0.6 * a.Sine(up) + 0.3 * b.Square(up * 1.5, 0.25)) * shimmer;
            double fizz = air.Process(noise.White()) * 0.35 * Window(t, 0.25, 0.4) * Exp(t - 0.4, 0.15);
            return (float)((tone + fizz) * Adsr(t, 0.02, 0.1, 0.8, 0.25, len));
        });
    }

    /// <summary>A ball through the net: a soft rising hiss of cord on leather.</summary>
    public static float[] Swish()
    {
        const double len = 0.45;
        var noise = new Noise(3401);
        var band = new Biquad();
        return Synth.Render(len, t =>
        {
            band.SetBandPass(Glide(t, 1800, 4200, 0.3), 1.5);
            return (float)(band.Process(noise.White()) * 2.5 * Adsr(t, 0.05, 0.1, 0.7, 0.25, len));
        });
    }

    /// <summary>The cannon's shot: a dull whump of a powder charge, a crack, and a rolling tail.</summary>
    public static float[] CannonBoom()
    {
        const double len = 1.1;
        var noise = new Noise(3501);
        var crack = Biquad.LowPass(6000);
        var roar = new Biquad();
        var tailLp = Biquad.LowPass(300);
        var boom = new Osc();
        float brown = 0;
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            brown = 0.98f * brown + 0.15f * n;
            roar.SetLowPass(Glide(t, 3000, 200, 0.4), 0.8);
            double c = crack.Process(n) * Perc(t, 0.0005, 0.01) * 0.7;
            double low = boom.Sine(40 + 120 * Exp(t, 0.04)) * Perc(t, 0.002, 0.22) * 1.1;
            double body = roar.Process(brown) * Perc(t, 0.002, 0.18);
            double tail = tailLp.Process(noise.Pink()) * 2.5 * Window(t, 0.02, 0.1) * Exp(t, 0.35);
            return (float)(c + low + body + tail);
        });
        Synth.SoftClip(buf, 2.5);
        return buf;
    }

    /// <summary>A figure stuffed into the cannon: a muffled thud down the barrel and the fuse catching.</summary>
    public static float[] CannonLoad()
    {
        const double len = 0.6;
        var noise = new Noise(3601);
        var muffle = Biquad.LowPass(400);
        var fuse = Biquad.HighPass(2500);
        var fizz = new Wobble(3602, 40);
        var thud = new Osc();
        return Synth.Render(len, t =>
        {
            double d = thud.Sine(70 + 50 * Exp(t, 0.03)) * Perc(t, 0.002, 0.08);
            double m = muffle.Process(noise.White()) * Perc(t, 0.001, 0.05) * 1.5;
            double f = fuse.Process(noise.White()) * (0.6 + 0.4 * fizz.Next()) * 0.4 * Window(t, 0.15, 0.25) * Adsr(t, 0.15, 0.1, 0.8, 0.15, len);
            return (float)(d + m + f);
        });
    }
}
