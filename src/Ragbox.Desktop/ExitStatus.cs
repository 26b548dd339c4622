namespace Ragbox.Desktop;

/// <summary>What the process returns; the README lists the same table.</summary>
public static class ExitStatus
{
    /// <summary>The run ended normally.</summary>
    public const int Done = 0;

    /// <summary>No window: no display, or the display has no usable OpenGL.</summary>
    public const int NoWindow = 1;

    /// <summary>Bad command line, or a script that cannot be read or has a bad line.</summary>
    public const int BadInput = 2;

    /// <summary>An automated run (--frames or --script) saw component errors.</summary>
    public const int ComponentErrors = 3;

    /// <summary>A screenshot (or the icon of --render-icon) could not be saved: its folder cannot be made, or the write failed.</summary>
    public const int ScreenshotFailed = 4;
}
