namespace Ragbox.Engine.Core;

/// <summary>
/// Time of one scene. Frame time comes from the host; game time is frame time x time scale.
/// Physics runs in fixed steps of <see cref="FixedDeltaTime"/> game seconds (usually 0.02 s).
/// </summary>
public sealed class GameClock
{
    /// <summary>Default physics step length, in seconds of game time.</summary>
    public const float DefaultFixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame, so a stall cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }
    private float timeScale = 1f;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
            fixedDeltaTime = value;
        }
    }
    private float fixedDeltaTime = DefaultFixedStep;

    /// <summary>
    /// Game time stands still: frames still run (the interface, the pointer, grabbing), but game time,
    /// physics and routines do not advance, except by one physics step after <see cref="RequestStep"/>.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>While paused, the next frame advances game time by exactly one physics step.</summary>
    public void RequestStep() => StepRequested = true;

    public bool StepRequested { get; internal set; }

    /// <summary>Game time of the current frame (frame time x time scale).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// Real frame time handed in by the host. Play steps in whole ticks (<see cref="TickClock"/>), so
    /// this is one tick, and the rules that measure real time with it (the item click's 0.3 s, a
    /// note's time on screen) count ticks: they run alike at every display rate and in a replay.
    /// </summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Sum of game time since the scene started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Sum of real frame time since the scene started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Frames stepped so far; 0 before the first.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    internal float Accumulator;

    /// <summary>The share of a physics step gathered towards the next one, 0 to 1: how far drawing is between the last two steps.</summary>
    public float StepShare => Math.Clamp(Accumulator / fixedDeltaTime, 0f, 1f);
}
