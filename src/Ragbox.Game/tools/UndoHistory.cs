using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// Undo and redo (Ctrl+Z, Ctrl+Shift+Z or Ctrl+Y, and the bottom-left buttons) of what the player
/// does to the room: spawning, delete all, grabbing and dragging (with what a drag does: a drop in
/// the bin, a rope tied or cut). Before each such action the whole room is kept as a snapshot, by the
/// same walk that writes a room file, so an undo puts back exactly what was there: every entity
/// whole with its ropes, never one that was half gone. The view (camera, zoom), the chosen speed and
/// the toolbar's modes (rope tool, pan) stay as they are. Snapshots are compressed; the last <see cref="Depth"/> are kept.
/// </summary>
public sealed class UndoHistory : Component, Ragbox.Engine.Replay.ISessionState
{
    public const int Depth = 64;

    // The history belongs to this session, not to the room: a saved room does not carry it.
    // Each snapshot is frozen on the game loop (a copy of the room the game no longer touches, a
    // few milliseconds) and written out and packed on a worker thread, so a grab costs the freeze only.
    [Transient] private readonly LinkedList<Task<byte[]>> undo = new();
    [Transient] private readonly Stack<Task<byte[]>> redo = new();
    [Transient] private long recordedFrame = -1;
    [Transient] private bool restoring;

    public int UndoCount => undo.Count;
    public int RedoCount => redo.Count;

    /// <summary>The room as it is now, before an action changes it. One snapshot per frame at most.</summary>
    public void Record()
    {
        if (restoring || Scene.Time.FrameCount == recordedFrame) return;
        recordedFrame = Scene.Time.FrameCount;
        undo.AddLast(Snapshot());
        while (undo.Count > Depth) undo.RemoveFirst();
        redo.Clear();
    }

    /// <summary>The component on the main camera of the scene <paramref name="c"/> lives in.</summary>
    public static UndoHistory? Of(Component c) => c.MainCameraEntity?.GetComponent<UndoHistory>();

    public void Undo()
    {
        if (undo.Count == 0) return;
        var target = undo.Last!.Value;
        undo.RemoveLast();
        redo.Push(Snapshot());
        Scene.AtNextFrame(() => PutBack(target));
    }

    public void Redo()
    {
        if (redo.Count == 0) return;
        var target = redo.Pop();
        undo.AddLast(Snapshot());
        Scene.AtNextFrame(() => PutBack(target));
    }

    /// <summary>Undo and redo steps a replay's checkpoint keeps, the latest ones: each is a whole room, and the record holds a checkpoint every half minute.</summary>
    public const int ReplayDepth = 8;

    /// <summary>
    /// A replay's checkpoint keeps the latest of the history: a replay from there undoes what the
    /// live room undid (up to <see cref="ReplayDepth"/> steps back from where it starts).
    /// </summary>
    public Ragbox.Engine.Replay.SessionState CaptureSession()
    {
        int undos = Math.Min(undo.Count, ReplayDepth), redos = Math.Min(redo.Count, ReplayDepth);
        var rooms = new List<Task<byte[]>>(undos + redos);
        rooms.AddRange(undo.Skip(undo.Count - undos));
        var redoBottomUp = redo.Take(redos).ToArray();
        Array.Reverse(redoBottomUp);
        rooms.AddRange(redoBottomUp);
        return new Ragbox.Engine.Replay.SessionState(rooms, [undos, redos, recordedFrame]);
    }

    public void RestoreSession(Ragbox.Engine.Replay.SessionState state)
    {
        var n = state.Numbers;
        // A state that does not add up is left out: no undo is better than a wrong one.
        if (n.Count != 3 || n[0] < 0 || n[1] < 0 || n[0] > Depth + 1 || n[1] > 2 * Depth || n[0] + n[1] != state.PackedRooms.Count) return;
        undo.Clear();
        redo.Clear();
        for (int i = 0; i < n[0]; i++) undo.AddLast(state.PackedRooms[i]);
        for (int i = 0; i < n[1]; i++) redo.Push(state.PackedRooms[(int)n[0] + i]);
        recordedFrame = n[2];
    }

    protected override void Update()
    {
        var input = Scene.Services.Input;
        if (!input.CtrlHeld) return;
        if (input.KeyPressed(Key.Z) && input.ShiftHeld || input.KeyPressed(Key.Y)) Redo();
        else if (input.KeyPressed(Key.Z)) Undo();
    }

    private Task<byte[]> Snapshot()
    {
        // Passing effects (splashes, puffs) are left out: an undo brings back the room, not its smoke.
        var room = RoomWriter.Freeze(Scene, leaveOutEffects: true);
        return Task.Run(() => Pack(room));
    }

    private static byte[] Pack(FrozenRoom room)
    {
        using var buffer = new MemoryStream();
        using (var zip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        using (var writer = new Utf8JsonWriter(zip))
            room.WriteTo(writer);
        return buffer.ToArray();
    }

    /// <summary>A snapshot still being packed is waited for (tens of milliseconds at most); one is never read half-made.</summary>
    private void PutBack(Task<byte[]> snapshot)
    {
        if (!IsAlive) return;
        JsonObject room;
        try
        {
            using var zip = new GZipStream(new MemoryStream(snapshot.Result), CompressionMode.Decompress);
            room = (JsonObject)JsonNode.Parse(zip, documentOptions: new JsonDocumentOptions { MaxDepth = 256 })!;
        }
        catch (Exception ex) when (ex is AggregateException or JsonException or InvalidDataException or InvalidCastException)
        {
            // The room stays as it is: better no undo than half of one.
            Scene.Services.Log.Error($"Undo failed: the snapshot could not be read ({(ex as AggregateException)?.InnerException?.Message ?? ex.Message})");
            return;
        }

        // The view and the clock's controls are the player's, not part of what is undone.
        var cam = Scene.MainCamera;
        var view = cam?.Entity.Position;
        var size = cam?.OrthographicSize;
        var time = GetComponent<TimeControls>();
        int speed = time?.speedIndex ?? TimeControls.NormalSpeed;
        bool paused = Scene.Time.Paused;
        var tools = ToolModes.Take(this);

        restoring = true;
        try
        {
            RoomReader.Restore(Scene, room, sameSession: true);
        }
        catch (RoomFileException ex)
        {
            Scene.Services.Log.Error($"Undo failed: {ex.Message}");
        }
        finally
        {
            restoring = false;
        }

        cam = Scene.MainCamera;
        if (cam != null && view is { } v && size is { } s)
        {
            cam.Entity.Position = v;
            cam.OrthographicSize = s;
        }
        Scene.Time.Paused = paused;
        if (GetComponent<TimeControls>() is { } t)
        {
            t.speedIndex = speed;
            t.SetSpeed(speed);
        }
        tools.PutBack(this);
        // Nothing is held after an undo: the button that held it is not down in the restored room.
        display.Of(this)?.LetGo();
    }
}
