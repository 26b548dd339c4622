using System.Diagnostics;

namespace Ragbox.Desktop;

/// <summary>Seconds since the process started, for start-up measurements.</summary>
internal static class StartupClock
{
    public static double SinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
