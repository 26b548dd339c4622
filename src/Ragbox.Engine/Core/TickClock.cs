namespace Ragbox.Engine.Core;

/// <summary>
/// Turns the display's real frame times into whole simulation ticks of <see cref="TickSeconds"/>:
/// play advances the same at 30, 60 or 144 frames per second, so a room, its seed and its inputs
/// give the same room on every display. A frame gathers its real time; as many whole ticks as that
/// time holds are stepped, at most <see cref="MaxTicksPerFrame"/> (a stall is dropped, not caught up
/// in a burst); the rest waits for the next frame.
/// </summary>
public sealed class TickClock
{
    /// <summary>One tick of play, in real seconds.</summary>
    public const float TickSeconds = 1f / 60f;

    /// <summary>Most ticks one display frame steps: 0.1 s of play, as much as a long frame was ever allowed.</summary>
    public const int MaxTicksPerFrame = 6;

    private double gathered;

    /// <summary>Real time gathered towards the next tick, as a share of a tick (0 to 1).</summary>
    public float Share => (float)Math.Clamp(gathered / TickSeconds, 0, 1);

    /// <summary>Adds a display frame of <paramref name="realSeconds"/>; returns the ticks to step for it.</summary>
    public int Gather(double realSeconds)
    {
        if (!(realSeconds > 0)) return 0;
        gathered += Math.Min(realSeconds, MaxTicksPerFrame * (double)TickSeconds);
        // A hair of slack, so frames of exactly 1/60 s never fall a rounding error short of a tick.
        int ticks = (int)Math.Floor(gathered / TickSeconds + 1e-6);
        if (ticks > MaxTicksPerFrame) ticks = MaxTicksPerFrame;
        gathered = Math.Max(0, gathered - ticks * (double)TickSeconds);
        if (gathered > TickSeconds) gathered = TickSeconds;
        return ticks;
    }
}
