using Ragbox.Game.Content.Sounds;

namespace Ragbox.Tests.Content;

public class SoundTests
{
    // Intended length of every clip, in seconds. Anything outside means a recipe lost or gained a tail.
    private static readonly Dictionary<string, (double Min, double Max)> Lengths = new()
    {
        ["cry1"] = (0.5, 0.9),
        ["cry2"] = (0.5, 0.9),
        ["cry3"] = (0.5, 0.9),
        ["cry4"] = (0.5, 0.9),
        ["blood_splat"] = (0.2, 0.4),
        ["swish"] = (0.18, 0.32),
        ["thud"] = (0.12, 0.28),
        ["bone_snap"] = (0.18, 0.32),
        ["grab"] = (0.05, 0.11),
        ["release"] = (0.1, 0.2),
        ["button"] = (0.03, 0.07),
        ["button_hover"] = (0.02, 0.045),
        ["bin"] = (0.2, 0.4),
        ["gunshot"] = (0.25, 0.45),
        ["explosion"] = (0.9, 1.5),
        ["barrel_boom"] = (2.3, 2.9),
        ["zap"] = (0.35, 0.65),
        ["laser"] = (0.3, 0.5),
        ["saw"] = (0.8, 1.2),
        ["fire"] = (0.8, 1.2),
        ["heal"] = (0.45, 0.75),
        ["zombie"] = (0.7, 1.1),
        ["spring"] = (0.3, 0.5),
        ["fan"] = (0.8, 1.2),
        ["beep"] = (0.1, 0.2),
        ["power_hum"] = (0.35, 0.55),
        ["motor_whine"] = (0.3, 0.5),
        ["crackle"] = (0.2, 0.4),
        ["tesla_arc"] = (0.5, 0.7),
        ["lamp_pop"] = (0.25, 0.45),
        ["shred"] = (0.4, 0.6),
        ["propeller"] = (0.8, 1.2),
        ["dryer"] = (0.8, 1.2),
        ["vacuum"] = (0.8, 1.2),
        ["horn"] = (0.7, 1.1),
        ["acid_shatter"] = (1.2, 1.6),
        ["fire_flare"] = (0.75, 1.05),
        ["lava_hiss"] = (1.4, 1.8),
        ["cauldron_splash"] = (1.1, 1.5),
        ["spray_puff"] = (0.28, 0.42),
        ["boing"] = (0.4, 0.6),
        ["knock"] = (0.25, 0.45),
        ["teleport"] = (0.65, 0.95),
        ["net_swish"] = (0.35, 0.55),
        ["cannon_boom"] = (0.9, 1.3),
        ["cannon_load"] = (0.5, 0.7),
        // Machines.
        ["saw_grind"] = (0.6, 1.0),
        ["wash_churn"] = (1.3, 1.7),
        ["wash_done"] = (0.6, 1.0),
        ["magnet_hum"] = (0.8, 1.2),
        ["speaker_beat"] = (3.0, 3.4),
        ["megaphone"] = (0.5, 0.9),
        ["heartbeat"] = (0.7, 1.1),
        ["scanner"] = (0.45, 0.75),
        ["car_engine"] = (2.1, 2.7),
        ["flame_burst"] = (0.45, 0.75),
        ["inject"] = (0.3, 0.5),
        ["gulp"] = (0.3, 0.5),
        ["payout"] = (1.1, 1.4),
        ["cash"] = (0.45, 0.75),
        ["put_on"] = (0.25, 0.4),
        ["soda_fizz"] = (1.1, 1.5),
        ["cork_pop"] = (0.9, 1.3),
        ["alien_call"] = (0.55, 0.85),
        ["robot_call"] = (0.45, 0.75),
        ["flyrobot_call"] = (0.6, 1.0),
        ["bug_chirp"] = (0.25, 0.45),
        ["bush_rustle"] = (0.45, 0.75),
        ["whack"] = (0.2, 0.4),
        ["snip"] = (0.18, 0.32),
        ["clack"] = (0.12, 0.28),
        ["rocket_launch"] = (0.9, 1.3),
        ["shell_burst"] = (1.0, 1.4),
        ["mortar_thump"] = (0.3, 0.5),
        ["plate_smash"] = (0.7, 1.1),
        ["bow_twang"] = (0.35, 0.55),
        ["coin_clink"] = (0.5, 0.7),
        ["heavy_clunk"] = (0.4, 0.6),
        ["shot_gun1"] = (0.25, 0.45),
        ["shot_sniper"] = (0.7, 1.1),
        ["shot_weapon6"] = (0.7, 1.1),
        ["shot_puska1"] = (0.3, 0.5),
        ["shot_puska2"] = (0.25, 0.45),
        ["shot_puska3"] = (0.4, 0.6),
        ["shot_puska4"] = (0.2, 0.35),
        ["shot_puska5"] = (0.5, 0.7),
        ["shot_puska6"] = (0.5, 0.7),
        ["shot_puska7"] = (0.3, 0.5),
        ["shot_puska8"] = (0.6, 0.8),
        ["shot_tank1"] = (1.1, 1.5),
        ["slash"] = (0.2, 0.4),
        ["plop"] = (0.15, 0.35),
        ["shocker_zap"] = (0.35, 0.55),
        ["drill"] = (0.6, 0.8),
        ["light_hum"] = (0.5, 0.7),
    };

    /// <summary>
    /// Built from the table's keys, so the lookup in Lengths by a case's name cannot miss.
    /// </summary>
    public static TheoryData<string> Names => new(Lengths.Keys);

    /// <summary>
    /// Both sides are sorted because neither order matters. A name found on one side only fails the
    /// test, so adding or removing a sound means changing the library and Lengths together.
    /// </summary>
    [Fact]
    public void Library_offers_exactly_the_expected_sounds() =>
        Assert.Equal(Lengths.Keys.Order(), SoundLibrary.Names.Order());

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_clean_audible_and_the_right_length(string name)
    {
        // Samples are read as floats with full scale at 1, and the limits below are in that unit.
        var clip = SoundLibrary.Build(name);
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        var (min, max) = Lengths[name];
        // Both ends of the range are allowed: a "button" clip may last from 0.03 to 0.07 seconds.
        Assert.InRange(clip.Length, min, max);
        // NaN and infinity are refused as well as values beyond full scale; exactly -1 and 1 still
        // pass.
        Assert.All(s, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f, $"sample {x}"));
        // This looks at the peak, not the average, and ignores the sign: a single sample at -0.3
        // is enough.
        Assert.True(s.Max(MathF.Abs) >= 0.3f, "too quiet to hear");
        // Starting or stopping away from zero is heard as a click.
        Assert.InRange(s[0], -0.02f, 0.02f);
        // The last sample gets the same bound as the first, a fifteenth of the smallest peak
        // allowed above, so a recipe has to fade out before its end.
        Assert.InRange(s[^1], -0.02f, 0.02f);
    }

    /// <summary>
    /// Two separate Build calls are compared sample by sample with no tolerance, so a recipe that
    /// uses noise must produce the same noise for the same name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Same_name_builds_identical_samples(string name) =>
        Assert.Equal(SoundLibrary.Build(name).Samples, SoundLibrary.Build(name).Samples);

    [Fact]
    public void The_two_pain_cries_are_different_sounds()
    {
        var a = SoundLibrary.Build("cry1").Samples;
        var b = SoundLibrary.Build("cry2").Samples;
        // The cries may differ in length, as their range runs from 0.5 to 0.9 seconds, so only the
        // span both have is compared.
        int n = Math.Min(a.Length, b.Length);
        double diff = 0, energy = 0;
        for (int i = 0; i < n; i++)
        {
            // The squared difference is weighed against the energy of the first cry. Identical
            // clips give 0 and a copy at half volume gives 0.25 of the energy, both under the 0.5
            // needed, while unrelated waves of equal loudness come to about 2.
            diff += (a[i] - b[i]) * (a[i] - b[i]);
            energy += a[i] * a[i];
        }
        // Not just a trimmed or rescaled copy: the waveforms disagree over their common span.
        Assert.True(diff > 0.5 * energy, $"difference {diff:0.0} vs energy {energy:0.0}");
    }

    /// <summary>
    /// Assert.Throws wants exactly this exception type, not a derived one. "kazoo" is not in
    /// Lengths, so the test on the exact set of names also keeps it out of the library.
    /// </summary>
    [Fact]
    public void Unknown_name_throws() =>
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Build("kazoo"));
}
