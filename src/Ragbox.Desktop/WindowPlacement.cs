using Ragbox.Engine.Platform;

namespace Ragbox.Desktop;

/// <summary>
/// The window's size and position kept in the settings store between runs ("window.width",
/// "window.height", "window.x", "window.y") and whether it filled the screen ("fullscreen").
/// The file may have been edited or damaged: a size outside what a window may take gives the
/// default size, and a position that would put the window's top left corner off every screen we
/// know of gives no position (the system places the window).
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string WidthKey = "window.width", HeightKey = "window.height", XKey = "window.x", YKey = "window.y", FullScreenKey = "fullscreen";
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 8192;
    /// <summary>How far off the screen's edge a kept position may reach, in pixels (several monitors side by side).</summary>
    public const int MaxOffset = 16384;

    /// <summary>What was kept, or <paramref name="defaultWidth"/> x <paramref name="defaultHeight"/> with no position.</summary>
    public static WindowPlacement Read(ISettingsStore settings, int defaultWidth, int defaultHeight)
    {
        int w = settings.GetInt(WidthKey, -1), h = settings.GetInt(HeightKey, -1);
        bool sized = w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide;
        int? x = null, y = null;
        if (sized && settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            int px = settings.GetInt(XKey), py = settings.GetInt(YKey);
            // The title bar must stay reachable: not above the top, not further than one window off to the left.
            if (px >= -w + 64 && px <= MaxOffset && py >= 0 && py <= MaxOffset) (x, y) = (px, py);
        }
        bool full = settings.GetInt(FullScreenKey, 0) == 1;
        return sized ? new WindowPlacement(w, h, x, y, full) : new WindowPlacement(defaultWidth, defaultHeight, null, null, full);
    }

    /// <summary>Keeps the window as it is now; a full-screen window keeps the size it had before.</summary>
    public static void Write(ISettingsStore settings, int width, int height, int x, int y, bool fullScreen)
    {
        if (settings.GetInt(FullScreenKey, 0) != (fullScreen ? 1 : 0)) settings.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        if (fullScreen || width is < MinWidth or > MaxSide || height is < MinHeight or > MaxSide) return;
        Set(settings, WidthKey, width);
        Set(settings, HeightKey, height);
        Set(settings, XKey, Math.Clamp(x, -MaxOffset, MaxOffset));
        Set(settings, YKey, Math.Clamp(y, 0, MaxOffset));
    }

    // Each write rewrites the file: only what changed.
    private static void Set(ISettingsStore settings, string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value) settings.SetInt(key, value);
    }
}
