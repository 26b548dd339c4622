namespace Ragbox.Engine.Replay;

/// <summary>
/// A replay file that cannot be played: not a replay, cut short, damaged, written by a newer game,
/// or with a room inside that the room checks refuse. The message is for the player; nothing has
/// played when this is thrown.
/// </summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner)
{
}
