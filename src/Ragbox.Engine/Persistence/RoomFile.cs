using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// The room file on disk: a short text header, then the room as UTF-8 JSON (see docs/room-format.md).
///
///   RAGBOX ROOM
///   format 1
///   length 12345          bytes of the JSON that follows the blank line
///   sha256 ab12...        of those bytes, lower-case hex
///   (blank line)
///   {...}
///
/// Files are written atomically: a temporary file beside the target, flushed to the disk, then
/// renamed over it, so a crash mid-save leaves the previous file whole. Reading checks everything
/// before anything is used and throws <see cref="RoomFileException"/> with a plain message.
/// </summary>
public static class RoomFile
{
    /// <summary>The format this game writes. Older formats are upgraded on reading; newer ones are refused.</summary>
    public const int CurrentFormat = 1;

    private const string Magic = "RAGBOX ROOM";
    private const int MaxHeaderBytes = 512;
    /// <summary>Rooms are well under this; a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = RoomLimits.MaxFileBytes;
    // Deeper than any room (checked to RoomLimits.MaxDepth afterwards), shallow enough for the parser's stack.
    private const int ParseDepth = 4 * RoomLimits.MaxDepth;

    /// <summary>Upgrades of the JSON from format N to N + 1, by N. Each format that changes gets one.</summary>
    private static readonly Dictionary<int, Func<JsonObject, JsonObject>> upgrades = new();

    public static byte[] Encode(JsonObject room) => Envelope(Encoding.UTF8.GetBytes(room.ToJsonString(new JsonSerializerOptions { WriteIndented = false })));

    /// <summary>The file of a frozen room; the same bytes as <see cref="Encode(JsonObject)"/> of its JSON. On any thread.</summary>
    public static byte[] Encode(FrozenRoom room) => Envelope(room.ToJson());

    private static byte[] Envelope(byte[] payload)
    {
        var header = $"{Magic}\nformat {CurrentFormat}\nlength {payload.Length}\nsha256 {Convert.ToHexStringLower(SHA256.HashData(payload))}\n\n";
        var bytes = new byte[Encoding.ASCII.GetByteCount(header) + payload.Length];
        int n = Encoding.ASCII.GetBytes(header, bytes);
        payload.CopyTo(bytes, n);
        return bytes;
    }

    /// <summary>Checks a whole file and returns its room in the current format's shape.</summary>
    public static JsonObject Decode(ReadOnlySpan<byte> bytes)
    {
        int end = bytes.IndexOf("\n\n"u8);
        if (end < 0 || end > MaxHeaderBytes)
            throw new RoomFileException(bytes.Length == 0 ? "The room file is empty." : "This is not a room file, or its header is cut short.");
        var lines = Encoding.ASCII.GetString(bytes[..end]).Split('\n');
        if (lines.Length != 4 || lines[0] != Magic) throw new RoomFileException("This is not a room file.");
        int format = ParseHeader(lines[1], "format");
        long length = ParseHeader(lines[2], "length");
        if (!lines[3].StartsWith("sha256 ", StringComparison.Ordinal) || lines[3].Length != 7 + 64)
            throw new RoomFileException("The room file's header is damaged.");
        if (format > CurrentFormat)
            throw new RoomFileException($"This room was saved by a newer version of the game (room format {format}); this version reads formats up to {CurrentFormat}.");
        if (format < 1) throw new RoomFileException("The room file's header is damaged.");
        var payload = bytes[(end + 2)..];
        if (payload.Length < length) throw new RoomFileException($"The room file is cut short ({payload.Length} of {length} bytes); it was not saved completely.");
        if (payload.Length > length) throw new RoomFileException("The room file has bytes after its end; it is damaged.");
        var expected = lines[3][7..];
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(payload)), expected, StringComparison.Ordinal))
            throw new RoomFileException("The room file is damaged (its checksum does not match).");
        JsonObject room;
        try
        {
            room = JsonNode.Parse(payload, documentOptions: new JsonDocumentOptions { MaxDepth = ParseDepth, AllowDuplicateProperties = false }) as JsonObject
                ?? throw new RoomFileException("The room file holds no room.");
        }
        catch (JsonException ex) when (ex.Message.Contains("duplicate", StringComparison.OrdinalIgnoreCase))
        {
            throw new RoomFileException("The room cannot be loaded: it names the same key twice in one place.", ex);
        }
        catch (JsonException ex)
        {
            throw new RoomFileException(ex.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? $"The room cannot be loaded: it is nested more than {RoomLimits.MaxDepth} levels deep."
                : "The room file is damaged (it does not parse).", ex);
        }
        for (int f = format; f < CurrentFormat; f++)
        {
            if (!upgrades.TryGetValue(f, out var up)) throw new RoomFileException($"Room format {f} cannot be upgraded.");
            room = up(room);
        }
        return room;
    }

    private static int ParseHeader(string line, string key)
    {
        var prefix = key + " ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !int.TryParse(line.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out int v))
            throw new RoomFileException("The room file's header is damaged.");
        return v;
    }

    /// <summary>Reads and checks a room file.</summary>
    public static JsonObject Read(string path)
    {
        byte[] bytes;
        try
        {
            if (Platform.RegularFile.NotRegular(path) is { } what) throw new RoomFileException($"'{Platform.TextExcerpt.Of(Path.GetFileName(path))}' is {what}, not a room file.");
            var info = new FileInfo(path);
            if (!info.Exists) throw new RoomFileException($"There is no room file '{Path.GetFileName(path)}'.");
            if (info.Length > MaxFileBytes) throw new RoomFileException("The file is too big to be a room.");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException ex) { throw new RoomFileException($"The room file could not be read: {ex.Message}", ex); }
        catch (UnauthorizedAccessException ex) { throw new RoomFileException($"The room file could not be read: {ex.Message}", ex); }
        return Decode(bytes);
    }

    /// <summary>Writes a room atomically: temporary file, flush to disk, rename over the target.</summary>
    public static void Write(string path, JsonObject room) => WriteBytes(path, Encode(room));

    public static void Write(string path, FrozenRoom room) => WriteBytes(path, Encode(room));

    public static void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        RemoveStaleTemps(dir, Path.GetFileName(full));
    }

    // Temporaries of a save that died (the game was killed mid-write) are left behind; the next
    // save of the same room sweeps them.
    private static void RemoveStaleTemps(string dir, string name)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, $".{name}.*.tmp"))
                if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-1)) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
