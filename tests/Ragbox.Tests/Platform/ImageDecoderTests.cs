/*
 * Builds pictures in memory, encodes them with SkiaSharp and checks what ImageDecoder.Decode makes
 * of the bytes: exact pixels for good input, null for input it must refuse. Encode paints a bitmap
 * from ColourAt, and the PNG test calls the same function again to know what should come back, so
 * no image files are needed on disk. Damaged input is made by cutting a good PNG short or by
 * rewriting its header through WithClaimedSize, which relies on Crc32 to keep the chunk valid. The
 * last test hands decoded pixels on to Sprite and SpritePixels.
 */
using System.Buffers.Binary;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using SkiaSharp;

namespace Ragbox.Tests.Platform;

/// <summary>Downloaded bytes become exactly the picture they hold, or nothing at all.</summary>
public class ImageDecoderTests
{
    // Straight (unpremultiplied) colours, half-transparent ones included: premultiplied output would change them.
    private static readonly SKColor[] Palette =
    {
        new(255, 0, 0, 255), new(10, 200, 30, 128), new(0, 0, 255, 1), new(250, 240, 230, 0), new(90, 80, 70, 200),
    };

    /// <summary>
    /// The index moves by 3 per column and 1 per row, modulo the 5 entries, so direct neighbours
    /// always differ and a swapped axis or shifted row shows up. Pixel (1,0) takes entry 3 and
    /// pixel (0,1) takes entry 1.
    /// </summary>
    private static SKColor ColourAt(int x, int y) => Palette[(x * 3 + y) % Palette.Length];

    /// <summary>
    /// Returns the encoded file, not raw pixels. Set opaque for formats such as JPEG that cannot
    /// store alpha; it forces alpha to 255 and keeps the colour channels.
    /// </summary>
    private static byte[] Encode(int width, int height, SKEncodedImageFormat format, bool opaque = false)
    {
        // Unpremul matters here: a premultiplied bitmap would scale the colours by alpha before
        // encoding, and low-alpha entries could not come back exactly.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var c = ColourAt(x, y);
            bitmap.SetPixel(x, y, opaque ? c.WithAlpha(255) : c);
        }
        using var data = bitmap.Encode(format, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_png_decodes_to_its_size_and_its_exact_straight_alpha_pixels()
    {
        // Width and height differ so that a mix-up of the two cannot pass unnoticed.
        const int w = 7, h = 5;
        var pixels = ImageDecoder.Decode(Encode(w, h, SKEncodedImageFormat.Png));

        Assert.NotNull(pixels);
        Assert.Equal((w, h), (pixels.Width, pixels.Height));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = ColourAt(x, y);
            // Pixels are expected row by row from the top, four bytes each in R, G, B, A order and
            // with no padding between rows. For x=2, y=1 the offset is (1 * 7 + 2) * 4 = 36.
            int i = (y * w + x) * 4;
            // Fully transparent pixels may lose their colour in the encoder; only alpha is kept for sure.
            var expected = c.Alpha == 0 ? new byte[] { 0 } : new[] { c.Red, c.Green, c.Blue, c.Alpha };
            // Must pick the same shape as the expected array: the alpha byte alone for a
            // transparent pixel, otherwise all four bytes.
            var actual = c.Alpha == 0 ? new[] { pixels.Rgba[i + 3] } : pixels.Rgba[i..(i + 4)];
            Assert.True(expected.SequenceEqual(actual), $"pixel {x},{y}: expected {string.Join(",", expected)}, got {string.Join(",", actual)}");
        }
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void Other_common_formats_decode_to_their_size(SKEncodedImageFormat format)
    {
        // Colours are not compared, because JPEG is lossy; size, buffer length (33 * 9 * 4 = 1188)
        // and the first pixel's alpha are.
        var pixels = ImageDecoder.Decode(Encode(33, 9, format, opaque: true));

        Assert.NotNull(pixels);
        Assert.Equal((33, 9), (pixels.Width, pixels.Height));
        Assert.Equal(33 * 9 * 4, pixels.Rgba.Length);
        Assert.Equal(255, pixels.Rgba[3]);
    }

    public static TheoryData<string, byte[]?> BadDownloads()
    {
        var png = Encode(64, 64, SKEncodedImageFormat.Png);
        var random = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]?>
        {
            { "nothing", null },
            { "empty", Array.Empty<byte>() },
            { "random bytes", random },
            { "an html error page", "<html><body>502 Bad Gateway</body></html>"u8.ToArray() },
            { "a png cut in half", png[..(png.Length / 2)] },
            { "a png header only", png[..33] },
        };
    }

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void Bytes_that_are_not_a_whole_picture_give_nothing(string what, byte[]? bytes)
    {
        // The case name is passed as the failure message, so a failing row says which kind of
        // input got through.
        Assert.True(ImageDecoder.Decode(bytes) == null, what);
    }

    /// <summary>
    /// The cap is inclusive and applies to either side: MaxSide itself passes, one more is refused.
    /// The other side stays at 1 pixel, which keeps the bitmaps small even at the cap.
    /// </summary>
    [Theory]
    [InlineData(ImageDecoder.MaxSide, 1, true)]
    [InlineData(1, ImageDecoder.MaxSide, true)]
    [InlineData(ImageDecoder.MaxSide + 1, 1, false)]
    [InlineData(1, ImageDecoder.MaxSide + 1, false)]
    public void A_picture_over_the_side_cap_is_refused(int width, int height, bool accepted)
    {
        var pixels = ImageDecoder.Decode(Encode(width, height, SKEncodedImageFormat.Png));
        Assert.Equal(accepted, pixels != null);
    }

    [Fact]
    public void A_small_file_claiming_a_huge_picture_is_refused_from_its_header()
    {
        // 100000 x 100000 would be 40 GB of pixels; the file itself is a few hundred bytes.
        var png = WithClaimedSize(Encode(4, 4, SKEncodedImageFormat.Png), 100_000, 100_000);

        Assert.Null(ImageDecoder.Decode(png));
        // A caller may lower the cap. Here 40 exceeds 32 while 10 does not, so one side over the
        // cap is enough for refusal.
        Assert.Null(ImageDecoder.Decode(Encode(40, 10, SKEncodedImageFormat.Png), maxSide: 32));
    }

    /// <summary>
    /// The sprite must hold the very same pixel object, and its world size comes from the arguments
    /// (4 by 2), not from the 20 by 10 pixels. A sprite made from a name alone has null Pixels.
    /// SpritePixels insists on width * height * 4 bytes, so 799 instead of 800 throws.
    /// </summary>
    [Fact]
    public void Decoded_pixels_make_a_sprite_of_the_chosen_world_size()
    {
        var pixels = ImageDecoder.Decode(Encode(20, 10, SKEncodedImageFormat.Png))!;
        var sprite = Sprite.FromPixels("download/banner", pixels, 4f, 2f);

        Assert.Same(pixels, sprite.Pixels);
        Assert.Equal((4f, 2f), (sprite.Width, sprite.Height));
        Assert.Null(new Sprite("figure/Stick_head", 1, 1).Pixels);
        Assert.Throws<ArgumentException>(() => new SpritePixels(20, 10, new byte[20 * 10 * 4 - 1]));
    }

    /// <summary>Rewrites the size in a PNG's IHDR chunk, with a valid checksum so only the size is wrong.</summary>
    private static byte[] WithClaimedSize(byte[] png, int width, int height)
    {
        // Work on a copy, so the caller's array stays as it was.
        var bytes = (byte[])png.Clone();
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        // PNG stores integers big-endian. IHDR data starts at byte 16, with the width in bytes 16
        // to 19 and the height in 20 to 23.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Must come after both size writes, since the checksum covers them. It spans the 4 type
        // bytes and 13 data bytes from offset 12, 17 in all, and is stored right behind them at
        // 29.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), Crc32(bytes.AsSpan(12, 17)));
        return bytes;
    }

    /// <summary>
    /// The CRC-32 that PNG chunks use, computed bit by bit with the low bit first: start from all
    /// ones, fold in each byte, and invert at the end. Leaving out either the start value or the
    /// final inversion gives a checksum that a PNG reader rejects.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
