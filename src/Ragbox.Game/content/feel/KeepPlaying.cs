using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Content.Feel;

/// <summary>
/// Keeps the entity's voice going while the entity is active: a running machine's hum, music,
/// a flame's roar. It starts again the frame after its clip ends and stops when the entity is
/// switched off or removed.
/// </summary>
public sealed class KeepPlaying : Component
{
    public bool on = true;

    [Transient] private SoundSource? voice;

    protected override void OnEnable() => voice = GetComponent<SoundSource>();

    protected override void Update()
    {
        if (on && voice is { IsPlaying: false } v) v.Play();
        else if (!on && voice is { IsPlaying: true } playing) playing.Stop();
    }

    protected override void OnDisable() => voice?.Stop();
}
