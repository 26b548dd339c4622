using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The removal bin in the interface: what the pointer drags into it is removed; it grows while
/// the pointer is over it. The bin lives in window space, so the drag anchor's marker "enters" it
/// when the marker's window position comes inside the bin's rectangle.
/// </summary>
public sealed class bin : Component
{
    /// <summary>Growth while hovered, in local scale.</summary>
    public const float HoverGrowth = 0.15f;

    [Transient] private bool markerInside;
    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnPointerEnter() => Entity.LocalScale += new Vector2(HoverGrowth, HoverGrowth);
    protected override void OnPointerLeave() => Entity.LocalScale -= new Vector2(HoverGrowth, HoverGrowth);

    protected override void Update()
    {
        var d = D;
        var cam = Scene.MainCamera;
        var ui = GetComponent<UiElement>();
        var marker = d?.mouseHinge?.FindChild(TemplateNames.HingeChecker);
        if (d == null || cam == null || ui == null || marker is not { ActiveInHierarchy: true }) return;
        bool inside = Scene.InterfaceLayout().Bounds(ui).Contains(cam.WorldToScreen(marker.Position));
        if (inside && !markerInside) MarkerEntered(d, marker);
        markerInside = inside;
    }

    private void MarkerEntered(display d, Entity marker)
    {
        if (marker.Name != TemplateNames.HingeChecker) return;
        // Something already removed (by a rule, or delete all) is not removed twice.
        if (d.pressedInst is not { IsAlive: true } held) return;
        Scene.Remove(held);
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
        d.pressedInst = null;
        d.otherButtonsOff();
    }
}
