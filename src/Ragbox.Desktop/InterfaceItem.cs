using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>One interface element queued for this frame's draw.</summary>
internal struct InterfaceItem
{
    public int Order;
    public int Seq;
    public UiElement Element;
    /// <summary>Set when a clipping list holds the element: it is drawn only inside <see cref="Clip"/>.</summary>
    public bool Clipped;
    public UiRect Clip;
}
