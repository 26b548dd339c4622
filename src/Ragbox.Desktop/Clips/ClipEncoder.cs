using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Writes kept frames as an animated GIF, and on request as numbered PNG frames, on the calling
/// (worker) thread. Everything is written under a temporary name beside its place and renamed
/// into it once whole: a failed or cancelled clip leaves nothing behind.
///
/// The GIF is held to <see cref="DefaultMaxBytes"/>: a clip too big to share is no use, and the
/// common places to share one stop at 15 MB. One that would pass it is made again smaller
/// (the file shrinks with the area), down to <see cref="MinWidth"/> pixels wide; past that it is
/// refused. The PNG frames are not capped: they are for editing, and are bounded anyway by the
/// frames kept (at most <see cref="ClipRing.Capacity"/>) at the clip's size.
/// </summary>
public sealed class ClipEncoder
{
    public const long DefaultMaxBytes = 15L * 1000 * 1000;
    public const int MinWidth = 160;

    /// <summary>Tries at smaller sizes before giving up.</summary>
    public const int MaxTries = 3;

    /// <summary>Share of the frames written before the final size is guessed from them and a try given up early.</summary>
    public const double EarlyGuessShare = 0.15;

    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Opens a file for writing; a test puts a failing disk here.</summary>
    public Func<string, Stream> OpenWrite { get; init; } = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);

    /// <summary>How it went: the files written (null when none) and the player's message.</summary>
    public sealed record Result(bool Ok, string Message, string? GifPath = null, string? FramesFolder = null, int Width = 0, int Height = 0, long Bytes = 0);

    private static readonly GifEncoder Gif = new()
    {
        ColorTableMode = GifColorTableMode.Local,
        // No dithering: its noise changes from frame to frame, crawls, and doubles the file.
        Quantizer = new WuQuantizer(new QuantizerOptions { Dither = null }),
    };

    private static readonly PngEncoder Png = new() { CompressionLevel = PngCompressionLevel.BestSpeed };

    /// <summary>
    /// Writes <paramref name="frames"/> into <paramref name="folder"/> (made if missing) as
    /// <c>NAME.gif</c> and, with <paramref name="withFrames"/>, <c>NAME-frames/frame-0001.png</c>
    /// on, one PNG a <see cref="ClipRing.SlotSeconds"/> slot. <paramref name="progress"/> gets 0 to 1.
    /// </summary>
    public Result Write(IReadOnlyList<ClipFrame> frames, string folder, string name, bool withFrames, Action<float> progress, CancellationToken cancel = default)
    {
        if (frames.Count == 0) return new Result(false, "No clip: nothing has been shown yet");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Result(false, $"The clip could not be written: cannot make the folder {folder} ({ex.Message})");
        }
        string gifPath = Path.Combine(folder, name + ".gif");
        string framesPath = Path.Combine(folder, name + "-frames");
        int phases = withFrames ? 2 : 1;
        var last = frames[^1];
        int w = last.Width, h = last.Height;
        string? note = null;
        long bytes = 0;
        for (int attempt = 1; ; attempt++)
        {
            var tried = TryGif(frames, gifPath, w, h, f => progress(f / phases), cancel, out bytes, out long projected, out string? failure);
            if (failure != null) return new Result(false, failure);
            if (tried) break;
            // Over the cap: the file goes with the area, so shrink both sides by the root of the excess, with a margin.
            double factor = Math.Sqrt(MaxBytes * 0.85 / Math.Max(1, projected));
            int nw = (int)(w * factor), nh = (int)(h * factor);
            if (attempt >= MaxTries || nw < MinWidth)
                return new Result(false, $"No clip: it would be over {Mb(MaxBytes)} even at {Math.Max(nw, MinWidth)}x{Math.Max(nh, MinWidth * h / w)}");
            note = $"made at {nw}x{nh} to stay under {Mb(MaxBytes)} (it was {w}x{h})";
            w = nw;
            h = Math.Max(1, nh);
        }
        if (!withFrames)
            return new Result(true, $"Clip saved: {Path.GetFileName(gifPath)}, {Mb(bytes)}" + (note != null ? $", {note}" : ""), gifPath, null, w, h, bytes);
        var pngFailure = WritePngs(frames, framesPath, last.Width, last.Height, f => progress((1 + f) / phases), cancel);
        if (pngFailure != null)
            return new Result(false, $"Clip saved: {Path.GetFileName(gifPath)}; its frames could not be written: {pngFailure}", gifPath, null, w, h, bytes);
        return new Result(true, $"Clip saved: {Path.GetFileName(gifPath)}, {Mb(bytes)}, and its frames in {Path.GetFileName(framesPath)}" + (note != null ? $"; the GIF {note}" : ""),
            gifPath, framesPath, w, h, bytes);
    }

    /// <summary>True when written under the cap; false when over it (with the size it would have had); a failure stops it all.</summary>
    private bool TryGif(IReadOnlyList<ClipFrame> frames, string path, int w, int h, Action<float> progress, CancellationToken cancel,
        out long bytes, out long projected, out string? failure)
    {
        bytes = 0;
        projected = 0;
        failure = null;
        string tmp = TempName(path);
        bool kept = false;
        try
        {
            using (var file = OpenWrite(tmp))
            {
                var gif = new GifStream(file, w, h);
                // Frames are coded apart, a few at a time on as many threads, and written in order.
                int batch = Workers;
                var coded = new byte[batch][];
                for (int first = 0; first < frames.Count; first += batch)
                {
                    cancel.ThrowIfCancellationRequested();
                    int n = Math.Min(batch, frames.Count - first);
                    int from = first;
                    Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = batch, CancellationToken = cancel }, k => coded[k] = Code(frames[from + k], w, h));
                    for (int k = 0; k < n; k++)
                    {
                        int i = from + k;
                        gif.AddFrame(coded[k], frames[i].Slots * ClipRing.GifDelay);
                        coded[k] = null!;
                        bytes = gif.Position;
                        projected = bytes * frames.Count / (i + 1);
                        if (bytes > MaxBytes || (i + 1 >= frames.Count * EarlyGuessShare && projected > MaxBytes * 1.1)) return false;
                    }
                    progress((float)(first + n) / frames.Count);
                }
                gif.Finish();
                bytes = gif.Position;
                if (file is FileStream fs) fs.Flush(flushToDisk: true);
            }
            if (bytes > MaxBytes)
            {
                projected = bytes;
                return false;
            }
            File.Move(tmp, path, overwrite: false);
            kept = true;
            return true;
        }
        catch (OperationCanceledException)
        {
            failure = "The clip was given up";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ImageFormatException)
        {
            failure = $"The clip could not be written: {ex.Message}";
            return false;
        }
        finally
        {
            if (!kept) TryDelete(tmp);
        }
    }

    private string? WritePngs(IReadOnlyList<ClipFrame> frames, string folder, int w, int h, Action<float> progress, CancellationToken cancel)
    {
        string tmp = TempName(folder);
        bool kept = false;
        try
        {
            Directory.CreateDirectory(tmp);
            int slots = frames.Sum(f => f.Slots), n = 0;
            using var png = new MemoryStream();
            foreach (var frame in frames)
            {
                cancel.ThrowIfCancellationRequested();
                png.SetLength(0);
                using (var image = Load(frame, w, h)) image.SaveAsPng(png, Png);
                // One file a slot, so the frames play at one steady rate in any tool.
                for (int s = 0; s < frame.Slots; s++)
                {
                    n++;
                    using var file = OpenWrite(Path.Combine(tmp, FrameName(n)));
                    file.Write(png.GetBuffer(), 0, (int)png.Length);
                    if (file is FileStream fs) fs.Flush(flushToDisk: true);
                }
                progress((float)n / slots);
            }
            Directory.Move(tmp, folder);
            kept = true;
            return null;
        }
        catch (OperationCanceledException) { return "given up"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ImageFormatException) { return ex.Message; }
        finally
        {
            if (!kept) TryDeleteFolder(tmp);
        }
    }

    /// <summary>Threads coding frames: a few, so a clip is quick, never so many that the game's own threads wait.</summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private static byte[] Code(ClipFrame frame, int w, int h)
    {
        using var image = Load(frame, w, h);
        using var one = new MemoryStream();
        image.SaveAsGif(one, Gif);
        return one.ToArray();
    }

    /// <summary>A frame's file name: numbered from 1, four digits, so they sort in order.</summary>
    public static string FrameName(int n) => $"frame-{n.ToString("0000", CultureInfo.InvariantCulture)}.png";

    private static Image<Rgb24> Load(ClipFrame frame, int w, int h)
    {
        var image = Image.LoadPixelData<Rgb24>(ClipPacker.Unpack(frame), frame.Width, frame.Height);
        if (frame.Width != w || frame.Height != h) image.Mutate(x => x.Resize(w, h));
        return image;
    }

    private static string TempName(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    public static string Mb(long bytes) => (bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
