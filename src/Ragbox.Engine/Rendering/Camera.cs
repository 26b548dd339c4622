using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the view height in world units.
/// Its entity's position is the view centre. The host sets the viewport size every frame.
/// </summary>
public sealed class Camera : Component
{
    [SavedRange(0.01, 1e5)] public float OrthographicSize = 5f;
    public Rgba Background = new(0.1f, 0.1f, 0.12f);

    /// <summary>Depth of the camera; pans keep it at -10.</summary>
    public float Depth = -10f;

    public int PixelWidth { get; private set; } = 1280;
    public int PixelHeight { get; private set; } = 720;

    /// <summary>Width over height of the view.</summary>
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    public void SetViewport(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
    }

    /// <summary>World units per pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / PixelHeight;

    /// <summary>Screen pixels (origin top left, y down) to world point (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Entity.Position;
        float upp = UnitsPerPixel;
        return new Vector2(c.X + (screen.X - PixelWidth / 2f) * upp, c.Y - (screen.Y - PixelHeight / 2f) * upp);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Entity.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(PixelWidth / 2f + (world.X - c.X) * ppu, PixelHeight / 2f - (world.Y - c.Y) * ppu);
    }
}
