/*
 * Runs the desktop game once with a catalogue of 200 test entries and checks, from screenshots,
 * that the item list opens, scrolls by wheel and by drag, stays clipped and filters by typed text.
 * A headless copy of the scene is driven first through the same opening and filtering, only to
 * learn the pixel positions to click and to sample. Those positions go into a timed input script,
 * the desktop run plays it and saves five pictures, and the assertions compare each picture with
 * the one before it or sample single spots. The copy and the run must share seed, item count and
 * window size, or the positions point at the wrong pixels.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>The item list in a real window: scrolling, clipping and the filter.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void The_item_list_of_two_hundred_things_scrolls_under_the_wheel_and_filters_as_the_player_types()
    {
        using var display = VirtualDisplay.Open(output);
        // With no virtual display the test returns here and passes without having checked
        // anything.
        if (display == null) return;

        // A headless copy of the same room and catalogue says where everything is drawn.
        const int items = 200;
        const string typed = "Afro 1";
        var catalogue = Ragbox.Game.Content.InventoryCatalogue.LoadTest(items);
        // The seed and item count are passed again on the desktop command line below, so both
        // rooms lay out alike.
        var play = GameScenes.Build(GameScenes.PlayIndex, new SceneServices { Seed = Seed }, catalogue);
        play.MainCamera!.SetViewport(Width, Height);
        var layout = play.InterfaceLayout();
        Ragbox.Engine.Rendering.UiRect Box(string name) => layout.Bounds(Find(play, name).GetComponent<Ragbox.Engine.Rendering.UiElement>()!);
        // Measured while the list is still closed, because the script clicks the button in that
        // state.
        var things = Box("thingsButton").Center;
        // Opens the list in the copy, so that the boxes and icons below are measured in their open
        // layout.
        Find(play, "thingsButton").GetComponent<Ragbox.Game.Tools.cameraButton>()!.OnClickThingsButton();
        var view = Box("itemScroll");
        var panel = Box("invList");
        var list = Find(play, "invList").GetComponent<Ragbox.Game.Tools.ItemList>()!;
        Vector2 At(Entity e) => layout.Bounds(e.GetComponent<Ragbox.Engine.Rendering.UiElement>()!).Center;
        // Has to be read before the filter runs, since refiltering changes which entries are
        // active and where they sit.
        var firstIcon = At(list.items[0]);
        list.filter!.SetValue(typed);
        list.Refilter();
        // Sorted by row, then by column, so the first element is the top left match. If nothing
        // matched, the array would be empty and the next line would throw.
        var shown = list.items.Where(i => i.ActiveSelf).Select(At).OrderBy(p => p.Y).ThenBy(p => p.X).ToArray();
        var firstMatch = shown[0];
        // The cell beside the first match holds an icon before the filter and nothing after it.
        var besideMatch = firstMatch + new Vector2(Ragbox.Game.Tools.ItemList.Cell * layout.Scale, 0);
        output.WriteLine($"things {things} view {view} first icon {firstIcon} first match {firstMatch}, {shown.Length} match '{typed}'");

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var mid = view.Center;
            // Each line starts with the frame it runs on. Pictures are taken some frames after the
            // input they record: the wheel turns at 42 and is shot at 60. The pointer must rest
            // over the list before the wheel turns, and it moves to the bottom left corner before
            // the last picture.
            string script = $"""
                20 screenshot {Shot("room")}
                22 move {things.X:0} {things.Y:0}
                24 down
                25 up
                28 move {mid.X:0} {mid.Y:0}
                40 screenshot {Shot("open")}
                42 wheel -4
                60 screenshot {Shot("scrolled")}
                62 drag {mid.X:0} {mid.Y:0} {mid.X:0} {mid.Y - 150:0} 15
                120 screenshot {Shot("dragged")}
                122 type {typed}
                130 move 20 {Height - 20}
                140 screenshot {Shot("filtered")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "list.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}", "--load-test-items", items.ToString());
            output.WriteLine(log);
            // Checked before decoding, so a failed run reports its log instead of a missing
            // picture.
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var room = Decode(Shot("room"));
            using var open = Decode(Shot("open"));
            using var scrolled = Decode(Shot("scrolled"));
            using var dragged = Decode(Shot("dragged"));
            using var filtered = Decode(Shot("filtered"));
            foreach (var b in new[] { open, scrolled, dragged, filtered })
                Assert.True(b.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            int vx0 = (int)view.X, vy0 = (int)view.Y, vx1 = (int)(view.X + view.Width), vy1 = (int)(view.Y + view.Height);
            double Changed(SKBitmap a, SKBitmap b, int x0, int y0, int x1, int y1) => ChangedShareIn(a.Pixels, b.Pixels, x0, y0, x1, y1);
            // Consecutive pictures are compared, so each share reflects one action: opening,
            // wheel, then drag.
            double opened = Changed(room, open, vx0, vy0, vx1, vy1);
            double wheel = Changed(open, scrolled, vx0, vy0, vx1, vy1);
            double drag = Changed(scrolled, dragged, vx0, vy0, vx1, vy1);
            // The title bar above the list and the dimmed room beside the panel stay still: the rows are
            // clipped to their window, and the wheel scrolled the list instead of zooming the room.
            double titleBar = Changed(open, scrolled, vx0, (int)panel.Y + 4, vx1, vy0 - 6);
            // The full-height strip left of the panel, ending 4 pixels short of its edge.
            double beside = Changed(open, scrolled, 0, 0, (int)panel.X - 4, Height);
            output.WriteLine($"list changed: opening {opened:P1}, wheel {wheel:P1}, drag {drag:P1}; title bar {titleBar:P2}, room beside {beside:P2}; " +
                $"contrast first icon {Contrast(open.Pixels, firstIcon)}, first match {Contrast(filtered.Pixels, firstMatch)}, beside it before {Contrast(open.Pixels, besideMatch)} after {Contrast(filtered.Pixels, besideMatch)}");
            // Its panel and rows of icons cover most of the room behind it.
            Assert.True(opened >= 0.15, "the item list did not open over the room");
            Assert.True(Contrast(open.Pixels, firstIcon) >= 60, $"no icon where the first entry should be ({firstIcon})");
            Assert.True(wheel >= 0.1, "the wheel did not scroll the list");
            Assert.True(drag >= 0.1, "dragging did not scroll the list");
            Assert.True(titleBar < 0.01, "scrolled rows were drawn outside the list's window");
            Assert.True(beside < 0.01, "the room behind the list moved: the wheel zoomed it");
            // The copy was never scrolled but the real list was, so this also requires the
            // filtered list to be back at its top.
            Assert.True(Contrast(filtered.Pixels, firstMatch) >= 60, $"the first match is not drawn at the top of the list ({firstMatch})");
            // The first half proves an icon was there, without which an empty cell afterwards
            // would say nothing about the filter.
            Assert.True(Contrast(open.Pixels, besideMatch) >= 60 && Contrast(filtered.Pixels, besideMatch) < 30,
                "the filter did not clear the icons that do not match");
        }
        finally
        {
            // Runs after a failed assertion too, so the pictures are gone by then and only the
            // logged figures remain.
            dir.Delete(recursive: true);
        }
    }
}
