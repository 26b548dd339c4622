/*
 * Starts the desktop binary as a separate process once per table row, then checks its exit status,
 * both output streams and the pictures it leaves behind. The test method makes a fresh folder,
 * lets Fixtures fill it with the files the rows name, takes a display from VirtualDisplay or a
 * dead number from UnservedDisplay, and hands the environment and arguments to DesktopRun. Rows
 * share no folder, so what one run writes cannot affect the next. Fixture names and table rows
 * must change together, because the rows refer to them by plain text.
 */
using Ragbox.Desktop;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>
/// The desktop binary started the wrong way: each start ends with one clear line on standard
/// error and the documented exit status, never a crash, a stack trace or a silent success.
/// </summary>
public sealed class BadInvocationTests(ITestOutputHelper output)
{
    /// <summary>
    /// The rows are built before the temporary folder exists, so they carry this text and the test
    /// swaps in the real path. Rows without a $ prefix spell {dir} out literally, which must stay
    /// equal to this value.
    /// </summary>
    private const string Dir = "{dir}";

    /// <summary>Where the window tries to open.</summary>
    public enum Screen
    {
        /// <summary>Never gets that far: refused before any window.</summary>
        None,
        /// <summary>A working (virtual) display.</summary>
        Working,
        /// <summary>DISPLAY names a display nobody serves.</summary>
        Unreachable,
        /// <summary>DISPLAY (and WAYLAND_DISPLAY) unset.</summary>
        Unset,
        /// <summary>A display whose server has no OpenGL (GLX).</summary>
        WithoutOpenGl,
    }

    /// <summary>
    /// Several rows sit just past a limit to pin it: 10000001 frames against 10000000, 8193 pixels
    /// against 8192, clip widths 63 and 1921 around the range 64 to 1920.
    /// </summary>
    public static TheoryData<string, Screen, string, int, string> Cases => new()
    {
        // claim, display, arguments ({dir} is a fresh folder of fixtures), exit status, message on stderr
        { "a stale DISPLAY", Screen.Unreachable, "--frames 5", ExitStatus.NoWindow, "cannot open the X display ':" },
        { "a display without OpenGL", Screen.WithoutOpenGl, "--frames 5", ExitStatus.NoWindow, "has no OpenGL" },
        { "no DISPLAY at all", Screen.Unset, "--frames 5", ExitStatus.NoWindow, "DISPLAY is not set" },
        { "a screenshot folder under a file", Screen.None, $"--frames 5 --screenshot {Dir}/blocker/shots/a.png", ExitStatus.ScreenshotFailed, "cannot create the folder" },
        { "a script screenshot folder under a file", Screen.None, $"--script {Dir}/shot-blocked.txt", ExitStatus.ScreenshotFailed, "cannot create the folder" },
        { "a screenshot onto a folder", Screen.Working, $"--frames 5 --screenshot {Dir}/taken.png", ExitStatus.ScreenshotFailed, "screenshot {dir}/taken.png cannot be saved" },
        { "an icon folder under a file", Screen.None, $"--render-icon {Dir}/blocker/icons", ExitStatus.ScreenshotFailed, "the icon cannot be written to {dir}/blocker/icons" },
        { "a frame near 2^31", Screen.None, $"--script {Dir}/huge-frame.txt", ExitStatus.BadInput, "huge-frame.txt:2: frame number must be from 1 to 10000000" },
        { "a drag that would overflow the frame counter", Screen.None, $"--script {Dir}/overflow-drag.txt", ExitStatus.BadInput, "overflow-drag.txt:1: FRAMES must be from 1 to 10000000" },
        { "a script over the size limit", Screen.None, $"--script {Dir}/too-big.txt", ExitStatus.BadInput, $"scripts are limited to {ScriptParser.MaxBytes} bytes" },
        { "an endless device given as the script", Screen.None, "--script /dev/zero", ExitStatus.BadInput, "script /dev/zero is a device, not a file" },
        { "a FIFO given as the script (it would block the start)", Screen.None, $"--script {Dir}/pipe", ExitStatus.BadInput, "pipe is a FIFO (named pipe), not a file" },
        { "a folder given as the script", Screen.None, $"--script {Dir}/folder", ExitStatus.BadInput, "is a folder, not a file" },
        { "a script that is not there", Screen.None, $"--script {Dir}/missing.txt", ExitStatus.BadInput, "script file not found" },
        { "--frames past the limit", Screen.None, "--frames 10000001", ExitStatus.BadInput, "--frames needs an integer from 1 to 10000000" },
        { "--size past 8192", Screen.None, "--size 8193x720", ExitStatus.BadInput, "each side from 64 to 8192 pixels" },
        { "an autosave interval of zero", Screen.None, "--autosave-every 0", ExitStatus.BadInput, "--autosave-every needs a number of seconds from 0.1 to 3600, got '0'" },
        { "a negative autosave interval", Screen.None, "--autosave-every -5", ExitStatus.BadInput, "--autosave-every needs a number of seconds from 0.1 to 3600, got '-5'" },
        { "an autosave interval past an hour", Screen.None, "--autosave-every 3600.5", ExitStatus.BadInput, "--autosave-every needs a number of seconds from 0.1 to 3600, got '3600.5'" },
        { "an autosave interval that is no number", Screen.None, "--autosave-every NaN", ExitStatus.BadInput, "--autosave-every needs a number of seconds from 0.1 to 3600, got 'NaN'" },
        { "an autosave interval without its value", Screen.None, "--autosave-every", ExitStatus.BadInput, "--autosave-every needs a value" },
        { "a damaged replay plays nothing", Screen.None, $"--replay {Dir}/damaged.ragreplay --frames 5 --screenshot {Dir}/shots/r.png", ExitStatus.BadInput, "the replay 'damaged.ragreplay' is refused: The replay file is damaged (its checksum does not match)." },
        { "a room file given as the replay", Screen.None, $"--replay {Dir}/room.ragroom", ExitStatus.BadInput, "is refused: This is not a replay file." },
        { "a replay that is not there", Screen.None, $"--replay {Dir}/missing.ragreplay", ExitStatus.BadInput, "is refused: There is no replay file 'missing.ragreplay'." },
        { "a FIFO given as the replay (it would block the start)", Screen.None, $"--replay {Dir}/pipe", ExitStatus.BadInput, "'pipe' is a FIFO (named pipe), not a replay" },
        { "a clip narrower than 64 pixels", Screen.None, "--clip-width 63", ExitStatus.BadInput, "--clip-width needs an integer from 64 to 1920, got '63'" },
        { "a clip wider than 1920 pixels", Screen.None, "--clip-width 1921", ExitStatus.BadInput, "--clip-width needs an integer from 64 to 1920, got '1921'" },
        { "a good run, for contrast", Screen.Working, $"--frames 5 --screenshot {Dir}/shots/fine.png", ExitStatus.Done, "screenshot {dir}/shots/fine.png" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_start_says_what_is_wrong_and_exits_with_its_status(string claim, Screen screen, string arguments, int status, string message)
    {
        var dir = Directory.CreateTempSubdirectory("ragbox-start-");
        try
        {
            Fixtures(dir.FullName);
            // Server options force a private Xvfb even when DISPLAY is set, so the GLX row never
            // runs on the user's own display. The server is stopped when the try block ends,
            // before the folder is deleted.
            using var display = screen switch
            {
                Screen.Working => VirtualDisplay.Open(output),
                Screen.WithoutOpenGl => VirtualDisplay.Open(output, "-extension", "GLX"),
                _ => null,
            };
            // The pattern takes in both screens before && applies, so this reads as (Working or
            // WithoutOpenGl) and no display. The row then passes without a run; on CI, Open has
            // already failed the test.
            if (screen is Screen.Working or Screen.WithoutOpenGl && display == null) return;
            // The child inherits the test's environment, and DesktopRun removes a variable whose
            // value is null. Leaving WAYLAND_DISPLAY out of this table would let a developer's
            // Wayland session reach the child.
            var environment = new Dictionary<string, string?>
            {
                ["DISPLAY"] = screen switch
                {
                    Screen.Working or Screen.WithoutOpenGl => display!.Name,
                    Screen.Unreachable => UnservedDisplay(),
                    Screen.Unset => null,
                    // Refused before any window: a display that would fail if it were tried.
                    _ => UnservedDisplay(),
                },
                ["WAYLAND_DISPLAY"] = null,
            };
            // Splitting on single spaces means no argument may contain one, the folder's path
            // included. A lone "--autosave-every" becomes one argument, which is how the missing
            // value is tested.
            var args = arguments.Replace(Dir, dir.FullName).Split(' ');
            // A start that blocks, as on a FIFO, fails here after DesktopRun's timeout instead of
            // hanging the test run.
            var run = DesktopRun.Start(dir.FullName, environment, args);
            output.WriteLine($"{claim}: exit {run.Code}\n{run.Log}");

            string expected = message.Replace(Dir, dir.FullName);
            Assert.True(run.Code == status, $"{claim}: exit status {run.Code}, expected {status}:\n{run.Log}");
            Assert.Contains(expected, run.Stderr);
            // Messages go to stderr; stdout stays free, the window library's own lines included.
            Assert.True(run.Stdout.Length == 0, $"{claim}: something went to stdout:\n{run.Stdout}");
            // .NET stack trace lines begin with this indented "at", so a match means an
            // exception's trace reached the user.
            Assert.DoesNotContain("   at ", run.Stderr);
            Assert.DoesNotContain("Unhandled exception", run.Stderr);
            // A row expecting Done must save shots/fine.png, since that name is fixed here. In the
            // other rows the search covers files only, so the fixture folder named taken.png does
            // not count as a picture.
            if (status == ExitStatus.Done) Assert.True(File.Exists(Path.Combine(dir.FullName, "shots", "fine.png")), "the good run saved no picture");
            else Assert.False(Directory.EnumerateFiles(dir.FullName, "*.png", SearchOption.AllDirectories).Any(), $"{claim}: a picture was written anyway");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static void Fixtures(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where a folder would go");
        // A folder already holding the picture's name makes the save itself fail, after the window
        // has opened.
        Directory.CreateDirectory(Path.Combine(dir, "taken.png"));
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        Assert.Equal(0, NotAFileTests.MakeFifo(Path.Combine(dir, "pipe")));
        File.WriteAllText(Path.Combine(dir, "shot-blocked.txt"), $"5 screenshot {Path.Combine(dir, "blocker", "a.png")}\n");
        // The length 3 agrees with the body "abc", leaving the checksum as the mismatch the row
        // expects to be reported.
        File.WriteAllText(Path.Combine(dir, "damaged.ragreplay"), $"RAGBOX REPLAY\nformat 1\nlength 3\nsha256 {new string('0', 64)}\n\nabc");
        // The doubled braces come out as {}, two characters, matching the length line. The first
        // line marks it as a room, which is what the replay row needs.
        File.WriteAllText(Path.Combine(dir, "room.ragroom"), $"RAGBOX ROOM\nformat 1\nlength 2\nsha256 {new string('0', 64)}\n\n{{}}");
        File.WriteAllText(Path.Combine(dir, "huge-frame.txt"), "1 move 10 10\n2147483647 down\n");
        // Start frame and duration add up to 2147483700, which is 53 more than an int can hold.
        File.WriteAllText(Path.Combine(dir, "overflow-drag.txt"), "100 drag 0 0 10 10 2147483600\n");
        using var big = File.Create(Path.Combine(dir, "too-big.txt"));
        var line = "# a comment line that pads the script out past the size limit\n"u8.ToArray();
        // Whole lines are added until the size exceeds the limit, not merely reaches it. With
        // 62-byte lines and a limit of 124, the passes at 0, 62 and 124 all write, giving 186
        // bytes.
        for (long written = 0; written <= ScriptParser.MaxBytes; written += line.Length) big.Write(line);
    }

    /// <summary>A display number with no server behind it on this machine.</summary>
    private static string UnservedDisplay()
    {
        // The range lies clear of :90 to :129, where VirtualDisplay starts its servers. Either a
        // socket or a lock file rules a number out, even one left by a dead server.
        for (int n = 250; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("every display number from :250 to :399 seems taken");
    }
}
