using Ragbox.Game.Content.Sounds;

namespace Ragbox.Tests.Content;

/// <summary>The barrel's boom: a sharp start and a long tail that lives in the lows.</summary>
public class ExplosionSoundTests
{
    [Fact]
    public void The_boom_starts_at_once_and_its_tail_is_a_low_rumble_that_fades()
    {
        var clip = SoundLibrary.Build("barrel_boom");
        var s = clip.Samples;
        int rate = clip.SampleRate;
        double Rms(int from, int to)
        {
            double sum = 0;
            for (int i = from; i < to; i++) sum += s[i] * s[i];
            return Math.Sqrt(sum / Math.Max(1, to - from));
        }

        // Loudest in the first tenth of a second.
        double attack = Rms(0, rate / 10);
        Assert.True(attack > 2 * Rms(rate, rate * 2), "the start is not the loudest part");
        // Still audible a second and a half in, and quieter again at the end.
        double tail = Rms(rate * 3 / 2, rate * 2);
        Assert.True(tail > 0.01, $"no tail to speak of ({tail:0.000})");
        Assert.True(Rms(s.Length - rate / 5, s.Length) < tail, "the tail does not fade");

        // The tail's energy sits below about 250 Hz: a smoothed copy keeps most of it.
        double lowPass = 0, low = 0, all = 0;
        double k = 1 - Math.Exp(-2 * Math.PI * 250.0 / rate);
        for (int i = rate; i < s.Length; i++)
        {
            lowPass += k * (s[i] - lowPass);
            low += lowPass * lowPass;
            all += s[i] * (double)s[i];
        }
        Assert.True(low > 0.6 * all, $"the tail is not low: {low / all:P0} of it below 250 Hz");
    }
}
