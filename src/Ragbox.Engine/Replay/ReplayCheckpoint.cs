using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragbox.Engine.Persistence;

namespace Ragbox.Engine.Replay;

/// <summary>
/// The whole room as it stood before tick <see cref="Tick"/> ran, kept compressed: frozen on the
/// game loop, written out and compressed on a worker. A replay or a clip starts from one and steps
/// the record's inputs from <see cref="Tick"/> on.
/// </summary>
public sealed class ReplayCheckpoint
{
    private readonly Task<byte[]> packed;

    /// <summary>The record's tick it was taken before: the next tick to run from it is this one.</summary>
    public long Tick { get; }

    /// <summary>What the camera's components keep for the session beside the room (the undo history), by component type, in their order.</summary>
    public IReadOnlyList<(string Component, SessionState State)>? Session { get; internal init; }

    internal ReplayCheckpoint(long tick, FrozenRoom frozen)
    {
        Tick = tick;
        packed = Task.Run(() => Pack(frozen.ToJson()));
    }

    /// <summary>A checkpoint read from a replay file: the room's JSON already packed.</summary>
    internal ReplayCheckpoint(long tick, byte[] packedRoom)
    {
        Tick = tick;
        packed = Task.FromResult(packedRoom);
    }

    /// <summary>The packed room (zlib of the room's JSON); waits for the worker if it is still packing.</summary>
    public byte[] Packed => packed.Result;

    /// <summary>The packing is done: its size is known without waiting.</summary>
    public bool IsPacked => packed.IsCompleted;

    /// <summary>Bytes it holds once packed (0 while it is still being packed).</summary>
    public long StoredBytes => packed.IsCompletedSuccessfully ? packed.Result.Length : 0;

    /// <summary>The room's JSON text (UTF-8), as a room file holds it.</summary>
    public byte[] RoomJson() => Unpack(Packed, RoomLimits.MaxFileBytes);

    /// <summary>The room, parsed, ready for <see cref="RoomStore.Load(JsonObject, Func{int, Ragbox.Engine.Core.Scene}, out IReadOnlyList{string})"/>.</summary>
    public JsonObject Room() =>
        JsonNode.Parse(RoomJson(), documentOptions: new JsonDocumentOptions { MaxDepth = 4 * RoomLimits.MaxDepth, AllowDuplicateProperties = false }) as JsonObject
        ?? throw new RoomFileException("The replay's room is not a room.");

    internal static byte[] Pack(byte[] json)
    {
        var output = new MemoryStream(json.Length / 6 + 64);
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(json);
        return output.ToArray();
    }

    /// <summary>Unpacks at most <paramref name="limit"/> bytes; more, or a damaged stream, is refused.</summary>
    internal static byte[] Unpack(byte[] packedRoom, long limit)
    {
        try
        {
            using var z = new ZLibStream(new MemoryStream(packedRoom, writable: false), CompressionMode.Decompress);
            var output = new MemoryStream(packedRoom.Length * 4);
            var buffer = new byte[1 << 16];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                if (output.Length + n > limit) throw new RoomFileException($"The replay's room unpacks to more than {limit / (1024 * 1024)} MiB; it is not one of ours.");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException ex) { throw new RoomFileException("The replay's room is damaged (it does not unpack).", ex); }
    }
}
