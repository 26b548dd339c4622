namespace Ragbox.Engine.Rendering;

/// <summary>Everything the host draws, registered once when it is created.</summary>
public sealed class RenderRegistry
{
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<UiElement> Interface { get; } = new();
    public List<ParticleEmitter> Particles { get; } = new();
    public List<EffectSprites> Effects { get; } = new();

    /// <summary>Outlines to draw this frame; the game clears and fills the list each frame.</summary>
    public List<WorldMark> Marks { get; } = new();

    internal void Compact()
    {
        Sprites.RemoveAll(static s => !s.IsAlive);
        Lines.RemoveAll(static l => !l.IsAlive);
        Interface.RemoveAll(static u => !u.IsAlive);
        Particles.RemoveAll(static p => !p.IsAlive);
        Effects.RemoveAll(static p => !p.IsAlive);
    }
}
