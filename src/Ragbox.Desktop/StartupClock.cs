using System.Diagnostics;

namespace Ragbox.Desktop;

/// <summary>
/// Seconds since the process started, for start-up measurements. With RAGBOX_STARTUP_TRACE=1 in
/// the environment, <see cref="Mark"/> prints each step of the start-up with its time, to find
/// where the first frame's wait goes.
/// </summary>
internal static class StartupClock
{
    private static readonly bool tracing = Environment.GetEnvironmentVariable("RAGBOX_STARTUP_TRACE") == "1";
    private static readonly DateTime started = StartTime();

    private static DateTime StartTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    }

    public static double SinceLaunch() => (DateTime.Now - started).TotalSeconds;

    /// <summary>Prints "startup: <paramref name="step"/> at N s" when tracing; nothing otherwise.</summary>
    public static void Mark(string step)
    {
        if (tracing) Console.Error.WriteLine($"startup: {step} at {SinceLaunch():0.000} s");
    }
}
