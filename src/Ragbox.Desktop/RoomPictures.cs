using Raylib_cs;
using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>
/// The picture of a saved room for the load screen: the world as drawn this frame, before the
/// interface, shrunk to <see cref="Width"/> x <see cref="Height"/>, written as PNG through a
/// temporary file and a rename so a crash never leaves half a picture.
/// </summary>
public sealed class RoomPictures(ILog log)
{
    public const int Width = 320;
    public const int Height = 180;

    private string? pending;

    /// <summary>A room was just saved; its picture is taken on the next drawing of the world.</summary>
    public void Request(string path) => pending = path;

    /// <summary>Call between drawing the world and drawing the interface.</summary>
    public void CaptureIfAsked()
    {
        var path = pending;
        if (path == null) return;
        pending = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageResize(ref image, Width, Height);
            var temp = path + ".tmp.png";
            if (!Raylib.ExportImage(image, temp))
            {
                log.Error($"the room picture could not be written to {path}");
                return;
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException ex) { log.Error($"the room picture could not be written: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { log.Error($"the room picture could not be written: {ex.Message}"); }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
