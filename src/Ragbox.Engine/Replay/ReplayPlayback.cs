using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;

namespace Ragbox.Engine.Replay;

/// <summary>
/// A record played back: the room at <see cref="Tick"/>, stepped tick by tick with the recorded
/// inputs, checked against every recorded hash it passes. A room that no longer matches its hash
/// stops there with <see cref="Drift"/> set, instead of playing something the player never saw.
/// Headless: the window's watch controls and the clip maker drive it the same way.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly Func<int, Scene> build;

    /// <param name="build">Builds a fresh scene by build index, as for a room file.</param>
    public ReplayPlayback(ReplayRecord record, Func<int, Scene> build)
    {
        if (record.IsEmpty) throw new ArgumentException("The record is empty.", nameof(record));
        Record = record;
        this.build = build;
        Scene = ReplayStepper.Start(record.Checkpoints[0], build);
        Tick = record.StartTick;
    }

    public ReplayRecord Record { get; }

    /// <summary>The room as it stands after the ticks played so far.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The next tick to play.</summary>
    public long Tick { get; private set; }

    public bool AtEnd => Tick >= Record.EndTick;

    /// <summary>Why the replay stopped early (the room drifted from its recorded state); null while it plays true.</summary>
    public string? Drift { get; private set; }

    /// <summary>Plays one tick; false at the end or once the room has drifted.</summary>
    public bool Step()
    {
        if (Drift != null || !Check()) return false;
        if (AtEnd) return false;
        ReplayStepper.Step(Scene, Record.InputAt(Tick));
        Tick++;
        // The end's own hash is checked as soon as it is reached.
        if (AtEnd) Check();
        return Drift == null;
    }

    /// <summary>
    /// Goes to <paramref name="tick"/> (clamped to the record): forwards by playing on, backwards by
    /// starting again from the record's first room and playing up to it. Only the first room is
    /// started from: a room loaded from a later checkpoint moves alike but not always bit for bit
    /// (the solver meets its contacts in another order after a load), and a seek must land on the
    /// very room that playing straight through shows. False when the room drifted on the way.
    /// </summary>
    public bool Seek(long tick, Action<Scene>? unload = null)
    {
        tick = Math.Clamp(tick, Record.StartTick, Record.EndTick);
        if (tick < Tick || Drift != null)
        {
            var old = Scene;
            Scene = ReplayStepper.Start(Record.Checkpoints[0], build);
            Tick = Record.StartTick;
            Drift = null;
            unload?.Invoke(old);
        }
        while (Tick < tick)
            if (!Step()) return false;
        return Check();
    }

    private bool Check()
    {
        if (!Record.TryHashAt(Tick, out ulong expected)) return true;
        if (StateHash.Of(Scene) == expected) return true;
        double seconds = (Tick - Record.StartTick) * (double)TickClock.TickSeconds;
        Drift = $"The replay stops at {seconds:0.0} s: the room no longer matches what was recorded there (it was made by another version of the game, or it is damaged).";
        return false;
    }
}
