using Ragbox.Engine.Audio;

namespace Ragbox.Desktop;

/// <summary>The host's side of audio: what a scene switch and shutdown need on top of playing.</summary>
public interface IHostAudio : IAudioOutput, IDisposable
{
    /// <summary>Silences and forgets every voice; the old scene's sources are gone.</summary>
    void StopAll();
}
