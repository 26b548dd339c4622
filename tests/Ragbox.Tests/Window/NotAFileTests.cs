using System.Runtime.InteropServices;
using Ragbox.Desktop;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>
/// The real binary with a settings file that is not a file: refused at once with a message, the
/// game starts with its defaults, and a quitting signal during start-up ends it.
/// </summary>
public sealed class NotAFileTests(ITestOutputHelper output)
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Makes a FIFO (a named pipe); 0 when it was made.</summary>
    internal static int MakeFifo(string path) => mkfifo(path, 0x1B6); // rw-rw-rw-

    /// <summary>What stands where the settings file goes, and how the message names it.</summary>
    public static TheoryData<string, string> NotFiles() => new()
    {
        { "a FIFO", "is a FIFO (named pipe), not a file" },
        { "a folder", "is a folder, not a file" },
        { "a link to a device", "is a device, not a file" },
    };

    private static string Settings(string dir, string what)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "ragbox")).FullName;
        var path = Path.Combine(folder, "settings.txt");
        switch (what)
        {
            case "a FIFO": Assert.Equal(0, MakeFifo(path)); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_settings_file_that_is_not_a_file_is_refused_at_once_and_the_game_runs_on_its_defaults(string what, string message)
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-settings-");
        try
        {
            Settings(dir.FullName, what);
            var shot = Path.Combine(dir.FullName, "shot.png");
            var run = DesktopRun.Start(dir.FullName, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, "--frames", "5", "--screenshot", shot);
            output.WriteLine(run.Log);
            Assert.True(run.Code == ExitStatus.Done, $"{what}: exit {run.Code}:\n{run.Log}");
            Assert.Contains(message, run.Stderr);
            Assert.Contains("using defaults", run.Stderr);
            Assert.True(File.Exists(shot), "the game did not run");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_quitting_signal_during_start_up_ends_the_game_at_once()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-settings-");
        try
        {
            // The FIFO once held the start here for good, deaf to the signal.
            Settings(dir.FullName, "a FIFO");
            using var game = LiveDesktop.Start(dir.FullName, display.Name, "--frames", "100000");
            game.WaitFor(l => l.Contains("settings.txt could not be read", StringComparison.Ordinal), "the settings refused", seconds: 20);
            game.Signal(LiveDesktop.SIGTERM);
            int code = game.WaitForExit(seconds: 20);
            output.WriteLine(game.Log);
            Assert.Equal(ExitStatus.Done, code);
            Assert.Contains("SIGTERM", game.Log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
