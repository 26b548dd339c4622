using Ragbox.Engine.Core;
using Ragbox.Game.Items.Packs;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Packs;

/// <summary>
/// What a loaded room's pack things need once the room is in a freshly built scene. Each of them
/// carries its pack's name, version and contents (<see cref="PackThing"/>), so the room names its
/// packs; against the packs the game has now:
///   - a thing whose pack (or whose thing in it) is gone is left out, and the player is told which pack;
///   - a thing whose pack has changed stays as it was saved, and the player is told;
///   - the templates of a changed pack are made again as the pack is now (the room put back its own
///     copy of them), and the inventory shows the packs the game has, not those the room was saved with.
/// Everything else of the room is untouched.
/// </summary>
public static class PackRoom
{
    public static IReadOnlyList<string> AfterLoad(Scene scene)
    {
        var installed = InstalledPacks.Of(scene);
        var templates = scene.Roots.FirstOrDefault(r => r.Name == "Templates" && r.IsAlive);
        if (installed == null || templates == null) return [];
        var shelf = installed.shelf;
        var d = display.Of(installed);
        var missing = new SortedDictionary<string, (string version, int count)>(StringComparer.Ordinal);
        var changed = new SortedDictionary<string, (string was, string now, int count)>(StringComparer.Ordinal);

        foreach (var t in templates.Children.ToArray())
        {
            if (t.GetComponent<PackThing>() is not { } mark) continue;
            var pack = shelf.Find(mark.pack);
            var thing = pack?.Things.FirstOrDefault(x => pack.TemplateOf(x) == t.Name);
            if (pack == null || thing == null) scene.Remove(t);
            // The same pack gave the same template, which the room's copies keep pointing into.
            else if (mark.version != pack.Version || mark.contents != pack.Hash) PackBuilder.Thing(scene, templates, pack, thing, into: t);
        }

        var things = new List<PackThing>();
        foreach (var r in scene.Roots)
            if (r != templates) r.GetComponentsInChildren(things);
        foreach (var mark in things)
        {
            if (!mark.IsAlive) continue;
            var pack = shelf.Find(mark.pack);
            if (pack == null || !pack.Things.Any(x => x.Name == mark.thing))
            {
                missing.TryGetValue(mark.pack, out var m);
                missing[mark.pack] = (mark.version, m.count + 1);
                d?.globalList.Remove(mark.Entity);
                scene.Remove(mark.Entity);
            }
            else if (pack.Version != mark.version || pack.Hash != mark.contents)
            {
                changed.TryGetValue(mark.pack, out var c);
                changed[mark.pack] = (mark.version, pack.Version, c.count + 1);
            }
        }

        // Buttons whose template was made anew find it by name; those the room brought for things the game no longer has go.
        var buttons = new List<createInstance>();
        foreach (var r in scene.Roots) r.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.IsAlive && b.Entity.Name.StartsWith("item_", StringComparison.Ordinal) && b.realItem is not { IsAlive: true })
            {
                if (templates.Children.FirstOrDefault(c => c.IsAlive && c.Name == b.Entity.Name["item_".Length..]) is { } made) b.realItem = made;
                else scene.Remove(b.Entity);
            }
        var lists = new List<ItemList>();
        foreach (var r in scene.Roots) r.GetComponentsInChildren(lists);
        foreach (var list in lists)
        {
            list.entries = installed.listEntries;
            list.items = installed.listItems;
            list.Layout();
        }

        var notes = new List<string>();
        foreach (var (name, (version, count)) in missing)
            notes.Add($"The pack \"{name}\" (version {version}) is not installed: {Things(count)} from it {(count == 1 ? "was" : "were")} left out.");
        foreach (var (name, (was, now, count)) in changed)
            notes.Add(was == now
                ? $"The pack \"{name}\" has changed since the room was saved: {Things(count)} from it {(count == 1 ? "is" : "are")} as saved."
                : $"The pack \"{name}\" is version {now} now, the room was saved with {was}: {Things(count)} from it {(count == 1 ? "is" : "are")} as saved.");
        return notes;
    }

    /// <summary>
    /// Loads a saved room as <see cref="Ragbox.Engine.Persistence.RoomLibrary.Load"/> does, then checks
    /// its pack things; what is missing or changed is added to what the player reads. Null when the
    /// room was refused (the reason is the library's message).
    /// </summary>
    public static Scene? Load(Ragbox.Engine.Persistence.RoomLibrary rooms, string path, Func<int, Scene> build, out IReadOnlyList<string> notes)
    {
        notes = [];
        if (rooms.Load(path, build) is not { } loaded) return null;
        notes = AfterLoad(loaded);
        if (notes.Count > 0) rooms.Tell($"{rooms.Message}. {string.Join(" ", notes)}");
        return loaded;
    }

    /// <summary>
    /// The room on show rebuilt with the packs its scene builder now has (after "reload packs"):
    /// frozen, put into a fresh scene like a loaded room, and checked against the packs. The room
    /// on show is untouched; a room that cannot be rebuilt throws <see cref="Ragbox.Engine.Persistence.RoomFileException"/>.
    /// </summary>
    public static Scene Reload(Scene current, Func<int, Scene> build, out IReadOnlyList<string> notes)
    {
        var room = Ragbox.Engine.Persistence.RoomWriter.Capture(current);
        var fresh = Ragbox.Engine.Persistence.RoomStore.Load(room, build, out _);
        notes = AfterLoad(fresh);
        return fresh;
    }

    private static string Things(int n) => n == 1 ? "1 thing" : $"{n} things";
}
