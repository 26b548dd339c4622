namespace Ragbox.Game.Content.Sounds;

/// <summary>Buffer-level helpers: rendering, mixing and the final clean-up every clip goes through.</summary>
internal static class Synth
{
    public const int Rate = SoundLibrary.SampleRate;
    public const float TargetPeak = 0.8f;

    public static int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));

    /// <summary>Renders <paramref name="seconds"/> of audio from a per-sample function of time.</summary>
    public static float[] Render(double seconds, Func<double, float> sample)
    {
        var buf = new float[Frames(seconds)];
        for (int i = 0; i < buf.Length; i++) buf[i] = sample(i / (double)Rate);
        return buf;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a time offset, clipped to the destination.</summary>
    public static void MixInto(float[] dst, float[] src, double gain = 1, double atSeconds = 0)
    {
        int start = (int)Math.Round(atSeconds * Rate);
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += (float)(src[i] * gain);
        }
    }

    /// <summary>Tanh saturation normalised so a full-scale input stays full-scale; rounds off peaks instead of clipping.</summary>
    public static float SoftClip(float x, double drive)
    {
        if (drive <= 0) return x;
        return (float)(Math.Tanh(x * drive) / Math.Tanh(drive));
    }

    public static void SoftClip(float[] buf, double drive)
    {
        float peak = Peak(buf);
        if (peak <= 0) return;
        for (int i = 0; i < buf.Length; i++) buf[i] = SoftClip(buf[i] / peak, drive) * peak;
    }

    public static float Peak(float[] buf)
    {
        float peak = 0;
        foreach (float s in buf) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static void Normalise(float[] buf, float target = TargetPeak)
    {
        float peak = Peak(buf);
        if (peak <= 1e-9f) return;
        float g = target / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Removes DC and sub-audible drift that filtered noise leaves behind, which would otherwise thump at playback start.</summary>
    public static void BlockDc(float[] buf, double cutoffHz = 20)
    {
        float r = (float)Math.Exp(-2 * Math.PI * cutoffHz / Rate);
        float x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            buf[i] = y;
        }
    }

    /// <summary>Raised-cosine fades so the clip starts and ends at silence: no click on play or cut-off.</summary>
    public static void Fade(float[] buf, double inSeconds, double outSeconds)
    {
        int fin = Math.Min(buf.Length / 2, Math.Max(1, (int)(inSeconds * Rate)));
        int fout = Math.Min(buf.Length / 2, Math.Max(1, (int)(outSeconds * Rate)));
        for (int i = 0; i < fin; i++) buf[i] *= (float)Env.Smooth(i / (double)fin);
        for (int i = 0; i < fout; i++) buf[buf.Length - 1 - i] *= (float)Env.Smooth(i / (double)fout);
    }

    /// <summary>
    /// Makes a clip loop seamlessly: <paramref name="raw"/> runs past <paramref name="frames"/>, and that overrun is
    /// cross-faded into the head so the last sample runs straight on into the first. Equal-power, as the
    /// overlapping parts are uncorrelated noise.
    /// </summary>
    public static float[] Seam(float[] raw, int frames)
    {
        int x = Math.Min(frames / 2, raw.Length - frames);
        var buf = new float[frames];
        Array.Copy(raw, buf, frames);
        for (int i = 0; i < x; i++)
        {
            double k = (i + 0.5) / x;
            buf[i] = (float)(raw[i] * Math.Sin(0.5 * Math.PI * k) + raw[frames + i] * Math.Cos(0.5 * Math.PI * k));
        }
        return buf;
    }

    /// <summary>Adds a short noise burst (a crackle, a grain of crunch) shaped by <paramref name="filter"/>.</summary>
    public static void Burst(float[] dst, double at, double tau, double gain, Noise noise, Biquad filter)
    {
        int start = (int)(at * Rate);
        int len = (int)(tau * 6 * Rate) + 1;
        for (int i = 0; i < len && start + i < dst.Length; i++)
        {
            if (start + i < 0) continue;
            double t = i / (double)Rate;
            dst[start + i] += (float)(filter.Process(noise.White()) * gain * Env.Perc(t, 0.0004, tau));
        }
    }

    /// <summary>Adds a decaying sine blip, optionally bending in pitch: droplets, sparkles, metal modes.</summary>
    public static void Ping(float[] dst, double at, double hz, double tau, double gain, double bend = 1, double attack = 0.001)
    {
        var osc = new Osc();
        int start = (int)(at * Rate);
        int len = (int)(tau * 7 * Rate) + 1;
        for (int i = 0; i < len && start + i < dst.Length; i++)
        {
            double t = i / (double)Rate;
            double f = hz * Math.Pow(bend, Math.Min(1, t / (tau * 2)));
            float s = osc.Sine(f);
            if (start + i >= 0) dst[start + i] += (float)(s * gain * Env.Perc(t, attack, tau));
        }
    }

    /// <summary>The last pass for every clip: DC-free, level-matched, faded at both ends.</summary>
    public static float[] Finish(float[] buf, bool loop)
    {
        BlockDc(buf);
        // Loops only get a hair of fade so the seam dip stays inaudible.
        if (loop) Fade(buf, 0.001, 0.001);
        else Fade(buf, 0.0015, 0.008);
        Normalise(buf);
        return buf;
    }
}
