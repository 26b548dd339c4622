using static Ragbox.Game.Content.Sounds.Env;

namespace Ragbox.Game.Content.Sounds;

/// <summary>
/// The firearms' shots. Every gun has its own: one recipe of crack, blast, low thump and room
/// tail, voiced per gun, plus the rocket launch and the tank's cannon.
/// </summary>
internal static class GunSounds
{
    /// <summary>How one gun's report is voiced.</summary>
    /// <param name="Crack">Top of the supersonic crack in Hz, and its decay in seconds.</param>
    /// <param name="Blast">Start and end of the muzzle blast's falling low-pass, in Hz.</param>
    /// <param name="Thump">Pitch of the low thump at its end, in Hz; the weight of the gun.</param>
    /// <param name="Tail">Length of the room echo in seconds (time constant).</param>
    internal sealed record Report(ulong Seed, double Length, double Crack, double CrackDecay, double BlastFrom, double BlastTo,
        double BlastDecay, double Thump, double ThumpDecay, double Tail, double TailLevel, double Click = 0, double Drive = 3);

    public static readonly Report Pistol = new(2101, 0.35, 6500, 0.010, 4500, 600, 0.04, 70, 0.05, 0.08, 0.4);
    public static readonly Report Sniper = new(2102, 0.9, 9000, 0.016, 6000, 400, 0.06, 45, 0.09, 0.28, 0.7, Drive: 3.5);
    public static readonly Report AssaultRifle = new(2103, 0.4, 7500, 0.012, 5000, 500, 0.05, 55, 0.06, 0.1, 0.5);
    public static readonly Report Carbine = new(2104, 0.35, 8000, 0.010, 5500, 700, 0.04, 65, 0.05, 0.09, 0.45);
    public static readonly Report BattleRifle = new(2105, 0.5, 7000, 0.014, 4500, 350, 0.06, 48, 0.08, 0.14, 0.55);
    public static readonly Report Smg = new(2106, 0.28, 6000, 0.008, 4000, 800, 0.03, 85, 0.035, 0.06, 0.35);
    public static readonly Report Shotgun = new(2107, 0.6, 5000, 0.018, 3500, 250, 0.09, 40, 0.11, 0.16, 0.6, Drive: 2.5);
    public static readonly Report HuntingRifle = new(2108, 0.6, 8500, 0.013, 5000, 420, 0.055, 50, 0.08, 0.2, 0.6);
    public static readonly Report MachineGun = new(2109, 0.38, 7000, 0.011, 4800, 450, 0.05, 52, 0.06, 0.1, 0.5, Drive: 3.5);
    public static readonly Report Musket = new(2110, 0.7, 4200, 0.02, 3000, 300, 0.1, 42, 0.1, 0.18, 0.6, Click: 0.05, Drive: 2.5);

    public static float[] Shot(Report r)
    {
        var noise = new Noise(r.Seed);
        var crackLp = Biquad.LowPass(r.Crack);
        var body = new Biquad();
        var tailLp = Biquad.LowPass(900);
        var boom = new Osc();
        double start = r.Click; // a flintlock's click and pan flash come before the bang
        var buf = Synth.Render(r.Length, t =>
        {
            float n = noise.White();
            double s = t - start;
            double pre = 0;
            if (r.Click > 0 && t < start)
                pre = (t < 0.004 ? n * 0.5 * Perc(t, 0.0003, 0.002) : 0) + n * 0.12 * Window(t, 0.01, start) ;
            if (s < 0) return (float)pre;
            body.SetLowPass(Glide(s, r.BlastFrom, r.BlastTo, r.BlastDecay * 1.6), 0.9);
            double crack = crackLp.Process(n) * Perc(s, 0.0004, r.CrackDecay);
            double blast = body.Process(n) * Perc(s, 0.001, r.BlastDecay) * 0.9;
            double low = boom.Sine(r.Thump + 2 * r.Thump * Exp(s, 0.02)) * Perc(s, 0.001, r.ThumpDecay) * 0.9;
            double tail = tailLp.Process(noise.Pink()) * Window(s, 0.01, 0.04) * Exp(s, r.Tail) * r.TailLevel;
            return (float)(pre + crack + blast + low + tail);
        });
        Synth.SoftClip(buf, r.Drive);
        return buf;
    }

    /// <summary>The rocket leaving the tube: a hard pop, then a rushing roar that climbs and thins away.</summary>
    public static float[] RocketLaunch()
    {
        const double len = 0.9;
        var noise = new Noise(2120);
        var roar = new Biquad();
        var popLp = Biquad.LowPass(3000);
        var thump = new Osc();
        var flutter = new Wobble(2121, 30);
        return Synth.Render(len, t =>
        {
            float n = noise.White();
            roar.SetBandPass(Glide(t, 500, 2600, 0.6), 1.2);
            double pop = popLp.Process(n) * Perc(t, 0.001, 0.03);
            double low = thump.Sine(60 + 80 * Exp(t, 0.03)) * Perc(t, 0.002, 0.08);
            double rush = roar.Process(n) * 2.2 * Window(t, 0.01, 0.08) * Exp(t, 0.3) * (0.8 + 0.2 * flutter.Next());
            return (float)(pop + low + rush);
        });
    }

    /// <summary>The tank's cannon: a huge low boom, a ringing steel clank and a long rolling rumble.</summary>
    public static float[] Cannon()
    {
        const double len = 1.3;
        var noise = new Noise(2130);
        var crackLp = Biquad.LowPass(4000);
        var body = new Biquad();
        var rumble = Biquad.LowPass(140);
        var boom = new Osc();
        var ring = new Osc();
        var ring2 = new Osc();
        float brown = 0;
        var buf = Synth.Render(len, t =>
        {
            float n = noise.White();
            brown = 0.985f * brown + 0.15f * n;
            body.SetLowPass(Glide(t, 3000, 160, 0.4), 0.8);
            double crack = crackLp.Process(n) * Perc(t, 0.0008, 0.02) * 0.8;
            double low = boom.Sine(30 + 60 * Exp(t, 0.05)) * Perc(t, 0.002, 0.25);
            double blast = body.Process(brown) * Perc(t, 0.002, 0.2);
            double clank = (ring.Sine(410) + 0.6 * ring2.Sine(1130)) * Perc(t, 0.001, 0.12) * 0.12;
            double tail = rumble.Process(noise.Pink()) * 4 * Window(t, 0.02, 0.1) * Exp(t, 0.4);
            return (float)(crack + low + blast + clank + tail);
        });
        Synth.SoftClip(buf, 2.5);
        return buf;
    }
}
