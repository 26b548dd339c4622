namespace Ragbox.Game.Content.Sounds;

/// <summary>Amplitude envelopes and pitch glides, all as functions of time in seconds.</summary>
internal static class Env
{
    /// <summary>Classic ADSR; the release starts <paramref name="release"/> seconds before <paramref name="length"/>.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double length)
    {
        if (t < 0 || t >= length) return 0;
        double level = t < attack ? Smooth(t / attack)
            : t < attack + decay ? 1 - (1 - sustain) * Smooth((t - attack) / decay)
            : sustain;
        double relStart = length - release;
        if (t > relStart) level *= 1 - Smooth((t - relStart) / release);
        return level;
    }

    /// <summary>Short eased rise then exponential decay with time constant <paramref name="tau"/>: the shape of any hit.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return Smooth(t / attack);
        return Math.Exp(-(t - attack) / tau);
    }

    public static double Exp(double t, double tau) => t < 0 ? 0 : Math.Exp(-t / tau);

    /// <summary>Exponential (musically even) glide from one pitch to another over <paramref name="duration"/>, then holds.</summary>
    public static double Glide(double t, double from, double to, double duration)
    {
        double k = Math.Clamp(t / duration, 0, 1);
        return from * Math.Pow(to / from, k);
    }

    /// <summary>Glide that moves fast at first and settles, like a voice falling off a yell.</summary>
    public static double GlideOut(double t, double from, double to, double duration)
    {
        double k = Math.Clamp(t / duration, 0, 1);
        k = 1 - (1 - k) * (1 - k);
        return from * Math.Pow(to / from, k);
    }

    /// <summary>Raised-cosine 0..1 easing.</summary>
    public static double Smooth(double k)
    {
        k = Math.Clamp(k, 0, 1);
        return 0.5 - 0.5 * Math.Cos(Math.PI * k);
    }

    /// <summary>Eased 0..1 over the window [start, end].</summary>
    public static double Window(double t, double start, double end) => Smooth((t - start) / (end - start));
}
