using System.Text.Json.Nodes;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>Saving a scene to a room file and loading one into a new scene.</summary>
public static class RoomStore
{
    /// <summary>Writes the whole room atomically; the previous file stays whole if this fails.</summary>
    public static void Save(Scene scene, string path) => RoomFile.Write(path, RoomWriter.Freeze(scene));

    /// <summary>
    /// Reads and checks a room file, builds a fresh scene of its kind with <paramref name="build"/>
    /// (by build index) and puts the room into it. Throws <see cref="RoomFileException"/> with a
    /// message for the player; the caller's current scene is never touched.
    /// </summary>
    public static Scene Load(string path, Func<int, Scene> build, out IReadOnlyList<string> notes) =>
        Load(RoomFile.Read(path), build, out notes);

    public static Scene Load(JsonObject room, Func<int, Scene> build, out IReadOnlyList<string> notes)
    {
        // The whole room is checked before a scene is built for it.
        RoomCheck.Check(room);
        int index = room["buildIndex"] is JsonValue v && v.TryGetValue<int>(out int i) ? i : throw new RoomFileException("The room does not say which scene it belongs to.");
        Scene fresh;
        try { fresh = build(index); }
        catch (ArgumentException ex) { throw new RoomFileException($"This game has no scene {index} for the room.", ex); }
        notes = RoomReader.Restore(fresh, room, sameSession: false, shapeChecked: true);
        return fresh;
    }
}
