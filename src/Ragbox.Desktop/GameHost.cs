using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// The window around a scene, in four parts: Init opens the window, audio and the first scene;
/// each frame Update feeds input and steps the scene, Draw paints it; Unload gives everything
/// back. Scene loads asked for during a frame happen after its Draw; the old scene is unloaded
/// first (see <see cref="SceneSession"/>).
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
    private readonly List<string> screenshotsThisFrame = new();
    private readonly List<string> screenshotFailures = new();
    private TextureCache? textures;
    private WorldRenderer? world;
    private InterfaceRenderer? ui;
    private IHostAudio? audio;
    private DesktopHttpClient? http;
    private SceneSession? session;
    private int frame;

    public GameHost(RunOptions options, int startScene, IReadOnlyList<ScriptAction>? script)
    {
        this.options = options;
        this.startScene = startScene;
        this.script = script != null ? new ScriptRunner(script) : null;
    }

    /// <summary>Component errors of every scene this run has shown, one line each.</summary>
    public IReadOnlyList<string> Errors => session?.Errors ?? Array.Empty<string>();

    /// <summary>Screenshots that could not be saved, with the reason.</summary>
    public IReadOnlyList<string> ScreenshotFailures => screenshotFailures;

    private Scene CurrentScene => session!.Current!;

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
            Unload();
        }
        var errors = Errors;
        if (options.Automated && errors.Count > 0)
        {
            Console.Error.WriteLine($"ragbox: {errors.Count} component error(s):");
            foreach (var e in errors) Console.Error.WriteLine("  " + e);
        }
        // A missing picture is the worse news for whoever automates us, so it decides the status.
        if (screenshotFailures.Count > 0)
        {
            Console.Error.WriteLine($"ragbox: {screenshotFailures.Count} screenshot(s) could not be saved");
            return ExitStatus.ScreenshotFailed;
        }
        return options.Automated && errors.Count > 0 ? ExitStatus.ComponentErrors : ExitStatus.Done;
    }

    public void Init()
    {
        // The window library crashes rather than fails when it finds no display, so ask first.
        if (DisplayCheck.Problem() is { } problem) throw new HostException(problem);
        RaylibLog.RouteTo(log);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new HostException("could not open a window (the display has no usable OpenGL?); see the messages above");
        Raylib.SetWindowMinSize(MinWindowSide, MinWindowSide * 9 / 16);
        // Escape belongs to the game (it backs out of menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Automated runs use a fixed frame time, so waiting for the clock would only slow them down.
        Raylib.SetTargetFPS(options.Automated ? 0 : 60);
        // Mirrored sprites and lines are drawn in either winding.
        Rlgl.DisableBackfaceCulling();

        audio = (IHostAudio?)RaylibAudio.TryOpen(log) ?? new SilentAudio();
        http = new DesktopHttpClient();
        var services = new SceneServices
        {
            Input = input,
            Audio = audio,
            Settings = new SettingsOverlay(new FileSettingsStore(FileSettingsStore.DefaultPath(), log), options.Settings),
            Platform = PlatformInfo.Current(),
            Log = log,
            Loader = switcher,
            Http = http,
            Browser = new DesktopBrowser(log),
            Seed = options.Seed,
        };
        session = new SceneSession(services,
            options.LoadTestItems is { } n ? Ragbox.Game.Content.InventoryCatalogue.LoadTest(n) : null);
        textures = new TextureCache(log);
        textures.SetWindowHeight(Raylib.GetRenderHeight());
        world = new WorldRenderer(textures);
        ui = new InterfaceRenderer(textures);
        LoadScene(startScene);
    }

    public void Update(float dt)
    {
        var s = CurrentScene;
        frame++;
        if (options.Automated) script?.Apply(frame, input, s, screenshotsThisFrame, log);
        else InputPoller.Poll(input);

        if (input.KeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        s.MainCamera?.SetViewport(w, h);

        s.Step(dt);
        session!.CollectErrors();
        input.EndFrame();
    }

    public void Draw()
    {
        var s = CurrentScene;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        textures!.SetWindowHeight(h);
        var cam = s.MainCamera is { IsAlive: true } c ? c : null;
        cam?.SetViewport(w, h);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(cam != null ? cam.Background.ToRaylib() : Color.Black);
        if (cam != null) world!.Draw(s, cam);
        ui!.Draw(s, s.InterfaceLayout());

        if (options.Automated && frame >= FrameBudget && options.ScreenshotPath != null)
            screenshotsThisFrame.Add(options.ScreenshotPath);
        foreach (var path in screenshotsThisFrame)
        {
            if (ScreenCapture.Save(path) is { } failure)
            {
                log.Error($"frame {frame}: {failure}");
                screenshotFailures.Add(failure);
            }
            else log.Info($"frame {frame}: screenshot {path}");
        }
        screenshotsThisFrame.Clear();
        Raylib.EndDrawing();
    }

    public void Unload()
    {
        // First, so downloads in flight end now instead of finishing into a scene that is gone.
        http?.Shutdown();
        // Removal hooks run on the way out too, while audio is still there to stop.
        session?.UnloadCurrent();
        http?.Dispose();
        textures?.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private void LoadScene(int buildIndex)
    {
        // The old scene goes first, whole: its removal hooks may still stop sounds or downloads.
        session!.UnloadCurrent();
        audio!.StopAll();
        // Downloaded pictures belong to the scene that fetched them.
        textures!.ReleasePixelSprites();
        ui!.Forget();
        var scene = session.Load(buildIndex);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        scene.MainCamera?.SetViewport(w, h);
        textures.Prewarm(scene);
    }

    private void SwitchSceneIfAsked()
    {
        int next = switcher.TakePending();
        if (next >= 0) LoadScene(next);
    }
}
