using Raylib_cs;

namespace Ragbox.Desktop;

public static class ScreenCapture
{
    /// <summary>
    /// Saves what has been drawn so far this frame. Call between BeginDrawing and EndDrawing:
    /// after the swap the back buffer holds nothing reliable.
    /// </summary>
    public static bool Save(string path, Ragbox.Engine.Core.ILog log)
    {
        // Pending batched draws are not in the framebuffer until flushed.
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (!ok) log.Error($"screenshot could not be written to {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
