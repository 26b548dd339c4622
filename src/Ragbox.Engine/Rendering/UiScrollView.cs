using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// A vertically scrolled list. The entity's interface element is the window onto the list (give
/// it <see cref="UiElement.ClipChildren"/>); <see cref="Content"/> is a child element anchored at
/// its top whose children are the rows. The wheel over the list scrolls it, and so does dragging
/// it with the primary button: once the pointer has moved past <see cref="DragThreshold"/> the
/// press is a scroll, not a click on the item it began on. A flick keeps going for a moment.
/// Scrolling runs on real time, so slow motion does not slow the interface.
/// </summary>
public sealed class UiScrollView : Component
{
    /// <summary>Scroll per wheel notch, in reference units (about one row of icons).</summary>
    public float WheelStep = 120f;

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThreshold = 10f;

    /// <summary>How fast a flick dies away, per second (velocity x e^(-rate t)).</summary>
    public float FlickDecay = 6f;

    /// <summary>A flick slower than this (reference units per second) stops at once.</summary>
    public float FlickStopSpeed = 40f;

    /// <summary>The element that holds the rows; its y position is the scroll offset.</summary>
    public UiElement? Content;

    /// <summary>Height of everything in <see cref="Content"/>, in reference units; change it with <see cref="SetContentHeight"/>.</summary>
    public float ContentHeight;

    /// <summary>
    /// Optional scroll bar thumb: a child of this entity anchored and pivoted at its top right,
    /// moved down the right edge as the list scrolls, hidden when everything fits.
    /// </summary>
    public UiElement? Thumb;

    [Transient] private float offset;
    [Transient] private bool tracking;
    [Transient] private bool dragging;
    [Transient] private float pressY;
    [Transient] private float pressOffset;
    [Transient] private float velocity;

    /// <summary>How far the list is scrolled down from its top, in reference units.</summary>
    public float Offset => offset;

    /// <summary>Height of the window onto the list, in reference units.</summary>
    public float ViewHeight => Entity.GetComponent<UiElement>()?.Size.Y ?? 0f;

    /// <summary>The furthest the list scrolls: 0 when everything fits.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    /// <summary>A drag of the list is under way (the press will not click).</summary>
    public bool Dragging => dragging;

    /// <summary>Scrolls to an offset, kept within the list, and stops any flick.</summary>
    public void ScrollTo(float to)
    {
        velocity = 0f;
        SetOffset(to);
    }

    /// <summary>
    /// The press that is scrolling the list turned out to be something else (an icon dragged out
    /// of it): the list goes back to where it was at the press and stops following the pointer.
    /// </summary>
    public void CancelDrag()
    {
        if (!tracking) return;
        tracking = dragging = false;
        ScrollTo(pressOffset);
    }

    /// <summary>The rows changed: keeps the offset within the new height.</summary>
    public void SetContentHeight(float height)
    {
        ContentHeight = MathF.Max(0f, float.IsFinite(height) ? height : 0f);
        SetOffset(offset);
    }

    private void SetOffset(float to)
    {
        offset = Math.Clamp(float.IsFinite(to) ? to : 0f, 0f, MaxOffset);
        Apply();
    }

    protected internal override void OnEnable() => SetOffset(offset);

    protected internal override void OnDisable()
    {
        tracking = dragging = false;
        velocity = 0f;
    }

    protected internal override void Update()
    {
        var view = Entity.GetComponent<UiElement>();
        if (view == null) return;
        var input = Scene.Services.Input;
        var layout = Scene.InterfaceLayout();
        float dt = Scene.Time.UnscaledDeltaTime;
        float scale = layout.Scale > 0 ? layout.Scale : 1f;
        bool over = input.PointerInWindow && PointerOverList(view, layout, input.PointerScreen);

        if (over && input.Wheel != 0)
            ScrollTo(offset - input.Wheel * WheelStep);

        if (input.PrimaryDown && over)
        {
            tracking = true;
            dragging = false;
            velocity = 0f;
            pressY = input.PointerScreen.Y;
            pressOffset = offset;
        }

        if (tracking && input.PrimaryHeld)
        {
            // The list follows the pointer: pulling up shows what is further down.
            float travel = input.PointerScreen.Y - pressY;
            if (!dragging && MathF.Abs(travel) > DragThreshold && MaxOffset > 0f)
            {
                dragging = true;
                Scene.CancelButtonPress();
            }
            if (dragging)
            {
                float before = offset;
                SetOffset(pressOffset - travel / scale);
                if (dt > 0f) velocity = (offset - before) / dt;
            }
        }
        else if (tracking)
        {
            tracking = false;
            if (!dragging) velocity = 0f;
            dragging = false;
        }
        else if (velocity != 0f)
        {
            SetOffset(offset + velocity * dt);
            velocity *= MathF.Exp(-FlickDecay * dt);
            if (MathF.Abs(velocity) < FlickStopSpeed || offset <= 0f || offset >= MaxOffset) velocity = 0f;
        }
    }

    /// <summary>
    /// The pointer is over the list and nothing unrelated lies on top of it there (the list's own
    /// rows, the list itself or the panel it sits in are all fine).
    /// </summary>
    private bool PointerOverList(UiElement view, UiLayout layout, Vector2 pointer)
    {
        if (!layout.VisibleBounds(view).Contains(pointer)) return false;
        var top = Scene.InterfaceUnder(pointer);
        if (top == null) return true;
        for (var e = top.Entity; e != null; e = e.Parent)
            if (e == Entity) return true;
        for (var e = Entity.Parent; e != null; e = e.Parent)
            if (e == top.Entity) return true;
        return false;
    }

    private void Apply()
    {
        if (Content != null) Content.Position = new Vector2(Content.Position.X, offset);
        if (Thumb == null) return;
        float max = MaxOffset;
        Thumb.Entity.SetActive(max > 0f);
        if (max <= 0f) return;
        // The thumb runs from the top of the view to its bottom as the list runs from its top to its end.
        float travel = MathF.Max(0f, ViewHeight - Thumb.Size.Y - 8f);
        Thumb.Position = new Vector2(Thumb.Position.X, -4f - travel * (offset / max));
    }
}
