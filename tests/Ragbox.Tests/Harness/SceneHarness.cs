using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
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
        ISettingsStore? settings = null, ulong seed = 1, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        input = new InputState { PointerScreen = new Vector2(-1000, -1000) };
        audio = new RecordingAudio();
        log = new MemoryLog();
        return new SceneServices { Input = input, Audio = audio, Log = log, Settings = settings ?? new MemorySettingsStore(), Seed = seed, Platform = platform };
    }

    /// <summary>The real play scene; optionally without the figures that stand in it at start.</summary>
    public static SceneHarness Play(bool startingFigures = true, ISettingsStore? settings = null, ulong seed = 1, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        var services = Services(out var input, out var audio, out var log, settings, seed, platform);
        var scene = PlayScene.Build(services, startingFigures);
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

    public display Display => Scene.MainCamera!.Entity.GetComponent<display>()!;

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

    public Entity PlaceFigure(string kind, Vector2 at) => GameScenes.PlaceFigure(Scene, kind, at)!;

    public static stick StickOf(Entity figure) => figure.GetComponent<stick>()!;

    public void AssertNoErrors() => Assert.True(Scene.Errors.Count == 0, string.Join("\n", Scene.Errors));
}
