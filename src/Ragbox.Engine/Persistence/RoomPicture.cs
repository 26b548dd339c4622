using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// The picture of one save of a room, on its way to the load screen. The host that draws gives it
/// the picture (PNG bytes, or none when it could not take one); the save's worker tells it whether
/// the room reached the disk. Only when both are in, and the room is there, is the picture put
/// beside it, so the load screen never pairs a room with a picture of another moment. Each save
/// has its own, so two saves on one frame each get theirs.
/// </summary>
public sealed class RoomPicture
{
    private readonly Lock gate = new();
    private readonly Action<RoomPicture> settle;
    private bool captured, written;
    private byte[]? png;
    private bool? roomOnDisk;

    internal RoomPicture(Scene scene, string path, long number, Action<RoomPicture> settle)
    {
        Scene = scene;
        Path = path;
        Number = number;
        this.settle = settle;
    }

    /// <summary>The scene that was saved: a picture of any other scene is not this room's.</summary>
    public Scene Scene { get; }

    /// <summary>Where the picture goes ("NAME.png" beside the room's file).</summary>
    public string Path { get; }

    /// <summary>Counts saves in the order they were asked for: a later save's picture is never overwritten by an earlier one's.</summary>
    internal long Number { get; }

    internal byte[]? Png => png;

    /// <summary>The host took the picture (null: it could not, or the scene was gone before it was drawn).</summary>
    public void Captured(byte[]? picture)
    {
        lock (gate)
        {
            if (captured) return;
            captured = true;
            png = picture;
        }
        SettleIfDone();
    }

    internal void RoomWritten(bool onDisk)
    {
        lock (gate)
        {
            if (roomOnDisk != null) return;
            roomOnDisk = onDisk;
        }
        SettleIfDone();
    }

    /// <summary>True once the room reached the disk (false when its write failed, null while it is still being written).</summary>
    internal bool? RoomOnDisk
    {
        get { lock (gate) return roomOnDisk; }
    }

    private void SettleIfDone()
    {
        lock (gate)
        {
            if (!captured || roomOnDisk == null || written) return;
            written = true;
        }
        settle(this);
    }
}
