/*
 * Plays named clips through a stepped scene and compares the entity's transform and colours with
 * values worked out by hand from its base pose. Most tests build their entity with a shared helper
 * that steps once, fire a trigger by clip name, step a counted number of frames and read the
 * result. The frame counts rest on 60 frames per second of unscaled time, so half a second is 30
 * steps. Mid-clip values are compared to a few decimals, but restored values must equal the base
 * exactly. One test evaluates a track directly without a scene, and another measures allocation.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>Animation triggers on the real engine: named clips over the entity's base values.</summary>
public class TweenTests
{
    /// <summary>
    /// The base values are neither neutral nor equal on both axes, so a tween that swaps axes,
    /// ignores the base or restores to one or zero gives a visibly different result.
    /// </summary>
    private static readonly Vector2 BaseScale = new(2f, 0.5f);
    private static readonly Vector2 BasePosition = new(0.3f, -1.1f);
    private const float BaseRotation = 17f;
    private static readonly Rgba BaseColor = new(0.9f, 0.4f, 0.2f, 0.8f);

    /// <summary>
    /// Returns after one step, so the caller's first trigger comes after that frame and the clip's
    /// time counts from the trigger. The pose is set before the tween is added, so these are the
    /// values it has to give back.
    /// </summary>
    private static (Entity e, Tween tween) Animated(SceneHarness h, params TweenClip[] clips)
    {
        var e = h.Scene.CreateEntity("thing");
        e.LocalScale = BaseScale;
        e.LocalPosition = BasePosition;
        e.LocalRotation = BaseRotation;
        e.AddComponent(new SpriteRenderer { Color = BaseColor });
        var tween = e.AddComponent(new Tween());
        foreach (var c in clips) tween.Add(c);
        h.Step(); // Start
        return (e, tween);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // slow motion stretches the clip over twice the frames
    public void A_scale_pulse_peaks_at_half_time_and_ends_on_the_base_value_exactly(float timeScale)
    {
        var h = SceneHarness.Empty();
        h.Scene.Time.TimeScale = timeScale;
        var (e, tween) = Animated(h, new TweenClip("pop", TweenTrack.Scale(1f, 1.5f, 0.5f, TweenEase.Pulse)));
        // Frames to half of the 0.5 second clip: 15 at normal speed, 30 at half speed, because
        // each frame then advances game time by half as much.
        int half = (int)MathF.Round(0.25f / (SceneHarness.Frame * timeScale));

        tween.SetTrigger("pop");
        Assert.True(tween.IsPlaying("pop"));
        h.Step(half);
        // The pulse peaks at factor 1.5, which multiplies the base scale per axis: 2 * 1.5 = 3 and
        // 0.5 * 1.5 = 0.75.
        Assert.Equal(3f, e.LocalScale.X, 3);
        Assert.Equal(0.75f, e.LocalScale.Y, 3);
        // Stops two frames short of the end, at 28 of 30 or 58 of 60. The three steps further down
        // go one frame past it, which leaves room for rounding in the summed time.
        h.Step(half - 2);
        Assert.True(tween.IsPlaying("pop"));
        Assert.NotEqual(BaseScale, e.LocalScale);
        h.Step(3);
        Assert.False(tween.IsPlaying("pop"));
        Assert.Equal(BaseScale, e.LocalScale);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(TweenProperty.Scale)]
    [InlineData(TweenProperty.Offset)]
    [InlineData(TweenProperty.Rotation)]
    [InlineData(TweenProperty.Alpha)]
    [InlineData(TweenProperty.Tint)]
    public void Every_property_moves_while_playing_and_is_given_back_exactly(TweenProperty property)
    {
        // Neither end of these tracks is neutral, so the exact return cannot come from the clip
        // simply ending on the base value; the tween has to restore it.
        var track = property switch
        {
            TweenProperty.Scale => TweenTrack.Scale(new Vector2(1.3f, 0.7f), new Vector2(0.1f, 3f), 0.4f, TweenEase.EaseOut),
            TweenProperty.Offset => TweenTrack.Offset(new Vector2(0.1f, 0.2f), new Vector2(-0.7f, 0.9f), 0.4f, TweenEase.EaseInOut),
            TweenProperty.Rotation => TweenTrack.Rotation(5f, -33f, 0.4f),
            TweenProperty.Alpha => TweenTrack.Alpha(0.9f, 0.1f, 0.4f),
            _ => TweenTrack.Tint(new Rgba(0.3f, 1f, 0.6f), new Rgba(1f, 0.2f, 0.5f, 0.4f), 0.4f),
        };
        var h = SceneHarness.Empty();
        var e = h.Scene.CreateEntity("panel");
        e.LocalScale = BaseScale;
        e.LocalPosition = BasePosition;
        e.LocalRotation = BaseRotation;
        var sprite = e.AddComponent(new SpriteRenderer { Color = BaseColor });
        var ui = e.AddComponent(new UiElement { Color = BaseColor, TextColor = new Rgba(0.1f, 0.2f, 0.3f, 0.9f) });
        var tween = e.AddComponent(new Tween().Add(new TweenClip("go", track)));
        // Taken before the first step and before any trigger. It holds sprite and UI colours
        // alike, since a colour track may touch either component.
        var before = (e.LocalScale, e.LocalPosition, e.LocalRotation, sprite.Color, ui.Color, ui.TextColor);
        h.Step();

        tween.SetTrigger("go");
        // Each track lasts 0.4 seconds, or 24 frames: 12 steps land halfway, and the 20 after them
        // run to frame 32, past the end.
        h.Step(12);
        var during = (e.LocalScale, e.LocalPosition, e.LocalRotation, sprite.Color, ui.Color, ui.TextColor);
        Assert.NotEqual(before, during);
        h.Step(20);
        Assert.False(tween.IsPlaying("go"));
        Assert.Equal(before, (e.LocalScale, e.LocalPosition, e.LocalRotation, sprite.Color, ui.Color, ui.TextColor));
    }

    [Fact]
    public void A_second_trigger_restarts_the_clip_from_its_start()
    {
        var h = SceneHarness.Empty();
        var (e, tween) = Animated(h, new TweenClip("grow", TweenTrack.Scale(1f, 2f, 1f)));

        tween.SetTrigger("grow");
        h.Step(30);
        Assert.Equal(3f, e.LocalScale.X, 3);
        tween.SetTrigger("grow");
        Assert.Equal(BaseScale, e.LocalScale); // back at the start value, not compounded
        // Frame 75 since the first trigger but only 45 since the second, so the factor is 1.75 and
        // the scale 2 * 1.75 = 3.5. Sixteen more make 61, one past the 60-frame clip.
        h.Step(45); // past the end of the first run
        Assert.True(tween.IsPlaying("grow"));
        Assert.Equal(3.5f, e.LocalScale.X, 3);
        h.Step(16);
        Assert.False(tween.IsPlaying("grow"));
        Assert.Equal(BaseScale, e.LocalScale);
    }

    [Fact]
    public void A_looping_clip_keeps_going_until_stopped()
    {
        var h = SceneHarness.Empty();
        var (e, tween) = Animated(h, new TweenClip("spin", loop: true, TweenTrack.Rotation(0f, 90f, 0.5f)));

        tween.SetTrigger("spin");
        h.Step(75); // two and a half turns of the clip
        Assert.True(tween.IsPlaying("spin"));
        Assert.Equal(BaseRotation + 45f, e.LocalRotation, 2);
        h.Step(600);
        Assert.True(tween.IsPlaying("spin"));
        // No step follows, so stopping has to restore the rotation itself rather than leave it to
        // the next update.
        tween.StopAll();
        Assert.Equal(BaseRotation, e.LocalRotation);
    }

    [Fact]
    public void An_unknown_trigger_does_nothing()
    {
        var h = SceneHarness.Empty();
        var (e, tween) = Animated(h, new TweenClip("flash", TweenTrack.Alpha(1f, 0f, 1f)));
        tween.SetTrigger("flash");
        h.Step(30);
        var color = e.GetComponent<SpriteRenderer>()!.Color;

        tween.SetTrigger("nope");
        Assert.False(tween.IsPlaying("nope"));
        Assert.True(tween.IsPlaying("flash"));
        Assert.Equal(color, e.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(BaseScale, e.LocalScale);
        h.AssertNoErrors();
    }

    [Fact]
    public void Clips_playing_together_combine_and_each_gives_back_only_what_it_animated()
    {
        var h = SceneHarness.Empty();
        var (e, tween) = Animated(h,
            new TweenClip("squash", TweenTrack.Scale(1f, 0.5f, 0.5f, TweenEase.PingPong)),
            new TweenClip("wobble", TweenTrack.Scale(1f, 2f, 1f, TweenEase.Pulse)),
            new TweenClip("fade", TweenTrack.Alpha(1f, 0f, 1.5f)));
        var sprite = e.GetComponent<SpriteRenderer>()!;

        tween.SetTrigger("squash");
        tween.SetTrigger("wobble");
        tween.SetTrigger("fade");
        h.Step(15); // squash at its peak (0.5), wobble at sin(pi/4)
        float wobble = 1f + MathF.Sin(MathF.PI * 0.25f);
        // Overlapping scale clips multiply: 2 * 0.5 * 1.707 is about 1.707.
        Assert.Equal(BaseScale.X * 0.5f * wobble, e.LocalScale.X, 3);
        h.Step(31); // squash over, wobble on its way down
        Assert.False(tween.IsPlaying("squash"));
        Assert.True(tween.IsPlaying("fade"));
        Assert.Equal(BaseScale.X * (1f + MathF.Sin(MathF.PI * 46f / 60f)), e.LocalScale.X, 3);
        // Frame 66: the 60-frame wobble has ended, while the fade runs to frame 90. Its end must
        // restore scale without touching the alpha still being animated.
        h.Step(20); // wobble over, fade still going
        Assert.Equal(BaseScale, e.LocalScale);
        Assert.True(sprite.Color.A < BaseColor.A);
        Assert.Equal(BaseColor.R, sprite.Color.R);
        h.Step(30);
        Assert.Equal(BaseColor, sprite.Color);
    }

    [Theory]
    [InlineData(TweenEase.Linear, 0.25f, 0.25f)]
    [InlineData(TweenEase.Linear, 1f, 1f)]
    [InlineData(TweenEase.EaseOut, 0.5f, 0.875f)]
    [InlineData(TweenEase.EaseOut, 1f, 1f)]
    [InlineData(TweenEase.EaseInOut, 0.25f, 0.0625f)]
    [InlineData(TweenEase.EaseInOut, 0.5f, 0.5f)]
    [InlineData(TweenEase.EaseInOut, 0.75f, 0.9375f)]
    [InlineData(TweenEase.PingPong, 0.25f, 0.5f)]
    [InlineData(TweenEase.PingPong, 0.5f, 1f)]
    [InlineData(TweenEase.PingPong, 1f, 0f)]
    [InlineData(TweenEase.Pulse, 0.5f, 1f)]
    [InlineData(TweenEase.Pulse, 1f, 0f)]
    public void Eases_start_at_the_from_value_and_shape_the_way_to_the_to_value(TweenEase ease, float t, float expected)
    {
        // Two seconds long after a one second delay, from 10 to 20.
        var track = TweenTrack.Alpha(10f, 20f, 2f, ease, delay: 1f);
        // Alpha tracks carry their value in X. The from value holds through the delay, up to and
        // including its last moment.
        Assert.Equal(10f, track.Evaluate(0f).X, 4);
        Assert.Equal(10f, track.Evaluate(1f).X, 4);
        // Track time includes the delay, so progress t falls at 1 + 2t seconds. EaseOut at 0.5 is
        // read at 2 seconds and gives 10 + 10 * 0.875 = 18.75.
        Assert.Equal(10f + 10f * expected, track.Evaluate(1f + 2f * t).X, 4);
        // Past its end a track holds its final value, which for PingPong and Pulse is the from
        // value again.
        Assert.Equal(track.Evaluate(3f).X, track.Evaluate(50f).X, 4);
    }

    [Fact]
    public void A_playing_tween_allocates_nothing_per_frame()
    {
        var h = SceneHarness.Empty();
        var (_, tween) = Animated(h,
            new TweenClip("beat", loop: true, TweenTrack.Scale(1f, 1.2f, 0.3f, TweenEase.Pulse), TweenTrack.Tint(Rgba.White, new Rgba(1, 0.5f, 0.5f), 0.3f)),
            new TweenClip("shake", TweenTrack.Offset(Vector2.Zero, new Vector2(0.1f, 0), 0.1f, TweenEase.PingPong)));
        tween.SetTrigger("beat");
        // Lets the looping clip run before counting, so one-time setup costs stay out of the
        // measurement.
        h.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The shake lasts 6 frames and is fired every 10, so starting and finishing a clip are
            // measured as well as playing one.
            if (i % 10 == 0) tween.SetTrigger("shake");
            h.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The small allowance is for the whole run; even one small object per frame would exceed
        // it.
        Assert.True(allocated < 256, $"{allocated} bytes allocated over 100 frames");
    }
}
