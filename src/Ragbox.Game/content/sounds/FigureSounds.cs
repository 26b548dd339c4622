/*
 * Builds the figures' cries and body impacts as sample buffers, computed from scratch on each
 * call. The cries describe a voice as curves over time and hand them to Voice.Render; the two
 * burning ones then lay a quiet sizzle from Hiss over the result. The impacts instead sum filtered
 * noise and a low sine sample by sample, and some scatter short random events over the finished
 * buffer. Where soft clipping is used it comes last, so it shapes the whole mix. Noise seeds are
 * fixed constants, and filters are created per call because they carry state from sample to
 * sample.
 */
using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>What the figures themselves make: cries and the noises of bodies being knocked about.</summary>
internal static class FigureSounds
{
    /// <summary>"Aah!": a yell that scoops up, then falls away with widening vibrato.</summary>
    public static float[] Cry1()
    {
        const double len = 0.75;
        // The two pitch pieces meet at 640 Hz at 0.05 s, so a change to one end needs the same
        // change in the other. GlideOut spends the remaining 0.7 s falling and does most of it
        // early: halfway, at 0.4 s, its eased position is already 0.75, giving about 363 Hz.
        return Voice.Render(new VoiceShape
        {
            Pitch = t => t < 0.05 ? Glide(t, 500, 640, 0.05) : GlideOut(t - 0.05, 640, 300, len - 0.05),
            Loudness = t => Adsr(t, 0.02, 0.18, 0.7, 0.32, len),
            From = Vowel.A,
            To = Vowel.Uh,
            Morph = t => 0.7 * Window(t, 0.3, len),
            VibratoRate = 6.5,
            VibratoDepth = t => 0.008 + 0.03 * Window(t, 0.1, 0.6),
            Jitter = 0.012,
            Breath = 0.06,
            Tilt = 1.2,
            Seed = 101,
        }, len);
    }

    /// <summary>"Ouw!": a yelp that jumps up, rounds from "o" to "oo" and sinks.</summary>
    public static float[] Cry2()
    {
        const double len = 0.62;
        // The vowel change ends at 0.45 s, after the release has begun at 0.36 s, so the mouth is
        // still closing as the sound fades.
        return Voice.Render(new VoiceShape
        {
            Pitch = t => t < 0.08 ? Glide(t, 460, 740, 0.08) : GlideOut(t - 0.08, 740, 360, len - 0.08),
            Loudness = t => Adsr(t, 0.025, 0.12, 0.8, 0.26, len),
            From = Vowel.O,
            To = Vowel.U,
            Morph = t => Window(t, 0.1, 0.45),
            FormantScale = 1.2,
            VibratoRate = 5.5,
            VibratoDepth = t => 0.012 + 0.028 * Window(t, 0.15, 0.5),
            Jitter = 0.01,
            Breath = 0.05,
            Tilt = 1.3,
            Seed = 202,
        }, len);
    }

    /// <summary>Burning "aaiii": high, strained and shaking, with the sizzle under it.</summary>
    public static float[] Cry3()
    {
        const double len = 0.85;
        var voice = Voice.Render(new VoiceShape
        {
            Pitch = t => t < 0.15 ? Glide(t, 620, 840, 0.15) : GlideOut(t - 0.15, 840, 600, len - 0.15),
            Loudness = t => Adsr(t, 0.02, 0.2, 0.75, 0.3, len),
            From = Vowel.A,
            To = Vowel.I,
            Morph = t => Window(t, 0.08, 0.4),
            FormantScale = 1.2,
            VibratoRate = 9,
            VibratoDepth = t => 0.03 + 0.02 * Window(t, 0.2, 0.7),
            Jitter = 0.035,
            JitterRate = 18,
            Shimmer = 0.3,
            Breath = 0.09,
            Tilt = 1.25,
            Seed = 303,
        }, len);
        // Hiss gets the same length as the voice, so the sizzle's own release fades out together
        // with the cry.
        Synth.MixInto(voice, Hiss(len, 333), 0.07);
        return voice;
    }

    /// <summary>Burning "ah-ah-aiiee": two gasping yelps breaking into a long shaky wail.</summary>
    public static float[] Cry4()
    {
        const double len = 0.88;
        // Gaps between the yelps: the figure catching its breath.
        static double Gate(double t) => t < 0.24
            ? Window(t % 0.12, 0.0, 0.012) * (1 - Window(t % 0.12, 0.075, 0.1))
            : Window(t, 0.24, 0.255);
        // Pitch restarts with each 0.12 s yelp, climbing from 760 Hz: both 0.06 s and 0.18 s give
        // 805 Hz. The jumps at 0.12 and 0.24 s go unheard because Gate is zero there, so keep the
        // 0.12 and 0.24 here in step with those in Gate.
        var voice = Voice.Render(new VoiceShape
        {
            Pitch = t => t < 0.24 ? 760 + 90 * ((t % 0.12) / 0.12) : GlideOut(t - 0.24, 900, 680, len - 0.24),
            Loudness = t => Gate(t) * Adsr(t, 0.01, 0.1, 0.85, 0.3, len),
            From = Vowel.E,
            To = Vowel.I,
            Morph = t => Window(t, 0.24, 0.5),
            FormantScale = 1.22,
            VibratoRate = 10.5,
            VibratoDepth = t => 0.04 * Window(t, 0.24, 0.45),
            Jitter = 0.04,
            JitterRate = 20,
            Shimmer = 0.35,
            Breath = 0.1,
            Tilt = 1.2,
            Seed = 404,
        }, len);
        Synth.MixInto(voice, Hiss(len, 444), 0.07);
        return voice;
    }

    /// <summary>The sizzle of burning: bright flickering noise with the odd spit.</summary>
    private static float[] Hiss(double len, ulong seed)
    {
        var noise = new Noise(seed);
        // Spits draw from their own generator, so changing them leaves the steady hiss as it was.
        var spits = new Noise(seed + 1);
        var flicker = new Wobble(seed + 2, 30);
        var hp = Biquad.HighPass(3500);
        var buf = Synth.Render(len, t =>
            (float)(hp.Process(noise.White()) * (0.55 + 0.45 * flicker.Next()) * Adsr(t, 0.05, 0.1, 0.8, 0.3, len)));
        var spitFilter = Biquad.BandPass(4500, 1.5);
        for (double t = 0.02; t < len - 0.05; t += spits.Range(0.02, 0.07))
            Synth.Burst(buf, t, 0.002, spits.Range(0.4, 1.2), spits, spitFilter);
        return buf;
    }

    /// <summary>Wet squelch: a resonant low-passed splat sliding down, a thump, and a few drips.</summary>
    public static float[] BloodSplat()
    {
        const double len = 0.3;
        var noise = new Noise(505);
        var lp = new Biquad();
        var squish = new Biquad();
        var thump = new Osc();
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            // Retuning replaces only the coefficients and keeps the filter's memory, so the sweep
            // runs on without restarting.
            lp.SetLowPass(Glide(t, 2600, 280, 0.16), 3.0);
            squish.SetBandPass(Glide(t, 1300, 380, 0.12), 5);
            double splat = lp.Process(n) * Perc(t, 0.003, 0.06);
            double sq = squish.Process(n) * Perc(t, 0.006, 0.07) * 2.2;
            // The thump starts at 140 Hz and sinks towards 50, passing about 83 Hz after 0.03 s.
            double low = thump.Sine(50 + 90 * Exp(t, 0.03)) * Perc(t, 0.002, 0.045);
            return (float)(0.8 * splat + sq + 0.9 * low);
        });
        var drips = new Noise(515);
        for (int i = 0; i < 4; i++)
            Synth.Ping(buf, drips.Range(0.06, 0.22), drips.Range(600, 1100), 0.012, drips.Range(0.12, 0.25), bend: 1.6, attack: 0.002);
        Synth.SoftClip(buf, 1.5);
        return buf;
    }

    /// <summary>A body into a wall: a soft low boom with a dull slap on top.</summary>
    public static float[] Thud()
    {
        var noise = new Noise(606);
        var lp = Biquad.LowPass(700);
        var slap = Biquad.BandPass(260, 1.2);
        var boom = new Osc();
        var buf = Synth.Render(0.2, t =>
        {
            float n = noise.White();
            double low = boom.Sine(48 + 85 * Exp(t, 0.025)) * Perc(t, 0.002, 0.05);
            double hit = lp.Process(n) * Perc(t, 0.001, 0.012) * 0.8;
            double body = slap.Process(n) * Perc(t, 0.002, 0.03) * 1.2;
            return (float)(low + hit + body);
        });
        Synth.SoftClip(buf, 2);
        return buf;
    }

    /// <summary>A sharp ringing crack, a splinter right after, then a short gristly crunch.</summary>
    public static float[] BoneSnap()
    {
        const double len = 0.25;
        var noise = new Noise(707);
        var hp = Biquad.HighPass(1800);
        var ring = Biquad.BandPass(2700, 9);
        var knock = new Osc();
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            double crack = hp.Process(n) * (Perc(t, 0.0004, 0.005) + 0.6 * Perc(t - 0.022, 0.0004, 0.004));
            // The resonator is fed the shaped crack rather than raw noise, so it rings only when
            // the snap or the splinter, 22 ms later, strikes it.
            double ringing = ring.Process((float)crack) * 3.5;
            double low = knock.Sine(190) * Perc(t, 0.001, 0.015) * 0.25;
            return (float)(crack + ringing + low);
        });
        var grains = new Noise(717);
        var grainFilter = new Biquad();
        for (double t = 0.035; t < 0.19; t += grains.Range(0.005, 0.016))
        {
            grainFilter.SetBandPass(grains.Range(1100, 2600), 2.5);
            // Fades later grains: 1 at the first, 0.5 at 0.12 s, about 0.09 near the end. It would
            // turn negative past 0.205 s, so the loop must stop before that.
            double fall = 1 - (t - 0.035) / 0.17;
            Synth.Burst(buf, t, grains.Range(0.0015, 0.004), grains.Range(0.2, 0.5) * fall, grains, grainFilter);
        }
        Synth.SoftClip(buf, 1.5);
        return buf;
    }
}
