/*
 * Checks how WindowPlacement turns stored integers into a window and back, using a settings store
 * in memory. The Cases table covers reading alone, with missing, damaged and sound values. The
 * last test writes twice to one store and reads after each write, so it also shows what the second
 * write leaves untouched.
 */
using Ragbox.Desktop;
using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Desktop;

/// <summary>The window's size and place kept between runs, read back from a settings file that may be damaged.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// Sets only the keys given, so a key left out of a case is truly absent from the store and not
    /// zero.
    /// </summary>
    private static MemorySettingsStore Stored(params (string key, int value)[] values)
    {
        var s = new MemorySettingsStore();
        foreach (var (k, v) in values) s.SetInt(k, v);
        return s;
    }

    /// <summary>
    /// Width and height stand or fall together: with a width of 12 the good height of 900 is
    /// dropped too, giving 1280 by 720. The place follows the same rule, so one bad or missing
    /// coordinate makes both null, but a bad place leaves a good size alone.
    /// </summary>
    public static TheoryData<string, (string, int)[], WindowPlacement> Cases() => new()
    {
        { "nothing kept: the default size, placed by the system", Array.Empty<(string, int)>(), new(1280, 720, null, null, false) },
        { "a kept window comes back as it was", new[] { ("window.width", 1600), ("window.height", 900), ("window.x", 40), ("window.y", 60) }, new(1600, 900, 40, 60, false) },
        { "full screen is kept", new[] { ("window.width", 1600), ("window.height", 900), ("fullscreen", 1) }, new(1600, 900, null, null, true) },
        { "a width too small gives the default size", new[] { ("window.width", 12), ("window.height", 900) }, new(1280, 720, null, null, false) },
        { "a height too large gives the default size", new[] { ("window.width", 1600), ("window.height", 90000) }, new(1280, 720, null, null, false) },
        { "a negative size gives the default size and no place", new[] { ("window.width", -5), ("window.height", -5), ("window.x", 10), ("window.y", 10) }, new(1280, 720, null, null, false) },
        { "a place above the screen's top is dropped", new[] { ("window.width", 800), ("window.height", 600), ("window.x", 10), ("window.y", -300) }, new(800, 600, null, null, false) },
        { "a place far off to the left is dropped", new[] { ("window.width", 800), ("window.height", 600), ("window.x", -5000), ("window.y", 10) }, new(800, 600, null, null, false) },
        { "a place beyond any screen is dropped", new[] { ("window.width", 800), ("window.height", 600), ("window.x", 900000), ("window.y", 10) }, new(800, 600, null, null, false) },
        { "half a place is none", new[] { ("window.width", 800), ("window.height", 600), ("window.x", 10) }, new(800, 600, null, null, false) },
        { "only 1 means full screen", new[] { ("fullscreen", 7) }, new(1280, 720, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_window_is_read_back_and_a_bad_value_gives_the_default(string claim, (string, int)[] stored, WindowPlacement expected)
    {
        // 1280 and 720 are the default size handed to Read, which the expected values in the table
        // repeat. Changing them here means changing those rows.
        Assert.True(expected == WindowPlacement.Read(Stored(stored), 1280, 720), claim);
    }

    [Fact]
    public void A_window_written_on_quit_is_read_back_and_full_screen_keeps_the_size_from_before()
    {
        // Both writes must go to this one store, because the second read expects the size and
        // place left by the first.
        var s = new MemorySettingsStore();
        WindowPlacement.Write(s, 1400, 800, 120, 90, fullScreen: false);
        Assert.Equal(new WindowPlacement(1400, 800, 120, 90, false), WindowPlacement.Read(s, 1280, 720));
        // Quitting in full screen: the monitor's size is not the window's.
        WindowPlacement.Write(s, 3840, 2160, 0, 0, fullScreen: true);
        // Only the full screen flag may differ from the first read; 3840 by 2160 at 0, 0 must not
        // have replaced the kept window.
        Assert.Equal(new WindowPlacement(1400, 800, 120, 90, true), WindowPlacement.Read(s, 1280, 720));
    }
}
