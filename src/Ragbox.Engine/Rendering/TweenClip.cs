using System.Numerics;

namespace Ragbox.Engine.Rendering;

/// <summary>How a track moves from its start value to its end value.</summary>
public enum TweenEase
{
    Linear,
    /// <summary>Fast first, settling into the end value.</summary>
    EaseOut,
    /// <summary>Slow at both ends.</summary>
    EaseInOut,
    /// <summary>Straight to the end value at half time and straight back.</summary>
    PingPong,
    /// <summary>Smoothly to the end value at half time and back, like a heartbeat.</summary>
    Pulse,
}

/// <summary>What a track animates. Every value is applied over the entity's base value.</summary>
public enum TweenProperty
{
    /// <summary>Factor on the local scale (x, y).</summary>
    Scale,
    /// <summary>Offset added to the local position (x, y), in the parent's units.</summary>
    Offset,
    /// <summary>Degrees added to the local rotation (x).</summary>
    Rotation,
    /// <summary>Factor on the colour's alpha (x).</summary>
    Alpha,
    /// <summary>Factor on each colour channel (x, y, z, w = r, g, b, a).</summary>
    Tint,
}

/// <summary>
/// One animated value of a clip: from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Duration"/> seconds, starting <see cref="Delay"/> seconds into the clip. Before
/// its start it holds its start value, after its end its end value. Values are packed in a
/// vector; see <see cref="TweenProperty"/> for which parts each property reads.
/// </summary>
public readonly record struct TweenTrack(TweenProperty Property, Vector4 From, Vector4 To, float Duration,
    TweenEase Ease = TweenEase.Linear, float Delay = 0f)
{
    public float End => Delay + MathF.Max(0f, Duration);

    public static TweenTrack Scale(float from, float to, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => Scale(new Vector2(from), new Vector2(to), duration, ease, delay);

    public static TweenTrack Scale(Vector2 from, Vector2 to, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => new(TweenProperty.Scale, new Vector4(from, 1, 1), new Vector4(to, 1, 1), duration, ease, delay);

    public static TweenTrack Offset(Vector2 from, Vector2 to, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => new(TweenProperty.Offset, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, ease, delay);

    public static TweenTrack Rotation(float fromDegrees, float toDegrees, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => new(TweenProperty.Rotation, new Vector4(fromDegrees, 0, 0, 0), new Vector4(toDegrees, 0, 0, 0), duration, ease, delay);

    public static TweenTrack Alpha(float from, float to, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => new(TweenProperty.Alpha, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, ease, delay);

    public static TweenTrack Tint(Rgba from, Rgba to, float duration, TweenEase ease = TweenEase.Linear, float delay = 0f)
        => new(TweenProperty.Tint, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration, ease, delay);

    /// <summary>The track's value <paramref name="time"/> seconds into its clip.</summary>
    public Vector4 Evaluate(float time)
    {
        float local = time - Delay;
        float t = Duration > 0 ? Math.Clamp(local / Duration, 0f, 1f) : local >= 0 ? 1f : 0f;
        return Vector4.Lerp(From, To, Shape(Ease, t));
    }

    private static float Shape(TweenEase ease, float t) => ease switch
    {
        TweenEase.EaseOut => 1f - (1f - t) * (1f - t) * (1f - t),
        TweenEase.EaseInOut => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
        TweenEase.PingPong => 1f - MathF.Abs(2f * t - 1f),
        TweenEase.Pulse => MathF.Sin(MathF.PI * t),
        _ => t,
    };
}

/// <summary>Which parts of an entity a tween writes.</summary>
[Flags]
internal enum TweenChannels
{
    None = 0,
    Scale = 1,
    Offset = 2,
    Rotation = 4,
    Color = 8,
}

/// <summary>
/// A named animation: tracks played together. It lasts until its last track ends; a looping
/// clip then starts over. Clips are shared definitions: the playing state lives in the
/// <see cref="Tween"/> that plays them, so one clip can serve many entities.
/// </summary>
public sealed class TweenClip
{
    private readonly TweenTrack[] tracks;

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>Seconds from the start to the end of the last track.</summary>
    public float Length { get; }

    public ReadOnlySpan<TweenTrack> Tracks => tracks;

    internal TweenChannels Channels { get; }

    public TweenClip(string name, bool loop, params TweenTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(tracks);
        Name = name;
        Loop = loop;
        this.tracks = (TweenTrack[])tracks.Clone();
        foreach (var t in this.tracks)
        {
            Length = MathF.Max(Length, t.End);
            Channels |= t.Property switch
            {
                TweenProperty.Scale => TweenChannels.Scale,
                TweenProperty.Offset => TweenChannels.Offset,
                TweenProperty.Rotation => TweenChannels.Rotation,
                _ => TweenChannels.Color,
            };
        }
    }

    public TweenClip(string name, params TweenTrack[] tracks) : this(name, false, tracks)
    {
    }

    public override string ToString() => $"TweenClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
