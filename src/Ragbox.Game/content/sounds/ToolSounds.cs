using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the hand tools: blades, the plunger, the shocker, the drill and the lights.</summary>
internal static class ToolSounds
{
    /// <summary>A blade biting: a bright metallic scrape with a ringing tail.</summary>
    public static float[] Slash()
    {
        const double len = 0.3;
        var noise = new Noise(4101);
        var edge = Biquad.BandPass(4200, 2);
        var buf = Synth.Render(len, t => (float)(edge.Process(noise.White()) * Perc(t, 0.002, 0.06) * 1.6));
        Synth.Ping(buf, 0.0, 3100, 0.08, 0.2);
        return buf;
    }

    /// <summary>The plunger: a wet, low suck and pop.</summary>
    public static float[] Plop()
    {
        const double len = 0.25;
        var osc = new Osc();
        return Synth.Render(len, t => (float)(osc.Sine(420 - 300 * (1 - Exp(t, 0.05))) * Perc(t, 0.003, 0.07) * 0.9));
    }

    /// <summary>The shocker's crackle: a buzzing carrier broken up by noise.</summary>
    public static float[] Zap()
    {
        const double len = 0.45;
        var noise = new Noise(4103);
        var buzz = new Osc();
        var crackle = Biquad.HighPass(2500);
        return Synth.Render(len, t =>
        {
            double b = Math.Sign(buzz.Sine(120)) * 0.25;
            double c = crackle.Process(noise.White()) * (noise.White() > 0.6 ? 1.2 : 0.2);
            return (float)((b + c) * Perc(t, 0.002, 0.3));
        });
    }

    /// <summary>The drill: a high whine that grinds down as it bites.</summary>
    public static float[] Drill()
    {
        const double len = 0.7;
        var noise = new Noise(4105);
        var motor = new Osc();
        var grind = Biquad.BandPass(1500, 3);
        return Synth.Render(len, t =>
        {
            double whine = motor.Saw(900 - 350 * t) * 0.25;
            double bite = grind.Process(noise.White()) * 0.6;
            return (float)((whine + bite) * Perc(t, 0.01, 0.45));
        });
    }

    /// <summary>The lamp's light: a bright electric hum that swells and dies.</summary>
    public static float[] LightHum()
    {
        const double len = 0.6;
        var a = new Osc();
        var b = new Osc();
        return Synth.Render(len, t => (float)((a.Sine(100) * 0.5 + b.Sine(1800) * 0.2) * Perc(t, 0.05, 0.35)));
    }
}
