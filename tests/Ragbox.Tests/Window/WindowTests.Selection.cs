using System.Numerics;
using Ragbox.Desktop;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>Choosing figures, freezing one and the right-click menu, in a real window.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// Two of the four starting figures are clicked (the second with Shift), frozen with F, and the
    /// fourth is right-clicked and killed from its menu. The screenshots show the gold outlines round
    /// the chosen two only, the ice-blue ones of the frozen, the menu at the pointer, and the killed
    /// figure fallen with the menu gone.
    /// </summary>
    [Fact]
    public void Chosen_figures_are_outlined_frozen_ones_marked_and_the_right_click_menu_kills()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Where the figures stand, from a headless copy of the room.
            var room = HeadlessRoom();
            var input = room.Services.Input;
            for (int i = 0; i < SettleFrames; i++) { room.Step(1 / 60f); input.EndFrame(); }
            var cam = room.MainCamera!;
            var figures = room.Roots.Where(r => r.ActiveInHierarchy && r.GetComponent<stick>() != null).OrderBy(r => r.GetChild(1).Position.X).ToArray();
            Assert.Equal(4, figures.Length);
            var torso = figures.Select(f => cam.WorldToScreen(f.GetChild(1).Position)).ToArray();
            var head3 = cam.WorldToScreen(figures[3].GetChild(0).Position);

            // The menu of a figure has five rows; the fourth figure's opens at its torso. Its "Kill" row is the last.
            var layout = room.InterfaceLayout();
            float scale = layout.Scale;
            float menuH = (5 * ThingMenu.RowHeight + 2 * ThingMenu.Padding) * scale;
            float menuW = (ThingMenu.Width + 2 * ThingMenu.Padding) * scale;
            var menuAt = new Vector2(Math.Min(torso[3].X, Width - menuW), Math.Min(torso[3].Y, Height - menuH));
            var kill = menuAt + new Vector2(menuW / 2, (ThingMenu.Padding + 4.5f * ThingMenu.RowHeight) * scale);

            string script = $"""
                {SettleFrames} screenshot {Shot("before")}
                {SettleFrames + 1} select {torso[0].X:0} {torso[0].Y:0}
                {SettleFrames + 3} move {torso[1].X:0} {torso[1].Y:0}
                {SettleFrames + 3} key shift+click
                {SettleFrames + 6} screenshot {Shot("chosen")}
                {SettleFrames + 10} freeze
                {SettleFrames + 13} screenshot {Shot("frozen")}
                {SettleFrames + 20} menu {torso[3].X:0} {torso[3].Y:0}
                {SettleFrames + 23} screenshot {Shot("menu")}
                {SettleFrames + 30} select {kill.X:0} {kill.Y:0}
                {SettleFrames + 120} screenshot {Shot("killed")}
                """;
            string scriptPath = Path.Combine(dir.FullName, "select.txt");
            File.WriteAllText(scriptPath, script);

            // The same script headless gives the outlines the window must show.
            var replay = new ScriptRunner(ScriptParser.Parse(script));
            var shots = new List<string>();
            var marks = new Dictionary<int, List<WorldMark>>();
            var copy = HeadlessRoom();
            for (int f = 1; f <= SettleFrames + 13; f++)
            {
                replay.Apply(f, copy.Services.Input, copy, shots, new MemoryLog());
                copy.Step(1 / 60f);
                copy.Services.Input.EndFrame();
                if (f is SettleFrames + 6 or SettleFrames + 13) marks[f] = copy.Drawables.Marks.ToList();
            }
            Assert.Equal(2, marks[SettleFrames + 6].Count);
            Assert.Equal(4, marks[SettleFrames + 13].Count);

            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");
            KeepShots(dir, "select-");

            using var before = Decode(Shot("before"));
            using var chosen = Decode(Shot("chosen"));
            using var frozen = Decode(Shot("frozen"));
            using var menu = Decode(Shot("menu"));
            using var killed = Decode(Shot("killed"));

            static bool Gold(SKColor c) => c.Red > 225 && c.Green is > 185 and < 240 && c.Blue < 110;
            static bool Ice(SKColor c) => c.Red is > 110 and < 175 && c.Green > 195 && c.Blue > 230;

            // Share of an outline's top edge (two pixels thick) drawn in its colour.
            double Edge(SKColor[] px, WorldMark m, Func<SKColor, bool> colour)
            {
                var a = cam.WorldToScreen(new Vector2(m.Min.X, m.Max.Y));
                var b = cam.WorldToScreen(new Vector2(m.Max.X, m.Min.Y));
                int y0 = (int)MathF.Floor(a.Y), hit = 0, total = 0;
                for (int x = (int)a.X + 4; x < (int)b.X - 4; x++)
                {
                    total++;
                    if (colour(px[y0 * Width + x]) || colour(px[(y0 + 1) * Width + x])) hit++;
                }
                return total == 0 ? 0 : hit / (double)total;
            }

            foreach (var m in marks[SettleFrames + 6])
            {
                double share = Edge(chosen.Pixels, m, Gold);
                output.WriteLine($"chosen outline {m.Min}..{m.Max}: {share:P0} gold, before {Edge(before.Pixels, m, Gold):P0}");
                Assert.True(share > 0.8, $"no gold outline round a chosen figure ({share:P0})");
                Assert.True(Edge(before.Pixels, m, Gold) < 0.1, "gold was there before anything was chosen");
            }
            // No outline round the two figures that were not chosen (the builder's helmet is gold of its own).
            foreach (var t in torso.Skip(2))
            {
                int gold = 0;
                for (int y = (int)t.Y - 120; y < (int)t.Y + 60; y++)
                    for (int x = (int)t.X - 40; x < (int)t.X + 40; x++)
                        if (Gold(chosen.Pixels[y * Width + x]) && !Gold(before.Pixels[y * Width + x])) gold++;
                Assert.True(gold < 20, $"{gold} new gold pixels round a figure that was not chosen");
            }
            foreach (var m in marks[SettleFrames + 13].Where(m => m.Color == Selection.FrozenColour))
            {
                double share = Edge(frozen.Pixels, m, Ice);
                output.WriteLine($"frozen outline {m.Min}..{m.Max}: {share:P0} ice blue");
                Assert.True(share > 0.8, $"no ice-blue mark on a frozen figure ({share:P0})");
            }

            // The menu: a dark panel with light text at the pointer, over what was there.
            int x0 = (int)menuAt.X + 6, y0 = (int)menuAt.Y + 6, x1 = (int)(menuAt.X + menuW) - 6, y1 = (int)(menuAt.Y + menuH) - 6;
            int dark = 0, light = 0, all = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = menu.Pixels[y * Width + x];
                    int v = c.Red + c.Green + c.Blue;
                    if (v < 3 * 90) dark++;
                    if (v > 3 * 200) light++;
                    all++;
                }
            output.WriteLine($"menu {x0},{y0}..{x1},{y1}: {dark * 100 / all}% dark, {light * 100 / all}% light");
            Assert.True(dark > all * 0.6, "no dark menu panel at the pointer");
            Assert.True(light > all * 0.005, "no text on the menu");
            Assert.True(ChangedShareIn(frozen.Pixels, menu.Pixels, x0, y0, x1, y1) > 0.3, "the menu did not appear");

            // Killed from the menu: the fourth figure fell, and the menu closed.
            Assert.True(ChangedShare(menu.Pixels, killed.Pixels, head3) >= 0.25, "the killed figure's head is still where it stood");
            Assert.True(ChangedShareIn(menu.Pixels, killed.Pixels, x0, y0, x1, y1) > 0.3, "the menu stayed open");
            Assert.True(killed.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
