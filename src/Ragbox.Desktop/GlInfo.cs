using System.Runtime.InteropServices;

namespace Ragbox.Desktop;

/// <summary>Asks the current OpenGL context who draws: raylib keeps the renderer's name to itself.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>The GL_RENDERER string of the window's context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var glGetString = (delegate* unmanaged<uint, byte*>)fn;
            byte* text = glGetString(GlRenderer);
            if (text == null) return null;
            return Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }
}
