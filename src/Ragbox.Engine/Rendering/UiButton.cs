using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// Makes an interface element clickable: a press and release over it runs the bound actions in
/// order. The host shows hover and press, and the tooltip while hovered.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>Operations bound in the scene, run on a click.</summary>
    public List<Action> OnClick = new();
    public string Tooltip = "";
    public bool Interactable = true;

    [Transient] public bool Hovered;
    [Transient] public bool Pressed;

    public UiButton Bind(Action action)
    {
        OnClick.Add(action);
        return this;
    }

    /// <summary>Runs the bound actions as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var action in OnClick.ToArray())
        {
            try { action(); }
            catch (Exception ex) { Scene.ReportError(this, "OnClick", ex); }
        }
    }
}
