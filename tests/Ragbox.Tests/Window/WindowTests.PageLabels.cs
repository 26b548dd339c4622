using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>The names under the inventory's icons, as the window draws them.</summary>
public sealed partial class WindowTests
{
    // A pixel of a name: the names are white on the dark page.
    private const int NameBright = 170;

    [Fact]
    public void Every_name_on_the_three_inventory_pages_stays_inside_its_own_slot_and_is_drawn()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        // Where each page's slots and names sit on a 1280 x 720 window, from a headless copy; pages
        // 2 and 3 hang lower than page 1, so each is measured while it is the open one.
        var play = HeadlessRoom();
        var layout = play.InterfaceLayout();
        var tabs = Find(play, "page2").GetComponent<cameraButton>()!;
        UiRect Box(Entity e) => layout.Bounds(e.GetComponent<UiElement>()!);
        var slots = new List<(int page, string name, UiRect icon, UiRect label)>[4];
        var tab = new Vector2[4];
        for (int page = 1; page <= 3; page++)
        {
            // The tab is clicked where the page open before it shows it.
            tab[page] = Box(Find(play, $"page{page}")).Center;
            if (page == 1) tabs.onInventory1Click();
            else if (page == 2) tabs.onInventory2Click();
            else tabs.onInventory3Click();
            var window = Box(Find(play, $"invL{page}").FindChild("pageRows")!);
            slots[page] = new();
            void Walk(Entity e)
            {
                if (e.Name.StartsWith("item_", StringComparison.Ordinal) && e.FindChild("label") is { } label)
                {
                    var icon = Box(e);
                    // Only the rows the page's window shows without scrolling.
                    if (icon.Y >= window.Y - 1 && icon.Y + icon.Height <= window.Y + window.Height + 1)
                        slots[page].Add((page, label.GetComponent<UiElement>()!.Text!, icon, Box(label)));
                }
                foreach (var c in e.Children) Walk(c);
            }
            Walk(Find(play, $"invL{page}"));
            Assert.NotEmpty(slots[page]);
        }

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(int page) => Path.Combine(dir.FullName, $"page{page}.png");
            // Page 1 is open from the start; the tabs of pages 2 and 3 are where the open page puts them.
            string script = $"""
                20 screenshot {Shot(1)}
                22 move {tab[2].X:0} {tab[2].Y:0}
                23 down
                24 up
                30 move 20 {Height - 120}
                34 screenshot {Shot(2)}
                36 move {tab[3].X:0} {tab[3].Y:0}
                37 down
                38 up
                44 move 20 {Height - 120}
                48 screenshot {Shot(3)}
                """;
            string scriptPath = Path.Combine(dir.FullName, "pages.txt");
            File.WriteAllText(scriptPath, script);
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            float slotWidth = PlayInterface.ItemStep * layout.Scale;
            var faults = new List<string>();
            for (int page = 1; page <= 3; page++)
            {
                using var shot = Decode(Shot(page));
                var px = shot.Pixels;
                int Bright(float x0, float x1, float y0, float y1)
                {
                    int n = 0;
                    for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
                        for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
                        {
                            var c = px[y * Width + x];
                            if (Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > NameBright) n++;
                        }
                    return n;
                }
                foreach (var (_, name, icon, label) in slots[page])
                {
                    float mid = icon.Center.X;
                    // The name is drawn somewhere in its own slot's name band...
                    int own = Bright(mid - slotWidth / 2 + 2, mid + slotWidth / 2 - 2, label.Y, label.Y + label.Height);
                    if (own < 8) faults.Add($"page {page}: '{name}' is not drawn under its icon ({own} lit pixels)");
                    // ...and no letter of it (or of its neighbour) lies on the line between two slots.
                    float edge = mid + slotWidth / 2;
                    if (edge >= Width - 1) continue;
                    int across = Bright(edge - 1, edge + 1, label.Y, label.Y + label.Height);
                    if (across > 0) faults.Add($"page {page}: the name '{name}' or the next one crosses into the other's slot ({across} lit pixels at x {edge:0})");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
