using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>Sounds of the items: weapons, hazards and gadgets.</summary>
internal static class ItemSounds
{
    /// <summary>A crack, a punchy low boom and a short room tail; rounded off so it pops rather than hurts.</summary>
    public static float[] Gunshot()
    {
        var noise = new Noise(1313);
        var crackLp = Biquad.LowPass(7000);
        var body = new Biquad();
        var tailLp = Biquad.LowPass(900);
        var boom = new Osc();
        var buf = Synth.Render(0.35, t =>
        {
            float n = noise.White();
            body.SetLowPass(Glide(t, 4000, 500, 0.08), 0.9);
            double crack = crackLp.Process(n) * Perc(t, 0.0005, 0.012);
            double blast = body.Process(n) * Perc(t, 0.001, 0.05) * 0.9;
            double low = boom.Sine(50 + 110 * Exp(t, 0.02)) * Perc(t, 0.001, 0.07) * 0.9;
            double tail = tailLp.Process(noise.Pink()) * Window(t, 0.01, 0.04) * Exp(t, 0.1) * 0.5;
            return (float)(crack + blast + low + tail);
        });
        Synth.SoftClip(buf, 3);
        return buf;
    }

    /// <summary>A crack, a deep falling boom, a roaring body and a long uneven rumble with falling debris.</summary>
    public static float[] Explosion()
    {
        const double len = 1.2;
        var noise = new Noise(1414);
        var crackLp = Biquad.LowPass(5000);
        var roar = new Biquad();
        var rumble1 = Biquad.LowPass(160);
        var rumble2 = Biquad.LowPass(160);
        var swell = new Wobble(1415, 4);
        var boom = new Osc();
        float brown = 0;
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            // Leaky integration: brown noise, all weight in the lows.
            brown = 0.985f * brown + 0.15f * n;
            roar.SetLowPass(Glide(t, 2500, 140, 0.6), 0.8);
            double crack = crackLp.Process(n) * Perc(t, 0.001, 0.02) * 0.6;
            double low = boom.Sine(28 + 70 * Exp(t, 0.12)) * Perc(t, 0.004, 0.35);
            double body = roar.Process(brown) * Perc(t, 0.003, 0.3) * 0.9;
            double tail = rumble2.Process(rumble1.Process(noise.Pink())) * 5
                        * (0.6 + 0.4 * swell.Next()) * Window(t, 0.02, 0.12) * Exp(t, 0.45);
            return (float)(crack + low + body + tail);
        });
        var debris = new Noise(1416);
        var debrisFilter = new Biquad();
        for (double t = 0.12; t < 0.9; t += debris.Range(0.03, 0.11))
        {
            debrisFilter.SetBandPass(debris.Range(700, 2500), 2);
            Synth.Burst(buf, t, debris.Range(0.002, 0.006), debris.Range(0.1, 0.3) * (1 - t), debris, debrisFilter);
        }
        Synth.SoftClip(buf, 2.5);
        return buf;
    }

    /// <summary>Electric zap: a wavering mains buzz through a tinny band, torn up by arcing crackles.</summary>
    public static float[] Zap()
    {
        const double len = 0.5;
        var noise = new Noise(1515);
        var drift = new Wobble(1516, 20);
        var arcGate = new Wobble(1517, 45);
        var saw = new Osc();
        var sq = new Osc();
        var tinny = Biquad.BandPass(1800, 0.8);
        var arcHp = Biquad.HighPass(2200);
        var buf = Synth.Render(len, t =>
        {
            double f = 120 * (1 + 0.03 * drift.Next());
            double buzz = tinny.Process((float)(0.6 * saw.Saw(f) + 0.35 * sq.Square(f * 2.004))) * 1.6;
            // Arcs fire only when the gate wanders high: irregular snaps rather than steady hiss.
            double g = Math.Max(0, arcGate.Next() - 0.25) / 0.75;
            double arc = arcHp.Process(noise.White()) * g * g * 1.4;
            return (float)((buzz + arc) * Adsr(t, 0.004, 0.05, 0.8, 0.12, len));
        });
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>Cartoon "pew": a pulse diving in pitch, with a faint echo.</summary>
    public static float[] Laser()
    {
        const double len = 0.4;
        static float[] Pew(double seconds)
        {
            var a = new Osc();
            var b = new Osc();
            var lp = Biquad.LowPass(4500);
            return Synth.Render(seconds, t =>
            {
                double f = 280 + 1900 * Exp(t, 0.055);
                double v = 0.6 * a.Square(f, 0.3) + 0.4 * b.Saw(f * 1.012);
                return (float)(lp.Process((float)v) * Perc(t, 0.002, 0.09));
            });
        }
        var buf = Pew(len);
        Synth.MixInto(buf, Pew(len - 0.11), 0.3, 0.11);
        return buf;
    }

    /// <summary>
    /// Spinning saw motor: a steady whine meant to loop. Every tone sits on a whole number of hertz
    /// so it lines up exactly at the loop point; the noise is seamed by cross-fade.
    /// </summary>
    public static float[] Saw()
    {
        const double len = 1.0;
        int frames = Synth.Frames(len);
        var motor = new Osc();
        var whine = new Osc();
        var whine2 = new Osc();
        var chug = new Osc();
        var tones = Synth.Render(len, t =>
        {
            double load = 1 - 0.15 * (0.5 + 0.5 * chug.Sine(25));
            double v = 0.5 * motor.Harmonics(150, 1.1) + 0.3 * whine.Sine(1350) + 0.12 * whine2.Sine(2700);
            return (float)(v * load);
        });
        var noise = new Noise(1616);
        var teeth = Biquad.BandPass(3000, 2);
        var teethAm = new Osc();
        var hiss = Synth.Seam(Synth.Render(len + 0.05, _ =>
            (float)(teeth.Process(noise.White()) * (0.6 + 0.4 * teethAm.Sine(75)) * 0.5)), frames);
        Synth.MixInto(tones, hiss);
        Synth.SoftClip(tones, 1.3);
        return tones;
    }

    /// <summary>Fire, meant to loop: a soft breathing roar, a thin hiss and random crackles and pops.</summary>
    public static float[] Fire()
    {
        const double len = 1.0;
        const double over = 0.08;
        var noise = new Noise(1717);
        var roarLp = Biquad.LowPass(600);
        var hissHp = Biquad.HighPass(3200);
        var breathe = new Wobble(1718, 4);
        var flicker = new Wobble(1719, 15);
        var raw = Synth.Render(len + over, _ =>
            (float)(roarLp.Process(noise.Pink()) * 1.5 * (0.7 + 0.3 * breathe.Next())
                  + hissHp.Process(noise.White()) * 0.08 * (0.6 + 0.4 * flicker.Next())));
        var pops = new Noise(1720);
        var popFilter = new Biquad();
        for (double t = 0.005; t < len + over - 0.01; t += pops.Range(0.01, 0.07))
        {
            popFilter.SetBandPass(pops.Range(900, 4500), 1.5);
            // Mostly small ticks, now and then a proper snap.
            double size = pops.Next() < 0.15 ? pops.Range(1.5, 2.5) : pops.Range(0.3, 0.9);
            Synth.Burst(raw, t, pops.Range(0.0008, 0.003), size, pops, popFilter);
        }
        return Synth.Seam(raw, Synth.Frames(len));
    }

    /// <summary>Healing: a rising arpeggio of little bells over a soft swell, with sparkle.</summary>
    public static float[] Heal()
    {
        const double len = 0.6;
        var pad = new Osc();
        var buf = Synth.Render(len, t => (float)(pad.Sine(Glide(t, 392, 784, len)) * Adsr(t, 0.1, 0.1, 0.8, 0.3, len) * 0.12));
        double[] notes = [784, 988, 1175, 1568, 1976];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.07;
            double f = notes[i];
            Synth.Ping(buf, at, f, 0.15, 0.5, attack: 0.003);
            Synth.Ping(buf, at, f * 2.003, 0.08, 0.18, attack: 0.003);
            Synth.Ping(buf, at, f * 3.01, 0.05, 0.08, attack: 0.003);
        }
        var sparkle = new Noise(1818);
        for (double t = 0.08; t < 0.5; t += sparkle.Range(0.015, 0.04))
            Synth.Ping(buf, t, sparkle.Range(3000, 6000), 0.008, sparkle.Range(0.03, 0.09), attack: 0.001);
        return buf;
    }

    /// <summary>Zombie groan: a low rough "uhh-ohh-oo" with a lurching pitch and a wet rattle.</summary>
    public static float[] Zombie()
    {
        const double len = 0.9;
        var lurch = new Wobble(1919, 3);
        return Voice.Render(new VoiceShape
        {
            Pitch = t => Glide(t, 98, 78, len) * (1 + 0.06 * lurch.Next()),
            Loudness = t => Adsr(t, 0.1, 0.25, 0.75, 0.3, len) * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 2.5 * t)),
            From = Vowel.Uh,
            To = Vowel.U,
            Morph = t => Window(t, 0.2, 0.8),
            FormantScale = 0.95,
            VibratoRate = 4,
            VibratoDepth = _ => 0.015,
            Jitter = 0.06,
            JitterRate = 9,
            Shimmer = 0.5,
            Breath = 0.25,
            Tilt = 1.0,
            Seed = 1920,
        }, len);
    }

    /// <summary>Boing: a twangy tone whose pitch and wah wobble, settling as the spring does.</summary>
    public static float[] Spring()
    {
        const double len = 0.4;
        var src = new Osc();
        var fund = new Osc();
        var wah = new Biquad();
        return Synth.Render(len, t =>
        {
            double wobble = Math.Sin(2 * Math.PI * 13 * t) * Exp(t, 0.13);
            double f = Glide(t, 170, 230, 0.25) * (1 + 0.3 * wobble);
            wah.SetBandPass(900 + 650 * wobble, 3);
            double v = wah.Process(src.Harmonics(f, 1.4)) * 1.6 + 0.5 * fund.Sine(f);
            return (float)(v * Perc(t, 0.002, 0.13));
        });
    }

    /// <summary>Fan, meant to loop: moving air pulsing with the blades, over a faint motor hum.</summary>
    public static float[] Fan()
    {
        const double len = 1.0;
        var noise = new Noise(2020);
        var air = Biquad.LowPass(700);
        var chop = Biquad.BandPass(250, 1);
        var blades = new Osc();
        var raw = Synth.Render(len + 0.08, _ =>
        {
            float n = noise.Pink();
            double pulse = 0.75 + 0.25 * blades.Sine(24);
            return (float)((air.Process(n) * 1.2 + chop.Process(n) * 1.5) * pulse);
        });
        var buf = Synth.Seam(raw, Synth.Frames(len));
        var hum = new Osc();
        var hum2 = new Osc();
        for (int i = 0; i < buf.Length; i++) buf[i] += 0.06f * hum.Sine(120) + 0.03f * hum2.Sine(240);
        return buf;
    }

    /// <summary>Device beep: a clean tone with a little edge from a few low harmonics.</summary>
    public static float[] Beep()
    {
        const double len = 0.15;
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        return Synth.Render(len, t =>
            (float)((a.Sine(1000) + 0.15 * b.Sine(2000) + 0.3 * c.Sine(3000)) * Adsr(t, 0.004, 0.02, 0.85, 0.03, len)));
    }
}
