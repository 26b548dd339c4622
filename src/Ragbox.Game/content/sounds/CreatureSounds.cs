using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Calls of the creatures.</summary>
internal static class CreatureSounds
{
    /// <summary>The alien's call: a wobbling, rising "wee-oo" through a nasal vowel.</summary>
    public static float[] AlienCall()
    {
        const double len = 0.7;
        var src = new Osc();
        var vib = new Osc();
        var form = Biquad.BandPass(1400, 4);
        return Synth.Render(len, t =>
        {
            double f = (t < 0.3 ? Glide(t, 420, 900, 0.3) : Glide(t - 0.3, 900, 520, 0.4)) * (1 + 0.06 * vib.Sine(11));
            double v = form.Process(src.Saw(f)) * 2.2 + 0.35 * src.Sine(f * 0.5);
            return (float)(v * Adsr(t, 0.02, 0.1, 0.7, 0.2, len));
        });
    }

    /// <summary>The robot's call: three square-wave bleeps stepping down, with a servo whirr under them.</summary>
    public static float[] RobotCall()
    {
        const double len = 0.6;
        var sq = new Osc();
        var whirr = new Osc();
        double[] notes = [880, 660, 990];
        return Synth.Render(len, t =>
        {
            int i = Math.Min(2, (int)(t / 0.18));
            double local = t - i * 0.18;
            double bleep = sq.Square(notes[i], 0.3) * Adsr(local, 0.004, 0.03, 0.6, 0.04, 0.15) * 0.5;
            double servo = whirr.Saw(140 + 60 * Math.Sin(2 * Math.PI * 3 * t)) * 0.12 * Window(t, 0, 0.05) * Exp(t, 0.4);
            return (float)(bleep + servo);
        });
    }

    /// <summary>The flying robot: a rotor buzz that swells and a chirp on top.</summary>
    public static float[] FlyRobotCall()
    {
        const double len = 0.8;
        var rotor = new Osc();
        var chirp = new Osc();
        var noise = new Noise(3101);
        var air = Biquad.BandPass(600, 1.5);
        return Synth.Render(len, t =>
        {
            double buzz = rotor.Saw(95 + 10 * Math.Sin(2 * Math.PI * 4 * t)) * 0.25 + air.Process(noise.White()) * 0.5;
            double c = chirp.Sine(Glide(t - 0.35, 1500, 2600, 0.12)) * Window(t, 0.35, 0.37) * Exp(t - 0.37, 0.08) * 0.45;
            return (float)(buzz * Adsr(t, 0.08, 0.1, 0.8, 0.25, len) + c);
        });
    }

    /// <summary>The critter's chirp: two quick clicks of a cricket.</summary>
    public static float[] BugChirp()
    {
        const double len = 0.35;
        var a = new Osc();
        return Synth.Render(len, t =>
        {
            double gate = (t % 0.12) < 0.07 ? 1 : 0;
            double trill = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 70 * t);
            return (float)(a.Sine(4300) * gate * trill * Adsr(t, 0.005, 0.05, 0.7, 0.08, len) * 0.6);
        });
    }

    /// <summary>The bush rustling as a critter comes out: filtered noise in a few swishes.</summary>
    public static float[] BushRustle()
    {
        const double len = 0.6;
        var noise = new Noise(3102);
        var leaves = Biquad.BandPass(3200, 1.2);
        return Synth.Render(len, t =>
        {
            double swish = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 9 * t);
            return (float)(leaves.Process(noise.White()) * swish * Adsr(t, 0.03, 0.1, 0.6, 0.2, len) * 1.1);
        });
    }
}
