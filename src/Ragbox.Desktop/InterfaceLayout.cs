using System.Numerics;
using Raylib_cs;
using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>
/// Where an interface element sits in window pixels. Reference units scale with the window
/// height (1080 reference units = the full height), so the layout holds at any size and aspect.
/// </summary>
public readonly struct InterfaceLayout
{
    public readonly float ScreenWidth;
    public readonly float ScreenHeight;
    public readonly float Scale;

    public InterfaceLayout(int screenWidth, int screenHeight, float referenceHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = screenHeight / referenceHeight;
    }

    /// <summary>The element's pivot point in window pixels (y down).</summary>
    public Vector2 PivotPoint(UiElement u)
    {
        float ax = u.Anchor.X * ScreenWidth;
        float ay = (1f - u.Anchor.Y) * ScreenHeight;
        return new Vector2(ax + u.Position.X * Scale, ay - u.Position.Y * Scale);
    }

    /// <summary>Drawn size in pixels; the entity's scale scales it about the pivot.</summary>
    public Vector2 PixelSize(UiElement u)
    {
        var s = u.Entity.LossyScale;
        return new Vector2(u.Size.X * MathF.Abs(s.X) * Scale, u.Size.Y * MathF.Abs(s.Y) * Scale);
    }

    /// <summary>Unrotated rectangle of the element (top left, size).</summary>
    public Rectangle Bounds(UiElement u)
    {
        var p = PivotPoint(u);
        var size = PixelSize(u);
        return new Rectangle(p.X - u.Pivot.X * size.X, p.Y - (1f - u.Pivot.Y) * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// True when the pointer is over an interface image, so the world underneath should not see
    /// it. Text and empty elements (layout holders) do not block.
    /// </summary>
    public bool Blocks(IReadOnlyList<UiElement> elements, Vector2 pointer)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var u = elements[i];
            if (u.Image == null || !u.IsActiveAndEnabled || u.Color.A <= 0f) continue;
            var b = Bounds(u);
            if (pointer.X >= b.X && pointer.X < b.X + b.Width && pointer.Y >= b.Y && pointer.Y < b.Y + b.Height) return true;
        }
        return false;
    }
}
