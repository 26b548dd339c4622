using System.Runtime.InteropServices;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// The OpenGL 3 entry points a clip's readback needs and raylib does not wrap: a scaling blit
/// with linear filtering, and pixel buffers, so a frame is read back without waiting for the
/// renderer to finish it. Call only on the main thread with the window's context current.
/// </summary>
internal static unsafe class ClipGl
{
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    public const uint ColorBufferBit = 0x4000, Linear = 0x2601, Nearest = 0x2600;
    public const uint PixelPackBuffer = 0x88EB, StreamRead = 0x88E1, MapReadBit = 0x0001;
    public const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    private static bool resolved;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<int, uint*, void> genBuffers;
    private static delegate* unmanaged<int, uint*, void> deleteBuffers;
    private static delegate* unmanaged<uint, uint, void> bindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> mapBufferRange;
    private static delegate* unmanaged<uint, byte> unmapBuffer;

    /// <summary>True when every entry point was found.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return bindFramebuffer != null && blitFramebuffer != null && genBuffers != null && deleteBuffers != null
                && bindBuffer != null && bufferData != null && readPixels != null && mapBufferRange != null && unmapBuffer != null;
        }
    }

    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    public static void Blit(int srcW, int srcH, int dstW, int dstH, uint filter) =>
        blitFramebuffer(0, 0, srcW, srcH, 0, 0, dstW, dstH, ColorBufferBit, filter);

    public static uint NewBuffer(int bytes)
    {
        uint id;
        genBuffers(1, &id);
        bindBuffer(PixelPackBuffer, id);
        bufferData(PixelPackBuffer, bytes, null, StreamRead);
        bindBuffer(PixelPackBuffer, 0);
        return id;
    }

    public static void DeleteBuffer(uint id)
    {
        if (id != 0) deleteBuffers(1, &id);
    }

    /// <summary>Starts reading the bound read framebuffer's rectangle into <paramref name="buffer"/>; returns at once.</summary>
    public static void ReadInto(uint buffer, int width, int height)
    {
        bindBuffer(PixelPackBuffer, buffer);
        readPixels(0, 0, width, height, Rgba, UnsignedByte, null);
        bindBuffer(PixelPackBuffer, 0);
    }

    /// <summary>Copies what <see cref="ReadInto"/> read into <paramref name="to"/>, rows top first; false when it cannot be mapped.</summary>
    public static bool CopyOut(uint buffer, int width, int height, Span<byte> to)
    {
        int row = width * 4;
        bindBuffer(PixelPackBuffer, buffer);
        try
        {
            byte* p = (byte*)mapBufferRange(PixelPackBuffer, 0, row * height, MapReadBit);
            if (p == null) return false;
            // GL's rows come bottom first.
            for (int y = 0; y < height; y++)
                new ReadOnlySpan<byte>(p + (height - 1 - y) * row, row).CopyTo(to.Slice(y * row, row));
            unmapBuffer(PixelPackBuffer);
            return true;
        }
        finally
        {
            bindBuffer(PixelPackBuffer, 0);
        }
    }

    private static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // The GL 3 names are exported by the desktop libraries; else the context's loader has them.
            NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var loader);
            nint Find(string fn)
            {
                if (NativeLibrary.TryGetExport(lib, fn, out var f)) return f;
                if (loader == 0) return 0;
                var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
                fixed (byte* b = bytes) return (nint)((delegate* unmanaged<byte*, void*>)loader)(b);
            }
            bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
            genBuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenBuffers");
            deleteBuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteBuffers");
            bindBuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindBuffer");
            bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Find("glBufferData");
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
            mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Find("glMapBufferRange");
            unmapBuffer = (delegate* unmanaged<uint, byte>)Find("glUnmapBuffer");
            if (readPixels != null) return;
        }
    }
}
