namespace Ragbox.Engine.Replay;

/// <summary>What keeps the play room's record: the room's button asks it to save the kept minutes as a replay.</summary>
public interface IReplaySaver
{
    /// <summary>Saves the record as it stands after this tick, on a worker; the room's note says when it is on disk.</summary>
    void RequestSave();
}
