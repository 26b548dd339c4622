using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Tools;

/// <summary>Moves the drag anchor after the pointer, kept inside the room.</summary>
public sealed class MouseHinge : Component
{
    public const float MinX = -25.18f;
    public const float MaxX = 25f;
    public const float MinY = -5.7f;
    public const float MaxY = 17.76f;

    protected override void Update()
    {
        var cam = Scene.MainCamera;
        if (cam == null || Entity.Body == null) return;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        Entity.Body.MovePosition(new Vector2(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY)));
    }
}
