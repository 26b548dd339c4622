using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;

namespace Ragbox.Engine.Replay;

/// <summary>A room's state hash after <see cref="Tick"/> ticks of the record (before tick <see cref="Tick"/> runs).</summary>
public readonly record struct ReplayHash(long Tick, ulong Hash);

/// <summary>
/// The last minutes of a room in play: checkpoints (the whole room before a tick) and every tick's
/// input since the oldest, with a state hash every <see cref="HashEvery"/> ticks. Ticks are counted
/// by the record itself, from 0 at its first tick (the room's own frame count goes back on an undo).
///
/// To take the room at tick T and play on: <see cref="ReplayPlayback.Seek"/>(T), then
/// <see cref="ReplayPlayback.Step"/> once per tick up to <see cref="EndTick"/>; underneath, the first
/// checkpoint is loaded with <see cref="ReplayStepper.Start"/> and stepped with <see cref="InputAt"/>
/// of each tick. Later checkpoints are where the record drops its oldest ticks from; a room loaded
/// from one moves alike but not always bit for bit (see <see cref="ReplayPlayback.Seek"/>).
///
/// Live, the host calls <see cref="BeforeTick"/> with each tick's input just before the tick runs.
/// A checkpoint is taken every <see cref="CheckpointEvery"/> ticks, at the first tick where the room
/// file holds the whole state (no button held, no work queued for the next frame, the camera's
/// gates settled); ticks older than the second checkpoint past <see cref="KeepTicks"/> are dropped.
/// </summary>
public sealed class ReplayRecord
{
    public const int DefaultKeepTicks = 5 * 60 * 60;
    // Only the record's start is played from (see ReplayPlayback.Seek); later checkpoints are where
    // old ticks are dropped from, so half a minute apart keeps the kept span within 5 to 5.5 minutes.
    public const int DefaultCheckpointEvery = 30 * 60;
    public const int DefaultHashEvery = 2 * 60;

    /// <summary>Past this many ticks without a settled tick, a checkpoint is taken anyway, so memory stays bounded.</summary>
    public int ForceCheckpointAfter => CheckpointEvery * 6;

    public int KeepTicks { get; }
    public int CheckpointEvery { get; }
    public int HashEvery { get; }

    private readonly List<ReplayCheckpoint> checkpoints = new();
    private readonly List<TickInput> inputs = new();
    private readonly List<ReplayHash> hashes = new();
    private long typedChars;

    public ReplayRecord(int keepTicks = DefaultKeepTicks, int checkpointEvery = DefaultCheckpointEvery, int hashEvery = DefaultHashEvery)
    {
        if (keepTicks < 1 || checkpointEvery < 1 || hashEvery < 1) throw new ArgumentOutOfRangeException(nameof(keepTicks));
        KeepTicks = keepTicks;
        CheckpointEvery = checkpointEvery;
        HashEvery = hashEvery;
    }

    /// <summary>A record read from a file: its checkpoints, inputs from the first checkpoint on, and hashes.</summary>
    internal ReplayRecord(IReadOnlyList<ReplayCheckpoint> checkpoints, IReadOnlyList<TickInput> inputs, IReadOnlyList<ReplayHash> hashes)
        : this(int.MaxValue, DefaultCheckpointEvery, DefaultHashEvery)
    {
        this.checkpoints.AddRange(checkpoints);
        this.inputs.AddRange(inputs);
        this.hashes.AddRange(hashes);
        EndTick = StartTick + inputs.Count;
        foreach (var i in inputs) typedChars += i.Typed?.Length ?? 0;
    }

    /// <summary>The first tick held: the oldest checkpoint's. 0 while the record is empty.</summary>
    public long StartTick => checkpoints.Count > 0 ? checkpoints[0].Tick : EndTick;

    /// <summary>The tick after the last one recorded: a room at the end of the record has run up to here.</summary>
    public long EndTick { get; private set; }

    public bool IsEmpty => checkpoints.Count == 0;

    public IReadOnlyList<ReplayCheckpoint> Checkpoints => checkpoints;
    public IReadOnlyList<ReplayHash> Hashes => hashes;

    /// <summary>The input tick <paramref name="tick"/> ran with, for <see cref="StartTick"/> &lt;= tick &lt; <see cref="EndTick"/>.</summary>
    public TickInput InputAt(long tick)
    {
        if (tick < StartTick || tick >= EndTick) throw new ArgumentOutOfRangeException(nameof(tick), $"tick {tick} is outside the record ({StartTick} to {EndTick})");
        return inputs[(int)(tick - StartTick)];
    }

    /// <summary>The latest checkpoint at or before <paramref name="tick"/> (the first one for a tick before it).</summary>
    public ReplayCheckpoint CheckpointAtOrBefore(long tick)
    {
        if (checkpoints.Count == 0) throw new InvalidOperationException("The record is empty.");
        int lo = 0, hi = checkpoints.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (checkpoints[mid].Tick <= tick) lo = mid;
            else hi = mid - 1;
        }
        return checkpoints[lo];
    }

    /// <summary>The hash recorded at <paramref name="tick"/>, if one was.</summary>
    public bool TryHashAt(long tick, out ulong hash)
    {
        int lo = 0, hi = hashes.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            long t = hashes[mid].Tick;
            if (t == tick) { hash = hashes[mid].Hash; return true; }
            if (t < tick) lo = mid + 1;
            else hi = mid - 1;
        }
        hash = 0;
        return false;
    }

    /// <summary>What the record holds in memory, roughly: packed checkpoints (with their session rooms, once each), inputs, hashes.</summary>
    public long MemoryBytes
    {
        get
        {
            long bytes = inputs.Count * (long)InputBytes + typedChars * 2 + hashes.Count * 16L;
            var seen = new HashSet<Task<byte[]>>(ReferenceEqualityComparer.Instance);
            foreach (var c in checkpoints)
            {
                bytes += c.StoredBytes + 64;
                if (c.Session == null) continue;
                foreach (var (_, s) in c.Session)
                    foreach (var room in s.PackedRooms)
                        if (seen.Add(room) && room.IsCompletedSuccessfully) bytes += room.Result.Length;
            }
            return bytes;
        }
    }

    // A tick's input as the list holds it: the struct and the list's slot.
    private const int InputBytes = 48;

    /// <summary>
    /// Live: records the input tick <see cref="EndTick"/> is about to run with, taking a checkpoint
    /// and a hash first when they are due. Call on the game loop, just before the tick.
    /// </summary>
    public void BeforeTick(Scene scene, in TickInput input)
    {
        long tick = EndTick;
        bool settled = IsSettled(scene, input);
        if (checkpoints.Count == 0)
        {
            // The record begins at the first tick it can begin from.
            if (!settled) return;
            TakeCheckpoint(scene, tick);
        }
        else
        {
            long since = tick - checkpoints[^1].Tick;
            if ((since >= CheckpointEvery && settled) || since >= ForceCheckpointAfter) TakeCheckpoint(scene, tick);
        }
        if (tick % HashEvery == 0 && !TryHashAt(tick, out _)) hashes.Add(new ReplayHash(tick, StateHash.Of(scene)));
        inputs.Add(input);
        typedChars += input.Typed?.Length ?? 0;
        EndTick = tick + 1;
        DropOld();
    }

    /// <summary>Adds the hash of the room as it is now, at <see cref="EndTick"/>: a saved replay ends on one.</summary>
    public void HashEnd(Scene scene)
    {
        if (IsEmpty || TryHashAt(EndTick, out _)) return;
        hashes.Add(new ReplayHash(EndTick, StateHash.Of(scene)));
    }

    /// <summary>A copy of what the record holds now, for a save on a worker while the live record goes on.</summary>
    public ReplayRecord Copy() => new(checkpoints, inputs, hashes);

    private static readonly List<Component> cameraComponents = new();

    private static bool IsSettled(Scene scene, in TickInput input)
    {
        if (!input.HoldsNothing || (input.Buttons & (TickButtons.PrimaryDown | TickButtons.SecondaryDown)) != 0) return false;
        if (scene.Loop.HasQueuedWork) return false;
        if (scene.MainCamera is not { IsAlive: true } cam) return true;
        foreach (var c in cam.Entity.Components)
            if (c is IReplayGate { Settled: false }) return false;
        return true;
    }

    private void TakeCheckpoint(Scene scene, long tick)
    {
        List<(string, SessionState)>? session = null;
        if (scene.MainCamera is { IsAlive: true } cam)
            foreach (var c in cam.Entity.Components)
                if (c is ISessionState s) (session ??= new()).Add((c.GetType().Name, s.CaptureSession()));
        checkpoints.Add(new ReplayCheckpoint(tick, RoomWriter.Freeze(scene)) { Session = session });
    }

    private void DropOld()
    {
        // Keep the latest checkpoint that still leaves KeepTicks behind the end; older ones go.
        int drop = 0;
        while (drop + 1 < checkpoints.Count && EndTick - checkpoints[drop + 1].Tick >= KeepTicks) drop++;
        if (drop == 0) return;
        long newStart = checkpoints[drop].Tick;
        int ticks = (int)(newStart - StartTick);
        for (int i = 0; i < ticks; i++) typedChars -= inputs[i].Typed?.Length ?? 0;
        inputs.RemoveRange(0, ticks);
        checkpoints.RemoveRange(0, drop);
        int h = 0;
        while (h < hashes.Count && hashes[h].Tick < newStart) h++;
        hashes.RemoveRange(0, h);
    }
}
