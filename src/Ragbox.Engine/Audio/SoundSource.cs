using Ragbox.Engine.Core;

namespace Ragbox.Engine.Audio;

/// <summary>A voice on an entity: one clip at a time, restarted by every <see cref="Play"/>.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;
    public float Volume = 1f;

    /// <summary>Played through the scene's audio output; nothing happens while the entity is inactive.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Scene.Services.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsAlive) Scene.Services.Audio.Stop(this);
    }

    public bool IsPlaying => IsAlive && Scene.Services.Audio.IsPlaying(this);

    protected internal override void OnRemove() => Stop();
}
