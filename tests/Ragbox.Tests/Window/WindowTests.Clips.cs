using SkiaSharp;
using Ragbox.Desktop.Clips;
using Ragbox.Game.Content.Scenes;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace Ragbox.Tests.Window;

/// <summary>Clips made in the real window: F12 in play, written while the game goes on.</summary>
public sealed partial class WindowTests
{
    // Asked for with --clip-width: a quarter of the window's width, quick to write.
    private const int ClipW = 320, ClipH = 180;

    /// <summary>
    /// Share of clearly different 4x4 blocks (by their mean colour) between two pictures of the
    /// clip's size, in the floor band where the figures stand: two ways of shrinking the same
    /// window differ at every sharp edge, but not in what a block shows.
    /// </summary>
    private static double ClipDiffers(Image<Rgba32> a, Image<Rgba32> b, int fromPercent = 64, int toPercent = 94)
    {
        const int Block = 4;
        int n = 0, differ = 0;
        for (int y0 = ClipH * fromPercent / 100; y0 + Block <= ClipH * toPercent / 100; y0 += Block)
            for (int x0 = 0; x0 + Block <= ClipW; x0 += Block, n++)
            {
                int d = 0;
                for (int ch = 0; ch < 3; ch++)
                {
                    int sa = 0, sb = 0;
                    for (int y = y0; y < y0 + Block; y++)
                        for (int x = x0; x < x0 + Block; x++)
                        {
                            sa += ch == 0 ? a[x, y].R : ch == 1 ? a[x, y].G : a[x, y].B;
                            sb += ch == 0 ? b[x, y].R : ch == 1 ? b[x, y].G : b[x, y].B;
                        }
                    d += Math.Abs(sa - sb) / (Block * Block);
                }
                if (d > 45) differ++;
            }
        return differ / (double)n;
    }

    [Fact]
    public void Shift_F12_in_play_writes_the_last_ten_seconds_as_a_gif_and_frames_while_the_window_keeps_drawing_and_shows_the_progress()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var (grab, drop) = DragPoints();
            // A figure carried off four seconds before the key, dropped, and left to fall: the clip's
            // first frames show it in its old place, its last ones where it ended.
            string script = $"""
                10 place Stick3 2 -5.5
                420 drag {grab.X:0} {grab.Y:0} {drop.X:0} {drop.Y:0} 40
                690 screenshot {Shot("before")}
                700 key shift+F12
                700 screenshot {Shot("shown")}
                704 screenshot {Shot("during")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "clip.txt"), script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "clip.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--frames", "760", "--clip-width", ClipW.ToString());
            output.WriteLine(log);
            KeepShots(dir, "clip-");
            Assert.True(code == 0, $"the run exited with {code}:\n{log}");

            // Made where it was missing, beside the rooms.
            var folder = Path.Combine(dir.FullName, "ragbox", "clips");
            Assert.True(Directory.Exists(folder), "no clips folder was made");
            var gifs = Directory.GetFiles(folder, "*.gif");
            Assert.True(gifs.Length == 1, $"one clip expected in {folder}: {string.Join(", ", Directory.GetFileSystemEntries(folder))}");
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            int writing = log.IndexOf($": 200 pictures, 10.00 s at {ClipW}x{ClipH}, writing", StringComparison.Ordinal);
            int onDisk = log.IndexOf(" on disk in ", writing + 1, StringComparison.Ordinal);
            Assert.True(writing >= 0 && onDisk > writing, "the log does not tell the clip was written");

            using var gif = SixLabors.ImageSharp.Image.Load<Rgba32>(gifs[0]);
            Assert.Equal((ClipW, ClipH), (gif.Width, gif.Height));
            Assert.Equal(ClipRing.Capacity, gif.Frames.Count);
            Assert.All(Enumerable.Range(0, gif.Frames.Count), i => Assert.Equal(ClipRing.GifDelay, gif.Frames[i].Metadata.GetGifMetadata().FrameDelay));

            // Its last frame is the window as the key was pressed (a few frames before), the interface with it.
            using var shown = SixLabors.ImageSharp.Image.Load<Rgba32>(Shot("shown"));
            shown.Mutate(x => x.Resize(ClipW, ClipH));
            using var last = gif.Frames.CloneFrame(gif.Frames.Count - 1);
            using var first = gif.Frames.CloneFrame(0);
            double lastOff = ClipDiffers(last, shown), firstOff = ClipDiffers(first, shown);
            output.WriteLine($"the clip's last frame differs from the window's in {lastOff:P2}, its first in {firstOff:P2}");
            Assert.True(lastOff < 0.02, $"the clip's last frame is not the window's last frame ({lastOff:P2} differ)");
            Assert.True(firstOff > lastOff + 0.01, $"the clip's first frame looks like the last: it does not go back 10 s ({firstOff:P2})");

            // The window went on drawing while the clip was being written, and said how far it was.
            using var before = Decode(Shot("before"));
            using var during = Decode(Shot("during"));
            int textBefore = NoteText(before.Pixels), textDuring = NoteText(during.Pixels);
            output.WriteLine($"bright pixels where the clip's note goes: {textBefore} before the key, {textDuring} after");
            Assert.True(textBefore < 10 && textDuring > 60, $"no progress note where the clip's note goes ({textBefore} before, {textDuring} after)");
            int duringShot = log.IndexOf("frame 704: screenshot", StringComparison.Ordinal);
            Assert.True(duringShot > writing && duringShot < onDisk, "the frame after the key was not drawn while the clip was being written");

            // The frames on request: one PNG a slot, numbered, at the clip's size; the last is the GIF's last.
            var frames = Directory.GetFiles(Path.Combine(folder, Path.GetFileNameWithoutExtension(gifs[0]) + "-frames")).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(Enumerable.Range(1, ClipRing.Capacity).Select(ClipEncoder.FrameName), frames);
            using var lastPng = SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(folder, Path.GetFileNameWithoutExtension(gifs[0]) + "-frames", frames[^1]));
            Assert.Equal((ClipW, ClipH), (lastPng.Width, lastPng.Height));
            Assert.True(ClipDiffers(lastPng, last) < 0.01, "the last PNG frame is not the GIF's last frame");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Near-white pixels in the middle of the clip note's box (its text), in a window screenshot.</summary>
    private static int NoteText(SKColor[] pixels)
    {
        var play = GameScenes.Build(GameScenes.PlayIndex, new Ragbox.Engine.Core.SceneServices { Seed = Seed });
        play.MainCamera!.SetViewport(Width, Height);
        var e = Find(play, "clipNote");
        e.SetActive(true);
        var b = play.InterfaceLayout().Bounds(e.GetComponent<Ragbox.Engine.Rendering.UiElement>()!);
        int n = 0;
        for (int y = (int)(b.Y + b.Height * 0.2f); y < (int)(b.Y + b.Height * 0.8f); y++)
            for (int x = (int)(b.X + b.Width * 0.3f); x < (int)(b.X + b.Width * 0.7f); x++)
                if (pixels[y * Width + x] is var c && c.Red + c.Green + c.Blue > 600) n++;
        return n;
    }

    [Fact]
    public void A_clip_that_cannot_be_written_is_told_and_the_game_goes_on()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            // A file where the clips folder should be.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "ragbox"));
            string blocked = Path.Combine(dir.FullName, "ragbox", "clips");
            File.WriteAllText(blocked, "not a folder");
            string shot = Path.Combine(dir.FullName, "told.png");
            string quiet = Path.Combine(dir.FullName, "quiet.png");
            File.WriteAllText(Path.Combine(dir.FullName, "clip.txt"), $"""
                50 screenshot {quiet}
                60 key F12
                90 screenshot {shot}
                """);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "clip.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--frames", "120");
            output.WriteLine(log);
            Assert.True(code == 0, $"a clip that could not be written ended the run with {code}:\n{log}");
            Assert.Contains($"The clip could not be written: cannot make the folder {blocked}", log);
            Assert.Equal("not a folder", File.ReadAllText(blocked));
            Assert.Empty(Directory.GetFiles(dir.FullName, "*.gif", SearchOption.AllDirectories));
            Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp", SearchOption.AllDirectories));
            // The note tells the player.
            using var before = Decode(quiet);
            using var told = Decode(shot);
            Assert.True(NoteText(before.Pixels) < 10 && NoteText(told.Pixels) > 60, "no note told the player");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

public sealed partial class WindowTests
{
    [Fact]
    public void A_span_marked_on_a_replays_bar_becomes_a_clip_of_just_that_span_without_the_bar()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var (grab, drop) = DragPoints();
            File.WriteAllText(Path.Combine(dir.FullName, "live.txt"), $"""
                40 drag {grab.X:0} {grab.Y:0} {drop.X:0} {drop.Y:0} 30
                240 key F9
                """);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "live.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            Assert.True(code == 0, $"the live run exited with {code}:\n{log}");
            var saved = Assert.Single(Ragbox.Engine.Replay.ReplayFolder.List(Path.Combine(dir.FullName, "ragbox", "replays")));

            // The span from tick 30 to tick 150 of the replay: two seconds, the drag in the middle of it.
            File.WriteAllText(Path.Combine(dir.FullName, "watch.txt"), $"""
                30 key LeftBracket
                30 screenshot {Shot("spanStart")}
                150 key RightBracket
                170 key F12
                """);
            (code, log) = RunDesktop(display.Name, dir.FullName, "--replay", saved.FullName, "--script", Path.Combine(dir.FullName, "watch.txt"),
                "--frames", "330", "--size", $"{Width}x{Height}", "--clip-width", ClipW.ToString());
            output.WriteLine(log);
            KeepShots(dir, "span-");
            Assert.True(code == 0, $"the replay run exited with {code}:\n{log}");
            Assert.Matches(@"clip of a replay.s span: 2\.0\d s, recording", log);
            var gif = Assert.Single(Directory.GetFiles(Path.Combine(dir.FullName, "ragbox", "clips"), "*.gif"));
            using var clip = SixLabors.ImageSharp.Image.Load<Rgba32>(gif);
            Assert.Equal((ClipW, ClipH), (clip.Width, clip.Height));
            // A picture every three ticks of the span, give or take the one at each end.
            Assert.InRange(clip.Frames.Count, 38, 41);
            int hundredths = Enumerable.Range(0, clip.Frames.Count).Sum(i => clip.Frames[i].Metadata.GetGifMetadata().FrameDelay);
            Assert.InRange(hundredths, 190, 205);

            // It starts where the span starts, and the replay's bar is not in it.
            using var start = SixLabors.ImageSharp.Image.Load<Rgba32>(Shot("spanStart"));
            start.Mutate(x => x.Resize(ClipW, ClipH));
            using var first = clip.Frames.CloneFrame(0);
            using var last = clip.Frames.CloneFrame(clip.Frames.Count - 1);
            // Above the replay's bar, which the window shows over the bottom of the room.
            double firstOff = ClipDiffers(first, start, 50, 88), lastOff = ClipDiffers(last, start, 50, 88);
            output.WriteLine($"the span clip's first frame differs from the replay at tick 30 in {firstOff:P2}, its last in {lastOff:P2}");
            Assert.True(firstOff < 0.02 && lastOff > firstOff + 0.01, $"the clip is not of the span ({firstOff:P2}, {lastOff:P2})");
            // The watch's bar darkens the bottom of the window; in the clip the toolbar's own bottom row shows there.
            int barRow = ClipH - 8;
            double clipBottom = Enumerable.Range(0, ClipW).Average(x => first[x, barRow].R + first[x, barRow].G + first[x, barRow].B);
            double shownBottom = Enumerable.Range(0, ClipW).Average(x => start[x, barRow].R + start[x, barRow].G + start[x, barRow].B);
            output.WriteLine($"bottom row brightness: clip {clipBottom:0}, window with the bar {shownBottom:0}");
            Assert.True(clipBottom > shownBottom + 30, "the replay's bar is in the clip");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
