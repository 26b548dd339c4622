/*
 * Feeds FileSettingsStore missing, damaged and unwritable files and checks that it falls back,
 * keeps working and logs with restraint. The tests write raw text to a temporary file first and
 * then construct the store, because loading happens at construction. A second store on the same
 * path stands for a restart, and MemoryLog collects the errors for the message checks.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Platform;

/// <summary>The settings file never costs the player a crash or their other settings.</summary>
public class SettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The extra "ragbox" level lets the tests put an ordinary file where that folder belongs,
    /// which makes saving fail.
    /// </summary>
    private string File => Path.Combine(dir, "ragbox", "settings.txt");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(null, 1, false)]                 // missing file
    [InlineData("bg=3\nmode=1\n", 3, false)]     // good file
    [InlineData("bg=3\nmode=banana\n", 1, true)] // corrupt: defaults, not half a file
    [InlineData("\u0000\u0001garbage", 1, true)]
    public void A_missing_or_corrupt_file_reads_as_defaults(string? content, int expectedBg, bool corrupt)
    {
        if (content != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);
            System.IO.File.WriteAllText(File, content);
        }
        var store = new FileSettingsStore(File);
        // The fallback of 1 differs from the 3 in the file, so it shows which was used. With
        // "mode=banana" the valid "bg=3" line is dropped too and the result is 1.
        Assert.Equal(expectedBg, store.GetInt("bg", 1));
        // A missing file is a normal first start and does not count as corrupt.
        Assert.Equal(corrupt, store.LoadedCorrupt);
    }

    [Fact]
    public void A_change_rewrites_the_file_whole_and_survives_a_restart()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        // Starting from a corrupt file shows that the first save replaces the bad text; otherwise
        // the second store would report corruption again.
        System.IO.File.WriteAllText(File, "not settings at all");
        var store = new FileSettingsStore(File);
        store.SetInt("bg", 2);
        store.SetInt("mode", 1);
        // No temporary file may be left beside the settings after a save.
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        var again = new FileSettingsStore(File);
        Assert.False(again.LoadedCorrupt);
        Assert.Equal(2, again.GetInt("bg"));
        Assert.Equal(1, again.GetInt("mode"));
    }

    [Fact]
    public void An_unwritable_place_keeps_the_value_for_the_run_without_throwing()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "ragbox");
        // A file that bears the folder's name prevents the folder from being created, so the save
        // fails. SetInt must absorb that and still hold the value in memory.
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        var store = new FileSettingsStore(File);
        store.SetInt("bg", 3);
        Assert.Equal(3, store.GetInt("bg"));
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        // claim, file content, what the message must quote
        { "terminal escapes and a bell", "bg=\u001b[2J\u0007\n", "bg=\\u001b[2J\\u0007" },
        { "backspaces that would rub out the message", "mode=1\b\b\bok\n", "mode=1\\u0008\\u0008\\u0008ok" },
        { "bytes that are not text", "\u0000\u0001garbage", "\\u0000\\u0001garbage" },
        { "a very long line", "x=" + new string('9', 5000), "x=999" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_quoted_short_and_escaped_in_its_message(string claim, string content, string quoted)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        var log = new MemoryLog();
        var store = new FileSettingsStore(File, log);
        Assert.True(store.LoadedCorrupt, claim);
        var message = Assert.Single(log.Errors);
        Assert.Contains(quoted, message);
        // This looks at the message character by character, so a raw line break would fail it as
        // well.
        Assert.DoesNotContain(message, char.IsControl);
        // The path, the reason and a short quote; never the file itself.
        Assert.True(message.Length < File.Length + 160, $"{claim}: {message.Length} characters: {message}");
    }

    [Fact]
    public void An_unwritable_place_is_reported_once_however_often_the_player_clicks()
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(Path.Combine(dir, "ragbox"), "a file where the folder should be");
        var log = new MemoryLog();
        var store = new FileSettingsStore(File, log);
        // All 20 saves fail but only one error may be logged. The value keeps changing in memory:
        // the last click is 19, and 19 % 2 leaves mode at 1.
        for (int click = 0; click < 20; click++) store.SetInt("mode", click % 2);
        var message = Assert.Single(log.Errors);
        Assert.Contains(File, message);
        Assert.Equal(1, store.GetInt("mode"));
    }
}
