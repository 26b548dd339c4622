using Raylib_cs;

namespace Ragbox.Desktop;

/// <summary>Screenshots as PNG files, written whole or not at all.</summary>
public static unsafe class ScreenCapture
{
    /// <summary>
    /// Makes the folder a screenshot goes into. Null when it exists or was made; otherwise why
    /// not, for the person running the game.
    /// </summary>
    public static string? PrepareFolder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) return null;
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"screenshot {path} cannot be saved: cannot create the folder {dir} ({ex.Message})";
        }
    }

    /// <summary>
    /// Saves what has been drawn so far this frame; null on success, else why it failed. Call
    /// between BeginDrawing and EndDrawing: after the swap the back buffer holds nothing reliable.
    /// </summary>
    public static string? Save(string path)
    {
        if (PrepareFolder(path) is { } folderProblem) return folderProblem;
        // Pending batched draws are not in the framebuffer until flushed.
        Rlgl.DrawRenderBatchActive();
        byte[]? png = EncodePng(Raylib.LoadImageFromScreen());
        if (png == null) return $"screenshot {path} cannot be saved: the picture could not be encoded as PNG";
        return Write(path, png);
    }

    /// <summary>The image as PNG bytes, or null when it has no pixels or cannot be encoded; frees the image either way.</summary>
    internal static byte[]? EncodePng(Image image)
    {
        try
        {
            if (image.Data == null) return null;
            int size = 0;
            byte* fileType = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data == null) return null;
            try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
            finally { Raylib.MemFree(data); }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes beside the target, then renames over it, so a failed write leaves no half picture.</summary>
    private static string? Write(string path, byte[] bytes)
    {
        string tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return $"screenshot {path} cannot be saved: {ex.Message}";
        }
    }
}
