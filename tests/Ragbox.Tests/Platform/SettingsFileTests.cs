using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Platform;

/// <summary>The settings file never costs the player a crash or their other settings.</summary>
public class SettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-settings-" + Guid.NewGuid().ToString("N"));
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
        Assert.Equal(expectedBg, store.GetInt("bg", 1));
        Assert.Equal(corrupt, store.LoadedCorrupt);
    }

    [Fact]
    public void A_change_rewrites_the_file_whole_and_survives_a_restart()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, "not settings at all");
        var store = new FileSettingsStore(File);
        store.SetInt("bg", 2);
        store.SetInt("mode", 1);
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
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        var store = new FileSettingsStore(File);
        store.SetInt("bg", 3);
        Assert.Equal(3, store.GetInt("bg"));
    }
}
