/*
 * Turns a replay record into one self-checking block of bytes and back. Encode builds the binary
 * body first, then puts a short text header with its length and SHA-256 in front; Write hands that
 * to the room file's writer. Read loads a file and passes it to Decode, which checks the header
 * and checksum before Parse walks the body. Parse has to read the fields in exactly the order and
 * widths Encode writes them, since the body carries no field names or tags, so the two change
 * together. No state is kept between calls.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragbox.Engine.Persistence;

namespace Ragbox.Engine.Replay;

/// <summary>
/// The replay file: a text header like the room file's, then the record in binary, little-endian.
///
///   RAGBOX REPLAY
///   format 1
///   length 12345          bytes that follow the blank line
///   sha256 ab12...        of those bytes, lower-case hex
///   (blank line)
///   ticks per second (int32, 60), start tick (int64), tick count (int32)
///   session rooms: count, then each: length (int32), gzip of a room's JSON
///   checkpoints: count, then each: tick (int64), length, zlib of the room's JSON,
///     session states: count, then each: component name, room count, room indexes, number count, numbers (int64)
///   inputs, one per tick: pointer x, y (float32), buttons (uint16), wheel (float32), keys (uint64),
///     typed length (uint16) and UTF-16 units, viewport width and height (uint16)
///   hashes: count, then each: tick (int64), hash (uint64)
///
/// Written atomically (as room files are). Reading checks the header, the checksum, every count,
/// size, tick and value against the bounds below, and every room inside with the room file's
/// checks, before anything plays; a refusal is a <see cref="ReplayFileException"/> that says what and where.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Encode writes this number and Decode accepts 1 up to it. Parse is not told which format it
    /// reads, so a second layout would need the number passed on.
    /// </summary>
    public const int CurrentFormat = 1;
    private const string Magic = "RAGBOX REPLAY";
    /// <summary>
    /// Ample: with format 1 and a ten-digit length the four lines take 112 bytes before the blank
    /// line.
    /// </summary>
    private const int MaxHeaderBytes = 512;
    /// <summary>
    /// Caps the whole replay at the size allowed for one room file; each room inside must also
    /// unpack within that same limit.
    /// </summary>
    public const long MaxFileBytes = RoomLimits.MaxFileBytes;

    /// <summary>Half an hour of ticks: far more than the record keeps.</summary>
    public const int MaxTicks = 30 * 60 * 60;
    public const int MaxCheckpoints = 1024;
    /// <summary>
    /// Used twice: for the table of shared rooms, and for the list of indexes each session state
    /// holds into it.
    /// </summary>
    public const int MaxSessionRooms = 4096;
    /// <summary>
    /// Per checkpoint, while the limit on numbers below is per session state.
    /// </summary>
    public const int MaxSessionStates = 16;
    public const int MaxSessionNumbers = 64;
    /// <summary>
    /// The length field is 16 bits wide and could claim 65535, so the reader applies this tighter
    /// bound before it allocates the characters.
    /// </summary>
    public const int MaxTypedPerTick = 256;
    public const int MaxViewport = 16384;
    /// <summary>Pointer coordinates beyond this many pixels from the window are not a pointer.</summary>
    public const float MaxPointer = 1_000_000f;
    /// <summary>
    /// Bounds the size of the movement, so it holds for both scroll directions.
    /// </summary>
    public const float MaxWheel = 10_000f;
    private const int MaxNameLength = 64;

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>The file's bytes; waits for checkpoints still being packed, so call it on a worker.</summary>
    public static byte[] Encode(ReplayRecord record)
    {
        if (record.IsEmpty) throw new ArgumentException("The record is empty.", nameof(record));
        // The body is gathered in memory because the header in front of it needs its final length
        // and checksum.
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(60);
            w.Write(record.StartTick);
            // The count is stored as an int32; a span too long for that throws here instead of
            // wrapping to a wrong count.
            w.Write(checked((int)(record.EndTick - record.StartTick)));

            var rooms = new List<Task<byte[]>>();
            // Checkpoints may share session rooms, so each distinct task is stored once and
            // referred to by index. With checkpoints holding [A] and [A, B], the table is A, B and
            // the indexes written are 0, then 0 and 1. Rooms are compared by reference: equal
            // bytes in two different tasks are stored twice.
            var index = new Dictionary<Task<byte[]>, int>(ReferenceEqualityComparer.Instance);
            foreach (var c in record.Checkpoints)
                if (c.Session != null)
                    foreach (var (_, s) in c.Session)
                        foreach (var r in s.PackedRooms)
                            if (!index.ContainsKey(r)) { index[r] = rooms.Count; rooms.Add(r); }
            w.Write(rooms.Count);
            // Blocks until that room's packing is done; a packing that failed throws here.
            foreach (var r in rooms) Bytes(w, r.Result);

            // The table above must come first, so that a reader can resolve the indexes as it
            // meets them.
            w.Write(record.Checkpoints.Count);
            foreach (var c in record.Checkpoints)
            {
                w.Write(c.Tick);
                Bytes(w, c.Packed);
                // A checkpoint without session state is written as a count of 0, which Parse turns
                // back into null.
                var session = c.Session ?? [];
                w.Write(session.Count);
                foreach (var (name, s) in session)
                {
                    w.Write(name);
                    w.Write(s.PackedRooms.Count);
                    foreach (var r in s.PackedRooms) w.Write(index[r]);
                    w.Write(s.Numbers.Count);
                    foreach (var n in s.Numbers) w.Write(n);
                }
            }

            // No tick number is stored with an input: its place in the sequence gives it, so each
            // tick from the start up to, but not including, the end must write exactly one entry.
            for (long t = record.StartTick; t < record.EndTick; t++)
            {
                var i = record.InputAt(t);
                w.Write(i.Pointer.X);
                w.Write(i.Pointer.Y);
                w.Write((ushort)i.Buttons);
                w.Write(i.Wheel);
                w.Write(i.Keys);
                var typed = i.Typed ?? "";
                w.Write((ushort)typed.Length);
                // Written as plain 16-bit units, because BinaryWriter encodes a char as UTF-8 and
                // throws on a surrogate; this way half of a pair survives unchanged.
                foreach (char ch in typed) w.Write((ushort)ch);
                w.Write((ushort)i.ViewWidth);
                w.Write((ushort)i.ViewHeight);
            }

            w.Write(record.Hashes.Count);
            foreach (var h in record.Hashes)
            {
                w.Write(h.Tick);
                w.Write(h.Hash);
            }
        }
        var body = payload.ToArray();
        // The second line feed at the end makes the blank line that Decode searches for. The
        // digest is lower case because Decode compares it letter for letter.
        var header = $"{Magic}\nformat {CurrentFormat}\nlength {body.Length}\nsha256 {Convert.ToHexStringLower(SHA256.HashData(body))}\n\n";
        var bytes = new byte[Encoding.ASCII.GetByteCount(header) + body.Length];
        int n0 = Encoding.ASCII.GetBytes(header, bytes);
        body.CopyTo(bytes, n0);
        return bytes;
    }

    /// <summary>
    /// Length first, then the bytes; Blob is the reading counterpart.
    /// </summary>
    private static void Bytes(BinaryWriter w, byte[] b)
    {
        w.Write(b.Length);
        w.Write(b);
    }

    /// <summary>Writes a record atomically (temporary file, flush, rename); on a worker.</summary>
    public static void Write(string path, ReplayRecord record) => RoomFile.WriteBytes(path, Encode(record));

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>Reads and checks a replay file.</summary>
    public static ReplayRecord Read(string path)
    {
        byte[] bytes;
        try
        {
            if (Platform.RegularFile.NotRegular(path) is { } what) throw new ReplayFileException($"'{Platform.TextExcerpt.Of(Path.GetFileName(path))}' is {what}, not a replay.");
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException($"There is no replay file '{Platform.TextExcerpt.Of(Path.GetFileName(path))}'.");
            // Checked from the file's size, before its content is loaded into memory. Decode
            // repeats the check for callers that bring their own bytes.
            if (info.Length > MaxFileBytes) throw new ReplayFileException("The file is too big to be a replay.");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException ex) { throw new ReplayFileException($"The replay could not be read: {ex.Message}", ex); }
        catch (UnauthorizedAccessException ex) { throw new ReplayFileException($"The replay could not be read: {ex.Message}", ex); }
        return Decode(bytes);
    }

    /// <summary>Checks a whole file and returns its record; throws <see cref="ReplayFileException"/>.</summary>
    public static ReplayRecord Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFileException("The file is too big to be a replay.");
        // The first blank line ends the header. The binary body may contain the same two bytes,
        // but only later.
        int end = bytes.IndexOf("\n\n"u8);
        if (end < 0 || end > MaxHeaderBytes)
            throw new ReplayFileException(bytes.Length == 0 ? "The replay file is empty." : "This is not a replay file, or its header is cut short.");
        var lines = Encoding.ASCII.GetString(bytes[..end]).Split('\n');
        if (lines.Length != 4 || lines[0] != Magic) throw new ReplayFileException("This is not a replay file.");
        int format = Header(lines[1], "format");
        long length = Header(lines[2], "length");
        // 7 characters for "sha256 " and 64 hex digits for the 32-byte digest.
        if (!lines[3].StartsWith("sha256 ", StringComparison.Ordinal) || lines[3].Length != 7 + 64)
            throw new ReplayFileException("The replay file's header is damaged.");
        // Tested before the body is looked at, so a replay from a newer game is reported as such
        // and not as damaged.
        if (format > CurrentFormat)
            throw new ReplayFileException($"This replay was saved by a newer version of the game (replay format {format}); this version plays formats up to {CurrentFormat}.");
        if (format < 1) throw new ReplayFileException("The replay file's header is damaged.");
        var payload = bytes[(end + 2)..];
        // Length is compared before the checksum so that an incompletely saved file gets its own
        // message.
        if (payload.Length < length) throw new ReplayFileException($"The replay file is cut short ({payload.Length} of {length} bytes); it was not saved completely.");
        if (payload.Length > length) throw new ReplayFileException("The replay file has bytes after its end; it is damaged.");
        // A match shows only that the bytes are those the header was made for; Parse still checks
        // the values themselves.
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(payload)), lines[3][7..], StringComparison.Ordinal))
            throw new ReplayFileException("The replay file is damaged (its checksum does not match).");
        try
        {
            return Parse(payload.ToArray());
        }
        catch (EndOfStreamException ex) { throw new ReplayFileException("The replay ends in the middle of its record; it is damaged.", ex); }
        catch (RoomFileException ex) { throw new ReplayFileException(ex.Message, ex); }
    }

    /// <summary>
    /// Reads a "key number" line. Only plain digits pass: a sign, a space or a value above
    /// int.MaxValue counts as damage, so the result is never negative.
    /// </summary>
    private static int Header(string line, string key)
    {
        var prefix = key + " ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal) || !int.TryParse(line.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, null, out int v))
            throw new ReplayFileException("The replay file's header is damaged.");
        return v;
    }

    private static ReplayRecord Parse(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
        long left() => r.BaseStream.Length - r.BaseStream.Position;
        if (r.ReadInt32() != 60) throw new ReplayFileException("The replay was recorded at another tick rate than this game's 60 per second.");
        long start = r.ReadInt64();
        int count = r.ReadInt32();
        // Leaves room for start + count, and for later sums with ticks, without overflowing a
        // long.
        if (start < 0 || start > long.MaxValue / 4) throw new ReplayFileException($"The replay's start tick {start} is out of range.");
        if (count < 0 || count > MaxTicks) throw new ReplayFileException($"The replay holds {count} ticks; at most {MaxTicks} are allowed.");
        // Exclusive for inputs but inclusive for checkpoints and hashes, which describe the state
        // before a tick. With start 100 and count 3 the inputs are ticks 100 to 102, while a
        // checkpoint or hash may also stand at 103, after the last input.
        long end = start + count;

        int roomCount = Count(r, MaxSessionRooms, "session rooms");
        var rooms = new Task<byte[]>[roomCount];
        for (int i = 0; i < roomCount; i++)
        {
            var packed = Blob(r, left(), $"session room {i + 1}");
            // Unpacked only to be checked; the record keeps the packed bytes. Session rooms are
            // gzip, whereas checkpoint rooms below are zlib, hence the two unpackers.
            CheckRoom(UnGzip(packed, $"session room {i + 1}"), $"session room {i + 1}");
            rooms[i] = Task.FromResult(packed);
        }

        int cpCount = Count(r, MaxCheckpoints, "checkpoints");
        if (cpCount == 0) throw new ReplayFileException("The replay holds no room to start from.");
        var checkpoints = new List<ReplayCheckpoint>(cpCount);
        // Below any valid start, so the first checkpoint passes the strictly rising test.
        long last = -1;
        for (int k = 0; k < cpCount; k++)
        {
            string where = $"checkpoint {k + 1}";
            long tick = r.ReadInt64();
            if (tick < start || tick > end || tick <= last) throw new ReplayFileException($"The replay's {where} is at tick {tick}, outside its ticks {start} to {end} or out of order.");
            // Playback needs a room to apply the first input to, so the first checkpoint must sit
            // exactly at the start tick.
            if (k == 0 && tick != start) throw new ReplayFileException("The replay's first room is not at its start.");
            last = tick;
            var packed = Blob(r, left(), where);
            CheckRoom(ReplayCheckpoint.Unpack(packed, RoomLimits.MaxFileBytes), where);
            int states = Count(r, MaxSessionStates, $"{where}'s session states");
            var session = new List<(string, SessionState)>(states);
            for (int s = 0; s < states; s++)
            {
                string name = r.ReadString();
                if (name.Length == 0 || name.Length > MaxNameLength || !name.All(char.IsAsciiLetterOrDigit))
                    throw new ReplayFileException($"The replay's {where} names a component '{Platform.TextExcerpt.Of(name)}' that is not one of ours.");
                int n = Count(r, MaxSessionRooms, $"{where}'s rooms of {name}");
                var list = new Task<byte[]>[n];
                for (int i = 0; i < n; i++)
                {
                    int at = r.ReadInt32();
                    if (at < 0 || at >= roomCount) throw new ReplayFileException($"The replay's {where} points at session room {at}, which it does not hold.");
                    // States that name the same index get the same task, so the sharing survives
                    // loading and Encode would again store the room once.
                    list[i] = rooms[at];
                }
                int m = Count(r, MaxSessionNumbers, $"{where}'s numbers of {name}");
                var numbers = new long[m];
                for (int i = 0; i < m; i++) numbers[i] = r.ReadInt64();
                session.Add((name, new SessionState(list, numbers)));
            }
            checkpoints.Add(new ReplayCheckpoint(tick, packed) { Session = session.Count > 0 ? session : null });
        }

        var inputs = new TickInput[count];
        for (int t = 0; t < count; t++)
        {
            float x = r.ReadSingle(), y = r.ReadSingle();
            var buttons = (TickButtons)r.ReadUInt16();
            float wheel = r.ReadSingle();
            ulong keys = r.ReadUInt64();
            int typedLength = r.ReadUInt16();
            string where = $"tick {start + t}";
            // The finite test is needed beside the range test: comparisons with NaN are false, so
            // NaN would slip past the limit alone.
            if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > MaxPointer || MathF.Abs(y) > MaxPointer)
                throw new ReplayFileException($"The replay's pointer at {where} is out of range.");
            // Any bit outside the known set refuses the file; the same goes for keys below.
            if ((buttons & ~TickButtons.All) != 0) throw new ReplayFileException($"The replay's buttons at {where} are not ones this game has.");
            if (!float.IsFinite(wheel) || MathF.Abs(wheel) > MaxWheel) throw new ReplayFileException($"The replay's wheel at {where} is out of range.");
            if ((keys & ~TickInput.KnownKeys) != 0) throw new ReplayFileException($"The replay presses a key at {where} that this game does not have.");
            if (typedLength > MaxTypedPerTick) throw new ReplayFileException($"The replay types {typedLength} characters at {where}; at most {MaxTypedPerTick} are allowed.");
            string? typed = null;
            if (typedLength > 0)
            {
                var chars = new char[typedLength];
                for (int i = 0; i < typedLength; i++) chars[i] = (char)r.ReadUInt16();
                typed = new string(chars);
            }
            int w = r.ReadUInt16(), h = r.ReadUInt16();
            if (w < 1 || h < 1 || w > MaxViewport || h > MaxViewport) throw new ReplayFileException($"The replay's window size at {where} ({w} x {h}) is out of range.");
            inputs[t] = new TickInput(new Vector2(x, y), buttons, wheel, keys, typed, w, h);
        }

        // One more than the inputs, since a hash may stand at every tick from start to end
        // inclusive.
        int hashCount = Count(r, count + 1, "hashes");
        var hashes = new ReplayHash[hashCount];
        long lastHash = -1;
        for (int i = 0; i < hashCount; i++)
        {
            long tick = r.ReadInt64();
            ulong hash = r.ReadUInt64();
            if (tick < start || tick > end || tick <= lastHash) throw new ReplayFileException($"The replay's state hash {i + 1} is at tick {tick}, outside its ticks or out of order.");
            lastHash = tick;
            hashes[i] = new ReplayHash(tick, hash);
        }
        // The checksum covers leftover bytes too, so only this catches a body longer than its own
        // counts describe.
        if (left() != 0) throw new ReplayFileException("The replay has bytes after its record; it is damaged.");
        return new ReplayRecord(checkpoints, inputs, hashes);
    }

    /// <summary>
    /// Reads a count and bounds it before the caller sizes an array or loop by it.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new ReplayFileException($"The replay holds {n} {what}; at most {max} are allowed.");
        return n;
    }

    private static byte[] Blob(BinaryReader r, long left, string where)
    {
        int n = r.ReadInt32();
        // Zero is refused as well, since a packed room always has some bytes; the test precedes
        // ReadBytes so that a huge claim is not acted on.
        if (n <= 0 || n > left) throw new ReplayFileException($"The replay's {where} claims {n} bytes, more than the file holds.");
        return r.ReadBytes(n);
    }

    private static byte[] UnGzip(byte[] packed, string where)
    {
        try
        {
            using var z = new GZipStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[1 << 16];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                // Tested on the real output before each chunk of up to 64 KiB is added, so a small
                // input that expands enormously stops at the limit.
                if (output.Length + n > RoomLimits.MaxFileBytes) throw new ReplayFileException($"The replay's {where} unpacks to more than a room may hold.");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException ex) { throw new ReplayFileException($"The replay's {where} is damaged (it does not unpack).", ex); }
    }

    /// <summary>A room inside the replay goes through the room file's own checks.</summary>
    private static void CheckRoom(byte[] json, string where)
    {
        JsonObject room;
        try
        {
            // Valid JSON that is not an object, such as an array or null, ends up in the exception
            // here; a repeated property name or too deep nesting fails the parse.
            room = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 4 * RoomLimits.MaxDepth, AllowDuplicateProperties = false }) as JsonObject
                ?? throw new ReplayFileException($"The replay's {where} holds no room.");
        }
        catch (JsonException ex) { throw new ReplayFileException($"The replay's {where} is damaged (its room does not parse).", ex); }
        // Rethrown with the place in front, so the message tells which of the replay's rooms was
        // refused.
        try { RoomCheck.Check(room); }
        catch (RoomFileException ex) { throw new ReplayFileException($"The replay's {where}: {ex.Message}", ex); }
    }
}
