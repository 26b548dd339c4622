using System.Globalization;
using Ragbox.Engine.Core;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Clips of a replay being watched. Its pictures are taken before the watch's bar is drawn, one
/// every three of the replay's ticks played (so a clip keeps the replay's time at any speed, and
/// a pause adds nothing). A clip of a marked span seeks to the span's start and plays it through
/// at the normal speed, keeping its pictures apart, then writes them.
/// </summary>
public sealed class ReplayClips
{
    private ReplayWatch? watched;
    private long lastTick;
    private int seen;
    private float noteLeft;

    /// <summary>Call after the watch's update: starts or ends a clip, and says on the watch's note how it goes.</summary>
    public void Pump(ReplayWatch watch, ClipMaker? clips)
    {
        var span = watch.Clip;
        if (clips == null)
        {
            span.Asked = false;
            return;
        }
        if (span.Asked)
        {
            span.Asked = false;
            if (span.HasSpan)
            {
                if (clips.BeginSpan((span.End!.Value - span.Start!.Value) * (double)TickClock.TickSeconds))
                {
                    watch.PlaySpan();
                    span.Recording = true;
                }
            }
            else clips.Request(span.WithFrames);
        }
        var playback = watch.Playback;
        if (span.Recording && (playback.Tick >= span.End || playback.AtEnd || playback.Drift != null))
        {
            span.Recording = false;
            clips.EndSpan(span.WithFrames);
        }
        if (span.Recording)
            span.Note = "Playing the span for its clip: " + Percent((playback.Tick - span.Start!.Value) / (double)(span.End!.Value - span.Start.Value));
        else if (clips.Progress is { } p)
            span.Note = "Making the clip... " + Percent(p);
        else if (clips.MessageNumber != seen)
        {
            seen = clips.MessageNumber;
            span.Note = clips.Message;
            noteLeft = Ragbox.Game.Tools.RoomMenu.NoteTime;
        }
        else if (noteLeft > 0 && (noteLeft -= 1f / 60f) <= 0) span.Note = null;
    }

    /// <summary>Call after drawing the replayed room and before the watch's bar: the picture of the ticks played since the last.</summary>
    public void Capture(ReplayWatch watch, ClipMaker? clips)
    {
        if (clips == null) return;
        long tick = watch.Playback.Tick;
        if (!ReferenceEquals(watch, watched)) (watched, lastTick) = (watch, tick);
        // A seek jumps: it counts as no time (the new room's first picture is taken at once anyway).
        long played = Math.Clamp(tick - lastTick, 0, TickClock.MaxTicksPerFrame);
        lastTick = tick;
        clips.CaptureIfDue(played * (double)TickClock.TickSeconds);
    }

    private static string Percent(double f) => ((int)(Math.Clamp(f, 0, 1) * 100)).ToString(CultureInfo.InvariantCulture) + " %";
}
