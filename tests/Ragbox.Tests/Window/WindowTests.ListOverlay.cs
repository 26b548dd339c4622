using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Tests.Window;

/// <summary>The item list over the open inventory, in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void The_open_inventory_does_not_show_through_the_item_list()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // Where the buttons and the inventory's first page are on a 1280 x 720 window.
        var play = HeadlessRoom();
        var layout = play.InterfaceLayout();
        UiRect Box(string name) => layout.Bounds(Find(play, name).GetComponent<UiElement>()!);
        var things = Box("thingsButton").Center;
        var inventory = Box("inventoryButton").Center;
        var page = Box("invL1");
        var list = Box("invList");

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // The same list, opened at the same moment, once over the open inventory and once with the
            // inventory closed first: where the page lies behind the list, the two must look alike.
            string Script(string name, bool closeInventory) => $"""
                {(closeInventory ? $"8 move {inventory.X:0} {inventory.Y:0}\n9 down\n10 up" : "8 move 20 600")}
                20 move {things.X:0} {things.Y:0}
                21 down
                22 up
                24 move 20 {Height - 20}
                40 screenshot {Shot(name)}
                """;
            foreach (var (name, close) in new[] { ("over", false), ("alone", true) })
            {
                string path = Path.Combine(dir.FullName, name + ".txt");
                File.WriteAllText(path, Script(name, close));
                var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", path,
                    "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
                output.WriteLine(log);
                Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            }

            KeepShots(dir, "list-");
            using var over = Decode(Shot("over"));
            using var alone = Decode(Shot("alone"));
            // Behind the list's own content: the part of the inventory page well inside the list's panel
            // (clear of its rounded edge, past which the room and the inventory rightly show).
            const int Inset = 30;
            int x0 = (int)MathF.Max(page.X, list.X + Inset), x1 = (int)MathF.Min(page.X + page.Width, list.X + list.Width - Inset);
            int y0 = (int)MathF.Max(page.Y, list.Y + Inset), y1 = (int)MathF.Min(page.Y + page.Height, list.Y + list.Height - Inset);
            Assert.True(x1 - x0 > 100 && y1 - y0 > 30, "the inventory page does not lie behind the list at this window size");
            // A ghost is faint: a pixel counts once its channels differ by 8 steps each on average.
            const int Faint = 24;
            int changed = 0, total = 0;
            var a = over.Pixels;
            var b = alone.Pixels;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = a[y * Width + x];
                    var q = b[y * Width + x];
                    if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > Faint) changed++;
                    total++;
                }
            double ghost = changed / (double)total;
            output.WriteLine($"behind the list ({x0},{y0})-({x1},{y1}): {ghost:P2} of the pixels differ with the inventory open");
            Assert.True(ghost < 0.005, $"the inventory's icons show through the item list: {ghost:P1} of that part differs");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
