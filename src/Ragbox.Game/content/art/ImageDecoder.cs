using System.Runtime.InteropServices;
using Ragbox.Engine.Rendering;
using SkiaSharp;

namespace Ragbox.Game.Content.Art;

/// <summary>
/// Turns downloaded bytes (PNG, JPEG, WebP, GIF, ...) into pixels for a sprite. Anything that
/// is not a whole picture within the size cap gives null, and the caller shows nothing.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest side accepted; also the largest texture the desktop makes from art.</summary>
    public const int MaxSide = 2048;

    /// <summary>
    /// Pixels of the picture in <paramref name="bytes"/>, RGBA8888 unpremultiplied, or null when
    /// the bytes do not decode completely or a side is over <paramref name="maxSide"/>. The size
    /// comes from the header first, so a small file claiming a huge picture costs no memory.
    /// </summary>
    public static SpritePixels? Decode(byte[]? bytes, int maxSide = MaxSide)
    {
        if (bytes is null || bytes.Length == 0 || maxSide <= 0) return null;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null) return null;

            int width = codec.Info.Width, height = codec.Info.Height;
            if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) return null;

            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.BytesSize];
            // Pinned rather than unsafe: the game assembly is built without unsafe code.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            // A truncated file "succeeds" with the missing rows blank; that is a bad download, not a picture.
            return result == SKCodecResult.Success ? new SpritePixels(width, height, pixels) : null;
        }
        catch (Exception)
        {
            // Codecs throw a mix of types on hostile input; every one of them means "shows nothing".
            return null;
        }
    }
}
