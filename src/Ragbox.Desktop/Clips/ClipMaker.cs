using System.Diagnostics;
using System.Globalization;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Keeps the last <see cref="ClipRing.Seconds"/> seconds of the play room's window as shown, and
/// writes them as a clip when asked. The host tells <see cref="Drawn"/> what each frame drew and
/// calls <see cref="CaptureIfDue"/> just before showing it; every <see cref="ClipRing.SlotSeconds"/>
/// of real time one picture is taken at the clip's size (see <see cref="ClipCapture"/>) and
/// packed on a worker. A clip asked for is encoded on a worker
/// of its own, its progress readable each frame; one clip at a time.
/// </summary>
public sealed class ClipMaker : IClipMaker, IDisposable
{
    /// <summary>Width of a clip unless the settings or the command line say otherwise: shareable, and cheap to keep.</summary>
    public const int DefaultWidth = 640;
    public const int MinWidth = 64, MaxWidth = 1920;

    /// <summary>The settings key of the clip's width in pixels (never wider than the window).</summary>
    public const string WidthKey = "clip.width";

    private readonly string folder;
    private readonly ILog log;
    private readonly Func<float> frameTime;
    private readonly ClipRing ring = new();
    private readonly ClipPacker packer;
    private readonly ClipCapture capture;
    private readonly object gate = new();
    private readonly List<double> frameMs = new();
    private Scene? shown;
    private Scene? drawn;
    private int drawnW, drawnH;
    private double sinceGrab = ClipRing.SlotSeconds;
    private Thread? writer;
    private CancellationTokenSource? cancel;
    private volatile float progress = -1;
    private string? message;
    private int messageNumber;
    private int grabs;

    /// <param name="frameTime">Seconds the frame being drawn stands for: the fixed tick in automated runs.</param>
    public ClipMaker(string folder, int width, bool multisampled, Func<float> frameTime, ILog log)
    {
        this.folder = folder;
        this.log = log;
        this.frameTime = frameTime;
        Width = Math.Clamp(width, MinWidth, MaxWidth);
        packer = new ClipPacker(ring);
        capture = new ClipCapture(multisampled);
    }

    /// <summary>The clip width kept in the settings; a value out of range means the default, with a message.</summary>
    public static int WidthFrom(ISettingsStore settings, ILog log)
    {
        if (!settings.HasKey(WidthKey)) return DefaultWidth;
        int w = settings.GetInt(WidthKey, DefaultWidth);
        if (w >= MinWidth && w <= MaxWidth) return w;
        log.Error($"settings: {WidthKey} {w} is not a clip width from {MinWidth} to {MaxWidth} pixels; clips are {DefaultWidth} wide");
        return DefaultWidth;
    }

    /// <summary>Where clips go: $XDG_DATA_HOME/ragbox/clips, else ~/.local/share/ragbox/clips, beside the rooms.</summary>
    public static string DefaultFolder() =>
        Path.Combine(Path.GetDirectoryName(Ragbox.Engine.Persistence.RoomFolder.Default())!, "clips");

    /// <summary>The clip's width asked for; a narrower window gives a narrower clip.</summary>
    public int Width { get; }

    /// <summary>Writes clips; a test puts a smaller cap or a failing disk here.</summary>
    public ClipEncoder Encoder { get; init; } = new();

    public float? Progress => progress < 0 ? null : progress;

    public string? Message { get { lock (gate) return message; } }

    public int MessageNumber { get { lock (gate) return messageNumber; } }

    /// <summary>The clip's size for a window of the given size: the asked width or the window's, whichever is less, same shape.</summary>
    public (int W, int H) ClipSize(int windowW, int windowH)
    {
        int w = Math.Max(1, Math.Min(Width, windowW));
        int h = Math.Max(1, (int)Math.Round((double)windowH * w / Math.Max(1, windowW)));
        return (w, h);
    }

    /// <summary>Call at the end of each Draw: the scene whose room was drawn (null: none) and the window's size.</summary>
    public void Drawn(Scene? scene, int windowW, int windowH)
    {
        drawn = scene;
        drawnW = windowW;
        drawnH = windowH;
    }

    /// <summary>
    /// Call just before the frame <see cref="Drawn"/> told of is shown: the renderer has finished
    /// it while the next step ran. Takes a picture once a slot's worth of real time has passed.
    /// </summary>
    /// <param name="seconds">Time the frame stood for, when not the frame's real time: a replay's ticks played.</param>
    public void CaptureIfDue(double? seconds = null)
    {
        var scene = drawn;
        drawn = null;
        if (scene == null || scene.BuildIndex != Ragbox.Game.Content.Scenes.GameScenes.PlayIndex)
        {
            shown = null;
            return;
        }
        if (!ReferenceEquals(scene, shown))
        {
            // A clip is of one room: another one starts afresh (a replay's span goes on across its seek).
            shown = scene;
            if (!Recording)
            {
                capture.Forget();
                packer.WaitIdle(TimeSpan.FromSeconds(1));
                ring.Clear();
            }
            sinceGrab = ClipRing.SlotSeconds;
        }
        else sinceGrab += seconds ?? frameTime();
        long t0 = Stopwatch.GetTimestamp();
        if (sinceGrab < ClipRing.SlotSeconds - 1e-6 || drawnW <= 0 || drawnH <= 0)
        {
            capture.Advance(packer);
            Count(t0);
            return;
        }
        int slots = Math.Min((int)((sinceGrab + 1e-6) / ClipRing.SlotSeconds), ClipRing.Capacity);
        sinceGrab = Math.Max(0, sinceGrab - slots * ClipRing.SlotSeconds);
        var (w, h) = ClipSize(drawnW, drawnH);
        capture.Grab(drawnW, drawnH, w, h, slots, packer);
        grabs++;
        Count(t0);
    }

    private void Count(long since)
    {
        if (frameMs.Count < 100_000) frameMs.Add(Stopwatch.GetElapsedTime(since).TotalMilliseconds);
    }

    /// <summary>Longest span of a replay a clip can be made of, in seconds.</summary>
    public const int MaxSpanSeconds = 20;

    /// <summary>A replay's span being played for its clip: its pictures go apart from the last ten seconds.</summary>
    public bool Recording => span != null;

    private ClipRing? span;

    /// <summary>
    /// From the next picture on, keeps every picture for a clip of a span <paramref name="seconds"/>
    /// long (at most <see cref="MaxSpanSeconds"/>), until <see cref="EndSpan"/>. False while a clip is being written.
    /// </summary>
    public bool BeginSpan(double seconds)
    {
        if (writer is { IsAlive: true })
        {
            Tell("A clip is still being written");
            return false;
        }
        capture.Flush(packer);
        packer.WaitIdle(TimeSpan.FromSeconds(1));
        int slots = (int)Math.Ceiling(Math.Clamp(seconds, ClipRing.SlotSeconds, MaxSpanSeconds) / ClipRing.SlotSeconds - 1e-6);
        span = new ClipRing(capacity: slots);
        packer.Ring = span;
        log.Info($"clip of a replay's span: {slots * ClipRing.SlotSeconds:0.00} s, recording");
        return true;
    }

    /// <summary>Ends the span and writes its clip.</summary>
    public bool EndSpan(bool withFrames)
    {
        if (span is not { } kept) return false;
        capture.Flush(packer);
        packer.WaitIdle(TimeSpan.FromSeconds(1));
        packer.Ring = ring;
        span = null;
        return Write(kept.Last(), withFrames);
    }

    public bool Request(bool withFrames)
    {
        if (Recording) return false;
        if (writer is { IsAlive: true })
        {
            Tell("A clip is still being written");
            return false;
        }
        capture.Flush(packer);
        packer.WaitIdle(TimeSpan.FromSeconds(1));
        return Write(ring.Last(), withFrames);
    }

    private bool Write(List<ClipFrame> frames, bool withFrames)
    {
        if (frames.Count == 0)
        {
            Tell("No clip: nothing has been shown yet");
            return false;
        }
        string name = FreeName(DateTime.Now);
        var token = new CancellationTokenSource();
        cancel = token;
        progress = 0;
        int slots = frames.Sum(f => f.Slots);
        log.Info($"clip {name}: {frames.Count} pictures, {slots * ClipRing.SlotSeconds:0.00} s at {frames[^1].Width}x{frames[^1].Height}, writing");
        var started = Stopwatch.GetTimestamp();
        writer = new Thread(() =>
        {
            ClipEncoder.Result result;
            try { result = Encoder.Write(frames, folder, name, withFrames, f => progress = Math.Clamp(f, 0, 1), token.Token); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Nothing of a clip may take the game down; the encoder has cleaned up after itself.
                result = new ClipEncoder.Result(false, $"The clip could not be written: {ex.Message}");
            }
            double s = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (result.Ok) log.Info($"clip {name} on disk in {s:0.0} s: {result.GifPath} ({result.Width}x{result.Height}, {result.Bytes} bytes)" + (result.FramesFolder != null ? $" and {result.FramesFolder}" : ""));
            else log.Error($"clip {name}: {result.Message}");
            progress = -1;
            Tell(result.Message);
        })
        { IsBackground = true, Name = "clip writer", Priority = ThreadPriority.BelowNormal };
        Tell(withFrames ? "Making a clip and its frames..." : "Making a clip...");
        writer.Start();
        return true;
    }

    /// <summary>Waits up to <paramref name="wait"/> for a clip being written; then gives it up (its temporary files go). False when one was given up.</summary>
    public bool Finish(TimeSpan wait)
    {
        if (writer is not { } w) return true;
        if (w.Join(wait)) return true;
        cancel?.Cancel();
        w.Join(TimeSpan.FromSeconds(5));
        return false;
    }

    /// <summary>One line on what keeping the pictures cost, for automated runs.</summary>
    public string Summary()
    {
        if (frameMs.Count == 0) return "clips: no pictures kept";
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        int n = ring.Count;
        double perSecond = ring.Slots == 0 ? 0 : ring.Bytes / (ring.Slots * ClipRing.SlotSeconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"clips: {grabs} pictures taken ({(capture.Fast ? "GPU scaled, read back over the next two frames" : "read back at once")}), on the game loop median {median:0.000} ms a frame, p99 {p99:0.000} ms, mean {frameMs.Average():0.000} ms; packed on a worker in {packer.MeanPackMs:0.0} ms each, {packer.Skipped} skipped; kept {n} pictures, {ring.Bytes / 1024} KB, {perSecond / 1024:0} KB a second");
    }

    private string FreeName(DateTime now)
    {
        string stem = "clip-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int i = 2; File.Exists(Path.Combine(folder, name + ".gif")) || Directory.Exists(Path.Combine(folder, name + "-frames")); i++)
            name = $"{stem}-{i}";
        return name;
    }

    private void Tell(string text)
    {
        lock (gate)
        {
            message = text;
            messageNumber++;
        }
    }

    public void Dispose()
    {
        Finish(TimeSpan.Zero);
        packer.Dispose();
        capture.Dispose();
    }
}
