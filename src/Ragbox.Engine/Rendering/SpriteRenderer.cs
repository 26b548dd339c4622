using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// Draws a sprite at its entity's pose and scale. Higher sorting orders draw on top; a disabled
/// renderer is hidden.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    public bool FlipX;
    public bool FlipY;
    public int SortingOrder;

    /// <summary>Drawn size in world units at scale 1; zero means the sprite's own size.</summary>
    public Vector2 Size;

    /// <summary>When set, the sprite repeats in tiles of this world size over <see cref="Size"/>.</summary>
    public Vector2 Tile;

    internal override ActivationStage Stage => ActivationStage.Attachment;

    internal override void OnEngineActivate()
    {
        if (!registered)
        {
            registered = true;
            Scene.Drawables.Sprites.Add(this);
        }
    }

    [Transient] private bool registered;

    internal override void ForgetLife() => registered = false;

    /// <summary>The world size drawn now (before the entity's scale).</summary>
    public Vector2 DrawSize => Size != Vector2.Zero ? Size : Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : Vector2.Zero;
}
