using System.Numerics;

namespace Ragbox.Engine.Rendering;

/// <summary>A rectangle in window pixels, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Overlaps(UiRect o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// Where interface elements sit in window pixels. Reference units scale with the window height
/// (the reference height is the full height), so the layout holds at any size and aspect. An
/// element whose parent entity is an interface element is anchored in its parent's rectangle,
/// otherwise in the window's.
/// </summary>
public readonly struct UiLayout
{
    public readonly float ScreenWidth;
    public readonly float ScreenHeight;
    public readonly float Scale;

    public UiLayout(float screenWidth, float screenHeight, float referenceHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = screenHeight / referenceHeight;
    }

    /// <summary>The element's pivot point in window pixels.</summary>
    public Vector2 PivotPoint(UiElement u)
    {
        var frame = ParentFrame(u);
        float ax = frame.X + u.Anchor.X * frame.Width;
        float ay = frame.Y + (1f - u.Anchor.Y) * frame.Height;
        return new Vector2(ax + u.Position.X * Scale, ay - u.Position.Y * Scale);
    }

    /// <summary>Drawn size in pixels: reference size times the entity's scale.</summary>
    public Vector2 PixelSize(UiElement u)
    {
        var s = u.Entity.LossyScale;
        return new Vector2(u.Size.X * MathF.Abs(s.X) * Scale, u.Size.Y * MathF.Abs(s.Y) * Scale);
    }

    public UiRect Bounds(UiElement u)
    {
        var p = PivotPoint(u);
        var size = PixelSize(u);
        return new UiRect(p.X - u.Pivot.X * size.X, p.Y - (1f - u.Pivot.Y) * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// The window rectangle the element may show in, when an ancestor clips its children
    /// (several clipping ancestors: the common part); false when nothing clips it.
    /// </summary>
    public bool ClipRect(UiElement u, out UiRect clip)
    {
        clip = default;
        bool clipped = false;
        for (var e = u.Entity.Parent; e != null; e = e.Parent)
        {
            var p = e.GetComponent<UiElement>();
            if (p == null || !p.ClipChildren) continue;
            var r = Bounds(p);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        return clipped;
    }

    /// <summary>The part of the element the player can see and point at: its bounds, cut by any clipping ancestor.</summary>
    public UiRect VisibleBounds(UiElement u)
    {
        var b = Bounds(u);
        return ClipRect(u, out var clip) ? b.Intersect(clip) : b;
    }

    private UiRect ParentFrame(UiElement u)
    {
        var parent = u.Entity.Parent?.GetComponent<UiElement>();
        return parent != null ? Bounds(parent) : new UiRect(0, 0, ScreenWidth, ScreenHeight);
    }
}
