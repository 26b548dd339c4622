using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the two bottles: the soda's cap and fizz, the bubbly's cork and foam.</summary>
internal static class BottleSounds
{
    /// <summary>The soda opening: a sharp "pssht" of escaping gas, then a fine crackle of bubbles that thins out.</summary>
    public static float[] SodaFizz()
    {
        const double len = 1.3;
        var noise = new Noise(3801);
        var gas = Biquad.BandPass(4200, 0.9);
        var buf = Synth.Render(len, t =>
        {
            double hiss = gas.Process(noise.White()) * Perc(t, 0.004, 0.12) * 0.9;
            return (float)hiss;
        });
        var pops = new Noise(3802);
        var popFilter = new Biquad();
        for (double t = 0.08; t < len - 0.05; t += pops.Range(0.008, 0.03) * (1 + 3 * t / len))
        {
            popFilter.SetBandPass(pops.Range(3000, 8000), 2);
            Synth.Burst(buf, t, pops.Range(0.0005, 0.0015), pops.Range(0.3, 0.9) * (1 - t / len), pops, popFilter);
        }
        return buf;
    }

    /// <summary>The bubbly opening: a hollow cork pop, then the wet rush of foam out of the neck.</summary>
    public static float[] CorkPop()
    {
        const double len = 1.1;
        var noise = new Noise(3901);
        var cork = new Osc();
        var click = Biquad.HighPass(2500);
        var rush = Biquad.BandPass(1800, 0.8);
        var gurgle = new Wobble(3902, 14);
        var buf = Synth.Render(len, t =>
        {
            double pop = cork.Sine(Glide(t, 520, 180, 0.05)) * Perc(t, 0.001, 0.035);
            double snap = click.Process(noise.White()) * Perc(t, 0.0005, 0.006) * 0.7;
            double foam = rush.Process(noise.White()) * Window(t, 0.04, 0.12) * Exp(t - 0.12, 0.35) * (0.6 + 0.4 * gurgle.Next()) * 0.6;
            return (float)(pop + snap + foam);
        });
        return buf;
    }
}
