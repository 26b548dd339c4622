using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>One world sprite, line or particle emitter queued for this frame's draw.</summary>
internal struct WorldItem
{
    public int Order;
    public long Id;
    // Registration order breaks ties between drawables on one entity, so nothing flickers.
    public int Seq;
    public SpriteRenderer? Sprite;
    public LineRenderer? Line;
    // An emitter is one item: its particles draw together at its order, oldest first.
    public ParticleEmitter? Emitter;
    // So is a pool of effect sprites.
    public EffectSprites? Effects;
}
