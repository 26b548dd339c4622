using System.Runtime.InteropServices;

namespace Ragbox.Desktop;

/// <summary>
/// The few OpenGL 1.1 entry points raylib does not wrap: the renderer's name, a texture's mip
/// range, and writing a rectangle of one mip level. Every desktop GL library exports them by
/// name. Call only on the main thread with the window's context current.
/// </summary>
internal static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureMaxLevel = 0x813D;
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    private static bool resolved;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;

    /// <summary>True when the texture entry points were found.</summary>
    public static bool CanWriteLevels
    {
        get
        {
            Resolve();
            return bindTexture != null && texParameteri != null && texSubImage2D != null;
        }
    }

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        Resolve();
        if (getString == null) return null;
        byte* text = getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    /// <summary>Hands the commands issued so far to the driver, which may start on them at once.</summary>
    public static void Flush()
    {
        Resolve();
        if (flush != null) flush();
    }

    /// <summary>Limits sampling to mip levels 0 to <paramref name="maxLevel"/>.</summary>
    public static void SetMaxLevel(uint texture, int maxLevel)
    {
        if (!CanWriteLevels) return;
        bindTexture(GlTexture2D, texture);
        texParameteri(GlTexture2D, GlTextureMaxLevel, maxLevel);
        bindTexture(GlTexture2D, 0);
    }

    /// <summary>Writes tightly packed RGBA8 pixels into a rectangle of one mip level.</summary>
    public static void WriteLevel(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the rectangle");
        bindTexture(GlTexture2D, texture);
        fixed (byte* p = rgba) texSubImage2D(GlTexture2D, level, x, y, width, height, GlRgba, GlUnsignedByte, p);
        bindTexture(GlTexture2D, 0);
    }

    private static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) getString = (delegate* unmanaged<uint, byte*>)fn;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out fn)) flush = (delegate* unmanaged<void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out fn)) bindTexture = (delegate* unmanaged<uint, uint, void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out fn)) texParameteri = (delegate* unmanaged<uint, uint, int, void>)fn;
            if (NativeLibrary.TryGetExport(lib, "glTexSubImage2D", out fn)) texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)fn;
            if (getString != null) return;
        }
    }
}
