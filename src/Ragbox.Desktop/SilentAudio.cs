using Ragbox.Engine.Audio;

namespace Ragbox.Desktop;

/// <summary>The host's audio when there is no device: nothing plays, clips still last their length.</summary>
public sealed class SilentAudio : SilentAudioOutput, IHostAudio
{
    public void Dispose() => StopAll();
}
