using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// The window around a scene, in four parts: Init opens the window, audio and the first scene;
/// each frame Update feeds input and steps the scene, Draw paints it; Unload gives everything
/// back. Scene loads asked for during a frame happen after its Draw.
/// </summary>
public sealed class GameHost
{
    /// <summary>Frame time of automated runs, so a script replays the same every time.</summary>
    public const float AutomationFrameTime = 1f / 60f;

    /// <summary>Longest real frame the engine is stepped with; a stall must not become a burst of physics.</summary>
    public const float MaxFrameTime = 0.1f;

    private const string Title = "Ragbox";
    private const int MinWindowSide = 320;

    private readonly RunOptions options;
    private readonly int startScene;
    private readonly ScriptRunner? script;
    private readonly ILog log = new StderrLog();
    private readonly InputState input = new();
    private readonly SceneSwitcher switcher = new();
    private readonly List<string> errors = new();
    private readonly List<string> screenshotsThisFrame = new();
    private TextureCache? textures;
    private WorldRenderer? world;
    private InterfaceRenderer? ui;
    private IHostAudio? audio;
    private DesktopHttpClient? http;
    private SceneServices? services;
    private RoomLibrary? rooms;
    private RoomPictures? pictures;
    private Scene? scene;
    private int errorsSeen;
    private int frame;

    public GameHost(RunOptions options, int startScene, IReadOnlyList<ScriptAction>? script)
    {
        this.options = options;
        this.startScene = startScene;
        this.script = script != null ? new ScriptRunner(script) : null;
    }

    /// <summary>Component errors of every scene this run has shown, one line each.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Frames an automated run lasts: --frames, else up to the script's last action.</summary>
    private int FrameBudget => options.Frames ?? Math.Max(1, script?.LastFrame ?? 1);

    /// <summary>Runs the whole session; returns the process exit status.</summary>
    public int Run()
    {
        Init();
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                float dt = options.Automated ? AutomationFrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
                Update(dt);
                Draw();
                SwitchSceneIfAsked();
                if (options.Automated && frame >= FrameBudget) break;
                if (switcher.QuitAsked) break;
            }
        }
        finally
        {
            AutosaveIfPlaying();
            Unload();
        }
        if (options.Automated && errors.Count > 0)
        {
            Console.Error.WriteLine($"ragbox: {errors.Count} component error(s):");
            foreach (var e in errors) Console.Error.WriteLine("  " + e);
            return 3;
        }
        return 0;
    }

    public void Init()
    {
        // raylib crashes rather than fails when GLFW finds no display server, so ask first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostException("no display: set DISPLAY (or WAYLAND_DISPLAY), or run under Xvfb");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new HostException("could not open a window (is there a display? set DISPLAY or run under Xvfb)");
        Raylib.SetWindowMinSize(MinWindowSide, MinWindowSide * 9 / 16);
        // Escape belongs to the game (it backs out of menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Automated runs use a fixed frame time, so waiting for the clock would only slow them down.
        Raylib.SetTargetFPS(options.Automated ? 0 : 60);
        // Mirrored sprites and lines are drawn in either winding.
        Rlgl.DisableBackfaceCulling();

        audio = (IHostAudio?)RaylibAudio.TryOpen(log) ?? new SilentAudio();
        http = new DesktopHttpClient();
        pictures = new RoomPictures(log);
        rooms = new RoomLibrary(RoomFolder.Default()) { RequestThumbnail = pictures.Request };
        services = new SceneServices
        {
            Input = input,
            Audio = audio,
            Settings = new FileSettingsStore(FileSettingsStore.DefaultPath(), log),
            Platform = PlatformInfo.Current(),
            Log = log,
            Loader = switcher,
            Http = http,
            Browser = new DesktopBrowser(log),
            Seed = options.Seed,
            Rooms = rooms,
        };
        textures = new TextureCache(log);
        textures.SetWindowHeight(Raylib.GetRenderHeight());
        world = new WorldRenderer(textures);
        ui = new InterfaceRenderer(textures);
        LoadScene(startScene);
    }

    public void Update(float dt)
    {
        var s = scene!;
        frame++;
        if (options.Automated) script?.Apply(frame, input, s, screenshotsThisFrame, log);
        else InputPoller.Poll(input);

        if (input.KeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        s.MainCamera?.SetViewport(w, h);

        s.Step(dt);
        CollectErrors();
        input.EndFrame();
    }

    public void Draw()
    {
        var s = scene!;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        textures!.SetWindowHeight(h);
        var cam = s.MainCamera is { IsAlive: true } c ? c : null;
        cam?.SetViewport(w, h);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(cam != null ? cam.Background.ToRaylib() : Color.Black);
        if (cam != null) world!.Draw(s, cam);
        pictures!.CaptureIfAsked();
        ui!.Draw(s, s.InterfaceLayout());

        if (options.Automated && frame >= FrameBudget && options.ScreenshotPath != null)
            screenshotsThisFrame.Add(options.ScreenshotPath);
        foreach (var path in screenshotsThisFrame)
            if (ScreenCapture.Save(path, log)) log.Info($"frame {frame}: screenshot {path}");
        screenshotsThisFrame.Clear();
        Raylib.EndDrawing();
    }

    public void Unload()
    {
        // First, so downloads in flight end now instead of finishing into a scene that is gone.
        http?.Shutdown();
        http?.Dispose();
        textures?.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private void LoadScene(int buildIndex) => Show(GameScenes.Build(buildIndex, services!));

    private void Show(Scene next)
    {
        audio!.StopAll();
        // Downloaded pictures belong to the scene that fetched them.
        textures!.ReleasePixelSprites();
        scene = next;
        errorsSeen = 0;
        CollectErrors();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        scene.MainCamera?.SetViewport(w, h);
        textures!.Prewarm(scene);
        ui!.Forget();
    }

    private void SwitchSceneIfAsked()
    {
        // A room to load: built and filled beside the scene on screen, shown only if it all went in.
        if (rooms!.TakePendingLoad() is { } path)
        {
            // The room left behind is kept, unless the autosave itself is what is being loaded.
            if (Path.GetFullPath(path) != Path.GetFullPath(rooms.AutosavePath)) AutosaveIfPlaying();
            if (rooms.Load(path, index => GameScenes.Build(index, services!)) is { } loaded) Show(loaded);
            else log.Error(rooms.Message ?? "the room could not be loaded");
        }
        int next = switcher.TakePending();
        if (next >= 0)
        {
            AutosaveIfPlaying();
            LoadScene(next);
        }
    }

    /// <summary>Leaving the play room (quitting, the menu, another room) keeps it in the autosave slot.</summary>
    private void AutosaveIfPlaying()
    {
        if (scene is { BuildIndex: GameScenes.PlayIndex } s && rooms != null) rooms.Autosave(s);
    }

    private void CollectErrors()
    {
        var list = scene!.Errors;
        for (; errorsSeen < list.Count; errorsSeen++) errors.Add($"[{scene.Name}] {list[errorsSeen]}");
    }
}
