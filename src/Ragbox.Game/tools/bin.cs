using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The removal bin in the interface: what the pointer drags onto it and lets go of there is
/// removed; it grows while the pointer is over it. Only a drag that ends on the bin counts, so a
/// thing swung past it (or a figure carried across it) is kept. The bin lives in window space,
/// so the drag anchor's marker is over it when the marker's window position is inside the bin's
/// rectangle.
/// </summary>
public sealed class bin : Component
{
    /// <summary>Growth while hovered, in local scale.</summary>
    public const float HoverGrowth = 0.15f;

    [Transient] private Entity? heldOver;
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
        if (d == null || cam == null || ui == null || marker is not { ActiveInHierarchy: true, Name: TemplateNames.HingeChecker })
        {
            heldOver = null;
            return;
        }
        bool inside = Scene.InterfaceLayout().Bounds(ui).Contains(cam.WorldToScreen(marker.Position));
        // What was held over the bin up to now: the release may already have cleared what is held.
        var held = d.pressedInst is { IsAlive: true } p ? p : heldOver;
        if (inside && Scene.Services.Input.PrimaryUp && held is { IsAlive: true }) Drop(d, held);
        heldOver = inside && d.pressedInst is { IsAlive: true } now ? now : null;
    }

    private void Drop(display d, Entity held)
    {
        heldOver = null;
        Scene.Remove(held);
        if (d.pressedInst == held || d.pressedInst == null)
        {
            if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
            d.pressedInst = null;
        }
        d.otherButtonsOff();
    }
}
