/*
 * Checks the version and the icon from outside and inside the game. PropsVersion reads the
 * expected number from the build file, so no test holds a version of its own that would need
 * changing at a release. The command line tests start the desktop program through Run and judge
 * its exit code and output, while the room and menu tests build scenes in this process.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Window;
using SkiaSharp;

namespace Ragbox.Tests.Desktop;

/// <summary>
/// The game knows its version from one place: the command line prints it, the menu shows it, the
/// log starts with it and saved rooms carry it; and it renders its own icon for desktop menus.
/// </summary>
public sealed class VersionTests
{
    /// <summary>The Version of Directory.Build.props at the top of the repository.</summary>
    private static string PropsVersion()
    {
        // Climbs from the folder of the test binaries to the nearest one holding the file. At the
        // root Parent gives null, which ends the loop and fails the assertion after it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Single throws if the file has no Version element or more than one.
        var version = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+$"), version);
        return version;
    }

    [Fact]
    public void The_version_is_the_one_the_build_props_give()
    {
        Assert.Equal(PropsVersion(), GameVersion.Text);
    }

    [Fact]
    public void Version_option_prints_only_the_version_and_exits_zero()
    {
        var run = Run("--version");
        Assert.Equal(0, run.Code);
        // The whole output is compared, so an extra line or a different line ending fails.
        Assert.Equal(PropsVersion() + "\n", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void Render_icon_writes_every_size_as_a_rounded_picture_and_logs_the_version_first()
    {
        // The icons need a folder of their own, because Run deletes its working folder before it
        // returns.
        var dir = Directory.CreateTempSubdirectory("ragbox-icon-");
        try
        {
            var run = Run("--render-icon", dir.FullName);
            Assert.True(run.Code == 0, run.Stderr);
            Assert.Equal($"ragbox: Ragbox {PropsVersion()}", run.Stderr.Split('\n')[0]);
            // Both sides are sorted because GetFiles promises no order. Equal lists also mean that
            // no extra file was written.
            Assert.Equal(AppIcon.Sizes.Select(AppIcon.FileName).Order(StringComparer.Ordinal),
                Directory.GetFiles(dir.FullName).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (int size in AppIcon.Sizes)
            {
                // Decode returns null for a file it cannot read as a picture, hence the check that
                // follows.
                using var icon = SKBitmap.Decode(Path.Combine(dir.FullName, AppIcon.FileName(size)));
                Assert.NotNull(icon);
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // Rounded corners are see-through; the face in the middle is solid and not one flat colour.
                Assert.True(icon.GetPixel(0, 0).Alpha < 32, $"the {size} px icon's corner is not transparent");
                var middle = icon.GetPixel(size / 2, size / 2);
                Assert.True(middle.Alpha == 255, $"the {size} px icon is not solid in the middle");
                // Only fully opaque pixels count, so the soft edge of the rounded corners cannot
                // make up the number of colours.
                int colours = icon.Pixels.Where(p => p.Alpha == 255).Select(p => (uint)p).Distinct().Count();
                // The demand grows with the size up to a limit: 16 pixels would need 16 colours,
                // 256 pixels only 64.
                Assert.True(colours >= Math.Min(size, 64), $"the {size} px icon has only {colours} solid colours");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Saved_rooms_name_the_game_that_wrote_them_under_an_unchanged_header()
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step();
        var bytes = RoomFile.Encode(RoomWriter.Freeze(h.Scene));
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        // The header is checked on the raw text, ahead of decoding, since it must stay the same
        // although the room now has a "game" key.
        Assert.Equal(["RAGBOX ROOM", "format 1"], lines[..2]);
        var room = RoomFile.Decode(bytes);
        Assert.Equal(PropsVersion(), room["game"]!.GetValue<string>());

        // The room the key came in with loads as before.
        var back = SceneHarness.Play(startingFigures: false);
        // Restore must hand back an empty collection for a room that carries the key.
        Assert.Empty(RoomReader.Restore(back.Scene, room));
    }

    [Fact]
    public void The_menu_shows_the_version_in_its_bottom_right_corner()
    {
        var h = SceneHarness.Menu();
        // Set before the layout is asked for, as the bounds below are measured against 1280 by
        // 720.
        h.Scene.MainCamera!.SetViewport(1280, 720);
        var label = h.Ui("version").GetComponent<UiElement>()!;
        Assert.Equal($"Ragbox {PropsVersion()}", label.Text);
        var r = h.Scene.InterfaceLayout().Bounds(label);
        // The right edge must lie between 1152 and 1280, and the top at 612 or lower, yet high
        // enough for the whole label to fit above 720.
        Assert.InRange(r.X + r.Width, 1280 * 0.9f, 1280);
        Assert.InRange(r.Y, 720 * 0.85f, 720 - r.Height);
        Assert.False(label.BlocksPointer);
    }

    /// <summary>
    /// Runs the program in a temporary folder that is removed even when the start throws, so
    /// callers can use only the returned code and output.
    /// </summary>
    private static DesktopRun Run(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("ragbox-version-");
        try { return DesktopRun.Start(dir.FullName, new Dictionary<string, string?>(), args); }
        finally { dir.Delete(recursive: true); }
    }
}
