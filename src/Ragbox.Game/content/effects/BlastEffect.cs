using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Content.Effects;

/// <summary>
/// An explosion's picture: on its first step it fires the "boom" clip of every tween in its
/// tree (flash, fireball, shock ring); the particle emitters play by themselves. The whole
/// effect removes itself once the last smoke is gone, in game time, so slow motion stretches it.
/// </summary>
public sealed class BlastEffect : Component
{
    public const string Clip = "boom";

    /// <summary>Seconds of game time the effect lives.</summary>
    public float lifetime = 2.5f;

    protected override void Start()
    {
        var tweens = new List<Tween>();
        Entity.GetComponentsInChildren(tweens);
        foreach (var t in tweens) t.SetTrigger(Clip);
        Scene.Remove(Entity, lifetime);
    }
}
