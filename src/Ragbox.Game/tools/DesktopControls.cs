using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// What desktop players expect beyond the toolbar: the wheel zooms about the pointer (out to the
/// whole room), Home frames the whole room, a right-button drag pans,
/// Escape closes the help, the options, the load screen or the item list when one is open and
/// otherwise returns to the menu. The toolbar's
/// pan limits and zoom-in limit hold. Over the interface the wheel is the interface's (it scrolls lists).
/// </summary>
public sealed class DesktopControls : Component
{
    public const int MenuSceneIndex = 0;

    [Transient] private display? controller;
    [Transient] private bool panning;
    [Transient] private Vector2 grabWorld;
    [Transient] private Vector2 grabCamera;

    protected override void Update()
    {
        var input = Scene.Services.Input;
        var cam = Scene.MainCamera;
        var d = controller ??= display.Of(this);
        if (cam == null || d == null) return;

        if (input.KeyPressed(Key.Escape) && !RoomMenu.IsTyping(this))
        {
            // Escape backs out of whatever screen is open; only the bare room goes back to the menu.
            if (HelpOverlay.Of(this) is { IsOpen: true } help) help.Close();
            else if (OptionsMenu.Of(this) is { IsOpen: true } options) options.Close();
            else if (MainCameraEntity?.GetComponent<RoomMenu>() is { loadScreen.ActiveSelf: true } rooms) rooms.CloseLoadScreen();
            else if (d.invList is { ActiveSelf: true } && d.xButton?.GetComponent<cameraButton>() is { } close)
                close.OnClickXButton();
            else
                Scene.Services.Loader?.LoadScene(MenuSceneIndex);
            return;
        }

        if (input.Wheel != 0 && !input.PointerOverInterface)
        {
            d.zoomIn = d.zoomOut = false;
            CameraFraming.ZoomAbout(cam, input.PointerScreen, input.Wheel);
        }
        if (input.KeyPressed(Key.Home) && !RoomMenu.IsTyping(this))
        {
            d.zoomIn = d.zoomOut = false;
            CameraFraming.FrameRoom(cam);
        }

        if (input.SecondaryDown && !input.PointerOverInterface)
        {
            panning = true;
            grabWorld = cam.ScreenToWorld(input.PointerScreen);
            grabCamera = cam.Entity.Position;
        }
        if (!input.SecondaryHeld) panning = false;
        if (panning) cam.Entity.Position = display.PanTarget(cam, input.PointerScreen, grabWorld, grabCamera);
    }
}
