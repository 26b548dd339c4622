/*
 * Runs the desktop program twice in one temporary folder: the first run changes, pauses and saves
 * a room, and the second brings it back through the menu's Continue button and then through the
 * load screen. Button positions come from headless scenes built with the same seed and window
 * size. Between the runs the saved files are checked, and the menu and list are laid out from the
 * rooms the first run left on disk. At the end, screenshots of the second run are compared with
 * the one taken after saving.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>A room saved in the real window, quit, and brought back after a restart.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void A_room_saved_and_quit_shows_the_same_after_a_restart_by_the_menu_and_by_the_load_screen()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Gives the centre of a named interface element in window pixels, ready to be used as
            // a click position. The scene's viewport must be set before this is called.
            Vector2 Ui(Scene scene, string name) => scene.InterfaceLayout().Bounds(Find(scene, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
            var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed });
            play.MainCamera!.SetViewport(Width, Height);
            var save = Ui(play, "saveButton");
            var load = Ui(play, "loadButton");
            // A figure dropped in among the four that stand there, so the room is not the one the game starts with.
            var dropped = play.MainCamera.WorldToScreen(new Vector2(0.5f, Ragbox.Game.Content.Room.RoomBuilder.FloorTop + 1.4f));

            // The figure has 85 frames to fall and settle before Space pauses the room. The pause
            // comes before the save, so the saved file, the screenshot and the quit's autosave
            // show the same moment.
            string first = $"""
                5 place Stick3 0.5 -1
                90 key Space
                95 move {save.X:0} {save.Y:0}
                96 down
                97 up
                110 screenshot {Shot("saved")}
                """;
            File.WriteAllText(Path.Combine(dir.FullName, "first.txt"), first);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", Path.Combine(dir.FullName, "first.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the first run exited with {code}:\n{log}");
            // The program keeps its rooms below the folder handed to RunDesktop. The second run
            // gets the same folder, which is what makes it a restart and not a fresh start.
            var folder = Path.Combine(dir.FullName, "ragbox", "rooms");
            Assert.True(File.Exists(Path.Combine(folder, "Room 1.ragroom")), "the save button saved no room");
            Assert.True(File.Exists(Path.Combine(folder, "Room 1.png")), "the saved room has no picture");
            Assert.True(File.Exists(Path.Combine(folder, "autosave.ragroom")), "quitting kept no autosave");
            // The quit's autosave is made after the last frame: its picture is drawn aside, the room as it stood.
            Assert.True(File.Exists(Path.Combine(folder, "autosave.png")), "the autosave kept on quitting has no picture");
            using (var roomPicture = SKBitmap.Decode(Path.Combine(folder, "Room 1.png")))
            using (var autosavePicture = SKBitmap.Decode(Path.Combine(folder, "autosave.png")))
            {
                // The room is paused between the save and the quit: the same picture, the right way up.
                Assert.Equal((320, 180), (roomPicture.Width, roomPicture.Height));
                // Equal sizes also let one index address the same pixel in both pictures below.
                Assert.Equal((320, 180), (autosavePicture.Width, autosavePicture.Height));
                int off = 0;
                for (int i = 0; i < roomPicture.Pixels.Length; i++)
                {
                    SKColor p = roomPicture.Pixels[i], q = autosavePicture.Pixels[i];
                    // The three channel differences are added, so small drawing differences pass:
                    // 20 + 20 + 20 is 60 and is not counted, while 61 is.
                    if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) off++;
                }
                output.WriteLine($"autosave picture differs from the saved room's in {off / (double)roomPicture.Pixels.Length:P2}");
                // A picture of 320 x 180 has 57600 pixels, so fewer than 1152 may differ, which is
                // under 2%.
                Assert.True(off < roomPicture.Pixels.Length / 50, "the autosave's picture is not the room that was kept");
            }

            // Where the menu's Continue and the load screen's row of the room are, with these rooms on disk.
            var rooms = new Ragbox.Engine.Persistence.RoomLibrary(folder);
            var menu = GameScenes.Build(GameScenes.MenuIndex, new SceneServices { Seed = Seed, Rooms = rooms });
            menu.MainCamera!.SetViewport(Width, Height);
            var resume = Ui(menu, "ContinueButton");
            var listing = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed, Rooms = rooms });
            listing.MainCamera!.SetViewport(Width, Height);
            // The load screen is opened before the row is looked up, as the click on the load
            // button does in the run. The row's name is "room_" followed by the room's name.
            listing.MainCamera.Entity.GetComponent<Ragbox.Game.Tools.RoomMenu>()!.ToggleLoadScreen();
            var row = Ui(listing, "room_Room 1");

            // The clicks depend on each other: Continue opens the room, the load button opens the
            // list over it, and the row loads the room again. A screenshot follows each step
            // before the pointer moves on.
            string second = $"""
                12 move {resume.X:0} {resume.Y:0}
                14 down
                15 up
                40 screenshot {Shot("continued")}
                42 move {load.X:0} {load.Y:0}
                44 down
                45 up
                50 screenshot {Shot("list")}
                52 move {row.X:0} {row.Y:0}
                54 down
                55 up
                80 screenshot {Shot("loaded")}
                """;
            // This run gets no --scene argument, so it starts at the menu, where the first click
            // lands on Continue.
            File.WriteAllText(Path.Combine(dir.FullName, "second.txt"), second);
            (code, log) = RunDesktop(display.Name, dir.FullName, "--script", Path.Combine(dir.FullName, "second.txt"),
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the second run exited with {code}:\n{log}");

            using var saved = Decode(Shot("saved"));
            using var continued = Decode(Shot("continued"));
            using var listed = Decode(Shot("list"));
            using var loaded = Decode(Shot("loaded"));
            // The room between the inventory and the note at the bottom: the same in all three.
            double Differs(SKColor[] a, SKColor[] b)
            {
                // n goes up with x in the inner loop and ends as the pixel count. On a 1280 pixel
                // wide window the 310 rows hold 396800 pixels, so the 1% limit below is 3968.
                int n = 0, differ = 0;
                for (int y = 260; y < 570; y++)
                    for (int x = 0; x < Width; x++, n++)
                    {
                        SKColor p = a[y * Width + x], q = b[y * Width + x];
                        if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) differ++;
                    }
                return differ / (double)n;
            }
            output.WriteLine($"differs: continued {Differs(saved.Pixels, continued.Pixels):P2}, loaded {Differs(saved.Pixels, loaded.Pixels):P2}, list {Differs(saved.Pixels, listed.Pixels):P2}");
            // The comparisons below would also pass if the dropped figure were missing from each
            // shot, so its presence in the saved one is checked first.
            Assert.True(Contrast(saved.Pixels, dropped) >= 60, $"the dropped figure is not where it fell ({dropped})");
            Assert.True(Differs(saved.Pixels, continued.Pixels) < 0.01, "the room continued from the menu is not the room that was saved");
            Assert.True(Differs(saved.Pixels, loaded.Pixels) < 0.01, "the room loaded from the list is not the room that was saved");
            // Shows that the list really opened. Had the click on its row done nothing, the list
            // would still cover the room and the loaded comparison above would fail.
            Assert.True(Differs(saved.Pixels, listed.Pixels) > 0.10, "the load screen did not show over the room");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
