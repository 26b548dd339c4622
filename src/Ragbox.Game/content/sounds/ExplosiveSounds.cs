using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the barrels and charges.</summary>
internal static class ExplosiveSounds
{
    /// <summary>
    /// The barrel going up: a sharp crack, a sub-bass thump that drops to almost nothing, a roar
    /// that closes down, and a long low rumble with metal and debris falling through it.
    /// </summary>
    public static float[] BarrelBoom()
    {
        const double len = 2.6;
        var noise = new Noise(2101);
        var crackHp = Biquad.HighPass(1200);
        var roar = new Biquad();
        var rumble1 = Biquad.LowPass(120);
        var rumble2 = Biquad.LowPass(120);
        var swell = new Wobble(2102, 3);
        var thump = new Osc();
        var sub = new Osc();
        float brown = 0;
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            brown = 0.99f * brown + 0.12f * n;
            roar.SetLowPass(Glide(t, 3200, 110, 0.9), 0.9);
            double crack = crackHp.Process(n) * Perc(t, 0.0005, 0.015) * 0.7;
            double low = thump.Sine(22 + 90 * Exp(t, 0.08)) * Perc(t, 0.003, 0.5) * 1.1;
            double deep = sub.Sine(34 + 12 * Exp(t, 0.4)) * Window(t, 0.0, 0.05) * Exp(t, 0.9) * 0.45;
            double body = roar.Process(brown) * Perc(t, 0.004, 0.45) * 1.2;
            double tail = rumble2.Process(rumble1.Process(noise.Pink())) * 7
                        * (0.55 + 0.45 * swell.Next()) * Window(t, 0.03, 0.2) * Exp(t, 0.8);
            return (float)(crack + low + deep + body + tail);
        });
        var debris = new Noise(2103);
        var clank = new Biquad();
        for (double t = 0.25; t < 1.9; t += debris.Range(0.05, 0.16))
        {
            clank.SetBandPass(debris.Range(500, 3000), 3);
            Synth.Burst(buf, t, debris.Range(0.003, 0.01), debris.Range(0.08, 0.25) * (1.9 - t) / 1.9, debris, clank);
        }
        Synth.Ping(buf, 0.6, 410, 0.12, 0.06, bend: 0.97);
        Synth.Ping(buf, 1.1, 620, 0.09, 0.04, bend: 0.98);
        Synth.SoftClip(buf, 2.2);
        return buf;
    }
}
