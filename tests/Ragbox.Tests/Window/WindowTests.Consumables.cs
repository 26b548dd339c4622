/*
 * Checks in a real desktop run that items dropped on the starting figures, and money from a
 * clicked machine, become visible. A room built in the test process supplies the camera that turns
 * world points into window pixels. From those the test writes a frame-by-frame input script, runs
 * the desktop binary on it once, and decodes a screenshot taken before the first item and one
 * taken after the last click. Each effect is then judged by how many pixels of its colour a region
 * holds in both pictures, so the aiming points and the searched regions must describe the same
 * room, seed and window size.
 */
using System.Numerics;
using System.Text;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;
using SkiaSharp;

namespace Ragbox.Tests.Window;

/// <summary>Consumables and wearables handed to the starting figures in a real window.</summary>
public sealed partial class WindowTests
{
    [Fact]
    public void Hats_glasses_a_zombie_shot_and_the_cash_machine_show_on_the_figures_and_beside_them()
    {
        using var display = VirtualDisplay.Open(output);
        if (display == null) return;

        var play = HeadlessRoom();
        var cam = play.MainCamera!;
        float floor = Ragbox.Game.Content.Room.RoomBuilder.FloorTop;
        Vector2 Px(float x, float y) => cam.WorldToScreen(new Vector2(x, y));
        // The starting figures: red tee at -6, afro at -2, scientist at 2, builder at 6.
        float Chest(float height) => floor + 2.01f * height;
        // The argument scales the figure: Head(1.06f) is about floor + 2.82. Items are released at
        // Chest height, while the checks for what is worn look around Head.
        float Head(float height) => floor + 2.66f * height;
        var atm = new Vector2(8.2f, floor + 1.85f);
        var atmFace = atm + new Vector2(0, -0.8f);

        var script = new StringBuilder();
        int frame = 30;
        // A thing placed in the air at a point, grabbed on the next frames and carried onto a figure.
        void Hand(string item, Vector2 from, Vector2 to)
        {
            // The place command takes world units, but move takes window pixels, hence the
            // conversion of both ends through Px.
            script.AppendLine($"{frame} place {item} {from.X:0.00} {from.Y:0.00}");
            var a = Px(from.X, from.Y);
            script.AppendLine($"{frame + 1} move {a.X:0} {a.Y:0}");
            script.AppendLine($"{frame + 2} down");
            var b = Px(to.X, to.Y);
            for (int i = 1; i <= 24; i++)
            {
                // The float divisor matters: i = 12 gives the halfway point, where integer
                // division would keep the pointer at the start until the last step.
                var p = Vector2.Lerp(a, b, i / 24f);
                script.AppendLine($"{frame + 2 + i} move {p.X:0} {p.Y:0}");
            }
            // The last move is at frame + 26, so the item is held still over its target before
            // release. Ten more frames pass before the next item: the four start at 30, 70, 110
            // and 150.
            script.AppendLine($"{frame + 30} up");
            frame += 40;
        }
        var dir = Directory.CreateTempSubdirectory("ragbox-window-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            // Frame 25 comes before the first placement at 30, so this picture is the baseline for
            // every comparison.
            script.AppendLine($"25 screenshot {Shot("before")}");
            Hand("glasses", new Vector2(-4.3f, -2.2f), new Vector2(-6f, Chest(1f)));
            Hand("cowboyHat", new Vector2(-0.5f, -1.8f), new Vector2(-2f, Chest(0.98f)));
            Hand("spric3", new Vector2(3.6f, -2.2f), new Vector2(2f, Chest(1.06f)));
            Hand("birthdayHat", new Vector2(4.3f, -1.8f), new Vector2(6f, Chest(1.1f)));
            script.AppendLine($"{frame} place atm {atm.X:0.00} {atm.Y:0.00}");
            frame += 40;
            var face = Px(atmFace.X, atmFace.Y);
            for (int c = 0; c < 4; c++)
            {
                // Each click takes 8 frames: press at + 1, release at + 3. With the machine placed
                // at 190, the clicks begin at 230, 238, 246 and 254.
                script.AppendLine($"{frame} move {face.X:0} {face.Y:0}");
                script.AppendLine($"{frame + 1} down");
                script.AppendLine($"{frame + 3} up");
                frame += 8;
            }
            // Here frame is 262, so the pointer leaves the machine at 372 and the picture is taken
            // at 382, which gives the last click over 100 frames to take effect.
            script.AppendLine($"{frame + 110} move 20 {Height - 20}");
            script.AppendLine($"{frame + 120} screenshot {Shot("after")}");
            string scriptPath = Path.Combine(dir.FullName, "consumables.txt");
            File.WriteAllText(scriptPath, script.ToString());
            var (code, log) = RunDesktop(display.Name, dir.FullName, "--scene", GameScenes.PlayName, "--script", scriptPath,
                "--seed", Seed.ToString(), "--size", $"{Width}x{Height}");
            output.WriteLine(log);
            Assert.True(code == 0, $"the desktop run exited with {code}:\n{log}");

            using var before = Decode(Shot("before"));
            using var after = Decode(Shot("after"));
            Assert.True(after.Pixels.All(c => c != Marker), "a sprite was drawn as a missing-art marker box");

            // Where each thing should show: the lenses over the red tee's eyes, the hat's felt over
            // the afro, the zombie's green over the scientist's face, the party hat's pink over the
            // builder, and banknotes at the cash machine's foot.
            var eyes = Px(-6f, Head(1f));
                        static bool Lens(SKColor c) => c.Red < 70 && c.Green < 80 && c.Blue < 110;
            static bool Felt(SKColor c) => c.Red > 100 && c.Red - c.Blue > 60 && c.Green > 50 && c.Green < 140 && c.Blue < 90;
            static bool Zombie(SKColor c) => c.Green > 150 && c.Green - c.Red > 30 && c.Green - c.Blue > 50;
            static bool Pink(SKColor c) => c.Red > 200 && c.Blue > 100 && c.Green < 140;
            // Overlaps with Zombie: (150, 200, 100) passes both tests. Only the regions keep them
            // apart, as faces are searched up to x = 3.5 and notes from x = 5.7.
            static bool Note(SKColor c) => c.Green > 160 && c.Green - c.Red > 30 && c.Green - c.Blue > 40;
            var beforePixels = before.Pixels;
            var afterPixels = after.Pixels;
            double Share(SKBitmap b, Vector2 at, Func<SKColor, bool> test)
            {
                var patch = PatchOf(b == before ? beforePixels : afterPixels, at).ToList();
                // The floor of 1 makes an empty patch count as 0 instead of dividing zero by zero.
                return patch.Count(test) / (double)Math.Max(1, patch.Count);
            }
            // The scientist may be pushed aside by the syringe: his face is looked for along his head's height.
            int Count(SKBitmap b, Vector2 from, Vector2 to, Func<SKColor, bool> test)
            {
                var l = Px(from.X, from.Y);
                var r = Px(to.X, to.Y);
                var pixels = b.Pixels;
                int n = 0;
                // World y grows upward and window y downward, so from must be the upper left
                // corner in world terms; swapped corners would count nothing. Clamping to the
                // window keeps the pixel index in range.
                for (int y = Math.Max(0, (int)l.Y); y < Math.Min(Height, (int)r.Y); y++)
                    for (int x = Math.Max(0, (int)l.X); x < Math.Min(Width, (int)r.X); x++)
                        if (test(pixels[y * Width + x])) n++;
                return n;
            }
            int Hats(SKBitmap b) => Count(b, new Vector2(-3f, Head(0.98f) + 0.7f), new Vector2(-1f, Head(0.98f) + 0.05f), Felt);
            int Parties(SKBitmap b) => Count(b, new Vector2(4.8f, Head(1.1f) + 1f), new Vector2(7.2f, Head(1.1f) + 0.1f), Pink);
            // Reaches 2.8 units left of the scientist's place at x = 2 but only 1.5 right; the
            // syringe is carried in from the right, at 3.6.
            int Faces(SKBitmap b) => Count(b, new Vector2(-0.8f, Head(1.06f) + 0.3f), new Vector2(3.5f, Head(1.06f) - 0.3f), Zombie);
            int NotesBy(SKBitmap b) => Count(b, new Vector2(atm.X - 2.5f, floor + 1.4f), new Vector2(atm.X + 1.6f, floor - 0.1f), Note);
            output.WriteLine($"lenses {Share(before, eyes, Lens):P0} -> {Share(after, eyes, Lens):P0}; felt {Hats(before)} -> {Hats(after)} px; " +
                $"zombie {Faces(before)} -> {Faces(after)} px; party {Parties(before)} -> {Parties(after)} px; " +
                $"notes {NotesBy(before)} -> {NotesBy(after)}");
            // Compared with the baseline, because the patch may already hold dark pixels: a share
            // of 5% before needs at least 15% after.
            Assert.True(Share(after, eyes, Lens) >= Share(before, eyes, Lens) + 0.1, $"no dark lenses over the red tee's eyes ({eyes})");
            Assert.True(Hats(after) >= 150 && Hats(before) < 20, "no cowboy hat on the afro");
            Assert.True(Faces(after) >= 400 && Faces(before) < 20, "the scientist's face did not turn zombie green");
            Assert.True(Parties(after) >= 80 && Parties(before) < 10, "no party hat over the builder");
            Assert.True(NotesBy(after) >= NotesBy(before) + 150, "no money came out of the cash machine");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
