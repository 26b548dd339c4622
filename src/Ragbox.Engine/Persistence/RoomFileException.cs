namespace Ragbox.Engine.Persistence;

/// <summary>
/// A room file that cannot be loaded: not a room, cut short, damaged, or written by a newer game.
/// The message is meant for the player; the room on screen is never touched when this is thrown.
/// </summary>
public sealed class RoomFileException(string message, Exception? inner = null) : Exception(message, inner)
{
}
