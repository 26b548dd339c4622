using Ragbox.Desktop.Clips;

namespace Ragbox.Tests.Desktop.Clips;

/// <summary>
/// Frames for the clip writer without a window: a dim room-like gradient with a bright square
/// that moves right by <see cref="Step"/> pixels a frame, so order and timing can be read back.
/// </summary>
internal static class ClipFrames
{
    public const int Step = 1;
    public const int Square = 16;

    public static byte[] Rgba(int w, int h, int k, bool noise = false)
    {
        var px = new byte[w * h * 4];
        var rng = new Random(k);
        int sx = (8 + k * Step) % Math.Max(1, w - Square), sy = h / 2 - Square / 2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool inSquare = x >= sx && x < sx + Square && y >= sy && y < sy + Square;
                if (noise)
                {
                    px[i] = (byte)rng.Next(256);
                    px[i + 1] = (byte)rng.Next(256);
                    px[i + 2] = (byte)rng.Next(256);
                }
                else
                {
                    px[i] = inSquare ? (byte)250 : (byte)(30 + 40 * y / h);
                    px[i + 1] = inSquare ? (byte)200 : (byte)(32 + 30 * x / w);
                    px[i + 2] = inSquare ? (byte)40 : (byte)48;
                }
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>The square's left edge in frame <paramref name="k"/>.</summary>
    public static int SquareX(int w, int k) => (8 + k * Step) % Math.Max(1, w - Square);

    public static ClipFrame Frame(int w, int h, int k, int slots = 1, bool noise = false) =>
        new(ClipPacker.Pack(Rgba(w, h, k, noise), w, h), w, h, slots);

    public static List<ClipFrame> Run(int count, int w = 320, int h = 180, Func<int, int>? slots = null, bool noise = false) =>
        Enumerable.Range(0, count).Select(k => Frame(w, h, k, slots?.Invoke(k) ?? 1, noise)).ToList();
}
