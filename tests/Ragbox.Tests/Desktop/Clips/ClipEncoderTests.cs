/*
 * Exercises ClipEncoder.Write end to end: frames come from ClipFrames, the encoder writes real
 * files under a temporary folder, and ImageSharp decodes them again, so the checks rest on the
 * files as well as on the returned result. Failures are provoked from outside, through a small
 * MaxBytes, an OpenWrite that runs out of room, a plain file in the folder's place, or a token
 * cancelled from the progress callback. After such a failure the tests list the output folder,
 * because a leftover temporary file or half-filled frames folder would show up there.
 */
using Ragbox.Desktop.Clips;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Ragbox.Tests.Desktop.Clips;

/// <summary>
/// The clip writer on frames made in memory: the GIF a player gets plays the kept seconds in
/// order at the right pace and size, the PNG frames are one a slot, the size cap shrinks or
/// refuses a clip with a message, and a failed write leaves nothing behind.
/// </summary>
public sealed class ClipEncoderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the Guid
    /// gives every one its own folder, and files from one cannot upset the directory listings of
    /// another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-clip-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing, hence the check; it has to be recursive
    /// because the clips lie two levels further down.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Nothing here creates this folder before Write is called, so the encoder has to make it, both
    /// levels included. The listings after a failure also need it to exist, since
    /// GetFileSystemEntries throws on a missing folder.
    /// </summary>
    private string Folder => Path.Combine(dir, "ragbox", "clips");

    private static readonly Action<float> NoProgress = _ => { };

    [Fact]
    public void Ten_seconds_decode_as_200_frames_of_five_hundredths_in_order_at_the_clip_size_looping()
    {
        var frames = ClipFrames.Run(ClipRing.Capacity);
        var seen = new List<float>();
        // The progress callback is the list's own Add, so the reports can be checked in the order
        // they came.
        var r = new ClipEncoder().Write(frames, Folder, "ten", withFrames: false, seen.Add);

        Assert.True(r.Ok, r.Message);
        Assert.Equal(Path.Combine(Folder, "ten.gif"), r.GifPath);
        Assert.StartsWith("Clip saved: ten.gif", r.Message);
        using var gif = Image.Load<Rgba32>(r.GifPath!);
        Assert.Equal((320, 180), (gif.Width, gif.Height));
        Assert.Equal(200, gif.Frames.Count);
        // GIF delays are in hundredths of a second: 200 frames of 5 make 1000, the 10.0 seconds
        // summed up next.
        Assert.All(Enumerable.Range(0, gif.Frames.Count), i => Assert.Equal(ClipRing.GifDelay, gif.Frames[i].Metadata.GetGifMetadata().FrameDelay));
        Assert.Equal(10.0, gif.Frames.Cast<ImageFrame<Rgba32>>().Sum(f => f.Metadata.GetGifMetadata().FrameDelay) / 100.0, 3);
        // In a GIF a repeat count of 0 means loop for ever, not play once.
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        // Each frame has its square where that frame put it: the frames are in order and whole.
        foreach (int k in new[] { 0, 1, 57, 120, 199 })
        {
            // The middle of the square: frame 57 has its left edge at 8 + 57 = 65, so x is 73. Row
            // 90 crosses the square, which covers rows 82 to 97 of 180. The square is about (250,
            // 200, 40) and the background there has red near 50, so the loose limits leave room
            // for palette loss.
            int x = ClipFrames.SquareX(320, k) + ClipFrames.Square / 2;
            var p = gif.Frames[k][x, 90];
            Assert.True(p.R > 200 && p.G > 150 && p.B < 100, $"frame {k}: the square is not at x={x} ({p})");
            var beside = gif.Frames[k][ClipFrames.SquareX(320, k) - 4, 90];
            Assert.True(beside.R < 120, $"frame {k}: the square reaches past its place ({beside})");
        }
        // The progress went from early to the end, never back.
        Assert.Equal(1f, seen[^1]);
        // Zip with Skip(1) pairs each report with the one after it; equal neighbours are allowed,
        // a drop is not.
        Assert.True(seen.Count >= 10 && seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), string.Join(", ", seen));
        // Just the GIF: no frames folder, as none was asked for, and no temporary file.
        Assert.Single(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void A_frame_that_stood_longer_on_screen_is_shown_longer_and_the_clip_keeps_real_time()
    {
        // A game drawing slower than 20 pictures a second: some pictures stand for two or three slots.
        var frames = ClipFrames.Run(90, slots: k => k % 3 == 0 ? 3 : 1);
        // Frames 0, 3, 6 and so on stand for three slots, so the 90 pictures cover 30 x 3 + 60 =
        // 150 slots. The GIF must still hold 90 frames, with the time carried by longer delays and
        // not by repeated pictures.
        var r = new ClipEncoder().Write(frames, Folder, "slow", withFrames: false, NoProgress);

        Assert.True(r.Ok, r.Message);
        using var gif = Image.Load<Rgba32>(r.GifPath!);
        Assert.Equal(90, gif.Frames.Count);
        Assert.Equal(3 * ClipRing.GifDelay, gif.Frames[0].Metadata.GetGifMetadata().FrameDelay);
        Assert.Equal(ClipRing.GifDelay, gif.Frames[1].Metadata.GetGifMetadata().FrameDelay);
        int slots = frames.Sum(f => f.Slots);
        Assert.Equal(slots * ClipRing.GifDelay, gif.Frames.Cast<ImageFrame<Rgba32>>().Sum(f => f.Metadata.GetGifMetadata().FrameDelay));
    }

    [Fact]
    public void Png_frames_are_numbered_one_a_slot_at_the_clip_size_beside_the_gif()
    {
        var frames = ClipFrames.Run(30, w: 200, h: 120, slots: k => k == 10 ? 2 : 1);
        var r = new ClipEncoder().Write(frames, Folder, "pngs", withFrames: true, NoProgress);

        Assert.True(r.Ok, r.Message);
        Assert.Equal(Path.Combine(Folder, "pngs-frames"), r.FramesFolder);
        // GetFiles promises no order, so the names are sorted; the zero-padded numbers make
        // ordinal order the same as numeric order.
        var files = Directory.GetFiles(r.FramesFolder!).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // 29 frames of one slot and one of two make 31 files, numbered from 1 while the frames
        // count from 0.
        Assert.Equal(Enumerable.Range(1, 31).Select(ClipEncoder.FrameName), files);
        Assert.Equal("frame-0001.png", files[0]);
        // Frame 10 stood for two slots: files 11 and 12 show it, file 13 shows frame 11.
        foreach (var (file, k) in new[] { (1, 0), (11, 10), (12, 10), (13, 11), (31, 29) })
        {
            using var png = Image.Load<Rgba32>(Path.Combine(r.FramesFolder!, ClipEncoder.FrameName(file)));
            Assert.Equal((200, 120), (png.Width, png.Height));
            int x = ClipFrames.SquareX(200, k) + ClipFrames.Square / 2;
            Assert.True(png[x, 60].R > 200, $"{ClipEncoder.FrameName(file)} is not frame {k}");
        }
        // In ordinal order '-' comes before '.', so the folder is listed ahead of the GIF.
        Assert.Equal(new[] { "pngs-frames", "pngs.gif" }, Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Twenty noise frames of about 230 KB come to some 4.6 MB, which fits the first cap, passes
    /// the second and is far over the third. The messages count a megabyte as 1,000,000 bytes with
    /// one decimal, so 60,000 reads as 0.1 MB.
    /// </summary>
    public static TheoryData<string, long, bool, string> Caps() => new()
    {
        { "a clip under the cap is written at its own size", 50_000_000, true, "Clip saved: capped.gif" },
        { "a clip over the cap is made smaller and says so", 2_500_000, true, "to stay under 2.5 MB (it was 640x360)" },
        { "a clip over the cap even at the smallest size is refused and says so", 60_000, false, "No clip: it would be over 0.1 MB even at" },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_size_cap_shrinks_or_refuses_a_clip_with_a_message(string claim, long cap, bool written, string message)
    {
        // Noise: the worst a window can give the encoder, about 230 KB a frame at 640x360.
        var frames = ClipFrames.Run(20, w: 640, h: 360, noise: true);
        var r = new ClipEncoder { MaxBytes = cap }.Write(frames, Folder, "capped", withFrames: false, NoProgress);

        Assert.True(r.Ok == written, $"{claim}: {r.Message}");
        Assert.Contains(message, r.Message);
        if (!written)
        {
            // A refusal removes whatever was tried on the way, but the folder itself stays.
            Assert.Empty(Directory.GetFileSystemEntries(Folder));
            return;
        }
        Assert.True(new FileInfo(r.GifPath!).Length <= cap, claim);
        using var gif = Image.Load<Rgba32>(r.GifPath!);
        Assert.Equal(20, gif.Frames.Count);
        Assert.Equal((r.Width, r.Height), (gif.Width, gif.Height));
        // The 10,000,000 only tells the two written rows apart: the 50 MB one must keep its 640
        // pixels, the 2.5 MB one must be narrower but not below MinWidth.
        Assert.True(cap > 10_000_000 ? gif.Width == 640 : gif.Width < 640 && gif.Width >= ClipEncoder.MinWidth, $"{claim}: {gif.Width}x{gif.Height}");
        // The height follows the 16:9 shape, give or take a pixel for rounding.
        Assert.Equal(gif.Width * 360 / 640, gif.Height, 1.0);
        Assert.Single(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void The_folder_is_made_when_missing()
    {
        string deep = Path.Combine(dir, "no", "such", "ragbox", "clips");
        var r = new ClipEncoder().Write(ClipFrames.Run(5), deep, "made", withFrames: true, NoProgress);
        Assert.True(r.Ok, r.Message);
        Assert.True(File.Exists(Path.Combine(deep, "made.gif")));
        Assert.Equal(5, Directory.GetFiles(Path.Combine(deep, "made-frames")).Length);
    }

    /// <summary>A disk that fills up after a number of bytes written in all.</summary>
    private sealed class FillingDisk(long room)
    {
        /// <summary>
        /// One count for all the streams this disk opens, so the GIF and the PNG files use up the
        /// same room. It is lowered even by a write that is refused, so once it is below zero every
        /// later write of at least a byte fails too.
        /// </summary>
        private long left = room;

        /// <summary>
        /// CreateNew throws if the path already exists, so the encoder cannot write over a file
        /// unnoticed here.
        /// </summary>
        public Stream Open(string path) => new Limited(new FileStream(path, FileMode.CreateNew), this);

        private sealed class Limited(FileStream inner, FillingDisk disk) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
            /// <summary>
            /// Every way of writing ends up here, where the bytes are counted. The array overload
            /// forwards to this one, while Stream's own span overload calls the array one, so
            /// without this override the two would call each other without end.
            /// </summary>
            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // A buffer that does not fit is refused whole, before any of it reaches the file.
                if ((disk.left -= buffer.Length) < 0) throw new IOException("No space left on device");
                inner.Write(buffer);
            }
            public override void WriteByte(byte value) => Write([value]);
            public override void Flush() => inner.Flush();
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            protected override void Dispose(bool disposing)
            {
                // Closes the real file; on Windows one still open could not be deleted by the
                // encoder's clean-up.
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// The GIF is written before the PNG frames, so the room decides where the failure falls:
    /// 20,000 bytes end inside the GIF, 160,000 hold all of it but not the forty PNGs as well. A
    /// change in output size can move these points, and the numbers must then be chosen again.
    /// </summary>
    public static TheoryData<string, long, bool, string> Failures() => new()
    {
        { "the disk fills in the middle of the GIF: no GIF, no frames, no temporary file", 20_000, false, "The clip could not be written: No space left on device" },
        { "the disk fills among the PNG frames: the GIF is kept, the frames' folder is not half there", 160_000, true, "its frames could not be written: No space left on device" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_says_so_and_leaves_nothing_half_written(string claim, long room, bool gifKept, string message)
    {
        var frames = ClipFrames.Run(40);
        var disk = new FillingDisk(room);
        var r = new ClipEncoder { OpenWrite = disk.Open }.Write(frames, Folder, "full", withFrames: true, NoProgress);

        // Not Ok even when the GIF survives, so a caller has to read the message to learn what was
        // kept.
        Assert.False(r.Ok, claim);
        Assert.Contains(message, r.Message);
        var left = Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).ToArray();
        Assert.Equal(gifKept ? new[] { "full.gif" } : Array.Empty<string>(), left);
        if (gifKept)
        {
            // Decoding all 40 frames shows that the kept GIF is complete.
            using var gif = Image.Load<Rgba32>(Path.Combine(Folder, "full.gif"));
            Assert.Equal(40, gif.Frames.Count);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_told_and_nothing_is_written()
    {
        // The parent must exist before a file can be put at the clips path; that file then makes
        // creating the folder fail.
        Directory.CreateDirectory(dir);
        string blocked = Path.Combine(dir, "clips");
        File.WriteAllText(blocked, "a file where the folder should be");
        var r = new ClipEncoder().Write(ClipFrames.Run(3), blocked, "x", withFrames: false, NoProgress);
        Assert.False(r.Ok);
        Assert.StartsWith($"The clip could not be written: cannot make the folder {blocked}", r.Message);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_clip_given_up_midway_leaves_nothing()
    {
        using var cancel = new CancellationTokenSource();
        // The callback cancels once progress passes 0.2, so the stop comes after work has begun
        // and not before the first frame. Frames are asked for too, so neither a GIF nor a frames
        // folder may remain.
        var r = new ClipEncoder { Workers = 1 }.Write(ClipFrames.Run(60), Folder, "given-up", withFrames: true,
            f => { if (f > 0.2f) cancel.Cancel(); }, cancel.Token);
        Assert.False(r.Ok);
        Assert.Equal("The clip was given up", r.Message);
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }
}
