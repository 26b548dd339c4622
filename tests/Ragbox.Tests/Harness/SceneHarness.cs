using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Tests.Harness;

/// <summary>
/// Drives a real scene headless: fixed 1/60 s frames, seeded randomness, scripted pointer,
/// recorded audio, in-memory settings.
/// </summary>
public sealed class SceneHarness
{
    public const float Frame = 1f / 60f;

    public Scene Scene { get; }
    public InputState Input { get; }
    public RecordingAudio Audio { get; }
    public ISettingsStore Settings { get; }
    public MemoryLog Log { get; }

    private SceneHarness(Scene scene, InputState input, RecordingAudio audio, ISettingsStore settings, MemoryLog log)
    {
        Scene = scene;
        Input = input;
        Audio = audio;
        Settings = settings;
        Log = log;
    }

    public static SceneServices Services(out InputState input, out RecordingAudio audio, out MemoryLog log,
        ISettingsStore? settings = null, ulong seed = 1, RuntimePlatform platform = RuntimePlatform.LinuxPlayer,
        IAdsSdk? ads = null, ISceneLoader? loader = null, Ragbox.Engine.Persistence.RoomLibrary? rooms = null)
    {
        input = new InputState { PointerScreen = new Vector2(-1000, -1000) };
        audio = new RecordingAudio();
        log = new MemoryLog();
        return new SceneServices
        {
            Input = input, Audio = audio, Log = log, Settings = settings ?? new MemorySettingsStore(), Seed = seed,
            Platform = platform, Ads = ads, Loader = loader, Rooms = rooms,
        };
    }

    /// <summary>The real play scene; optionally without the figures that stand in it at start.</summary>
    public static SceneHarness Play(bool startingFigures = true, ISettingsStore? settings = null, ulong seed = 1,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer, IAdsSdk? ads = null, ISceneLoader? loader = null,
        IReadOnlyList<Ragbox.Game.Content.CatalogueEntry>? catalogue = null, Ragbox.Engine.Persistence.RoomLibrary? rooms = null,
        Ragbox.Game.Packs.PackShelf? packs = null)
    {
        var services = Services(out var input, out var audio, out var log, settings, seed, platform, ads, loader, rooms);
        var scene = PlayScene.Build(services, startingFigures, catalogue, packs);
        return new SceneHarness(scene, input, audio, services.Settings, log);
    }

    /// <summary>An empty scene with a camera, for engine tests.</summary>
    public static SceneHarness Empty(ulong seed = 1)
    {
        var services = Services(out var input, out var audio, out var log, seed: seed);
        var scene = new Scene("Test", 5, services);
        var cam = scene.CreateEntity("Main Camera");
        scene.MainCamera = cam.AddComponent(new Ragbox.Engine.Rendering.Camera());
        return new SceneHarness(scene, input, audio, services.Settings, log);
    }

    /// <summary>A harness over a scene built elsewhere from <paramref name="services"/> with their default audio and log.</summary>
    public static SceneHarness Over(Scene scene, SceneServices services) =>
        new(scene, services.Input, (RecordingAudio)services.Audio, services.Settings, (MemoryLog)services.Log);

    public display Display => Scene.MainCamera!.Entity.GetComponent<display>()!;

    /// <summary>The drag anchor's hinge: what it holds is what the player holds.</summary>
    public Ragbox.Engine.Physics.HingeJoint Anchor() => Display.mouseHinge!.GetComponent<Ragbox.Engine.Physics.HingeJoint>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
            Input.EndFrame();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public Vector2 ToScreen(Vector2 world) => Scene.MainCamera!.WorldToScreen(world);

    public void PointerTo(Vector2 world) => Input.MoveTo(ToScreen(world));

    /// <summary>Moves the pointer onto the point, lets pointer-over register, then presses.</summary>
    public void PressAt(Vector2 world)
    {
        PointerTo(world);
        Step();
        Input.Press(ToScreen(world));
        Step();
    }

    public void ReleaseAt(Vector2 world)
    {
        Input.Release(ToScreen(world));
        Step();
    }

    /// <summary>Drags the pointer in a straight line over <paramref name="frames"/> frames (the button stays down).</summary>
    public void DragTo(Vector2 world, int frames)
    {
        var start = Input.PointerScreen;
        var end = ToScreen(world);
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(start, end, i / (float)frames));
            Step();
        }
    }

    /// <summary>The menu scene.</summary>
    public static SceneHarness Menu(ISettingsStore? settings = null, ISceneLoader? loader = null, Ragbox.Engine.Persistence.RoomLibrary? rooms = null)
    {
        var services = Services(out var input, out var audio, out var log, settings, loader: loader, rooms: rooms);
        var scene = MenuScene.Build(services);
        return new SceneHarness(scene, input, audio, services.Settings, log);
    }

    /// <summary>Finds an interface entity by name anywhere under the scene's roots.</summary>
    public Entity Ui(string name)
    {
        Entity? Find(Entity e)
        {
            if (e.Name == name && e.IsAlive) return e;
            foreach (var c in e.Children) if (Find(c) is { } f) return f;
            return null;
        }
        foreach (var r in Scene.Roots) if (Find(r) is { } found) return found;
        throw new InvalidOperationException($"No entity named '{name}'.");
    }

    /// <summary>Window point at the centre of an interface element.</summary>
    public Vector2 ScreenOf(Entity ui) => Scene.InterfaceLayout().Bounds(ui.GetComponent<UiElement>()!).Center;

    /// <summary>
    /// Scrolls the list an element sits in (if any) so the element is in the middle of its
    /// window, as a player scrolls to what they want before clicking it.
    /// </summary>
    public void Reveal(Entity ui)
    {
        for (var e = ui.Parent; e != null; e = e.Parent)
        {
            if (e.GetComponent<UiScrollView>() is not { Content: { } content } scroll) continue;
            // Offsets of the element within the scrolled content (y grows downwards there).
            float y = 0f;
            for (var c = ui; c != null && c != content.Entity; c = c.Parent)
                y += c.GetComponent<UiElement>()?.Position.Y ?? 0f;
            scroll.ScrollTo(-y - scroll.ViewHeight / 2);
            Step();
            return;
        }
    }

    /// <summary>Clicks an interface element with the mouse: scrolls it into view (unless told not to), hovers, presses, releases.</summary>
    public void Click(Entity ui, bool reveal = true)
    {
        if (reveal) Reveal(ui);
        var p = ScreenOf(ui);
        Input.MoveTo(p);
        Step();
        Input.Press(p);
        Step();
        Input.Release(p);
        Step();
    }

    public void Click(string uiName) => Click(Ui(uiName));

    public Entity PlaceFigure(string kind, Vector2 at) => GameScenes.PlaceFigure(Scene, kind, at)!;

    public static stick StickOf(Entity figure) => figure.GetComponent<stick>()!;

    public void AssertNoErrors() => Assert.True(Scene.Errors.Count == 0, string.Join("\n", Scene.Errors));
}
