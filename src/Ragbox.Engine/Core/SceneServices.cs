using Ragbox.Engine.Audio;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;

namespace Ragbox.Engine.Core;

/// <summary>
/// What the host lends a scene: input, audio, settings, the platform and the outside world.
/// Headless runs pass the in-memory implementations.
/// </summary>
public sealed class SceneServices
{
    public InputState Input { get; init; } = new();
    public IAudioOutput Audio { get; init; } = new RecordingAudio();
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public ILog Log { get; init; } = new MemoryLog();
    public ISceneLoader? Loader { get; init; }
    public IAdsSdk? Ads { get; init; }
    public IHttpClient? Http { get; init; }
    public IBrowser? Browser { get; init; }
    /// <summary>The desktop's window (full screen); none headless.</summary>
    public IHostWindow? Window { get; init; }

    /// <summary>The desktop's clip maker (the last seconds as a GIF); none headless.</summary>
    public IClipMaker? Clips { get; init; }

    /// <summary>The player's saved rooms; null where rooms cannot be kept.</summary>
    public Persistence.RoomLibrary? Rooms { get; init; }

    /// <summary>Keeps the play room's last minutes and saves them as a replay; null where nothing records (tests, the menu).</summary>
    public Replay.IReplaySaver? Replays { get; init; }

    /// <summary>What the player copied; it outlives the scene, so a copy can be pasted in another room of the same run.</summary>
    public Clipboard Clipboard { get; init; } = new();

    /// <summary>Seed of the scene's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Reference size of the interface; positions in reference units scale to the window.</summary>
    public float ReferenceWidth { get; init; } = 1920;
    public float ReferenceHeight { get; init; } = 1080;
}

/// <summary>Loads a scene by build index at the end of the current frame.</summary>
public interface ISceneLoader
{
    void LoadScene(int buildIndex);

    /// <summary>Ends the game at the end of the current frame (hosts without a way out ignore it).</summary>
    void Quit() { }
}
