using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>A saved room as the load screen lists it.</summary>
public sealed record RoomEntry(string Name, string Path, DateTime SavedUtc, string? Thumbnail, bool IsAutosave);

/// <summary>
/// The player's rooms in one folder (<see cref="RoomFolder.Default"/> in the game): save, save as
/// a new room, the autosave slot, the list for the load screen, and loads asked for by the
/// interface, which the host carries out between frames (a load replaces the scene). Each room
/// may have a picture beside it ("NAME.png") that the host draws when it is saved.
/// </summary>
public sealed class RoomLibrary(string folder)
{
    public const string ThumbnailExtension = ".png";

    public string Folder { get; } = folder;

    /// <summary>The room this session saved or loaded last; "Save" writes it again. Never the autosave.</summary>
    public string? CurrentName { get; set; }

    // A background autosave tells its failure from its worker thread.
    private readonly Lock told = new();
    private string? message;
    private int messageNumber;

    /// <summary>What the player should read after the last save or load ("Saved Room 2", or why a file was refused).</summary>
    public string? Message
    {
        get { lock (told) return message; }
    }

    /// <summary>Bumped whenever <see cref="Message"/> is set, so the interface can tell a new message from an old one.</summary>
    public int MessageNumber
    {
        get { lock (told) return messageNumber; }
    }

    /// <summary>Set by a host that can draw: writes a picture of the room on screen to the given path.</summary>
    public Action<string>? RequestThumbnail { get; set; }

    private string? pendingLoad;
    private Task writing = Task.CompletedTask;

    public string PathOf(string name) => System.IO.Path.Combine(Folder, RoomFolder.FileNameOf(name));

    public string AutosavePath => PathOf(RoomFolder.AutosaveName);

    public bool HasAutosave
    {
        get
        {
            WaitForWrites();
            return File.Exists(AutosavePath);
        }
    }

    /// <summary>Blocks until a background autosave (if any) is on the disk.</summary>
    public void WaitForWrites()
    {
        try { writing.Wait(); }
        catch (AggregateException) { }
    }

    public void Tell(string message)
    {
        lock (told)
        {
            this.message = message;
            messageNumber++;
        }
    }

    /// <summary>Saves under <paramref name="name"/>; false (with the reason in <see cref="Message"/>) when the disk refused.</summary>
    public bool Save(Scene scene, string name, bool quiet = false)
    {
        var path = PathOf(name);
        try
        {
            RoomStore.Save(scene, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Tell($"The room could not be saved: {ex.Message}");
            return false;
        }
        bool autosave = name == RoomFolder.AutosaveName;
        if (!autosave) CurrentName = name;
        RequestThumbnail?.Invoke(System.IO.Path.ChangeExtension(path, ThumbnailExtension));
        if (!quiet) Tell($"Saved \"{name}\"");
        return true;
    }

    /// <summary>"Save": the current room again, or a new one.</summary>
    public bool Save(Scene scene) => Save(scene, CurrentName ?? NextFreeName());

    /// <summary>"Save as": always a new room, "Room 1", "Room 2"...</summary>
    public bool SaveAs(Scene scene) => Save(scene, NextFreeName());

    /// <summary>The autosave slot, written at once (when leaving or quitting).</summary>
    public bool Autosave(Scene scene)
    {
        WaitForWrites();
        return Save(scene, RoomFolder.AutosaveName, quiet: true);
    }

    /// <summary>
    /// The minutely autosave: the room is frozen now, on the game loop (a copy the game no longer
    /// touches, a few milliseconds), and written out, checked and put on the disk by a worker
    /// thread, so play does not stall. A failed write is told like a failed save.
    /// </summary>
    public void AutosaveInBackground(Scene scene)
    {
        WaitForWrites();
        var room = RoomWriter.Freeze(scene);
        var path = AutosavePath;
        RequestThumbnail?.Invoke(System.IO.Path.ChangeExtension(path, ThumbnailExtension));
        writing = Task.Run(() =>
        {
            // Whatever goes wrong here is the player's to know: the last autosave did not happen.
            try { RoomFile.Write(path, room); }
            catch (Exception ex)
            {
                Tell($"The room could not be autosaved: {ex.Message}");
            }
        });
    }

    public string NextFreeName()
    {
        for (int i = 1; ; i++)
        {
            var name = $"Room {i}";
            if (!File.Exists(PathOf(name))) return name;
        }
    }

    /// <summary>Saved rooms, the autosave first, then newest first.</summary>
    public IReadOnlyList<RoomEntry> List()
    {
        WaitForWrites();
        var list = new List<RoomEntry>();
        foreach (var f in RoomFolder.List(Folder))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(f.Name);
            var thumb = System.IO.Path.ChangeExtension(f.FullName, ThumbnailExtension);
            list.Add(new RoomEntry(name, f.FullName, f.LastWriteTimeUtc, File.Exists(thumb) ? thumb : null, name == RoomFolder.AutosaveName));
        }
        return list.OrderByDescending(e => e.IsAutosave).ThenByDescending(e => e.SavedUtc).ToList();
    }

    /// <summary>Asks the host to load this room between frames.</summary>
    public void RequestLoad(string path) => pendingLoad = path;

    public string? TakePendingLoad()
    {
        var p = pendingLoad;
        pendingLoad = null;
        return p;
    }

    /// <summary>
    /// Loads a room into a new scene (built by <paramref name="build"/>); on a refused file, null,
    /// with the reason in <see cref="Message"/>, and the caller keeps its scene.
    /// </summary>
    public Scene? Load(string path, Func<int, Scene> build)
    {
        WaitForWrites();
        try
        {
            var scene = RoomStore.Load(path, build, out var notes);
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            bool autosave = name == RoomFolder.AutosaveName;
            if (!autosave) CurrentName = name;
            var what = autosave ? "the autosave" : $"\"{name}\"";
            Tell(notes.Count == 0 ? $"Loaded {what}" : $"Loaded {what} ({notes.Count} note{(notes.Count == 1 ? "" : "s")}: {notes[0]})");
            return scene;
        }
        catch (RoomFileException ex)
        {
            Tell(ex.Message);
            return null;
        }
    }
}
