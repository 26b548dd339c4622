using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the syringes, pills and drinks, the cash machine and the wearables.</summary>
internal static class ConsumableSounds
{
    /// <summary>A syringe going in: a rubbery plunger squeak that rises, over a thin pneumatic hiss.</summary>
    public static float[] Inject()
    {
        const double len = 0.4;
        var noise = new Noise(3101);
        var hiss = Biquad.BandPass(5200, 1.2);
        var squeak = new Osc();
        var rub = new Wobble(3102, 40);
        var buf = Synth.Render(len, t =>
        {
            double air = hiss.Process(noise.White()) * Window(t, 0.02, 0.08) * Exp(t - 0.08, 0.12) * 0.5;
            double f = Glide(t, 700, 1250, 0.3) * (1 + 0.04 * rub.Next());
            double sq = squeak.Triangle(f) * Adsr(t, 0.03, 0.05, 0.6, 0.08, 0.32) * 0.35;
            return (float)(air + sq);
        });
        Synth.Ping(buf, 0.0, 2600, 0.01, 0.3);
        return buf;
    }

    /// <summary>Swallowing: a wet click and two low, falling bloops.</summary>
    public static float[] Gulp()
    {
        const double len = 0.42;
        var a = new Osc();
        var b = new Osc();
        var noise = new Noise(3201);
        var wet = Biquad.BandPass(1400, 2);
        var buf = Synth.Render(len, t =>
        {
            double first = a.Sine(Glide(t, 420, 160, 0.12)) * Perc(t - 0.02, 0.008, 0.05);
            double second = b.Sine(Glide(t - 0.2, 360, 120, 0.14)) * Perc(t - 0.2, 0.01, 0.06) * 0.8;
            double click = wet.Process(noise.White()) * Perc(t, 0.001, 0.01) * 0.6;
            return (float)(first + second + click);
        });
        return buf;
    }

    /// <summary>The cash machine counting out: a motor whirr and the flutter of notes through rollers.</summary>
    public static float[] Payout()
    {
        const double len = 1.25;
        var noise = new Noise(3301);
        var motor = new Osc();
        var motor2 = new Osc();
        var paper = Biquad.BandPass(3000, 1.5);
        var flutter = new Osc();
        var buf = Synth.Render(len, t =>
        {
            double hum = (0.6 * motor.Saw(95 + 20 * Window(t, 0, 0.2)) + 0.3 * motor2.Square(190)) * 0.12;
            double notes = paper.Process(noise.White()) * (0.5 + 0.5 * flutter.Square(18)) * Window(t, 0.25, 0.35) * 0.6;
            return (float)((hum + notes) * Adsr(t, 0.05, 0.1, 0.9, 0.15, len));
        });
        return buf;
    }

    /// <summary>Money arriving: a bright two-note bell, the till's "ka-ching".</summary>
    public static float[] Cash()
    {
        const double len = 0.6;
        var buf = new float[Synth.Frames(len)];
        var noise = new Noise(3401);
        Synth.Burst(buf, 0.0, 0.01, 0.5, noise, Biquad.HighPass(3000));
        foreach (var (at, f) in new[] { (0.0, 1568.0), (0.09, 2093.0) })
        {
            Synth.Ping(buf, at, f, 0.16, 0.5, attack: 0.002);
            Synth.Ping(buf, at, f * 2.76, 0.07, 0.18, attack: 0.002);
            Synth.Ping(buf, at, f * 5.4, 0.03, 0.08, attack: 0.002);
        }
        return buf;
    }

    /// <summary>A wearable going on: a short cloth swish that ends in a soft pop.</summary>
    public static float[] PutOn()
    {
        const double len = 0.32;
        var noise = new Noise(3501);
        var band = new Biquad();
        var pop = new Osc();
        return Synth.Render(len, t =>
        {
            band.SetBandPass(Glide(t, 900, 3200, 0.18), 1.1);
            double swish = band.Process(noise.Pink()) * Window(t, 0, 0.12) * (1 - Window(t, 0.12, 0.2)) * 1.4;
            double p = pop.Sine(Glide(t - 0.18, 900, 300, 0.05)) * Perc(t - 0.18, 0.003, 0.04);
            return (float)(swish + p);
        });
    }
}
