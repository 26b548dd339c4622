/*
 * Plays the busy run at 60 frames a second into a record, then seeks to each checkpoint after the
 * first, plays on to the end and prints whether the room drifted. For the first checkpoint that
 * drifts, it steps two rooms side by side on the same inputs and prints where they part. It
 * asserts nothing, so its result is the printed output.
 */
using Ragbox.Engine.Replay;
using Ragbox.Tests.Persistence;
using Xunit.Abstractions;

namespace Ragbox.Tests.Replay;

public sealed class DiagTmp(ITestOutputHelper o)
{
    [Fact]
    public void Diag()
    {
        var record = new ReplayRecord(checkpointEvery: 150, hashEvery: 45);
        BusyRun.Script().Live(60, record);
        foreach (var cp in record.Checkpoints.Skip(1))
        {
            var p = new ReplayPlayback(record, BusyRun.Fresh);
            p.Seek(cp.Tick);
            while (p.Step()) { }
            o.WriteLine($"cp {cp.Tick}: ended at {p.Tick} of {record.EndTick}, drift {p.Drift != null}");
            if (p.Drift == null) continue;
            long bad = p.Tick;
            var s = new ReplayPlayback(record, BusyRun.Fresh);
            var b = ReplayStepper.Start(cp, BusyRun.Fresh);
            while (s.Tick < cp.Tick) s.Step();
            for (long t = cp.Tick; t < bad; t++)
            {
                // Hashes are compared before the tick is stepped, so a difference reported at the
                // checkpoint's own tick comes from loading it, and a later one from stepping the
                // loaded room.
                if (StateHash.Of(s.Scene) != StateHash.Of(b))
                {
                    var ea = RoomRoundTrip.Paths(s.Scene).Select(x => x.path + (x.e.ActiveInHierarchy ? "" : "(off)")).ToHashSet();
                    var eb = RoomRoundTrip.Paths(b).Select(x => x.path + (x.e.ActiveInHierarchy ? "" : "(off)")).ToHashSet();
                    o.WriteLine($"  first differs before tick {t}: only live: {string.Join(", ", ea.Except(eb).Take(8))} | only loaded: {string.Join(", ", eb.Except(ea).Take(8))}");
                    var pa = RoomRoundTrip.Poses(s.Scene); var pb = RoomRoundTrip.Poses(b);
                    o.WriteLine("  poses: " + string.Join("; ", pa.Where(kv => pb.TryGetValue(kv.Key, out var v) && v != kv.Value).Take(4).Select(kv => kv.Key + " " + kv.Value + " vs " + pb[kv.Key])));
                    break;
                }
                s.Step();
                ReplayStepper.Step(b, record.InputAt(t));
            }
            break;
        }
    }
}
