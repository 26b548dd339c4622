using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The moments in play that take a snapshot of the whole room, as the benchmarks set them off in
/// a frame: a grab (the undo step a press on a figure records before it takes hold), a spawn (an
/// inventory button's spawn, undo step and all) and the timed autosave (frozen in the frame,
/// written on a worker).
/// </summary>
public static class RoomEvents
{
    public static readonly string[] Names = { "grab", "spawn", "autosave" };

    /// <summary>
    /// Sets off <paramref name="name"/> in the scene's next frame; <paramref name="took"/> is told
    /// the milliseconds the event's own work took on the game loop once it ran. False when the room
    /// has nothing to grab or spawn.
    /// </summary>
    public static bool Queue(Scene scene, string name, RoomLibrary rooms, Action<double> took)
    {
        Action? run = name switch
        {
            "grab" => Grabbable(scene) is { } press ? () => UndoHistory.Of(press)?.Record() : null,
            "spawn" => Button(scene) is { } button ? () => button.SpawnAt(new Vector2(0, RoomBuilder.FloorTop + 2 * MixedRoom.RowHeight + 1)) : null,
            "autosave" => () => rooms.AutosaveInBackground(scene),
            _ => throw new ArgumentException($"No room event '{name}'; there are {string.Join(", ", Names)}.", nameof(name)),
        };
        if (run == null) return false;
        scene.AtNextFrame(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            took(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        });
        return true;
    }

    /// <summary>
    /// Makes the snapshot readers of every component type the room holds now, as the game does on
    /// a worker once a scene is shown, so the first event does not make them on the game loop.
    /// </summary>
    public static void Prepare(Scene scene)
    {
        var components = new List<Component>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(components);
        RoomWriter.PrepareReaders(components.Select(c => c.GetType()).Distinct().ToArray());
    }

    /// <summary>A part of the first standing figure a press would take hold of.</summary>
    private static stickPress? Grabbable(Scene scene)
    {
        foreach (var figure in scene.FindWithTag("stick"))
            if (figure.IsAlive && figure.ActiveInHierarchy && figure.GetComponentInChildren<stickPress>() is { } press) return press;
        return null;
    }

    /// <summary>The first inventory button with an item to spawn.</summary>
    private static createInstance? Button(Scene scene)
    {
        var found = new List<createInstance>();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(found);
            foreach (var b in found)
                if (b.realItem is { IsAlive: true }) return b;
        }
        return null;
    }
}
