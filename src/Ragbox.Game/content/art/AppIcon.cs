using System.Runtime.InteropServices;
using SkiaSharp;

namespace Ragbox.Game.Content.Art;

/// <summary>
/// The game's icon for desktop menus: our drawing "app/ragbox" rendered by the same rasteriser as
/// the game's art, as PNGs in the sizes icon themes look for.
/// </summary>
public static class AppIcon
{
    public const string ArtName = "app/ragbox";

    /// <summary>The square sizes, in pixels, that desktop icon themes ask for.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>File name of one size: "ragbox-48.png".</summary>
    public static string FileName(int size) => $"ragbox-{size}.png";

    /// <summary>The icon at <paramref name="size"/> x <paramref name="size"/> pixels as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        if (!Sizes.Contains(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "not one of the icon sizes");
        var rgba = SvgRasterizer.RenderRgba(ArtLibrary.Load(ArtName), size, size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixelCopy(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidDataException($"the {size} px icon has no pixels");
            using var png = image.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidDataException($"the {size} px icon could not be encoded as PNG");
            return png.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }
}
