/*
 * Checks the two steps that settle a clip's width: ClipMaker.WidthFrom reads the kept setting and
 * falls back to the default, and ClipSize fits that width to a window. Both run without a window,
 * on a settings store and a log held in memory.
 */
using Ragbox.Desktop.Clips;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Desktop.Clips;

/// <summary>How wide a clip is: the width kept in the settings, checked, and never wider than the window.</summary>
public class ClipWidthTests
{
    public static TheoryData<string, int?, int, bool> Settings() => new()
    {
        { "nothing kept: the game's own width", null, ClipMaker.DefaultWidth, false },
        { "a kept width is used", 320, 320, false },
        { "the widest allowed is used", ClipMaker.MaxWidth, ClipMaker.MaxWidth, false },
        { "too narrow: the default, with a message", 10, ClipMaker.DefaultWidth, true },
        { "too wide: the default, with a message", 100_000, ClipMaker.DefaultWidth, true },
        { "negative: the default, with a message", -640, ClipMaker.DefaultWidth, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_kept_width_is_read_back_and_a_bad_one_gives_the_default_with_a_message(string claim, int? kept, int expected, bool told)
    {
        var settings = new MemorySettingsStore();
        // A null row leaves the key unset, which must give the default silently, unlike a bad
        // number.
        if (kept is { } k) settings.SetInt(ClipMaker.WidthKey, k);
        var log = new MemoryLog();
        Assert.True(ClipMaker.WidthFrom(settings, log) == expected, claim);
        // Works both ways: a bad width must log an error naming the key, and a good or missing one
        // must not.
        Assert.True(log.Errors.Any(e => e.Contains(ClipMaker.WidthKey)) == told, $"{claim}: {string.Join("; ", log.Errors)}");
    }

    /// <summary>
    /// The height follows the window's shape: 640 x 720 / 1280 = 360, and 640 x 1600 / 1000 = 1024.
    /// A window 480 wide is not scaled up to 640.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Sizes() => new()
    {
        { "a wide window: the clip's width, the window's shape", 640, 1280, 720, 640, 360 },
        { "a window narrower than the clip: the window's own size", 640, 480, 270, 480, 270 },
        { "a tall window keeps its shape", 640, 1000, 1600, 640, 1024 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_clip_is_the_window_at_its_width_or_smaller(string claim, int width, int windowW, int windowH, int w, int h)
    {
        // The folder is only handed over; the test asks for sizes and makes no clip.
        using var clips = new ClipMaker(Path.GetTempPath(), width, multisampled: false, () => 1f / 60, new MemoryLog());
        Assert.True(clips.ClipSize(windowW, windowH) == (w, h), $"{claim}: {clips.ClipSize(windowW, windowH)}");
    }
}
