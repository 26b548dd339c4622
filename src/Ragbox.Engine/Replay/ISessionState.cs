namespace Ragbox.Engine.Replay;

/// <summary>
/// What a component of the main camera keeps for the session but not in the room (a room file
/// leaves it out), while the next ticks still depend on it: the undo history is the case. A replay's
/// checkpoint keeps it beside the room, so a replay started there undoes what the live run undid.
/// </summary>
public interface ISessionState
{
    /// <summary>On the game loop, at a checkpoint: cheap, sharing what it holds (nothing in it changes afterwards).</summary>
    SessionState CaptureSession();

    /// <summary>Puts a captured state back, into the freshly loaded room the checkpoint came from.</summary>
    void RestoreSession(SessionState state);
}

/// <summary>
/// A session state: rooms packed with gzip (the room JSON of <see cref="Persistence.FrozenRoom.WriteTo"/>),
/// which a replay file checks as rooms when it reads them, and a few numbers, which the component
/// checks itself when it restores them.
/// </summary>
public sealed class SessionState(IReadOnlyList<Task<byte[]>> packedRooms, IReadOnlyList<long> numbers)
{
    public IReadOnlyList<Task<byte[]>> PackedRooms { get; } = packedRooms;
    public IReadOnlyList<long> Numbers { get; } = numbers;
}

/// <summary>
/// A component of the main camera that knows whether the room file holds everything of its state
/// right now (nothing chosen, no menu open): the record takes its checkpoints only then.
/// </summary>
public interface IReplayGate
{
    bool Settled { get; }
}
