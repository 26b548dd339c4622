using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Content.Effects;

/// <summary>
/// An explosion's picture: on its first step it fires the "boom" clip of every tween in its
/// tree (flash, fireball, shock ring) and hides each part once its clip is over, as a finished
/// clip gives the part back its base look. The particle emitters play by themselves. The whole
/// effect removes itself once the last smoke is gone, in game time, so slow motion stretches it.
/// </summary>
[ShortLived]
public sealed class BlastEffect : Component
{
    public const string Clip = "boom";

    /// <summary>Seconds of game time the effect lives.</summary>
    public float lifetime = 2.5f;

    // The parts still showing their clip; a plain field, so a room saved mid-blast still hides them.
    private List<Tween> tweens = new();

    protected override void Start()
    {
        tweens.Clear();
        Entity.GetComponentsInChildren(tweens);
        foreach (var t in tweens) t.SetTrigger(Clip);
        Scene.Remove(Entity, lifetime);
    }

    protected override void Update()
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var t = tweens[i];
            if (t.IsAlive && t.IsPlaying(Clip)) continue;
            if (t.IsAlive && t.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
            tweens.RemoveAt(i);
        }
    }
}
