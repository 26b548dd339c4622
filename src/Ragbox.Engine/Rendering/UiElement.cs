using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// An interface element drawn over the world: an image, a text or both. Its position is in
/// reference units (y up) from its anchor, a point of the window given as fractions (0,0 bottom
/// left, 1,1 top right); reference units scale with the window height so the layout holds at any size.
/// The entity's local scale scales it (a negative y flips it).
/// </summary>
public sealed class UiElement : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Sprite? Image;
    public Rgba Color = Rgba.White;
    public string? Text;
    public float FontSize = 28;
    public Rgba TextColor = Rgba.White;
    public int Order;

    /// <summary>Where the text sits across the element: 0 left, 0.5 centred, 1 right.</summary>
    public float TextAlign = 0.5f;

    /// <summary>Space kept free at the left and right of the text, in reference units.</summary>
    public float TextInset;

    /// <summary>
    /// Descendants show and take the pointer only inside this element's rectangle (a scrolled
    /// list); the element itself is not clipped by this.
    /// </summary>
    public bool ClipChildren;

    /// <summary>Images and buttons hide the world from the pointer; turn off for decorations.</summary>
    public bool BlocksPointer = true;

    [Transient] private bool registered;

    internal override ActivationStage Stage => ActivationStage.Attachment;

    internal override void OnEngineActivate()
    {
        if (!registered)
        {
            registered = true;
            Scene.Drawables.Interface.Add(this);
        }
    }
}
