/*
 * Records one short run, encodes it once and shares the bytes among the tests. One test writes and
 * reads the record back, then plays it to the live run's final hash. The refusal cases damage a
 * copy of those bytes and expect decoding to throw with a telling message. Damage inside the
 * payload is mostly wrapped in a fresh header with a matching checksum, so that it gets as far as
 * the payload's own checks. The last test alters a stored hash, which decodes but must stop
 * playback at that tick.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Ragbox.Engine.Replay;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Replay;

/// <summary>The replay file: what it keeps comes back and plays the same; what is damaged, cut, foreign or newer is refused before anything plays.</summary>
public sealed class ReplayFileTests
{
    /// <summary>A short run: a figure grabbed and flung, checkpoints every second, a hash every half second.</summary>
    private static (ReplayRecord record, ulong end) ShortRun()
    {
        // The seed and the scripted input are fixed. Input is set before each step, so it belongs
        // to the tick about to run: press at tick 20, moves in ticks 21 to 39, release at 40, text
        // at 90. The last tick types nothing, which LastInputAt relies on.
        var h = SceneHarness.Play(seed: 5);
        var record = new ReplayRecord(checkpointEvery: 60, hashEvery: 30);
        var torso = h.Scene.FindWithTag("stick")[0].GetChild(1);
        var at = h.ToScreen(torso.Position);
        for (int t = 0; t < 200; t++)
        {
            if (t == 20) h.Input.Press(at);
            if (t is > 20 and < 40) h.Input.MoveTo(at + new Vector2(12 * (t - 20), -8 * (t - 20)));
            if (t == 40) h.Input.Release(h.Input.PointerScreen);
            if (t == 90) h.Input.Type("ok");
            ReplayStepper.StepLive(h.Scene, record, BusyRun.ViewWidth, BusyRun.ViewHeight);
        }
        // Called after the last step, so the closing hash describes the same room state as the
        // hash returned below.
        record.HashEnd(h.Scene);
        h.AssertNoErrors();
        return (record, StateHash.Of(h.Scene));
    }

    /// <summary>
    /// Built on first use and then shared, so a test that damages the file must work on a copy:
    /// Payload's range makes a new array, and the flipped-byte case clones.
    /// </summary>
    private static readonly Lazy<(ReplayRecord record, ulong end, byte[] file)> run = new(() =>
    {
        var (record, end) = ShortRun();
        return (record, end, ReplayFile.Encode(record));
    });

    [Fact]
    public void A_saved_replay_reads_back_whole_and_plays_to_the_live_runs_end()
    {
        var (record, end, file) = run.Value;
        var dir = Directory.CreateTempSubdirectory("ragbox-replay-");
        try
        {
            var path = ReplayFolder.NewPath(dir.FullName, DateTime.UtcNow);
            ReplayFile.Write(path, record);
            // Writing must give byte for byte what Encode gave earlier, so encoding one record
            // twice has to agree.
            Assert.Equal(file, File.ReadAllBytes(path));
            Assert.Single(ReplayFolder.List(dir.FullName));
            var back = ReplayFile.Read(path);
            Assert.Equal(record.StartTick, back.StartTick);
            Assert.Equal(record.EndTick, back.EndTick);
            Assert.Equal(record.Hashes, back.Hashes);
            Assert.Equal(record.Checkpoints.Select(c => c.Tick), back.Checkpoints.Select(c => c.Tick));
            // EndTick is exclusive here: inputs are compared for the ticks from StartTick up to
            // the one before it.
            for (long t = record.StartTick; t < record.EndTick; t++) Assert.Equal(record.InputAt(t), back.InputAt(t));
            var play = new ReplayPlayback(back, BusyRun.Fresh);
            while (play.Step()) { }
            Assert.Null(play.Drift);
            Assert.Equal(end, StateHash.Of(play.Scene));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The header ends at the first blank line, and the payload starts two bytes after that match.
    /// </summary>
    private static byte[] Payload(byte[] file) => file[(file.AsSpan().IndexOf("\n\n"u8) + 2)..];

    /// <summary>A file around a payload, with a header that vouches for it (so only the payload's checks can refuse it).</summary>
    private static byte[] Envelope(byte[] payload, int format = ReplayFile.CurrentFormat) =>
        [.. Encoding.ASCII.GetBytes($"RAGBOX REPLAY\nformat {format}\nlength {payload.Length}\nsha256 {Convert.ToHexStringLower(SHA256.HashData(payload))}\n\n"), .. payload];

    /// <summary>
    /// The checksum is computed after the patch, so the header matches the damaged payload.
    /// </summary>
    private static byte[] Patched(Action<byte[]> patch)
    {
        var p = Payload(run.Value.file);
        patch(p);
        return Envelope(p);
    }

    // Offsets from the payload's end: the hashes, and before them the last tick's input (28 bytes: nothing typed).
    private static int HashesAt(byte[] p) => p.Length - 4 - 16 * run.Value.record.Hashes.Count;
    /// <summary>
    /// Within these 28 bytes the cases below patch the pointer at 0, the buttons at 8, the wheel at
    /// 10, the keys at 14 and the window size at 24. Text typed in the last tick would shift them
    /// all.
    /// </summary>
    private static int LastInputAt(byte[] p) => HashesAt(p) - 28;

    /// <summary>The first checkpoint's packed room replaced by another (its length field kept right).</summary>
    private static byte[] FirstRoomReplacedBy(string json)
    {
        var p = Payload(run.Value.file);
        int lengthAt = FirstRoomAt(p) - 4;
        int old = BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(lengthAt));
        var packed = new MemoryStream();
        // The block disposes the compressor before the bytes are taken, because closing it writes
        // the end of the stream; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(json));
        var fresh = packed.ToArray();
        var len = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, fresh.Length);
        return Envelope([.. p.AsSpan(0, lengthAt), .. len, .. fresh, .. p.AsSpan(lengthAt + 4 + old)]);
    }

    /// <summary>Where the first checkpoint's packed room starts: after the tick rate, start, count, the session rooms, the checkpoint count, its tick and length.</summary>
    private static int FirstRoomAt(byte[] p)
    {
        // The session room count sits at byte 16, and each room is a four-byte length followed by
        // that many bytes. With no session rooms the result is 20 + 16 = 36, and the checkpoint's
        // length field is at 32.
        int at = 4 + 8 + 4;
        int rooms = BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(at));
        at += 4;
        for (int i = 0; i < rooms; i++) at += 4 + BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(at));
        return at + 4 + 8 + 4;
    }

    /// <summary>
    /// Each row holds a claim, a builder for the bytes and a phrase the message must contain.
    /// Builders run inside the test, so listing the rows does not play the run. Offsets follow the
    /// payload layout: for "hashes out of order", the second hash's tick becomes 0, no longer above
    /// the first.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused() => new()
    {
        { "an empty file", () => [], "empty" },
        { "a room file is not a replay", () => Encoding.ASCII.GetBytes("RAGBOX ROOM\nformat 1\nlength 2\nsha256 " + new string('0', 64) + "\n\n{}"), "not a replay" },
        { "foreign bytes", () => Encoding.UTF8.GetBytes("GIF89a this is a picture, not a replay\n\n..."), "not a replay" },
        { "a newer format is refused by name", () => Envelope(Payload(run.Value.file), format: 2), "newer version" },
        { "a file cut short", () => run.Value.file[..(run.Value.file.Length / 2)], "cut short" },
        { "one byte flipped in the record", () => { var f = (byte[])run.Value.file.Clone(); f[^100] ^= 0x10; return f; }, "checksum" },
        { "bytes after the end", () => [.. run.Value.file, 1, 2, 3], "after its end" },
        { "another tick rate", () => Patched(p => BinaryPrimitives.WriteInt32LittleEndian(p, 50)), "tick rate" },
        { "a tick count past the bound", () => Patched(p => BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), ReplayFile.MaxTicks + 1)), "ticks; at most" },
        { "a negative count of session rooms", () => Patched(p => BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(16), -1)), "at most" },
        { "a pointer that is not a number", () => Patched(p => BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(LastInputAt(p)), float.NaN)), "pointer" },
        { "a button this game lacks", () => Patched(p => BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(LastInputAt(p) + 8), 0x8000)), "buttons" },
        { "an endless wheel", () => Patched(p => BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(LastInputAt(p) + 10), float.PositiveInfinity)), "wheel" },
        { "a key this game lacks", () => Patched(p => BinaryPrimitives.WriteUInt64LittleEndian(p.AsSpan(LastInputAt(p) + 14), 1UL << 63)), "key" },
        { "a window of no size", () => Patched(p => BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(LastInputAt(p) + 24), 0)), "window size" },
        { "hashes out of order", () => Patched(p => BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(HashesAt(p) + 4 + 16), 0)), "out of order" },
        { "more hashes than ticks", () => Patched(p => BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(HashesAt(p)), 100_000)), "hashes; at most" },
        { "a room that does not unpack", () => Patched(p => p[FirstRoomAt(p) + 2] ^= 0xFF), "room" },
        { "a room the room checks refuse", () => FirstRoomReplacedBy("{\"buildIndex\":1,\"entities\":\"many\"}"), "checkpoint 1" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_replay_is_refused_with_a_message_before_anything_plays(string claim, Func<byte[]> file, string says)
    {
        // Throws accepts that exact exception type, so a stray range or decompression error from
        // damaged bytes fails the case.
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(file()));
        Assert.True(ex.Message.Contains(says, StringComparison.OrdinalIgnoreCase), $"{claim}: \"{ex.Message}\" does not say '{says}'");
    }

    [Fact]
    public void A_replay_whose_room_drifts_from_its_recorded_hash_stops_there_with_a_message()
    {
        var (record, _, _) = run.Value;
        var file = Patched(p =>
        {
            // The third hash (tick 60) made wrong: the room there no longer matches.
            int at = HashesAt(p) + 4 + 2 * 16 + 8;
            // The offset skips the four-byte count, two entries of 16 bytes and the third entry's
            // eight-byte tick. Flipping one bit of the hash leaves the ticks in order, so the file
            // still decodes.
            p[at] ^= 1;
        });
        var play = new ReplayPlayback(ReplayFile.Decode(file), BusyRun.Fresh);
        while (play.Step()) { }
        // The drift must show at tick 60, which at 60 ticks a second is the 1.0 s the message
        // names.
        Assert.Equal(record.Hashes[2].Tick, play.Tick);
        Assert.Contains("no longer matches", play.Drift);
        Assert.Contains("1.0 s", play.Drift);
        // Seeking past it stops there too: nothing after the drift is played.
        var seek = new ReplayPlayback(ReplayFile.Decode(file), BusyRun.Fresh);
        // The target lies beyond later checkpoints, yet the seek must report failure and stay at
        // the bad hash rather than jump over it.
        Assert.False(seek.Seek(record.EndTick));
        Assert.Equal(record.Hashes[2].Tick, seek.Tick);
    }
}
