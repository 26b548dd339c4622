using Ragbox.Engine.Platform;

namespace Ragbox.Desktop;

public static class PlatformInfo
{
    /// <summary>The player platform the rules see on this operating system.</summary>
    public static RuntimePlatform Current()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
