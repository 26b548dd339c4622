using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the machines: saws, the washer, the magnet, the loudspeaker, the megaphone, the stethoscope, the scanner, the car and the flamethrower.</summary>
internal static class MachineSounds
{
    /// <summary>A blade biting into a figure: the whine drops under load, wet splatter and a bony crunch run through it.</summary>
    public static float[] SawGrind()
    {
        const double len = 0.8;
        var noise = new Noise(3101);
        var motor = new Osc();
        var whine = new Osc();
        var wet = Biquad.BandPass(900, 0.9);
        var grit = Biquad.HighPass(2500);
        var load = new Wobble(3102, 18);
        var buf = Synth.Render(len, t =>
        {
            double bog = 1 - 0.35 * Window(t, 0.0, 0.12) + 0.2 * Window(t, 0.45, 0.8);
            double f = 1300 * bog * (1 + 0.03 * load.Next());
            double tone = 0.35 * whine.Sine(f) + 0.3 * motor.Harmonics(f / 9, 1.2);
            double splat = wet.Process(noise.White()) * (0.6 + 0.4 * load.Next()) * 1.4;
            double teeth = grit.Process(noise.White()) * 0.25 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 70 * t));
            return (float)((tone + splat + teeth) * Adsr(t, 0.005, 0.1, 0.8, 0.25, len));
        });
        var crunch = new Noise(3103);
        var bone = new Biquad();
        for (double t = 0.02; t < 0.5; t += crunch.Range(0.03, 0.09))
        {
            bone.SetBandPass(crunch.Range(600, 2200), 2.5);
            Synth.Burst(buf, t, crunch.Range(0.002, 0.006), crunch.Range(0.3, 0.8), crunch, bone);
        }
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>The drum churning for the wash: a motor hum, sloshing water rising and falling twice a second, a clunk per turn.</summary>
    public static float[] WashChurn()
    {
        const double len = 1.5;
        var noise = new Noise(3201);
        var water = new Biquad();
        var hum = new Osc();
        var hum2 = new Osc();
        var buf = Synth.Render(len, t =>
        {
            double slosh = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 2.2 * t);
            water.SetBandPass(300 + 500 * slosh, 1.2);
            double w = water.Process(noise.Pink()) * (0.4 + 0.6 * slosh) * 1.6;
            double m = 0.25 * hum.Harmonics(Glide(t, 40, 70, 0.6), 1.6) + 0.1 * hum2.Sine(100);
            return (float)((w + m) * Adsr(t, 0.12, 0.1, 0.9, 0.2, len));
        });
        for (double t = 0.2; t < len - 0.1; t += 0.45) Synth.Ping(buf, t, 95, 0.05, 0.35, bend: 0.8);
        return buf;
    }

    /// <summary>The washer done: the door clunks open and a two-note chime plays.</summary>
    public static float[] WashDone()
    {
        const double len = 0.8;
        var noise = new Noise(3301);
        var thud = Biquad.LowPass(400);
        var buf = Synth.Render(len, t => (float)(thud.Process(noise.White()) * Perc(t, 0.002, 0.04) * 2.5));
        Synth.Ping(buf, 0.0, 70, 0.06, 0.6, bend: 0.7);
        foreach (var (at, f) in new[] { (0.12, 1046.5), (0.32, 784.0) })
        {
            Synth.Ping(buf, at, f, 0.16, 0.45, attack: 0.004);
            Synth.Ping(buf, at, f * 2.0, 0.08, 0.12, attack: 0.004);
        }
        return buf;
    }

    /// <summary>The magnet's hum, meant to loop: mains hum and its overtones on whole hertz, beating gently.</summary>
    public static float[] MagnetHum()
    {
        const double len = 1.0;
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        var d = new Osc();
        return Synth.Render(len, t =>
        {
            double beat = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 3 * t);
            return (float)((0.5 * a.Sine(60) + 0.35 * b.Sine(120) + 0.12 * c.Saw(180) + 0.05 * d.Sine(241)) * beat);
        });
    }

    /// <summary>
    /// The loudspeaker's music, meant to loop: eight beats at 150 per minute (one every 0.4 s, in
    /// step with its picture), a kick on each, a bass line under it and a tick between.
    /// </summary>
    public static float[] SpeakerBeat()
    {
        const double beat = 0.4;
        const int beats = 8;
        const double len = beat * beats;
        var buf = new float[Synth.Frames(len)];
        double[] bassLine = [55, 55, 65.41, 55, 73.42, 55, 65.41, 49];
        var hats = new Noise(3401);
        var hatHp = Biquad.HighPass(7000);
        for (int i = 0; i < beats; i++)
        {
            double at = i * beat;
            Synth.Ping(buf, at, 150, 0.06, 0.9, bend: 0.35, attack: 0.001);
            var bass = new Osc();
            double f = bassLine[i];
            var note = Synth.Render(beat * 0.9, t => (float)(bass.Harmonics(f, 1.8) * Adsr(t, 0.005, 0.08, 0.6, 0.08, beat * 0.9) * 0.35));
            Synth.MixInto(buf, note, 1, at);
            Synth.Burst(buf, at + beat / 2, 0.006, 0.5, hats, hatHp);
        }
        Synth.SoftClip(buf, 1.6);
        return buf;
    }

    /// <summary>The megaphone's blare: a squeal of feedback over a harsh, clipped buzz.</summary>
    public static float[] Megaphone()
    {
        const double len = 0.7;
        var buzz = new Osc();
        var squeal = new Osc();
        var horn = Biquad.BandPass(1500, 1.2);
        var buf = Synth.Render(len, t =>
        {
            double b = horn.Process((float)buzz.Saw(220 + 30 * Math.Sin(2 * Math.PI * 6 * t))) * 2.2;
            double s = squeal.Sine(Glide(t, 2600, 3300, 0.5)) * Window(t, 0.05, 0.3) * 0.35;
            return (float)(Synth.SoftClip((float)(b + s), 3) * Adsr(t, 0.01, 0.05, 0.85, 0.15, len));
        });
        return buf;
    }

    /// <summary>A heartbeat heard through the tube: "lub-dub", two soft low thumps.</summary>
    public static float[] Heartbeat()
    {
        const double len = 0.9;
        var buf = new float[Synth.Frames(len)];
        Synth.Ping(buf, 0.02, 60, 0.06, 0.9, bend: 0.75, attack: 0.01);
        Synth.Ping(buf, 0.02, 110, 0.03, 0.3, bend: 0.7, attack: 0.008);
        Synth.Ping(buf, 0.28, 72, 0.05, 0.7, bend: 0.75, attack: 0.008);
        Synth.Ping(buf, 0.28, 130, 0.025, 0.25, bend: 0.7, attack: 0.006);
        return buf;
    }

    /// <summary>The scanner at work: three rising bleeps over a sweeping electric whirr.</summary>
    public static float[] Scanner()
    {
        const double len = 0.6;
        var whirr = new Osc();
        var lp = Biquad.LowPass(2500);
        var buf = Synth.Render(len, t => (float)(lp.Process(whirr.Square(Glide(t, 180, 520, len), 0.3)) * Adsr(t, 0.01, 0.05, 0.7, 0.15, len) * 0.3));
        double[] bleeps = [1200, 1500, 1900];
        for (int i = 0; i < bleeps.Length; i++) Synth.Ping(buf, 0.05 + i * 0.14, bleeps[i], 0.04, 0.5, attack: 0.003);
        return buf;
    }

    /// <summary>The car: a starter cranks, the engine catches and revs up as it drives, then eases off.</summary>
    public static float[] CarEngine()
    {
        const double len = 2.4;
        var noise = new Noise(3501);
        var crank = Biquad.BandPass(500, 2);
        var engine = new Osc();
        var engine2 = new Osc();
        var exhaust = Biquad.LowPass(900);
        var rough = new Wobble(3502, 30);
        return Synth.Render(len, t =>
        {
            double starter = t < 0.35 ? crank.Process(noise.White()) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 14 * t)) * 0.8 : 0;
            double rpm = t < 0.35 ? 0 : Glide(t - 0.35, 28, 70, 1.4) * (t > 1.9 ? Glide(t - 1.9, 1, 0.6, 0.5) : 1);
            double run = t < 0.35 ? 0 : (0.6 * engine.Saw(rpm) + 0.4 * engine2.Square(rpm * 0.5, 0.4)) * (1 + 0.15 * rough.Next());
            double body = exhaust.Process((float)run) * 1.4 * Window(t, 0.33, 0.42);
            return (float)((starter + body) * Adsr(t, 0.01, 0.1, 0.9, 0.4, len));
        });
    }

    /// <summary>A gout of flame: a roaring whoosh that opens up and closes, spitting crackles.</summary>
    public static float[] FlameBurst()
    {
        const double len = 0.6;
        var noise = new Noise(3601);
        var roar = new Biquad();
        var buf = Synth.Render(len, t =>
        {
            roar.SetBandPass(Glide(t, 400, 1400, 0.15) * Glide(t, 1, 0.5, len), 0.7);
            return (float)(roar.Process(noise.Pink()) * Adsr(t, 0.03, 0.1, 0.75, 0.3, len) * 2.2);
        });
        var pops = new Noise(3602);
        var pop = new Biquad();
        for (double t = 0.03; t < 0.45; t += pops.Range(0.02, 0.06))
        {
            pop.SetBandPass(pops.Range(1500, 5000), 1.5);
            Synth.Burst(buf, t, pops.Range(0.001, 0.003), pops.Range(0.3, 1.0), pops, pop);
        }
        return buf;
    }
}
