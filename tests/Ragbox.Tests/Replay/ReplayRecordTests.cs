using Ragbox.Engine.Core;
using Ragbox.Engine.Replay;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Replay;

/// <summary>The record of a room in play: replayed, it ends where the live run ended, at any display rate and from any point.</summary>
public sealed class ReplayRecordTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_replay_of_a_busy_run_ends_on_the_live_runs_state_at_every_display_rate(double fps)
    {
        var record = new ReplayRecord(checkpointEvery: 120, hashEvery: 30);
        var live = BusyRun.Script().Live(fps, record);
        live.AssertNoErrors();
        // The run did what it says: a thing of every category stands in the room (brought back by the undo of delete all).
        var roots = live.Scene.Roots.Where(r => r.IsAlive && r.ActiveSelf).Select(r => r.Name).ToHashSet();
        foreach (Ragbox.Game.Content.ItemCategory c in Enum.GetValues<Ragbox.Game.Content.ItemCategory>())
        {
            // The hazard (a splash of acid) is used up by the end.
            if (c == Ragbox.Game.Content.ItemCategory.Hazards) continue;
            var entry = Ragbox.Game.Content.InventoryCatalogue.Entries.First(e => e.Category == c);
            Assert.True(roots.Contains(entry.Template + "(Clone)"), $"no {entry.Template} in the room at {fps} fps: " + string.Join(", ", roots));
        }
        Assert.True(record.StartTick == 0 && record.EndTick > 40 * 60, $"the record holds ticks {record.StartTick} to {record.EndTick}");
        Assert.True(record.Checkpoints.Count > 5, $"{record.Checkpoints.Count} checkpoints");

        var play = new ReplayPlayback(record, BusyRun.Fresh);
        while (play.Step()) { }
        Assert.Null(play.Drift);
        Assert.Equal(record.EndTick, play.Tick);
        Assert.Equal(StateHash.Of(live.Scene), StateHash.Of(play.Scene));
    }

    [Theory]
    [InlineData(30, 2)]   // two ticks a frame
    [InlineData(60, 1)]
    [InlineData(144, 0)]  // most frames step none, some one
    [InlineData(5, 6)]    // a slow display: at most six ticks a frame, the rest dropped
    public void The_display_rate_changes_how_many_ticks_a_frame_steps_not_the_room(double fps, int mostTicksAFrame)
    {
        SceneHarness Run(double rate, out int most)
        {
            var h = SceneHarness.Play(seed: 3);
            var clock = new TickClock();
            int ticks = 0;
            most = 0;
            while (ticks < 300)
            {
                int n = Math.Min(clock.Gather(1.0 / rate), 300 - ticks);
                most = Math.Max(most, n);
                for (int k = 0; k < n; k++) ReplayStepper.StepLive(h.Scene, null, BusyRun.ViewWidth, BusyRun.ViewHeight);
                ticks += n;
            }
            return h;
        }
        var at60 = Run(60, out _);
        var other = Run(fps, out int seen);
        Assert.Equal(mostTicksAFrame == 0 ? 1 : mostTicksAFrame, seen);
        Assert.Equal(300, other.Scene.Time.FrameCount);
        Assert.Equal(StateHash.Of(at60.Scene), StateHash.Of(other.Scene));
    }
}

/// <summary>Seeking in a record: from any point, forwards or back, the room plays on as it did straight through.</summary>
public sealed class ReplaySeekTests
{
    [Fact]
    public void Seeking_to_any_point_and_playing_on_gives_the_state_of_playing_straight_through()
    {
        var record = new ReplayRecord(checkpointEvery: 150, hashEvery: 45);
        BusyRun.Script().Live(60, record).AssertNoErrors();
        long end = record.EndTick;
        // Points between and on checkpoints, in drags, paused, around the undo: sevenths of the run and a few odd ticks.
        var points = Enumerable.Range(0, 8).Select(k => end * k / 7).Concat([1, 149, 150, 151, end - 1]).Distinct().ToArray();

        var straight = new ReplayPlayback(record, BusyRun.Fresh);
        var expected = new Dictionary<long, ulong>();
        foreach (long p in points.Order())
        {
            Assert.True(straight.Seek(p), straight.Drift);
            expected[p] = StateHash.Of(straight.Scene);
        }

        // Backwards from the end, then forwards: every seek lands on the same room, and playing on ends on the same room.
        var seeking = new ReplayPlayback(record, BusyRun.Fresh);
        foreach (long p in points.OrderDescending().Concat(points.Order()))
        {
            Assert.True(seeking.Seek(p), seeking.Drift);
            Assert.True(expected[p] == StateHash.Of(seeking.Scene), $"the room after a seek to tick {p} of {end} is not the one played straight through");
        }
        var fromMiddle = new ReplayPlayback(record, BusyRun.Fresh);
        Assert.True(fromMiddle.Seek(end / 2 + 7));
        while (fromMiddle.Step()) { }
        Assert.Null(fromMiddle.Drift);
        Assert.True(record.TryHashAt(end, out ulong last));
        Assert.Equal(last, StateHash.Of(fromMiddle.Scene));
    }
}
