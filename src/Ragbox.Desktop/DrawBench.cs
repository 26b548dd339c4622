using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.SceneControl;

namespace Ragbox.Desktop;

/// <summary>
/// The drawn-frame benchmark: the play room with N standing figures, stepped and drawn as fast
/// as the machine goes (no frame cap, no vsync), at the starting zoom and fully zoomed out.
/// Prints one line per case: median and 99th-percentile frame time, the shares of drawing,
/// physics and the game's own code (game = the scene's step without physics), the part of the
/// drawing share spent presenting (waiting for the renderer to finish the frame, and the swap),
/// and draw calls and texture changes per frame. Frames run in the game's order: the renderer
/// works on one frame while the next step runs.
/// </summary>
public sealed class DrawBench
{
    public static readonly int[] FigureCounts = { 0, 50, 100, 200 };
    private const int SettleFrames = 60;
    public const int DefaultFrames = 300;

    // The figures stand in rows across the starting view on invisible shelves, so that at the
    // starting zoom nearly all of them are on screen and zoomed out all of them are.
    private const float ColumnSpacing = 0.7f;
    private const float RowHeight = 3.6f;
    private const int Rows = 4;
    private const float ShelfThickness = 0.3f;

    private readonly RunOptions options;
    private readonly ILog log = new StderrLog();
    private readonly DrawStats stats = new();
    private bool multisampled;

    public DrawBench(RunOptions options) => this.options = options;


    private readonly record struct Case(string Zoom, float OrthographicSize);

    public int Run()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostException("no display: set DISPLAY (or WAYLAND_DISPLAY), or run under Xvfb");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var settings = new FileSettingsStore(FileSettingsStore.DefaultPath(), log);
        var opened = WindowSetup.Open(options.Width, options.Height, "Ragbox bench", 0, settings,
            options.Multisampling, RasterCache.DefaultFolder(), log);
        if (!Raylib.IsWindowReady()) throw new HostException("could not open a window");
        multisampled = opened.Multisampled;
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();

        int frames = options.Frames ?? DefaultFrames;
        Console.WriteLine($"# drawn frames: {options.Width}x{options.Height}, renderer {opened.Renderer ?? "unknown"}, " +
            $"multisampling {(opened.Multisampled ? "on" : "off")}, atlas {(options.Atlas ? "on" : "off")}, {frames} frames per case after {SettleFrames} to settle");
        Console.WriteLine("# zoom     figures  median_ms  p99_ms  draw%  physics%  game%  present%  draw_calls  texture_changes");

        var textures = new TextureCache(log, new RasterCache(RasterCache.DefaultFolder(), log), options.Atlas) { WaitForLateArt = true };
        try
        {
            textures.SetWindowHeight(Raylib.GetRenderHeight());
            var world = new WorldRenderer(textures, stats) { SoftEdges = !opened.Multisampled, Blend = true };
            var ui = new InterfaceRenderer(textures, stats);
            var cases = new[] { new Case("default", PlayScene.CameraStartSize), new Case("zoomed-out", display.MaxZoom) };
            foreach (var c in cases)
                foreach (int n in options.BenchRuns("figures") ? FigureCounts : Array.Empty<int>())
                {
                    if (Raylib.WindowShouldClose()) return 0;
                    Console.WriteLine(Measure(c, n, frames, textures, world, ui));
                }
            if (options.BenchRuns("mixed")) Console.WriteLine($"# mixed: {MixedRoom.DefaultFigures} figures among {MixedRoom.DefaultItems} things of {MixedRoom.Kinds.Length} kinds");
            foreach (var c in options.BenchRuns("mixed") ? cases : Array.Empty<Case>())
            {
                if (Raylib.WindowShouldClose()) return 0;
                Console.WriteLine(MeasureMixed(c, frames, textures, world, ui));
            }
            if (options.BenchRuns("mixed"))
            {
                Console.WriteLine("# the mixed room at the starting zoom with the clip maker: keeping the last 10 s, then writing a clip of them meanwhile");
                foreach (var line in MeasureClips(cases[0], frames, textures, world, ui)) Console.WriteLine(line);
            }
            if (options.BenchRuns("mixed"))
            {
                if (Raylib.WindowShouldClose()) return 0;
                Console.WriteLine($"# events in the mixed room at the starting zoom, each set off {EventRepeats} times: worst = the worst frame from the event to " +
                    $"{EventFrames} frames after; freeze = the event's own work in its frame (median, max); worst_without = the worst of the frames before each event");
                foreach (var line in MeasureEvents(cases[0], textures, world, ui)) Console.WriteLine(line);
            }
            if (options.BenchRuns("stress"))
            {
                Console.WriteLine($"# stress: {StressBatch} more figures every {StressBatchFrames} frames until the median frame passes {StressLimitMs} ms");
                Console.WriteLine(MeasureStress(textures, world, ui));
            }
        }
        finally
        {
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>What one case measured: frame times in order, and the shares of the frame.</summary>
    private readonly record struct Result(double[] Frames, double DrawPct, double PhysicsPct, double GamePct, double PresentPct,
        double DrawCalls, double TextureChanges, long AllocBytes, int Entities)
    {
        public double Median => Sorted()[Frames.Length / 2];
        public double P99 => Sorted()[Math.Min(Frames.Length - 1, (int)Math.Ceiling(Frames.Length * 0.99) - 1)];
        private double[] Sorted()
        {
            var s = (double[])Frames.Clone();
            Array.Sort(s);
            return s;
        }
    }

    private string Measure(Case c, int count, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var r = Measure(c, scene => PlaceFigures(scene, count), frames, textures, world, ui);
        return string.Create(CultureInfo.InvariantCulture,
            $"{c.Zoom,-10} {count,7} {r.Median,10:0.00} {r.P99,7:0.00} {r.DrawPct,6:0} {r.PhysicsPct,9:0} " +
            $"{r.GamePct,6:0} {r.PresentPct,9:0} {r.DrawCalls,11:0.0} {r.TextureChanges,16:0.0}");
    }

    private Scene NewScene(Case c, Ragbox.Engine.Input.InputState input)
    {
        var services = new SceneServices
        {
            Input = input,
            Audio = new SilentAudio(),
            Settings = new MemorySettingsStore(),
            Platform = PlatformInfo.Current(),
            Log = log,
            Seed = options.SeedFor(RunOptions.FreshSeed),
        };
        var scene = PlayScene.Build(services, withStartingFigures: false);
        var cam = scene.MainCamera!;
        cam.OrthographicSize = c.OrthographicSize;
        cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return scene;
    }

    private Result Measure(Case c, Action<Scene> fill, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui,
        Clips.ClipMaker? clips = null, bool writing = false, int settle = SettleFrames, Action<Scene, int>? extra = null,
        Func<int, bool>? capturing = null)
    {
        var input = new Ragbox.Engine.Input.InputState();
        var scene = NewScene(c, input);
        var cam = scene.MainCamera!;
        fill(scene);
        textures.Prewarm(scene);
        textures.Settle();

        var total = new double[frames];
        double drawTicks = 0, stepTicks = 0, presentTicks = 0;
        long physicsBefore = 0, allocated = 0;
        long drawCalls = 0, textureChanges = 0;
        var allocs = new long[frames];
        bool open = false;
        for (int i = -settle; i < frames; i++)
        {
            if (i == 0) physicsBefore = scene.Physics.StepTicks;
            // The game's own order: step, show the frame drawn before the step, draw the next.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            scene.Step(GameHost.AutomationFrameTime);
            input.EndFrame();
            long t1 = Stopwatch.GetTimestamp();
            if (open && (capturing?.Invoke(i) ?? true)) clips?.CaptureIfDue();
            if (open) Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            Submit(scene, cam, textures, world, ui);
            clips?.Drawn(scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            extra?.Invoke(scene, i);
            // A clip of the last 10 s of settling, written while the measured frames run.
            if (i == 0 && writing) clips?.Request(withFrames: false);
            open = true;
            long t3 = Stopwatch.GetTimestamp();
            long present = t2 - t1;
            if (i < 0) continue;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            total[i] = Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds;
            stepTicks += t1 - t0;
            drawTicks += t3 - t1;
            presentTicks += present;
            drawCalls += stats.DrawCalls;
            textureChanges += stats.TextureChanges;
        }
        if (open) Raylib.EndDrawing();
        double physicsTicks = scene.Physics.StepTicks - physicsBefore;
        double all = stepTicks + drawTicks;
        Array.Sort(allocs);
        allocated = allocs[frames / 2];
        return new Result(total, 100 * drawTicks / all, 100 * physicsTicks / all, 100 * (stepTicks - physicsTicks) / all,
            100 * presentTicks / all, drawCalls / (double)frames, textureChanges / (double)frames, allocated, scene.EntityCount);
    }

    /// <summary>The mixed room at one zoom, as one line of key=value pairs.</summary>
    private string MeasureMixed(Case c, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        int items = 0;
        var r = Measure(c, scene => items = MixedRoom.Fill(scene), frames, textures, world, ui);
        return string.Create(CultureInfo.InvariantCulture,
            $"room=mixed zoom={c.Zoom} figures={MixedRoom.DefaultFigures} items={items} median_ms={r.Median:F2} p99_ms={r.P99:F2} " +
            $"physics_pct={r.PhysicsPct:F0} game_pct={r.GamePct:F0} draw_pct={r.DrawPct:F0} alloc_bytes={r.AllocBytes} entities={r.Entities}");
    }

    /// <summary>
    /// The mixed room at the starting zoom again, keeping its pictures for a clip, then with a clip
    /// being written on its worker all the while: what the clip maker costs the game loop.
    /// </summary>
    private List<string> MeasureClips(Case c, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var lines = new List<string>();
        string folder = Path.Combine(Path.GetTempPath(), $"ragbox-bench-clips-{Environment.ProcessId}");
        try
        {
            // Keeping against not keeping, in turns of 100 frames in one room, so the machine's load drifts alike over both.
            using (var clips = new Clips.ClipMaker(folder, options.ClipWidth ?? Clips.ClipMaker.DefaultWidth, multisampled, () => GameHost.AutomationFrameTime, log))
            {
                const int Turn = 100, Turns = 10;
                var r = Measure(c, scene => MixedRoom.Fill(scene), Turn * Turns, textures, world, ui, clips,
                    settle: Clips.ClipRing.Seconds * 60 + SettleFrames, capturing: i => i < 0 || i / Turn % 2 == 0);
                double MedianOf(int parity)
                {
                    var f = r.Frames.Where((_, i) => i / Turn % 2 == parity).ToArray();
                    Array.Sort(f);
                    return f[f.Length / 2];
                }
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"room=mixed zoom={c.Zoom} clips=alternating turns={Turns}x{Turn} keeping_median_ms={MedianOf(0):F2} off_median_ms={MedianOf(1):F2}"));
                lines.Add("# " + clips.Summary());
            }
            // Each after the same ten seconds of settling, so the rooms compare.
            foreach (string mode in new[] { "off", "keeping", "writing" })
            {
                using var clips = mode == "off" ? null
                    : new Clips.ClipMaker(folder, options.ClipWidth ?? Clips.ClipMaker.DefaultWidth, multisampled, () => GameHost.AutomationFrameTime, log);
                int items = 0;
                var r = Measure(c, scene => items = MixedRoom.Fill(scene), frames, textures, world, ui, clips, mode == "writing",
                    settle: Clips.ClipRing.Seconds * 60 + SettleFrames);
                bool done = clips?.Finish(TimeSpan.FromMinutes(2)) ?? true;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"room=mixed zoom={c.Zoom} clips={mode} median_ms={r.Median:F2} p99_ms={r.P99:F2} draw_pct={r.DrawPct:F0} alloc_bytes={r.AllocBytes}{(done ? "" : " (clip not finished)")}"));
                if (clips == null) continue;
                lines.Add("# " + clips.Summary());
                if (mode == "writing" && clips.Message != null) lines.Add("# " + clips.Message);
            }
            lines.Add(MeasureRedraw(c, frames, textures, world, ui));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return lines;
    }

    /// <summary>
    /// The other way to make a clip, for comparison: draw the room again for each of its pictures
    /// into a target of the clip's size and read it back at once, as a clip made by stepping a
    /// replay's room apart from the window would (that also costs a whole step of the room per
    /// 1/60 s of clip: see the headless bench). Taken every third frame, the world only.
    /// </summary>
    private string MeasureRedraw(Case c, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var (w, h) = (Clips.ClipMaker.DefaultWidth, Clips.ClipMaker.DefaultWidth * Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetRenderWidth()));
        var target = Raylib.LoadRenderTexture(w, h);
        var redraws = new List<double>();
        try
        {
            var r = Measure(c, scene => MixedRoom.Fill(scene), frames, textures, world, ui, settle: SettleFrames, extra: (scene, i) =>
            {
                if (i < 0 || i % 3 != 0) return;
                long t0 = Stopwatch.GetTimestamp();
                var cam = scene.MainCamera!;
                Rlgl.DrawRenderBatchActive();
                cam.SetViewport(w, h);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(cam.Background.ToRaylib());
                world.Draw(scene, cam);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                Raylib.UnloadImage(image);
                cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                redraws.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            });
            redraws.Sort();
            return string.Create(CultureInfo.InvariantCulture,
                $"room=mixed zoom={c.Zoom} clips=redrawn median_ms={r.Median:F2} p99_ms={r.P99:F2} redraw_median_ms={redraws[redraws.Count / 2]:F2} redraw_max_ms={redraws[^1]:F2} (a picture every third frame, {w}x{h})");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    // Each event is set off this many times, a second apart, and watched for a second after.
    private const int EventRepeats = 5;
    private const int EventFrames = 60;

    /// <summary>
    /// The drawn frames around a grab, a spawn and an autosave in the mixed room (see
    /// <see cref="RoomEvents"/>): the worst frame from the event to a second after it, the event's
    /// own work on the game loop, and the worst of the frames before it; one line per event.
    /// </summary>
    private List<string> MeasureEvents(Case c, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var input = new Ragbox.Engine.Input.InputState();
        var scene = NewScene(c, input);
        var cam = scene.MainCamera!;
        MixedRoom.Fill(scene);
        RoomEvents.Prepare(scene);
        textures.Prewarm(scene);
        textures.Settle();
        var dir = Path.Combine(Path.GetTempPath(), "ragbox-bench-" + Guid.NewGuid().ToString("N"));
        var rooms = new Ragbox.Engine.Persistence.RoomLibrary(dir);
        var lines = new List<string>();
        bool open = false;
        double Frame()
        {
            long t0 = Stopwatch.GetTimestamp();
            cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            scene.Step(GameHost.AutomationFrameTime);
            input.EndFrame();
            if (open) Raylib.EndDrawing();
            Submit(scene, cam, textures, world, ui);
            open = true;
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        try
        {
            for (int i = 0; i < SettleFrames; i++) Frame();
            foreach (var name in RoomEvents.Names)
            {
                var worst = new double[EventRepeats];
                var took = new double[EventRepeats];
                var frames = new List<double>();
                double without = 0;
                for (int r = 0; r < EventRepeats; r++)
                {
                    for (int i = 0; i < EventFrames; i++) without = Math.Max(without, Frame());
                    int run = r;
                    if (!RoomEvents.Queue(scene, name, rooms, ms => took[run] = ms)) return [$"room=mixed event={name}: nothing in the room for it"];
                    for (int i = 0; i <= EventFrames; i++)
                    {
                        double ms = Frame();
                        worst[r] = Math.Max(worst[r], ms);
                        frames.Add(ms);
                    }
                    rooms.WaitForWrites();
                }
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"room=mixed event={name} zoom={c.Zoom} repeats={EventRepeats} worst_ms={worst.Max():F2} worst_median_ms={Median(worst):F2} " +
                    $"freeze_ms={Median(took):F2} freeze_max_ms={took.Max():F2} frame_median_ms={Median(frames.ToArray()):F2} worst_without_ms={without:F2}"));
            }
        }
        finally
        {
            if (open) Raylib.EndDrawing();
            rooms.WaitForWrites();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        return lines;
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    // The stress room: this many more figures every so many frames, kept awake, until the median
    // frame of a batch's last frames passes the limit.
    private const int StressBatch = 50;
    private const int StressBatchFrames = 300;
    private const int StressMeasuredFrames = 120;
    private const double StressLimitMs = 33.0;

    /// <summary>Figures added in batches at the starting zoom until the frame passes 33 ms; one line.</summary>
    private string MeasureStress(TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var input = new Ragbox.Engine.Input.InputState();
        var c = new Case("default", PlayScene.CameraStartSize);
        var scene = NewScene(c, input);
        var cam = scene.MainCamera!;
        StressRoom.Prepare(scene);
        var recent = new double[StressMeasuredFrames];
        int figures = 0;
        double median = 0;
        bool open = false;
        try
        {
            while (StressRoom.Add(scene, figures, StressBatch))
            {
                figures += StressBatch;
                textures.Prewarm(scene);
                bool awake = false;
                for (int i = 0; i < StressBatchFrames; i++)
                {
                    if (Raylib.WindowShouldClose()) return "room=stress stopped: the window was closed";
                    long t0 = Stopwatch.GetTimestamp();
                    cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    scene.Step(GameHost.AutomationFrameTime);
                    input.EndFrame();
                    if (open) Raylib.EndDrawing();
                    Submit(scene, cam, textures, world, ui);
                    open = true;
                    // The new figures' bodies exist once they have had a frame.
                    if (!awake) StressRoom.KeepAwake(scene);
                    awake = true;
                    int k = i - (StressBatchFrames - StressMeasuredFrames);
                    if (k >= 0) recent[k] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                Array.Sort(recent);
                median = recent[StressMeasuredFrames / 2];
                if (median > StressLimitMs)
                    return string.Create(CultureInfo.InvariantCulture, $"room=stress zoom=default passed_33ms_at={figures} median_ms={median:F2}");
            }
        }
        finally
        {
            if (open) Raylib.EndDrawing();
        }
        return string.Create(CultureInfo.InvariantCulture, $"room=stress zoom=default passed_33ms_at=none figures={figures} median_ms={median:F2} (the room is full)");
    }

    /// <summary>Draws one frame and hands it to the renderer; the next iteration presents it.</summary>
    private void Submit(Scene scene, Ragbox.Engine.Rendering.Camera cam, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        stats.BeginFrame();
        if (textures.SetWindowHeight(Raylib.GetRenderHeight())) textures.Prewarm(scene);
        textures.Pump();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(cam.Background.ToRaylib());
        world.Draw(scene, cam);
        ui.Draw(scene, scene.InterfaceLayout());
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
    }

    /// <summary>Rows of figures centred under the starting view, each row on its own shelf.</summary>
    private static void PlaceFigures(Scene scene, int count)
    {
        if (count == 0) return;
        int perRow = (count + Rows - 1) / Rows;
        var kinds = GameScenes.FigureKinds;
        float width = (perRow - 1) * ColumnSpacing;
        for (int row = 0; row * perRow < count; row++)
        {
            float top = RoomBuilder.FloorTop + row * RowHeight;
            if (row > 0)
            {
                var shelf = scene.CreateEntity("benchShelf");
                shelf.Layer = RoomBuilder.RoomLayer;
                shelf.Position = new Vector2(0, top - ShelfThickness / 2);
                shelf.AddComponent(new Collider { Shape = ShapeDef.Box(width + 2f, ShelfThickness) });
            }
            for (int col = 0; col < perRow && row * perRow + col < count; col++)
            {
                int i = row * perRow + col;
                GameScenes.PlaceFigure(scene, kinds[i % kinds.Count], new Vector2(-width / 2 + col * ColumnSpacing, top));
            }
        }
    }
}
