using Ragbox.Engine.Core;

namespace Ragbox.Game.Content.Effects;

/// <summary>A passing effect (a puff, a sparkle, a few drops): it removes itself after its lifetime of game time.</summary>
[ShortLived]
public sealed class ShortEffect : Component
{
    public float lifetime = 1.5f;

    protected override void Start() => Scene.Remove(Entity, lifetime);
}
