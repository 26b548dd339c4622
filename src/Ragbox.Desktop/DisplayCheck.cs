using System.Runtime.InteropServices;

namespace Ragbox.Desktop;

/// <summary>
/// Asks whether a window can be opened before the window library tries: on Linux it needs an
/// X display (the bundled library speaks X11 only; Wayland sessions provide one through
/// XWayland) with OpenGL through GLX, and when either is missing it crashes instead of failing.
/// Other systems open their own windows and are not checked here.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Longest wait for an X server to answer; a display on an unreachable host would otherwise hang the start.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private const string XLib = "libX11.so.6";
    // What the window library loads for GLX, in its order.
    private static readonly string[] GlLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    /// <summary>Null when a window can be tried; otherwise what is wrong and what to do, for the person starting the game.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display: DISPLAY is not set. This Wayland session needs XWayland (which sets DISPLAY) to show the window."
                : "no display: DISPLAY is not set. Start the game from a desktop session, set DISPLAY to a running X server, or run it under a virtual one (xvfb-run).";
        }

        var probe = Task.Run(() => TryOpen());
        if (!probe.Wait(AnswerTimeout))
            return $"the X display '{display}' (from DISPLAY) did not answer within {AnswerTimeout.TotalSeconds:0} s. Check DISPLAY, or run under a virtual display (xvfb-run).";
        return probe.Result switch
        {
            OpenResult.Opened => null,
            OpenResult.NoLibrary => $"cannot open a window: {XLib} is missing. Install the X11 client library (Debian/Ubuntu: libx11-6).",
            OpenResult.NoGlx => $"the X display '{display}' has no OpenGL (its server lacks the GLX extension). Use a display with OpenGL, or run under a virtual display (xvfb-run).",
            OpenResult.NoGlLibrary => "cannot open a window: no OpenGL library (libGL.so.1). Install OpenGL drivers (Debian/Ubuntu: libgl1-mesa-dri libglx-mesa0).",
            _ => $"cannot open the X display '{display}' (from DISPLAY). Is an X server running there, and may this user use it (XAUTHORITY)? Set DISPLAY to a running server, or run under a virtual display (xvfb-run).",
        };
    }

    private enum OpenResult { Opened, Refused, NoLibrary, NoGlx, NoGlLibrary }

    private static OpenResult TryOpen()
    {
        try
        {
            // Null asks Xlib to use DISPLAY, exactly as the window library will.
            IntPtr dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return OpenResult.Refused;
            try
            {
                if (!XQueryExtension(dpy, "GLX", out _, out _, out _)) return OpenResult.NoGlx;
            }
            finally
            {
                _ = XCloseDisplay(dpy);
            }
            return HasGlLibrary() ? OpenResult.Opened : OpenResult.NoGlLibrary;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenResult.NoLibrary;
        }
    }

    private static bool HasGlLibrary()
    {
        foreach (var name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            NativeLibrary.Free(handle);
            return true;
        }
        return false;
    }

    [DllImport(XLib)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(XLib)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(XLib)]
    private static extern int XCloseDisplay(IntPtr display);
}
