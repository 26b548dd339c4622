using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Rendering;

namespace Ragbox.Engine.Core;

/// <summary>
/// The interface under the pointer: the layout of the current viewport, the topmost element that
/// takes the pointer, and the hover, press and click of buttons (a click is a release over the
/// button that was pressed).
/// </summary>
internal sealed class InterfaceRouting(Scene scene)
{
    private UiButton? hovered;
    private UiButton? pressed;

    public UiButton? Hovered => hovered is { IsAlive: true } ? hovered : null;

    public UiLayout Layout()
    {
        var cam = scene.MainCamera;
        float w = cam?.PixelWidth ?? scene.Services.ReferenceWidth;
        float h = cam?.PixelHeight ?? scene.Services.ReferenceHeight;
        return new UiLayout(w, h, scene.Services.ReferenceHeight);
    }

    public UiElement? ElementUnder(Vector2 screen)
    {
        var layout = Layout();
        UiElement? best = null;
        var list = scene.Drawables.Interface;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (!u.BlocksPointer || !u.IsActiveAndEnabled) continue;
            if (u.Image == null && u.Entity.GetComponent<UiButton>() == null) continue;
            if (!layout.Bounds(u).Contains(screen)) continue;
            // Scrolled out of its list: neither seen nor clickable.
            if (layout.ClipRect(u, out var clip) && !clip.Contains(screen)) continue;
            if (best == null || u.Order > best.Order || (u.Order == best.Order && u.Entity.Id > best.Entity.Id)) best = u;
        }
        return best;
    }

    /// <summary>
    /// Forgets the button press in progress, so releasing the pointer clicks nothing: a press that
    /// turned into scrolling a list is not a click on the item it started on.
    /// </summary>
    public void CancelPress()
    {
        if (pressed == null) return;
        pressed.Pressed = false;
        pressed = null;
    }

    public void ButtonInput(InputState input, UiElement? ui)
    {
        var button = ui?.Entity.GetComponent<UiButton>();
        if (button is { Interactable: false }) button = null;
        if (button != hovered)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = button;
            if (button != null) button.Hovered = true;
        }
        if (input.PrimaryDown && button != null)
        {
            pressed = button;
            button.Pressed = true;
        }
        if (input.PrimaryUp && pressed != null)
        {
            var b = pressed;
            pressed = null;
            b.Pressed = false;
            if (b == button) b.Click();
        }
    }
}
