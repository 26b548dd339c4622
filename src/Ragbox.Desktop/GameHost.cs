using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// The window around a scene, in four parts: Init opens the window, audio and the first scene;
/// each frame Update feeds input and steps the scene, Draw paints it; Unload gives everything
/// back. Scene loads asked for during a frame happen after its Draw; the old scene is unloaded
/// first (see <see cref="SceneSession"/>). Draw hands the frame to the
/// renderer and Present swaps it after the next Update, so the GPU (or a software renderer's
/// threads) draws while the next step runs.
/// </summary>
public sealed class GameHost
{
    /// <summary>Frame time of automated runs, so a script replays the same every time.</summary>
    public const float AutomationFrameTime = 1f / 60f;

    /// <summary>Longest real frame the engine is stepped with; a stall must not become a burst of physics.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Longest a quit waits for saves still being written, so a save the player asked for is not lost.</summary>
    public static readonly TimeSpan SaveWaitOnQuit = TimeSpan.FromSeconds(5);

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
    private readonly DrawStats stats = new();
    private TextureCache? textures;
    private WorldRenderer? world;
    // Draws a room's world again for its picture, counted apart from the frames shown.
    private WorldRenderer? pictureWorld;
    private InterfaceRenderer? ui;
    private IHostAudio? audio;
    private DesktopHttpClient? http;
    private SceneSession? session;
    private RoomLibrary? rooms;
    private RoomPictures? pictures;
    private Clips.ClipMaker? clips;
    private readonly Clips.ReplayClips replayClips = new();
    private ISettingsStore? settings;
    private readonly DesktopWindow window = new();
    private readonly Ragbox.Engine.Replay.ReplayRecord? startReplay;
    private ReplaySaving? replays;
    private ReplayWatch? watch;
    private bool leaveReplay;
    private int frame;
    // The frame Draw submitted and Present has not shown yet; 0 when none.
    private int drawnFrame;

    public GameHost(RunOptions options, int startScene, IReadOnlyList<ScriptAction>? script, Ragbox.Engine.Replay.ReplayRecord? replay = null)
    {
        this.options = options;
        startReplay = replay;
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
        // Before the window, so a signal during start-up quits cleanly too.
        using var signals = new QuitSignals(log);
        Init();
        signals.LoopStarted();
        try
        {
            while (!Raylib.WindowShouldClose() && !signals.Asked)
            {
                // Automated runs step one tick per frame, so a script replays the same every time.
                float dt = options.Automated ? AutomationFrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
                // The previous frame is presented after this step, so a software renderer
                // rasterises it while the step runs instead of after it.
                Update(dt);
                Present();
                Draw();
                SwitchSceneIfAsked();
                if (options.Automated && frame >= FrameBudget) break;
                if (switcher.QuitAsked) break;
            }
        }
        finally
        {
            Present();
            AutosaveIfPlaying();
            FinishSaves();
            FinishClip();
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
        StartupClock.Mark("host init");
        // The window library crashes rather than fails when it finds no display, so ask first.
        if (DisplayCheck.Problem() is { } problem) throw new HostException(problem);
        RaylibLog.RouteTo(log);
        // The clips are synthesised on workers while the window opens and the scene is built.
        Ragbox.Game.Content.GameSounds.WarmUp();
        CodeWarmUp.Start(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Scene).Assembly, typeof(PlayScene).Assembly);
        var settings = new FileSettingsStore(FileSettingsStore.DefaultPath(), log);
        this.settings = settings;
        // A player's window comes back as they left it; automated runs and --size take the size they are given.
        var placement = KeepsPlacement ? WindowPlacement.Read(settings, options.Width, options.Height)
            : new WindowPlacement(options.Width, options.Height, null, null, false);
        var opened = WindowSetup.Open(placement.Width, placement.Height, Title, ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow,
            settings, options.Multisampling, RasterCache.DefaultFolder(), log);
        if (!Raylib.IsWindowReady())
            throw new HostException("could not open a window (the display has no usable OpenGL?); see the messages above");
        StartupClock.Mark("window open");
        Raylib.SetWindowMinSize(MinWindowSide, MinWindowSide * 9 / 16);
        if (placement.X is { } x && placement.Y is { } y) Raylib.SetWindowPosition(x, y);
        if (placement.FullScreen) window.FullScreen = true;
        // Escape belongs to the game (it backs out of menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Automated runs use a fixed frame time, so waiting for the clock would only slow them down.
        Raylib.SetTargetFPS(options.Automated ? 0 : 60);
        // Mirrored sprites and lines are drawn in either winding.
        Rlgl.DisableBackfaceCulling();

        audio = (IHostAudio?)RaylibAudio.TryOpen(log) ?? new SilentAudio();
        Ragbox.Game.Tools.SoundSettings.Apply(settings, audio);
        http = new DesktopHttpClient();
        pictures = new RoomPictures(log);
        rooms = new RoomLibrary(RoomFolder.Default())
        {
            // A replayed room saves and autosaves as the live one did, but writes nothing: the
            // player's rooms and autosave stay theirs. Taken over, it is the player's room and writes.
            WriteFile = (path, room) => { if (watch == null) RoomFile.Write(path, room); },
            RequestThumbnail = picture => { if (watch == null) pictures!.Request(picture); },
            AutosaveInterval = options.AutosaveEvery ?? RoomLibrary.DefaultAutosaveInterval,
            Log = log,
        };
        clips = new Clips.ClipMaker(Clips.ClipMaker.DefaultFolder(), options.ClipWidth ?? Clips.ClipMaker.WidthFrom(settings, log),
            opened.Multisampled, () => options.Automated ? AutomationFrameTime : Math.Min(Raylib.GetFrameTime(), MaxFrameTime), log);
        ulong seed = options.SeedFor(RunOptions.FreshSeed);
        // With it, anyone can launch this very room again (--seed).
        log.Info($"seed {seed}");
        replays = new ReplaySaving(Ragbox.Engine.Replay.ReplayFolder.Default(), log);
        var services = new SceneServices
        {
            Input = input,
            Audio = audio,
            Settings = new SettingsOverlay(settings, options.Settings),
            Platform = PlatformInfo.Current(),
            Log = log,
            Loader = switcher,
            Http = http,
            Browser = new DesktopBrowser(log),
            Window = window,
            Seed = seed,
            Rooms = rooms,
            Clips = clips,
            Replays = replays,
        };
        session = new SceneSession(services,
            options.LoadTestItems is { } n ? Ragbox.Game.Content.InventoryCatalogue.LoadTest(n) : null)
        {
            Packs = ReadPacks(),
        };
        textures = new TextureCache(log, new RasterCache(RasterCache.DefaultFolder(), log), options.Atlas)
        {
            // A screenshot must not depend on how fast the workers were.
            WaitForLateArt = options.Automated,
        };
        textures.SetWindowHeight(Raylib.GetRenderHeight());
        // Automated runs draw the room exactly as each frame left it, so their screenshots show the simulation's own poses.
        world = new WorldRenderer(textures, stats) { SoftEdges = !opened.Multisampled, Blend = !options.Automated };
        pictureWorld = new WorldRenderer(textures, new DrawStats()) { SoftEdges = !opened.Multisampled };
        ui = new InterfaceRenderer(textures, stats);
        LoadScene(startScene);
        if (startReplay != null) Watch(startReplay);
        if (session.Packs.Packs.Count > 0 || session.Packs.Problems.Count > 0) rooms.Tell(session.Packs.Summary());
    }

    /// <summary>The players' packs of things, read from their folder; each refusal goes to the log in full.</summary>
    private Ragbox.Game.Packs.PackShelf ReadPacks()
    {
        var folder = Ragbox.Game.Packs.PackShelf.DefaultFolder();
        var shelf = Ragbox.Game.Packs.PackShelf.Load(folder);
        foreach (var p in shelf.Packs) log.Info($"pack \"{p.Name}\" {p.Version}: {p.Things.Count} things");
        foreach (var problem in shelf.Problems) log.Error($"pack refused: {problem}");
        if (shelf.Packs.Count + shelf.Problems.Count > 0) log.Info($"packs read from {folder}");
        return shelf;
    }

    /// <summary>"Reload packs": read them again and rebuild the room on show with them, keeping everything in it.</summary>
    private void ReloadPacks()
    {
        var shelf = ReadPacks();
        session!.Packs = shelf;
        var text = shelf.Summary();
        if (session.Current is { BuildIndex: GameScenes.PlayIndex } s)
        {
            try
            {
                var fresh = Ragbox.Game.Packs.PackRoom.Reload(s, session.Build, out var notes);
                foreach (var note in notes) log.Info(note);
                if (notes.Count > 0) text += " " + string.Join(" ", notes);
                Show(fresh);
            }
            catch (RoomFileException ex)
            {
                log.Error($"the room could not be rebuilt with the packs: {ex.Message}{(ex.InnerException is { } inner ? $" ({inner.GetType().Name}: {inner.Message})" : "")}");
                text += " The room stays as it was until it is loaded again.";
            }
        }
        rooms!.Tell(text);
    }

    /// <summary>Shows a replay from its start, with the watch controls; a room it cannot load leaves the scene on show.</summary>
    private void Watch(Ragbox.Engine.Replay.ReplayRecord record)
    {
        try
        {
            // Built as any room of this session is: taken over, the replayed room is a room like the others.
            var playback = new Ragbox.Engine.Replay.ReplayPlayback(record, session!.Build);
            watch = new ReplayWatch(playback);
            Show(playback.Scene);
            log.Info($"replay: {record.EndTick - record.StartTick} ticks, {record.Checkpoints.Count} checkpoints");
        }
        catch (RoomFileException ex)
        {
            log.Error($"the replay's room is refused: {ex.Message}");
            rooms?.Tell($"The replay's room is refused: {ex.Message}");
        }
    }

    /// <summary>
    /// Gathers the frame's real time and steps the scene in whole ticks of <see cref="TickClock.TickSeconds"/>
    /// (at most <see cref="TickClock.MaxTicksPerFrame"/>): the input polled for the frame belongs to its
    /// first tick, whose end clears the edges; a frame too short for a tick keeps them for the next one.
    /// The play room's ticks go into its record as they run.
    /// </summary>
    public void Update(float dt)
    {
        var s = CurrentScene;
        frame++;
        if (options.Automated) script?.Apply(frame, input, s, screenshotsThisFrame, log);
        else InputPoller.Poll(input);

        if (input.KeyPressed(Key.F11)) window.FullScreen = !window.FullScreen;
        if (input.KeyPressed(Key.F5)) ReloadPacks();

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (watch != null)
        {
            UpdateWatch(dt, w, h);
            return;
        }
        if (input.KeyPressed(Key.F9) && s.BuildIndex == GameScenes.PlayIndex) replays!.RequestSave();
        s.MainCamera?.SetViewport(w, h);

        int ticks = ticker.Gather(dt);
        var rec = s.BuildIndex == GameScenes.PlayIndex ? Record(s) : null;
        for (int i = 0; i < ticks; i++)
        {
            Ragbox.Engine.Replay.ReplayStepper.StepLive(s, rec, w, h);
            // A tick may load another scene or quit; the rest of the frame's ticks wait for the next frame.
            if (!ReferenceEquals(s, session!.Current)) break;
        }
        session!.CollectErrors();
        replays!.Pump(rec != null ? s : null, rec, rooms);
    }

    /// <summary>A frame of a replay: the watch reads its keys and bar, then plays the ticks; a seek may bring another scene.</summary>
    private void UpdateWatch(float dt, int w, int h)
    {
        var current = watch!;
        current.Update(input, dt, w, h);
        replayClips.Pump(current, clips);
        input.EndFrame();
        // Requests of the replayed room's own save button were the live room's; here they save nothing.
        replays!.Pump(null, null, null);
        if (!ReferenceEquals(current.Playback.Scene, session!.Current)) Show(current.Playback.Scene);
        session!.CollectErrors();
        if (current.TakeOverAsked)
        {
            // The replayed room becomes the live room: recorded afresh from here.
            watch = null;
            log.Info("replay taken over: the room plays live from here");
            rooms?.Tell("The replay is yours: play on from here");
        }
        else if (current.LeaveAsked)
        {
            watch = null;
            leaveReplay = true;
        }
    }

    private readonly TickClock ticker = new();
    private Ragbox.Engine.Replay.ReplayRecord? record;
    private Scene? recorded;

    /// <summary>The record of the play room on show: a new one for each room shown.</summary>
    private Ragbox.Engine.Replay.ReplayRecord Record(Scene s)
    {
        if (!ReferenceEquals(recorded, s) || record == null)
        {
            recorded = s;
            record = new Ragbox.Engine.Replay.ReplayRecord();
        }
        return record;
    }

    public void Draw()
    {
        var s = CurrentScene;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (textures!.SetWindowHeight(h)) textures.Prewarm(s);
        textures.Pump();
        stats.BeginFrame();
        var cam = s.MainCamera is { IsAlive: true } c ? c : null;
        cam?.SetViewport(w, h);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(cam != null ? cam.Background.ToRaylib() : Color.Black);
        if (cam != null) world!.Draw(s, cam);
        pictures!.CaptureIfAsked(cam != null ? s : null);
        ui!.Draw(s, s.InterfaceLayout());
        clips?.Drawn(cam != null ? s : null, w, h);
        // A replay's picture is taken before its bar is drawn over it.
        if (watch != null) replayClips.Capture(watch, clips);
        watch?.Draw(w, h);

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
        // Hands the frame to the renderer now; Present swaps it once the next step is done.
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        drawnFrame = frame;
    }

    /// <summary>Shows the frame Draw submitted, if one is waiting.</summary>
    public void Present()
    {
        if (drawnFrame == 0 || !Raylib.IsWindowReady()) return;
        // By now the renderer has finished the frame, so taking the clip's picture waits for nothing.
        if (watch == null) clips?.CaptureIfDue();
        Raylib.EndDrawing();
        if (drawnFrame == 1) StartupClock.Mark("first frame shown");
        if (drawnFrame == 1 && options.Automated)
            log.Info($"first frame of {CurrentScene.Name} shown {StartupClock.SinceLaunch():0.00} s after launch");
        drawnFrame = 0;
    }

    public void Unload()
    {
        // First, so downloads in flight end now instead of finishing into a scene that is gone.
        http?.Shutdown();
        // Removal hooks run on the way out too, while audio is still there to stop.
        session?.UnloadCurrent();
        http?.Dispose();
        if (options.Automated && textures != null)
        {
            // Counted once every raster asked for is in, so a run reports the same each time.
            textures.Settle();
            log.Info($"{textures.Summary()}; last frame: {stats.DrawCalls} draw calls, {stats.TextureChanges} texture changes");
        }
        if (options.Automated && clips != null) log.Info(clips.Summary());
        clips?.Dispose();
        textures?.Dispose();
        audio?.Dispose();
        KeepPlacement();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Runs a player started keep their window's size and place for the next run.</summary>
    private bool KeepsPlacement => !options.Automated && !options.SizeGiven;

    private void KeepPlacement()
    {
        if (!KeepsPlacement || settings == null || !Raylib.IsWindowReady()) return;
        var at = Raylib.GetWindowPosition();
        WindowPlacement.Write(settings, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y, window.FullScreen);
    }

    private void LoadScene(int buildIndex)
    {
        // The old scene goes first, so its removal hooks run before the new one is built.
        session!.UnloadCurrent();
        StartupClock.Mark("scene build starts");
        var built = session.Build(buildIndex);
        StartupClock.Mark("scene built");
        Show(built);
    }

    private void Show(Scene next)
    {
        // The old scene goes first, whole: its removal hooks may still stop sounds or downloads.
        session!.UnloadCurrent();
        audio!.StopAll();
        // Downloaded pictures belong to the scene that fetched them.
        textures!.ReleasePixelSprites();
        ui!.Forget();
        var scene = session.Show(next);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        scene.MainCamera?.SetViewport(w, h);
        textures.Prewarm(scene);
        StartupClock.Mark("shown art in");
    }

    private void SwitchSceneIfAsked()
    {
        // A room to load: built and filled beside the scene on screen, shown only if it all went in.
        // What a replayed room asks for (another room, the menu) was the live room's last act: a replay plays it, but stays.
        var pendingRoom = rooms!.TakePendingLoad();
        int next = switcher.TakePending();
        if (watch != null) pendingRoom = null;
        if (watch != null) next = -1;
        if (pendingRoom is { } path)
        {
            // The room left behind is kept, unless the autosave itself is what is being loaded.
            if (Path.GetFullPath(path) != Path.GetFullPath(rooms.AutosavePath)) AutosaveIfPlaying();
            // The room names the packs its things came from: one that is gone or changed is told.
            if (Ragbox.Game.Packs.PackRoom.Load(rooms, path, session!.Build, out var packNotes) is { } loaded)
            {
                foreach (var note in packNotes) log.Info(note);
                log.Info(rooms.Message ?? "room loaded");
                log.Info($"seed {loaded.Random.Seed} (the room's)");
                Show(loaded);
            }
            else log.Error(rooms.Message ?? "the room could not be loaded");
        }
        if (leaveReplay)
        {
            // The replayed room is not the player's: it is left without an autosave.
            leaveReplay = false;
            LoadScene(GameScenes.MenuIndex);
            return;
        }
        if (next >= 0)
        {
            AutosaveIfPlaying();
            LoadScene(next);
        }
    }

    /// <summary>Leaving the play room (quitting, the menu, another room) keeps it in the autosave slot.</summary>
    private void AutosaveIfPlaying()
    {
        // A replay's room is not the player's: it never takes the autosave slot.
        if (watch != null) return;
        if (session?.Current is not { BuildIndex: GameScenes.PlayIndex } s || rooms == null) return;
        _ = rooms.Autosave(s);
        // Its world is not drawn again (the next frame shows another scene, or none): its picture is taken now.
        if (pictures == null) return;
        if (pictureWorld != null && s.MainCamera is { IsAlive: true } cam)
            pictures.CaptureAside(s, cam.Background, () => pictureWorld.Draw(s, cam));
        else pictures.CaptureIfAsked(null);
    }

    /// <summary>Quitting waits, for a while, for a clip still being written; automated runs wait for it, their clip is the point.</summary>
    private void FinishClip()
    {
        var wait = options.Automated ? TimeSpan.FromMinutes(2) : SaveWaitOnQuit;
        if (clips != null && !clips.Finish(wait))
            log.Error($"a clip was still being written after {wait.TotalSeconds:0} s; quitting without it (nothing of it is left behind)");
    }

    /// <summary>Quitting waits, for a while, for the saves still being written.</summary>
    private void FinishSaves()
    {
        if (replays != null && !replays.Finish(SaveWaitOnQuit))
            log.Error($"a replay was still being written after {SaveWaitOnQuit.TotalSeconds:0} s; quitting without it");
        if (rooms != null && !rooms.Finish(SaveWaitOnQuit))
            log.Error($"a room was still being written after {SaveWaitOnQuit.TotalSeconds:0} s; quitting without it (the file it would replace is kept whole)");
    }
}
