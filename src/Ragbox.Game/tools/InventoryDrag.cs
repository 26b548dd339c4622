using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// Dragging an icon out of an inventory page or the item list into the room: once the pointer,
/// held down, leaves the icon's list, the icon follows it (the item list closes to show the
/// room, the list scrolls back to where it was), and letting go over the room spawns the thing there. Let go over the interface and
/// nothing is spawned. A press that stays in its list is still a click or a scroll.
/// </summary>
public sealed class InventoryDrag : Component
{
    /// <summary>Pointer travel in window pixels before a press on an icon can become a drag.</summary>
    public const float DragTravel = 12f;

    /// <summary>The picture that follows the pointer while dragging.</summary>
    public UiElement? ghost;

    [Transient] private createInstance? source;
    [Transient] private Vector2 pressedAt;
    [Transient] private bool dragging;

    /// <summary>An icon is being dragged into the room.</summary>
    public bool Dragging => dragging;

    protected override void Update()
    {
        var input = Scene.Services.Input;
        if (input.PrimaryDown)
        {
            End();
            if (Scene.HoveredButton?.Entity.GetComponent<createInstance>() is { } item)
            {
                source = item;
                pressedAt = input.PointerScreen;
            }
        }
        if (source == null) return;
        if (!source.IsAlive || !source.Entity.ActiveInHierarchy && !dragging)
        {
            End();
            return;
        }
        if (input.PrimaryHeld)
        {
            if (!dragging && Vector2.Distance(input.PointerScreen, pressedAt) > DragTravel && !InsideOwnList(input.PointerScreen))
                Begin();
            if (dragging) Follow(input.PointerScreen);
            return;
        }
        // Let go: over the room the thing appears under the pointer.
        if (dragging && input.PointerInWindow && !input.PointerOverInterface) source.DropAt(input.PointerScreen);
        End();
    }

    private void Begin()
    {
        dragging = true;
        // Releasing is not a click on the icon any more, and the list it came from stays put.
        Scene.CancelButtonPress();
        OwnList()?.CancelDrag();
        var d = display.Of(this);
        if (d?.invList is { ActiveInHierarchy: true } list && IsUnder(source!.Entity, list)
            && d.xButton?.GetComponent<cameraButton>() is { } close)
            close.CloseList();
        if (ghost != null)
        {
            ghost.Image = source!.Entity.GetComponent<UiElement>()?.Image;
            ghost.Entity.SetActive(true);
        }
    }

    private void Follow(Vector2 screen)
    {
        if (ghost == null) return;
        float scale = Scene.InterfaceLayout().Scale;
        if (scale <= 0f) return;
        ghost.Position = new Vector2(screen.X / scale, -screen.Y / scale);
    }

    private void End()
    {
        source = null;
        dragging = false;
        ghost?.Entity.SetActive(false);
    }

    /// <summary>The pointer is still over the scrolled list the icon sits in (a page's rows, the item list).</summary>
    private bool InsideOwnList(Vector2 screen) =>
        OwnList()?.Entity.GetComponent<UiElement>() is { } view && Scene.InterfaceLayout().VisibleBounds(view).Contains(screen);

    private UiScrollView? OwnList()
    {
        for (var e = source?.Entity.Parent; e != null; e = e.Parent)
            if (e.GetComponent<UiScrollView>() is { } scroll) return scroll;
        return null;
    }

    private static bool IsUnder(Entity e, Entity ancestor)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
