namespace Ragbox.Game.Content.Art;

/// <summary>
/// Mipmaps made on the CPU, so worker threads do what the GPU driver would otherwise do on the
/// main thread. Levels are stored one after another (level 0 first); each level halves the one
/// above, rounding down and never below one pixel, and averages 2x2 blocks of RGBA as stored
/// (unpremultiplied), as the driver's own mipmap generation does.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1.</summary>
    public static int FullCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static int LevelSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>Byte offset of a level in the stored chain.</summary>
    public static int Offset(int width, int height, int level)
    {
        int offset = 0;
        for (int i = 0; i < level; i++) offset += LevelSide(width, i) * LevelSide(height, i) * 4;
        return offset;
    }

    /// <summary>The chain of <paramref name="levels"/> levels built from <paramref name="rgba"/> (level 0).</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes");
        levels = Math.Clamp(levels, 1, FullCount(width, height));
        var chain = new byte[Offset(width, height, levels)];
        rgba.CopyTo(chain);
        for (int level = 1; level < levels; level++)
        {
            int sw = LevelSide(width, level - 1), sh = LevelSide(height, level - 1);
            int dw = LevelSide(width, level), dh = LevelSide(height, level);
            var src = chain.AsSpan(Offset(width, height, level - 1), sw * sh * 4);
            var dst = chain.AsSpan(Offset(width, height, level), dw * dh * 4);
            Halve(src, sw, sh, dst, dw, dh);
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            var r0 = src.Slice(y0 * sw * 4, sw * 4);
            var r1 = src.Slice(y1 * sw * 4, sw * 4);
            var d = dst.Slice(y * dw * 4, dw * 4);
            for (int x = 0; x < dw; x++)
            {
                int a = Math.Min(2 * x, sw - 1) * 4, b = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    d[x * 4 + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        }
    }
}
