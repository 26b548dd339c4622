using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>
/// The pictures of saved rooms for the load screen: the world as drawn, before the interface,
/// shrunk to <see cref="Width"/> x <see cref="Height"/> and encoded as PNG. Every save asked for
/// gets its own; the room library puts each beside its room once that room is on the disk.
/// </summary>
public sealed unsafe class RoomPictures(ILog log)
{
    public const int Width = 320;
    public const int Height = 180;

    private readonly List<RoomPicture> pending = new();

    /// <summary>Grabs what has been drawn so far as PNG bytes (null when it cannot); the screen unless replaced.</summary>
    public Func<byte[]?> Grab { get; init; } = GrabScreen;

    /// <summary>Saves waiting for their picture.</summary>
    public int Pending => pending.Count;

    /// <summary>A room was just saved; its picture is taken on the next drawing of its world.</summary>
    public void Request(RoomPicture picture) => pending.Add(picture);

    /// <summary>
    /// Call between drawing <paramref name="drawn"/>'s world and drawing the interface. Saves of
    /// another scene (one left since) get no picture: a picture of this one is not theirs.
    /// </summary>
    public void CaptureIfAsked(Scene? drawn)
    {
        if (pending.Count == 0) return;
        byte[]? png = null;
        bool grabbed = false;
        foreach (var picture in pending)
        {
            if (picture.Scene != drawn)
            {
                picture.Captured(null);
                continue;
            }
            if (!grabbed)
            {
                png = Grab();
                grabbed = true;
                if (png == null) log.Error("the room picture could not be taken");
            }
            picture.Captured(png);
        }
        pending.Clear();
    }

    /// <summary>
    /// For a save made after the last drawing of its scene (leaving the room, quitting): draws that
    /// world again into a texture of its own, off screen, and takes the picture from there.
    /// </summary>
    public void CaptureAside(Scene scene, Rgba background, Action drawWorld)
    {
        if (!pending.Exists(p => p.Scene == scene) || !Raylib.IsWindowReady())
        {
            CaptureIfAsked(null);
            return;
        }
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background.ToRaylib());
            drawWorld();
            Raylib.EndTextureMode();
            byte[]? png = Encode(Raylib.LoadImageFromTexture(target.Texture), flip: true);
            foreach (var picture in pending) picture.Captured(picture.Scene == scene ? png : null);
            pending.Clear();
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static byte[]? GrabScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return Encode(Raylib.LoadImageFromScreen(), flip: false);
    }

    private static byte[]? Encode(Image image, bool flip)
    {
        if (image.Data != null)
        {
            try
            {
                // A texture's rows come bottom first.
                if (flip) Raylib.ImageFlipVertical(ref image);
                Raylib.ImageResize(ref image, Width, Height);
            }
            catch
            {
                Raylib.UnloadImage(image);
                throw;
            }
        }
        return ScreenCapture.EncodePng(image);
    }
}
