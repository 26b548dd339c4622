using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ragbox.Engine.Platform;

/// <summary>How the system browser is started for an address, per operating system.</summary>
public static class BrowserLaunch
{
    /// <summary>
    /// The process that opens <paramref name="url"/> on <paramref name="os"/>, or null when the
    /// address is refused. The address is one argument of a directly started program, never a
    /// command line for a shell, so quotes, ampersands or "$(...)" in it mean nothing.
    /// </summary>
    public static ProcessStartInfo? StartInfo(string? url, OSPlatform os)
    {
        if (!WebAddress.TryParse(url, out var uri)) return null;
        string program = os == OSPlatform.Windows ? "explorer.exe" : os == OSPlatform.OSX ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The escaped form: whatever reaches the browser is exactly the address that was checked.
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static OSPlatform CurrentOs =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
