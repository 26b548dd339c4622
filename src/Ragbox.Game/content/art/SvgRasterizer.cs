using System.Reflection;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Ragbox.Game.Content.Art;

/// <summary>The game's SVG art, embedded in this assembly as "art/&lt;path&gt;.svg".</summary>
public static class ArtLibrary
{
    private const string Prefix = "art/";
    private const string Suffix = ".svg";

    private static readonly Assembly Owner = typeof(ArtLibrary).Assembly;

    // Resource names are fixed at build time, so the index is built once and shared.
    private static readonly Lazy<Dictionary<string, string>> Index = new(BuildIndex);

    /// <summary>Every art name, e.g. "figure/Stick_head", sorted ordinally.</summary>
    public static IReadOnlyList<string> Names => Sorted.Value;

    private static readonly Lazy<string[]> Sorted = new(() =>
    {
        var names = Index.Value.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    });

    public static bool Contains(string name) => Index.Value.ContainsKey(name);

    /// <summary>SVG text of the named drawing.</summary>
    /// <exception cref="KeyNotFoundException">No drawing has that name.</exception>
    public static string Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Index.Value.TryGetValue(name, out var resource))
            throw new KeyNotFoundException($"No art named '{name}' (expected an embedded resource '{Prefix}{name}{Suffix}').");

        using var stream = Owner.GetManifestResourceStream(resource)
            ?? throw new KeyNotFoundException($"Art resource '{resource}' is listed but cannot be opened.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static Dictionary<string, string> BuildIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var resource in Owner.GetManifestResourceNames())
        {
            if (!resource.StartsWith(Prefix, StringComparison.Ordinal) ||
                !resource.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase))
                continue;
            // RecursiveDir uses the build host's separator; names are always '/'.
            var name = resource[Prefix.Length..^Suffix.Length].Replace('\\', '/');
            index[name] = resource;
        }
        return index;
    }
}

/// <summary>Turns SVG text into raw pixels for upload as a texture.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Renders the drawing stretched to <paramref name="width"/> x <paramref name="height"/>.
    /// Returns width*height*4 bytes, RGBA8888, unpremultiplied alpha, rows top to bottom.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a drawable SVG.</exception>
    public static byte[] RenderRgba(string svgText, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (string.IsNullOrWhiteSpace(svgText))
            throw new InvalidDataException("SVG text is empty.");

        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The parser throws a mix of XML and SVG exception types; callers only need one.
            throw new InvalidDataException($"SVG does not parse: {e.Message}", e);
        }

        if (picture is null)
            throw new InvalidDataException("SVG produced no picture.");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0 || float.IsNaN(bounds.Width) || float.IsNaN(bounds.Height))
            throw new InvalidDataException("SVG has an empty or invalid size (missing viewBox/width/height?).");

        // Skia only rasterises into premultiplied targets reliably, so draw premultiplied and
        // let ReadPixels do the unpremultiply straight into the output array.
        var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(drawInfo);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }

        var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[outInfo.BytesSize];
        // Pinned rather than unsafe: the game assembly is built without unsafe code.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var rendered = bitmap.PeekPixels();
            if (!rendered.ReadPixels(outInfo, handle.AddrOfPinnedObject(), outInfo.RowBytes, 0, 0))
                throw new InvalidDataException("Could not read back the rendered SVG pixels.");
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }
}
