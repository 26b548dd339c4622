/*
 * Checks the release from outside, through its files, its running process and its screenshots. All
 * tests share one ReleaseBuild, which is only read here; each test works in folders of its own
 * from NewFolder, so their order does not matter. Launch runs the packaged game with a bare
 * environment and gathers its output and mapped files, while Script runs the install scripts,
 * whose effect is judged by comparing a Snapshot from before with one from after. Button positions
 * come from a SceneHarness laid out at the same window size, and the screenshots are compared
 * pixel by pixel.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Window;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ragbox.Tests.Packaging;

/// <summary>
/// The release a player downloads: the archive unpacked in a fresh folder runs in a fresh home
/// with no .NET anywhere it can see, shows the menu and the room, keeps a room with every item
/// through a save and a load (the build is trimmed, and rooms are read by reflection), and its
/// install script puts a valid menu entry in place that uninstall takes away again without a trace.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReleaseTests(ReleaseBuild build, ITestOutputHelper output) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// The size is passed to the game, set on the harness camera and demanded by Decode, so a
    /// position from the layout is also a pixel in a screenshot. The fixed band in AlikeShare
    /// relies on it too.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    // Measured at 26.6 MiB; the imaging library's other platforms or an untrimmed framework
    // would each take it well past this.
    private const long MaxArchiveBytes = 34L << 20;

    [Fact]
    public void The_archive_is_small_and_holds_only_this_platforms_native_files()
    {
        output.WriteLine($"{Path.GetFileName(build.Archive)}: {build.ArchiveBytes / 1048576.0:0.0} MiB");
        // 34L << 20 is 35,651,584 bytes; shifting back by 20 gives the 34 in the message.
        Assert.True(build.ArchiveBytes <= MaxArchiveBytes,
            $"the archive is {build.ArchiveBytes / 1048576.0:0.0} MiB, over the bound of {MaxArchiveBytes >> 20} MiB");
        Assert.Equal($"ragbox-{GameVersion.Text}-linux-x64.tar.gz", Path.GetFileName(build.Archive));

        var files = Directory.GetFiles(build.Unpacked, "*", SearchOption.AllDirectories);
        // Windows libraries are matched by their exact file names, since managed assemblies also
        // end in .dll and belong in the archive. A runtimes folder at any depth counts as foreign.
        var foreign = files.Where(f => f.EndsWith(".dylib", StringComparison.Ordinal) || Path.GetFileName(f) is "libSkiaSharp.dll" or "libHarfBuzzSharp.dll" or "raylib.dll"
            || f.Contains($"{Path.DirectorySeparatorChar}runtimes{Path.DirectorySeparatorChar}", StringComparison.Ordinal)).ToList();
        Assert.True(foreign.Count == 0, "native files of other platforms: " + string.Join(", ", foreign));
        var natives = files.Where(f => f.EndsWith(".so", StringComparison.Ordinal)).ToList();
        // The slash makes the whole file name match. These two checks also keep the loop below
        // from passing on an empty list.
        Assert.Contains(natives, f => f.EndsWith("/libSkiaSharp.so", StringComparison.Ordinal));
        Assert.Contains(natives, f => f.EndsWith("/libraylib.so", StringComparison.Ordinal));
        foreach (var so in natives)
            Assert.True(IsX64Elf(so), $"{so} is not an x86-64 library");

        // What the player reads and runs first.
        string readme = File.ReadAllText(Path.Combine(build.Unpacked, "README.md"));
        // The command in the readme names the version, so it has to change along with
        // GameVersion.Text.
        Assert.Contains($"tar -xzf ragbox-{GameVersion.Text}-linux-x64.tar.gz", readme);
        Assert.Contains("~/.local/lib/ragbox/uninstall", readme);
        foreach (int size in AppIcon.Sizes) Assert.True(File.Exists(Path.Combine(build.Unpacked, "icons", AppIcon.FileName(size))));
        // Tests only the owner's execute bit, as it stands after unpacking.
        Assert.True((File.GetUnixFileMode(Path.Combine(build.Unpacked, "install")) & UnixFileMode.UserExecute) != 0, "install is not executable");
    }

    [Fact]
    public void The_unpacked_archive_plays_saves_and_loads_a_room_in_a_fresh_home_without_dotnet()
    {
        using var display = VirtualDisplay.Open(output);
        // Without a display the test ends here with nothing checked.
        if (display == null) return;

        string home = build.NewFolder("home");
        string shots = build.NewFolder("shots");
        // A PATH with nothing on it: no dotnet to fall back on, and no DOTNET_ROOT either.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = build.NewFolder("empty-bin"), ["DISPLAY"] = display.Name };
        string exe = Path.Combine(build.Unpacked, "ragbox");
        string Shot(string name) => Path.Combine(shots, name + ".png");

        // Where the menu's buttons are on a 1280 x 720 window, from a headless copy of it.
        var menu = SceneHarness.Menu();
        // The viewport has to be set before any bounds are read, because the layout is worked out
        // for that size.
        menu.Scene.MainCamera!.SetViewport(Width, Height);
        var play = Bounds(menu, "PlayButton").Center;
        var versionLabel = Bounds(menu, "version");

        // First run: the menu, Play, every inventory item placed in two rows across the room, then
        // quit, which keeps the room in the autosave.
        var entries = InventoryCatalogue.Entries;
        var script = new StringBuilder();
        // Each script line opens with the step it is due at. The press and the release are on
        // separate steps after the move, and the room gets until step 40 before its picture.
        script.AppendLine($"10 screenshot {Shot("menu")}");
        script.AppendLine($"12 move {play.X:0} {play.Y:0}");
        script.AppendLine("14 down");
        script.AppendLine("15 up");
        script.AppendLine($"40 screenshot {Shot("room")}");
        for (int i = 0; i < entries.Length; i++)
        {
            // The distance between the walls less two units at either side, so that no item is
            // placed against a wall.
            float span = 2 * RoomBuilder.WallInnerX - 4;
            // Integer division puts two items in each column, and the count of columns is rounded
            // up. With 5 entries there are 3 columns: items 0 and 1 stand at 1/6 of the span, 2
            // and 3 at 3/6, and item 4 at 5/6.
            float x = -RoomBuilder.WallInnerX + 2 + span * ((i / 2) + 0.5f) / ((entries.Length + 1) / 2);
            // Even items start 1.5 units above the floor and odd ones 4.5, so the two of a column
            // do not start inside each other.
            float y = RoomBuilder.FloorTop + 1.5f + (i % 2) * 3f;
            // One item a step, from the step after the picture of the empty room. Invariant
            // formatting keeps the decimal point whatever the machine's culture.
            script.AppendLine(FormattableString.Invariant($"{41 + i} place {entries[i].Template} {x:0.00} {y:0.00}"));
        }
        // The last item is placed at step 40 + entries.Length, which leaves 61 steps for the items
        // to fall and settle before the picture.
        int last = 41 + entries.Length + 60;
        script.AppendLine($"{last} screenshot {Shot("full")}");
        string first = Path.Combine(shots, "first.txt");
        File.WriteAllText(first, script.ToString());

        var run = Launch(exe, env, "--script", first, "--size", $"{Width}x{Height}");
        output.WriteLine(run.Log);
        Assert.True(run.Code == 0, $"the packaged game exited with {run.Code}:\n{run.Log}");
        // The version has to be the very first line on stderr; Launch drops the ALSA lines that
        // could otherwise come before it.
        Assert.Equal($"ragbox: Ragbox {GameVersion.Text}", run.Stderr.Split('\n')[0]);
        Assert.DoesNotContain("was not placed", run.Stderr);
        AssertNothingFromTheSdk(run.Mapped);

        // Second run: Continue in the menu loads the autosave, with nothing lost on the way.
        string rooms = Path.Combine(home, ".local", "share", "ragbox", "rooms");
        Assert.True(File.Exists(Path.Combine(rooms, "autosave.ragroom")), "the room was not kept in ~/.local/share/ragbox/rooms");
        // The harness menu reads the same rooms folder as the game, so that ContinueButton is
        // measured in a menu that has this autosave to offer.
        var menuWithRoom = SceneHarness.Menu(rooms: new RoomLibrary(rooms));
        menuWithRoom.Scene.MainCamera!.SetViewport(Width, Height);
        var cont = Bounds(menuWithRoom, "ContinueButton").Center;
        string second = Path.Combine(shots, "second.txt");
        File.WriteAllText(second, $"""
            10 move {cont.X:0} {cont.Y:0}
            12 down
            13 up
            16 screenshot {Shot("loaded")}
            """);
        // The same env means the same HOME, which is how the second run finds what the first one
        // saved.
        var again = Launch(exe, env, "--script", second, "--size", $"{Width}x{Height}");
        output.WriteLine(again.Log);
        Assert.True(again.Code == 0, $"the packaged game exited with {again.Code}:\n{again.Log}");
        // Any field or type the trimmed build lost would show as a note after the words.
        Assert.Contains("ragbox: Loaded the autosave\n", again.Stderr);
        AssertNothingFromTheSdk(again.Mapped);
        // Copied out before the picture checks, so the screenshots are at hand when one of those
        // fails.
        KeepShots(shots);

        using var m = Decode(Shot("menu"));
        using var r = Decode(Shot("room"));
        using var full = Decode(Shot("full"));
        using var loaded = Decode(Shot("loaded"));
        // A blank picture has one colour or a few; 200 is a floor for a drawn scene, not a measure
        // of its quality.
        Assert.True(DistinctColours(m) >= 200, "the menu looks blank");
        Assert.True(DistinctColours(r) >= 200, "the room looks blank");
        int lit = TextPixels(m, versionLabel);
        output.WriteLine($"version label: {lit} text pixels in {versionLabel}");
        Assert.True(lit >= 40, $"the menu's corner shows no version text ({lit} text pixels in {versionLabel})");
        Assert.True(AlikeShare(m, r) < 0.5, "Play did not leave the menu");
        Assert.True(AlikeShare(r, full) < 0.8, "the items placed did not show in the room");

        // The loaded room is the room with every item, not a fresh one.
        double asSaved = AlikeShare(full, loaded), asFresh = AlikeShare(r, loaded);
        output.WriteLine($"loaded room alike the saved one {asSaved:P0}, the fresh one {asFresh:P0}");
        // With 85% alike the saved room, a fresh-room share of 78% passes, but 80% fails because
        // the lead is only five points.
        Assert.True(asSaved >= 0.8 && asSaved > asFresh + 0.06,
            $"the loaded room does not look like the saved one ({asSaved:P0} alike; a fresh room {asFresh:P0})");

        // Cached art and rooms went to the usual places in the fresh home, and nothing else did.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(home, ".cache", "ragbox"), "*", SearchOption.AllDirectories));
        // The listing includes the folders themselves, so the parents the game must create, such
        // as .local and .local/share, are allowed by exact name. Anything else directly inside
        // them is reported.
        var written = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p))
            .Where(p => !(p.StartsWith(".cache/ragbox", StringComparison.Ordinal) || p.StartsWith(".config/ragbox", StringComparison.Ordinal)
                || p.StartsWith(".local/share/ragbox", StringComparison.Ordinal) || p is ".cache" or ".config" or ".local" or ".local/share"))
            .ToList();
        Assert.True(written.Count == 0, "the game wrote outside its folders in the home: " + string.Join(", ", written));
    }

    /// <summary>
    /// The SVG and imaging libraries are trimmed in the release (they say they may be): a drawing
    /// that lost an element, an attribute or a gradient to the trimmer would show here.
    /// </summary>
    [Fact]
    public void The_packaged_game_draws_the_room_as_the_development_build_does()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        string shots = build.NewFolder("compare");
        // Both builds get the same scene, frame count, seed and size, so a difference in the
        // pictures comes from the build and not from chance.
        string[] args = ["--scene", "SampleScene", "--frames", "30", "--seed", "1", "--size", $"{Width}x{Height}"];

        string devShot = Path.Combine(shots, "dev.png");
        var dev = DesktopRun.Start(build.NewFolder("dev-home"), new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, [.. args, "--screenshot", devShot]);
        Assert.True(dev.Code == 0, dev.Log);
        string home = build.NewFolder("packaged-home");
        string packagedShot = Path.Combine(shots, "packaged.png");
        var packaged = Launch(Path.Combine(build.Unpacked, "ragbox"),
            new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = build.NewFolder("empty-bin"), ["DISPLAY"] = display.Name },
            [.. args, "--screenshot", packagedShot]);
        Assert.True(packaged.Code == 0, packaged.Log);
        KeepShots(shots);

        using var a = Decode(devShot);
        using var b = Decode(packagedShot);
        var pa = a.Pixels;
        var pb = b.Pixels;
        // Zip pairs pixels by index and would stop at the shorter array; Decode has already held
        // both pictures to one size, so each pair is the same point.
        int same = pa.Zip(pb).Count(p => p.First == p.Second);
        output.WriteLine($"{same} of {pa.Length} pixels the same");
        // One pixel of exactly this magenta is enough to fail, even where the share below would
        // let it through.
        Assert.True(pb.All(c => c != new SKColor(255, 0, 255)), "the packaged game drew a missing-art marker");
        // Of 921,600 pixels at least 920,679 must match, so up to 921 may differ.
        Assert.True(same >= pa.Length * 0.999, $"the packaged game's room differs from the development build's in {pa.Length - same} pixels");
    }

    [Fact]
    public void Install_puts_a_valid_menu_entry_and_the_icons_in_place_and_uninstall_leaves_the_prefix_as_it_was()
    {
        // A prefix with a space, holding things of other programs in the folders the install uses.
        string prefix = Path.Combine(build.NewFolder("prefix"), "my apps");
        Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        Directory.CreateDirectory(Path.Combine(prefix, "share", "icons", "hicolor", "48x48", "apps"));
        File.WriteAllText(Path.Combine(prefix, "share", "icons", "hicolor", "48x48", "apps", "other.png"), "not ours");
        Directory.CreateDirectory(Path.Combine(prefix, "bin"));
        // The link is there to show that uninstall leaves links of other programs alone; Snapshot
        // records its target without following it.
        File.CreateSymbolicLink(Path.Combine(prefix, "bin", "tool"), "/usr/bin/true");
        // Taken after the other programs' things are in place and before the install, as the state
        // uninstall has to bring back.
        var before = Snapshot(prefix);

        var (code, log) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", prefix);
        output.WriteLine(log);
        Assert.True(code == 0, $"install failed with {code}:\n{log}");

        string entry = Path.Combine(prefix, "share", "applications", "ragbox.desktop");
        Validate(entry);
        var lines = File.ReadAllLines(entry);
        // Single throws unless there is exactly one Exec line, so a missing or doubled one fails
        // too.
        string exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // The quotes matter because the prefix holds a space: unquoted, the command would be split
        // at "my".
        Assert.Equal($"\"{prefix}/lib/ragbox/ragbox\"", exec);
        Assert.Contains("Icon=ragbox", lines);
        foreach (int size in AppIcon.Sizes)
        {
            using var icon = SKBitmap.Decode(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "ragbox.png"));
            // Decode returns null for a picture it cannot read, which has to be caught before its
            // size is asked for.
            Assert.NotNull(icon);
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        // The command the entry and the link start is the game.
        var version = ReleaseBuild.Run(Path.Combine(prefix, "bin", "ragbox"), ["--version"], prefix, TimeSpan.FromMinutes(1),
            new Dictionary<string, string> { ["HOME"] = prefix, ["PATH"] = "/nowhere" });
        // Run merges both streams, so a warning on stderr would fail this as surely as a wrong
        // version.
        Assert.Equal((0, GameVersion.Text + "\n"), version);

        // A second install over the first is refused and changes nothing.
        var installed = Snapshot(prefix);
        var (twice, twiceLog) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", prefix);
        Assert.NotEqual(0, twice);
        Assert.Contains("already installed", twiceLog);
        Assert.Equal(installed, Snapshot(prefix));

        // No prefix is passed: the installed copy has to work on the one it lies in.
        var (removed, removeLog) = Script(Path.Combine(prefix, "lib", "ragbox", "uninstall"));
        output.WriteLine(removeLog);
        Assert.True(removed == 0, $"uninstall failed with {removed}:\n{removeLog}");
        // Equal snapshots mean that nothing of the install is left and that the other programs'
        // files kept their content and mode.
        Assert.Equal(before, Snapshot(prefix));
    }

    [Fact]
    public void A_prefix_the_install_made_is_gone_again_after_uninstall_but_one_under_a_missing_folder_is_refused()
    {
        string parent = build.NewFolder("parent");
        // The parent is recorded rather than the prefix, since the prefix does not exist yet and
        // has to be gone again at the end.
        var before = Snapshot(parent);
        string prefix = Path.Combine(parent, "new prefix");
        var (code, log) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", prefix);
        Assert.True(code == 0, log);
        Assert.True(File.Exists(Path.Combine(prefix, "bin", "ragbox")));
        // This goes through the unpacked install script with --uninstall, where the test above
        // uses the installed uninstall script.
        var (removed, removeLog) = Script(Path.Combine(build.Unpacked, "install"), "--uninstall", "--prefix", prefix);
        // The log is searched as well, because a script may exit with 0 and still report something
        // it kept.
        Assert.True(removed == 0 && !removeLog.Contains("kept", StringComparison.Ordinal), removeLog);
        Assert.Equal(before, Snapshot(parent));

        // Folders above the prefix would be left behind by uninstall, so the install makes none.
        var (deep, deepLog) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", Path.Combine(parent, "a", "b"));
        // Neither "a" nor "b" exists, so the prefix's own parent is missing; in the case above
        // only the last folder was.
        Assert.NotEqual(0, deep);
        Assert.Contains("does not exist", deepLog);
        Assert.Equal(before, Snapshot(parent));
    }

    [Fact]
    public void Install_stops_before_writing_anything_when_a_file_of_someone_else_is_in_its_way()
    {
        string prefix = build.NewFolder("taken");
        Directory.CreateDirectory(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps"));
        File.WriteAllText(Path.Combine(prefix, "share", "icons", "hicolor", "256x256", "apps", "ragbox.png"), "someone else's icon");
        // Only one icon size is taken, so the comparison below also shows whether other files were
        // written before the clash was found.
        var before = Snapshot(prefix);

        var (code, log) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", prefix);
        Assert.NotEqual(0, code);
        Assert.Contains("256x256/apps/ragbox.png is in the way", log);
        Assert.Equal(before, Snapshot(prefix));
    }

    /// <summary>Manifest lines that would make uninstall remove what no install makes.</summary>
    [Theory]
    [InlineData("f ../outside.txt")]
    [InlineData("f lib/ragbox/../../../outside.txt")]
    [InlineData("f /etc/hostname")]
    [InlineData("f share/documents/letter.txt")]
    [InlineData("d share/documents")]
    [InlineData("x lib/ragbox/ragbox")]
    public void Uninstall_refuses_a_manifest_naming_what_the_install_does_not_make_and_removes_nothing(string line)
    {
        string prefix = build.NewFolder("tampered");
        // A real install comes first, so every manifest line but the added one is genuine. Of the
        // added paths, lib/ragbox/../../../outside.txt is back at the prefix after two steps up
        // and outside it after the third.
        var (code, log) = Script(Path.Combine(build.Unpacked, "install"), "--prefix", prefix);
        Assert.True(code == 0, log);
        // These exist so that the lines naming share/documents point at something that could
        // really be removed.
        Directory.CreateDirectory(Path.Combine(prefix, "share", "documents"));
        File.WriteAllText(Path.Combine(prefix, "share", "documents", "letter.txt"), "keep me");
        // The line goes last: a script that removed files while reading would have deleted the
        // genuine ones before meeting it, and the snapshot would differ.
        File.AppendAllText(Path.Combine(prefix, "lib", "ragbox", "install-manifest.txt"), line + "\n");
        var before = Snapshot(prefix);

        var (refused, refusal) = Script(Path.Combine(prefix, "lib", "ragbox", "uninstall"));
        output.WriteLine(refusal);
        Assert.NotEqual(0, refused);
        Assert.Contains("nothing was removed", refusal);
        Assert.Equal(before, Snapshot(prefix));
    }

    // ---- the packaged game's process ----

    private sealed record Packaged(int Code, string Stdout, string Stderr, IReadOnlySet<string> Mapped)
    {
        /// <summary>
        /// All of stdout and then all of stderr, so the order of lines across the two is not the
        /// order in time.
        /// </summary>
        public string Log => Stdout + Stderr;
    }

    /// <summary>
    /// Runs the packaged game with only <paramref name="env"/> for environment, reading which files
    /// it has mapped (libraries, assemblies) from /proc while it runs.
    /// </summary>
    private static Packaged Launch(string exe, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        // The home doubles as the working folder, so env must contain HOME or the indexer throws.
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = env["HOME"], RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The new process would otherwise inherit the test runner's variables, so they are cleared
        // before env is added.
        psi.Environment.Clear();
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var mapped = new HashSet<string>(StringComparer.Ordinal);
        using var p = new Process { StartInfo = psi };
        // The handlers run on other threads, hence the locks. A null Data marks the end of the
        // stream and is not a line. The two streams are kept apart because the tests make claims
        // about stderr alone.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, e) =>
        {
            // Messages of the machine's sound library are dropped, as they depend on the machine
            // and would upset the check of the first line.
            if (e.Data != null && !e.Data.StartsWith("ALSA lib ", StringComparison.Ordinal)) lock (stderr) stderr.Append(e.Data).Append('\n');
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var until = DateTime.UtcNow + DesktopRun.Timeout;
        // Each wait that runs out after 100 ms is used to sample the mapped files. The set grows
        // over the whole run, so a library unloaded later still counts, while a process that ends
        // within the first wait is not sampled at all.
        while (!p.WaitForExit(100))
        {
            ReadMaps(p.Id, mapped);
            if (DateTime.UtcNow > until)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                Assert.Fail($"the packaged game did not finish within {DesktopRun.Timeout.TotalSeconds} s:\n{stdout}{stderr}");
            }
        }
        // The wait with a timeout can return before the redirected output has been read to its
        // end; this one also waits for that, so no last lines are lost.
        p.WaitForExit();
        lock (stdout) lock (stderr) return new Packaged(p.ExitCode, stdout.ToString(), stderr.ToString(), mapped);
    }

    private static void ReadMaps(int pid, HashSet<string> into)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/maps"))
            {
                // The path is the only column of a maps line that holds a slash, so it runs from
                // the first slash to the end; memory without a file has none and is skipped. The
                // kernel adds " (deleted)" to files since unlinked, which is removed so that the
                // path still compares.
                int slash = line.IndexOf('/');
                if (slash >= 0) into.Add(line[slash..].Replace(" (deleted)", "", StringComparison.Ordinal));
            }
        }
        // The process may end between two reads.
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The runtime came from the archive; not one file was mapped from the installed .NET.</summary>
    private void AssertNothingFromTheSdk(IReadOnlySet<string> mapped)
    {
        // The test's own runtime lies in shared/Microsoft.NETCore.App/VERSION under the .NET root,
        // so three steps up give that root.
        string sdk = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..")));
        output.WriteLine($"{mapped.Count} files mapped; the installed .NET is at {sdk}");
        // These two come first because an empty set of files would pass the check on the installed
        // .NET without proving anything.
        Assert.Contains(mapped, f => f.StartsWith(build.Unpacked + "/", StringComparison.Ordinal) && f.EndsWith("/libcoreclr.so", StringComparison.Ordinal));
        Assert.Contains(mapped, f => f.StartsWith(build.Unpacked + "/", StringComparison.Ordinal) && f.EndsWith("/Ragbox.Game.dll", StringComparison.Ordinal));
        // The slash after the root keeps a neighbouring folder whose name merely begins the same
        // from matching.
        var fromSdk = mapped.Where(f => f.StartsWith(sdk + "/", StringComparison.Ordinal)).ToList();
        Assert.True(fromSdk.Count == 0, "the packaged game used the installed .NET: " + string.Join(", ", fromSdk.Take(5)));
    }

    // ---- install scripts and folders ----

    private static (int Code, string Log) Script(string path, params string[] args) =>
        ReleaseBuild.Run("bash", [path, .. args], Path.GetTempPath(), TimeSpan.FromMinutes(2));

    /// <summary>Every entry under the folder with its kind, mode and content (or link target).</summary>
    private static Dictionary<string, string> Snapshot(string folder)
    {
        // The folder itself is entered as ".", so a change to its own mode shows too.
        var all = new Dictionary<string, string>(StringComparer.Ordinal) { ["."] = "d " + File.GetUnixFileMode(folder) };
        // AttributesToSkip defaults to hidden and system entries; 0 brings in dot files, which
        // count as hidden here.
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            string rel = Path.GetRelativePath(folder, path);
            // Links are asked about first, because Directory.Exists follows them: a link to a
            // folder would pass for a folder, and a dangling one would fail on reading.
            if (info.LinkTarget != null) all[rel] = "l " + info.LinkTarget;
            else if (Directory.Exists(path)) all[rel] = "d " + File.GetUnixFileMode(path);
            else all[rel] = $"f {File.GetUnixFileMode(path)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))}";
        }
        return all;
    }

    private void Validate(string entry)
    {
        // Where the tool is missing, the test fails if CI is "true" and elsewhere leaves a note
        // and goes on.
        if (!File.Exists("/usr/bin/desktop-file-validate"))
        {
            const string why = "desktop-file-validate is missing: the menu entry cannot be checked (apt-get install desktop-file-utils)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", why);
            output.WriteLine("NOTE: not checked: " + why);
            return;
        }
        var (code, log) = ReleaseBuild.Run("/usr/bin/desktop-file-validate", [entry], Path.GetTempPath(), TimeSpan.FromMinutes(1));
        // Silence is required along with status 0, so a mere warning fails as well.
        Assert.True(code == 0 && log.Trim().Length == 0, $"desktop-file-validate finds fault with the menu entry:\n{log}\n{File.ReadAllText(entry)}");
    }

    // ---- pictures ----

    private static UiRect Bounds(SceneHarness h, string name) => h.Scene.InterfaceLayout().Bounds(h.Ui(name).GetComponent<UiElement>()!);

    /// <summary>
    /// The caller owns the bitmap and has to dispose of it.
    /// </summary>
    private static SKBitmap Decode(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable PNG");
        Assert.Equal((Width, Height), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    /// <summary>
    /// The cast packs the four channels into one number, so colours that differ only in alpha count
    /// as different.
    /// </summary>
    private static int DistinctColours(SKBitmap b) => b.Pixels.Select(c => (uint)c).Distinct().Count();

    private static int TextPixels(SKBitmap b, UiRect r)
    {
        int n = 0;
        // The label's rectangle is clipped to the picture, as GetPixel needs coordinates inside
        // it; a rectangle wholly outside gives 0.
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(b.Height, (int)(r.Y + r.Height)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(b.Width, (int)(r.X + r.Width)); x++)
            {
                // For example (200, 200, 195) counts, while (200, 180, 160) does not, since 160 +
                // 12 is below 200.
                var c = b.GetPixel(x, y);
                // Light grey text; the lit windows of the backdrop are tan, with far less blue than red.
                if (c.Red > 150 && c.Green > 150 && c.Blue > 150 && c.Blue + 12 >= c.Red) n++;
            }
        return n;
    }

    /// <summary>
    /// Share of the pixels that are nearly the same in both pictures, in the band of the room where
    /// the items stand: right of the toolbar, under the inventory, above the notes and the bottom bar.
    /// </summary>
    private static double AlikeShare(SKBitmap a, SKBitmap b)
    {
        int alike = 0, total = 0;
        // The band is 320 rows by 1180 columns, 377,600 pixels, so total is never zero. Both
        // pictures must have the size that Decode demands.
        for (int y = 240; y < 560; y++)
            for (int x = 100; x < Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The three channel differences are added up: 15 + 20 + 20 = 55 is alike, 20 + 20
                // + 20 = 60 is not.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) < 60) alike++;
                total++;
            }
        return (double)alike / total;
    }

    private static bool IsX64Elf(string path)
    {
        var head = new byte[20];
        // Throws when the file is shorter than the 20 bytes, so a stub or an empty library fails
        // the test with an exception.
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        // After the four magic bytes, the ELF header holds the machine type as two bytes at offset
        // 18, where 0x3e is x86-64. BitConverter reads them in the host's byte order, which is
        // little-endian on x64 like the files.
        return head[0] == 0x7f && head[1] == (byte)'E' && head[2] == (byte)'L' && head[3] == (byte)'F' && BitConverter.ToUInt16(head, 18) == 0x3e;
    }

    private static void KeepShots(string dir)
    {
        // Does nothing when the variable is unset or empty. Otherwise it names a folder that must
        // already exist, and pictures of an earlier run there are overwritten.
        if (Environment.GetEnvironmentVariable("RAGBOX_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "release-" + Path.GetFileName(f)), true);
    }
}
