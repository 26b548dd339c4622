using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Content.Feel;

/// <summary>Plays the entity's voice once when it appears (a splat for a blood splash).</summary>
public sealed class PlayOnStart : Component
{
    protected override void Start() => GetComponent<SoundSource>()?.Play();
}
