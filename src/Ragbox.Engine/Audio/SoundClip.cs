namespace Ragbox.Engine.Audio;

/// <summary>A mono sound made of float samples in -1..1.</summary>
public sealed class SoundClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the host's sound handle; never read by game rules.</summary>
    public int HostHandle { get; set; } = -1;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException($"Sound '{name}' has no samples.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"SoundClip({Name} {Length:0.###}s)";
}
