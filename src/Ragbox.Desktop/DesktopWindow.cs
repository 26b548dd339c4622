using Raylib_cs;
using Ragbox.Engine.Platform;

namespace Ragbox.Desktop;

/// <summary>The game window's full-screen switch (F11, and the options screen).</summary>
public sealed class DesktopWindow : IHostWindow
{
    public bool FullScreen
    {
        get => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (Raylib.IsWindowReady() && value != FullScreen) Raylib.ToggleBorderlessWindowed();
        }
    }
}
