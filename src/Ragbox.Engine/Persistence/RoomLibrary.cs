using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>A saved room as the load screen lists it.</summary>
public sealed record RoomEntry(string Name, string Path, DateTime SavedUtc, string? Thumbnail, bool IsAutosave);

/// <summary>
/// The player's rooms in one folder (<see cref="RoomFolder.Default"/> in the game): save, save as
/// a new room, the autosave slot, the list for the load screen, and loads asked for by the
/// interface, which the host carries out between frames (a load replaces the scene). Each room
/// may have a picture beside it ("NAME.png") that the host draws when it is saved; the picture is
/// put there only once the room's own file is, so the two always show the same moment.
///
/// Every save freezes the room on the game loop (a copy the game no longer touches, a few
/// milliseconds) and a worker writes it out, checks it and puts it on the disk, one save after
/// the other in the order they were asked for, so the later room always wins. The player is told
/// "Saved" only once the file is on the disk, and a failure is told as one.
/// </summary>
public sealed class RoomLibrary(string folder)
{
    public const string ThumbnailExtension = ".png";

    /// <summary>Real seconds between autosaves unless the host says otherwise: a crash loses at most this much.</summary>
    public const float DefaultAutosaveInterval = 60f;

    public string Folder { get; } = folder;

    /// <summary>Real seconds between autosaves of the play room.</summary>
    public float AutosaveInterval { get; init; } = DefaultAutosaveInterval;

    /// <summary>Longest the game loop waits for the saves in flight before it lists or loads rooms, unless the host says otherwise.</summary>
    public static readonly TimeSpan DefaultWaitLimit = TimeSpan.FromSeconds(3);

    /// <summary>What the player reads when a list or a load gave up waiting for a save still being written.</summary>
    public const string StillSaving = "Still saving the last room, try again in a moment";

    /// <summary>Longest the game loop waits for a save still being written: a stuck disk must not freeze the game.</summary>
    public TimeSpan WaitLimit { get; init; } = DefaultWaitLimit;

    /// <summary>Where each save's freeze and write are reported, one line each; none by default.</summary>
    public ILog? Log { get; init; }

    /// <summary>Puts a frozen room on the disk, atomically; called on a worker thread. <see cref="RoomFile.Write(string, FrozenRoom)"/> unless replaced.</summary>
    public Action<string, FrozenRoom> WriteFile { get; init; } = RoomFile.Write;

    /// <summary>The room this session saved or loaded last; "Save" writes it again. Never the autosave.</summary>
    public string? CurrentName { get; set; }

    // Saves tell their outcome from their worker thread.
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

    /// <summary>
    /// Set by a host that can draw: asked for a picture of the saved room on screen, which it hands
    /// to <see cref="RoomPicture.Captured"/>; one request per save.
    /// </summary>
    public Action<RoomPicture>? RequestThumbnail { get; set; }

    // Pictures are put on the disk one at a time; per picture file, the number of the save whose
    // picture (or whose lack of one) is there now.
    private readonly Lock picturing = new();
    private readonly Dictionary<string, long> pictureOf = new(StringComparer.Ordinal);
    private long savesAsked;

    private string? pendingLoad;

    private readonly Lock queue = new();
    // The last write asked for; each one starts when the one before it is done.
    private Task writing = Task.CompletedTask;
    // Files with a write asked for and not yet done, by full path: their names are taken.
    private readonly Dictionary<string, int> unwritten = new(StringComparer.Ordinal);
    private int autosavesUnwritten;

    public string PathOf(string name) => System.IO.Path.Combine(Folder, RoomFolder.FileNameOf(name));

    public string AutosavePath => PathOf(RoomFolder.AutosaveName);

    /// <summary>
    /// Whether there is an autosave to go on with. Waits at most <see cref="WaitLimit"/> for the saves
    /// in flight; past that, an autosave still being written counts, and loading it says to try again.
    /// </summary>
    public bool HasAutosave
    {
        get
        {
            if (!CurrentWrites().Wait(WaitLimit))
            {
                Log?.Error($"a room was still being written after {WaitLimit.TotalSeconds:0.#} s; the autosave is counted as there");
                lock (queue)
                {
                    if (unwritten.ContainsKey(AutosavePath)) return true;
                }
            }
            return File.Exists(AutosavePath);
        }
    }

    /// <summary>Blocks until every save asked for so far is on the disk (or has failed); for tools and tests, never the game loop.</summary>
    public void WaitForWrites() => CurrentWrites().Wait();

    // The game loop's wait: bounded, and on time-out the player is told to try again.
    private bool WritesDone()
    {
        if (CurrentWrites().Wait(WaitLimit)) return true;
        Log?.Error($"a room was still being written after {WaitLimit.TotalSeconds:0.#} s; gave up waiting");
        Tell(StillSaving);
        return false;
    }

    /// <summary>
    /// Waits at most <paramref name="limit"/> for every save asked for so far (the host, quitting);
    /// false when one is still being written, and it is then lost with the process, the file it
    /// would have replaced left whole.
    /// </summary>
    public bool Finish(TimeSpan limit) => CurrentWrites().Wait(limit);

    private Task CurrentWrites()
    {
        lock (queue) return writing;
    }

    public void Tell(string message)
    {
        lock (told)
        {
            this.message = message;
            messageNumber++;
        }
    }

    /// <summary>
    /// Saves the room as it is now under <paramref name="name"/>: frozen at once, written by a
    /// worker after the saves asked for before it. The task is true once the file is on the disk,
    /// false (with the reason in <see cref="Message"/>) when the disk refused.
    /// </summary>
    public Task<bool> Save(Scene scene, string name, bool quiet = false) => Save(scene, name, quiet, autosave: false);

    private Task<bool> Save(Scene scene, string name, bool quiet, bool autosave)
    {
        // The autosave slot is the game's: a player's room of that name would be lost at the next autosave.
        if (!autosave && IsAutosaveName(name))
        {
            Tell(AutosaveNameTaken);
            return Task.FromResult(false);
        }
        var path = PathOf(name);
        // The folder is made here, on the game loop (it nearly always is there already): a folder
        // that cannot be made is told at once, and this frame's picture of the room has a place to go.
        try { Directory.CreateDirectory(Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(autosave, ex.Message);
            return Task.FromResult(false);
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The autosave is a snapshot of play and leaves passing effects out; a room the player names keeps everything.
        var room = RoomWriter.Freeze(scene, leaveOutEffects: autosave);
        var frozenIn = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (!autosave) CurrentName = name;
        RoomPicture? picture = null;
        if (RequestThumbnail is { } ask)
        {
            picture = new RoomPicture(scene, System.IO.Path.ChangeExtension(path, ThumbnailExtension), Interlocked.Increment(ref savesAsked), PutPicture);
            ask(picture);
        }
        string what = autosave ? "autosave" : $"room \"{name}\"";
        Log?.Info($"{what} of frame {room.FrameCount} frozen in {frozenIn.TotalMilliseconds:0.0} ms, writing");
        if (!quiet) Tell($"Saving \"{name}\"...");
        lock (queue)
        {
            unwritten[path] = unwritten.GetValueOrDefault(path) + 1;
            if (autosave) autosavesUnwritten++;
            var task = writing.ContinueWith(_ => Write(path, name, room, quiet, autosave, what, picture),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            writing = task;
            return task;
        }
    }

    // On the worker: whatever goes wrong here is the player's to know, never taken for done.
    private bool Write(string path, string name, FrozenRoom room, bool quiet, bool autosave, string what, RoomPicture? picture)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool onDisk = false;
        try
        {
            WriteFile(path, room);
            onDisk = true;
            if (autosave) lock (told) autosaveFailure = null;
            Log?.Info($"{what} of frame {room.FrameCount} on disk in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
            if (!quiet) Tell($"Saved \"{name}\"");
            return true;
        }
        catch (Exception ex)
        {
            Failed(autosave, ex.Message);
            return false;
        }
        finally
        {
            // Before the next save's write starts, so a later room's picture cannot be overtaken.
            picture?.RoomWritten(onDisk);
            lock (queue)
            {
                if (--unwritten[path] == 0) unwritten.Remove(path);
                if (autosave) autosavesUnwritten--;
            }
        }
    }

    private void Failed(bool autosave, string reason)
    {
        var text = autosave ? $"The room could not be autosaved: {reason}" : $"The room could not be saved: {reason}";
        Log?.Error(text);
        if (autosave) lock (told) autosaveFailure = text;
        Tell(text);
    }

    private string? autosaveFailure;

    /// <summary>
    /// Why the last autosave did not reach the disk; null once one has. The menu tells it before it
    /// offers to continue, since Continue then brings back an older room.
    /// </summary>
    public string? AutosaveFailure
    {
        get { lock (told) return autosaveFailure; }
    }

    // Once a save's picture and its room's write are both in; on the game loop or the worker,
    // whichever came second. A room that did not reach the disk keeps the picture it had.
    private void PutPicture(RoomPicture picture)
    {
        if (picture.RoomOnDisk != true) return;
        lock (picturing)
        {
            if (pictureOf.TryGetValue(picture.Path, out var there) && there > picture.Number) return;
            pictureOf[picture.Path] = picture.Number;
            string temp = $"{picture.Path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            try
            {
                if (picture.Png is not { } png)
                {
                    // No picture of this moment: better none than one of another.
                    File.Delete(picture.Path);
                    return;
                }
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(png);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, picture.Path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log?.Error($"the room picture {picture.Path} could not be written: {ex.Message}");
                try { File.Delete(temp); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
                // The room is newer than whatever picture is left: take it away if it can be.
                try { File.Delete(picture.Path); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>"Save": the current room again, or a new one.</summary>
    public Task<bool> Save(Scene scene) => Save(scene, CurrentName ?? NextFreeName());

    /// <summary>"Save as": always a new room, "Room 1", "Room 2"...</summary>
    public Task<bool> SaveAs(Scene scene) => Save(scene, NextFreeName());

    /// <summary>The autosave slot, now (when leaving the room or quitting), after any save asked for before.</summary>
    public Task<bool> Autosave(Scene scene) => Save(scene, RoomFolder.AutosaveName, quiet: true, autosave: true);

    /// <summary>What the player reads when they give a room the autosave's name.</summary>
    public const string AutosaveNameTaken = "\"autosave\" is the game's own slot; give the room another name";

    /// <summary>The name would be written over the autosave slot (in any case: some disks do not tell cases apart).</summary>
    public static bool IsAutosaveName(string name) =>
        string.Equals(System.IO.Path.GetFileNameWithoutExtension(RoomFolder.FileNameOf(name)), RoomFolder.AutosaveName, StringComparison.OrdinalIgnoreCase);

    /// <summary>A room of this name is on the disk or being written: saving under it replaces it.</summary>
    public bool Exists(string name)
    {
        var path = PathOf(name);
        lock (queue)
        {
            if (unwritten.ContainsKey(path)) return true;
        }
        return File.Exists(path);
    }

    /// <summary>
    /// The timed autosave: the room frozen now, written while play goes on. False, with nothing
    /// done, while the previous autosave is still being written: the caller tries again on a later
    /// frame instead of piling copies of the room up behind a slow disk.
    /// </summary>
    public bool AutosaveInBackground(Scene scene)
    {
        lock (queue)
        {
            if (autosavesUnwritten > 0) return false;
        }
        _ = Autosave(scene);
        return true;
    }

    /// <summary>The first "Room N" neither on the disk nor being written.</summary>
    public string NextFreeName()
    {
        for (int i = 1; ; i++)
        {
            var name = $"Room {i}";
            var path = PathOf(name);
            bool taken;
            lock (queue) taken = unwritten.ContainsKey(path);
            if (!taken && !File.Exists(path)) return name;
        }
    }

    /// <summary>
    /// Saved rooms, the autosave first, then newest first; null, with <see cref="StillSaving"/> told,
    /// when a save was still being written after <see cref="WaitLimit"/>.
    /// </summary>
    public IReadOnlyList<RoomEntry>? List()
    {
        if (!WritesDone()) return null;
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
    /// with the reason in <see cref="Message"/>, and the caller keeps its scene. Also null while a
    /// save is still being written after <see cref="WaitLimit"/>: the file may be about to change.
    /// </summary>
    public Scene? Load(string path, Func<int, Scene> build)
    {
        if (!WritesDone()) return null;
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            var scene = RoomStore.Load(path, build, out var notes);
            bool autosave = name == RoomFolder.AutosaveName;
            if (!autosave) CurrentName = name;
            // The notes are the game's own business (a field it gained since, a routine it restarted): the log's, not the player's.
            foreach (var note in notes) Log?.Info($"room \"{name}\": {note}");
            Tell(autosave ? "Loaded the autosave" : $"Loaded \"{name}\"");
            return scene;
        }
        catch (RoomFileException ex)
        {
            Log?.Error($"room \"{name}\" refused: {ex.Message}{(ex.InnerException is { } inner ? $" ({inner.GetType().Name}: {inner.Message})" : "")}");
            Tell(ex.Message);
            return null;
        }
        catch (Exception ex) when (!RoomReader.IsFatal(ex))
        {
            // Whatever else a load meets, the room on screen stays and the game goes on.
            Log?.Error($"room \"{name}\" could not be loaded: {ex}");
            Tell("The room could not be loaded; it may be damaged.");
            return null;
        }
    }
}
