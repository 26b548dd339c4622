using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the hazards: the acid flask, fires, lava, cauldrons and the spray bottle.</summary>
internal static class HazardSounds
{
    /// <summary>
    /// A flask breaking: a bright crack, a shower of glass tinkles falling off, then the acid
    /// fizzing on whatever it landed on.
    /// </summary>
    public static float[] AcidShatter()
    {
        const double len = 1.4;
        var noise = new Noise(3101);
        var crackHp = Biquad.HighPass(2500);
        var fizzBp = Biquad.BandPass(5200, 0.7);
        var fizzGate = new Wobble(3102, 60);
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            double crack = crackHp.Process(n) * Perc(t, 0.0004, 0.02);
            double fizz = fizzBp.Process(noise.White()) * 0.35 * (0.55 + 0.45 * fizzGate.Next())
                        * Window(t, 0.05, 0.25) * Exp(t - 0.25, 0.5);
            return (float)(crack + fizz);
        });
        var glass = new Noise(3103);
        for (double t = 0.01; t < 0.7; t += glass.Range(0.015, 0.07))
            Synth.Ping(buf, t, glass.Range(2600, 6400), glass.Range(0.01, 0.04), glass.Range(0.08, 0.3) * (0.8 - t), bend: glass.Range(0.98, 1.02));
        Synth.Ping(buf, 0.0, 3900, 0.06, 0.35);
        Synth.SoftClip(buf, 1.8);
        return buf;
    }

    /// <summary>A fire flaring as something is caught in it: a breathy whoosh that swells and falls, with crackles.</summary>
    public static float[] FireFlare()
    {
        const double len = 0.9;
        var noise = new Noise(3201);
        var body = new Biquad();
        var hiss = Biquad.HighPass(3000);
        var buf = Synth.Render(len, t =>
        {
            body.SetLowPass(Glide(t, 500, 2400, 0.18) * (t > 0.18 ? Math.Exp(-(t - 0.18) / 0.5) : 1) + 200, 0.8);
            double env = Window(t, 0, 0.12) * Exp(t - 0.12, 0.35);
            double whoosh = body.Process(noise.Pink()) * 2.2 * env;
            double air = hiss.Process(noise.White()) * 0.12 * env;
            return (float)(whoosh + air);
        });
        var pops = new Noise(3202);
        var popFilter = new Biquad();
        for (double t = 0.05; t < len - 0.1; t += pops.Range(0.02, 0.09))
        {
            popFilter.SetBandPass(pops.Range(1200, 5000), 1.5);
            Synth.Burst(buf, t, pops.Range(0.0008, 0.003), pops.Range(0.4, 1.6) * (1 - t / len), pops, popFilter);
        }
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>Lava taking something: a deep gloop, then a long steam hiss with bubbling under it.</summary>
    public static float[] LavaHiss()
    {
        const double len = 1.6;
        var noise = new Noise(3301);
        var hiss = Biquad.BandPass(4200, 0.6);
        var glug = new Osc();
        var bubbleGate = new Wobble(3302, 9);
        var bubbleLp = Biquad.LowPass(500);
        var buf = Synth.Render(len, t =>
        {
            double gloop = glug.Sine(70 + 120 * Exp(t, 0.05)) * Perc(t, 0.004, 0.12) * 0.9;
            double steam = hiss.Process(noise.White()) * 0.7 * Window(t, 0.02, 0.15) * Exp(t - 0.15, 0.6);
            double bubbling = bubbleLp.Process(noise.Pink()) * 1.6 * Math.Max(0, bubbleGate.Next()) * Exp(t, 0.8);
            return (float)(gloop + steam + bubbling);
        });
        var pops = new Noise(3303);
        for (double t = 0.1; t < 1.2; t += pops.Range(0.05, 0.2))
            Synth.Ping(buf, t, pops.Range(180, 420), 0.03, pops.Range(0.1, 0.25), bend: 1.6);
        Synth.SoftClip(buf, 1.6);
        return buf;
    }

    /// <summary>A body dropping into a cauldron: a heavy splash, then a thick brew bubbling over it.</summary>
    public static float[] CauldronSplash()
    {
        const double len = 1.3;
        var noise = new Noise(3401);
        var splashLp = new Biquad();
        var thump = new Osc();
        var buf = Synth.Render(len, t =>
        {
            splashLp.SetLowPass(Glide(t, 3500, 400, 0.4), 0.7);
            double splash = splashLp.Process(noise.White()) * Perc(t, 0.003, 0.18);
            double low = thump.Sine(55 + 60 * Exp(t, 0.04)) * Perc(t, 0.002, 0.1) * 0.8;
            return (float)(splash + low);
        });
        var blub = new Noise(3402);
        for (double t = 0.2; t < 1.15; t += blub.Range(0.06, 0.16))
            Synth.Ping(buf, t, blub.Range(140, 320), blub.Range(0.03, 0.06), blub.Range(0.15, 0.35) * (1.3 - t), bend: 1.8, attack: 0.004);
        Synth.SoftClip(buf, 1.5);
        return buf;
    }

    /// <summary>A trigger sprayer: a short click of the pump and a fine hiss of mist.</summary>
    public static float[] SprayPuff()
    {
        const double len = 0.35;
        var noise = new Noise(3501);
        var mist = Biquad.BandPass(6500, 0.9);
        var clickHp = Biquad.HighPass(1500);
        var buf = Synth.Render(len, t =>
        {
            double click = clickHp.Process(noise.White()) * Perc(t, 0.0003, 0.004) * 0.8;
            double hiss = mist.Process(noise.White()) * Window(t, 0.005, 0.03) * Exp(t - 0.03, 0.09);
            return (float)(click + hiss);
        });
        return buf;
    }
}
