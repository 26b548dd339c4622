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
            var world = new WorldRenderer(textures, stats) { SoftEdges = !opened.Multisampled };
            var ui = new InterfaceRenderer(textures, stats);
            var cases = new[] { new Case("default", PlayScene.CameraStartSize), new Case("zoomed-out", display.MaxZoom) };
            foreach (var c in cases)
                foreach (int n in FigureCounts)
                {
                    if (Raylib.WindowShouldClose()) return 0;
                    Console.WriteLine(Measure(c, n, frames, textures, world, ui));
                }
        }
        finally
        {
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private string Measure(Case c, int count, int frames, TextureCache textures, WorldRenderer world, InterfaceRenderer ui)
    {
        var input = new Ragbox.Engine.Input.InputState();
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
        PlaceFigures(scene, count);
        textures.Prewarm(scene);
        textures.Settle();

        var total = new double[frames];
        double drawTicks = 0, stepTicks = 0, presentTicks = 0;
        long physicsBefore = 0;
        long drawCalls = 0, textureChanges = 0;
        bool open = false;
        for (int i = -SettleFrames; i < frames; i++)
        {
            if (i == 0) physicsBefore = scene.Physics.StepTicks;
            // The game's own order: step, show the frame drawn before the step, draw the next.
            long t0 = Stopwatch.GetTimestamp();
            cam.SetViewport(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            scene.Step(GameHost.AutomationFrameTime);
            input.EndFrame();
            long t1 = Stopwatch.GetTimestamp();
            if (open) Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            Submit(scene, cam, textures, world, ui);
            open = true;
            long t3 = Stopwatch.GetTimestamp();
            long present = t2 - t1;
            if (i < 0) continue;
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
        Array.Sort(total);
        double median = total[frames / 2];
        double p99 = total[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{c.Zoom,-10} {count,7} {median,10:0.00} {p99,7:0.00} {100 * drawTicks / all,6:0} {100 * physicsTicks / all,9:0} " +
            $"{100 * (stepTicks - physicsTicks) / all,6:0} {100 * presentTicks / all,9:0} {drawCalls / (double)frames,11:0.0} {textureChanges / (double)frames,16:0.0}");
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
