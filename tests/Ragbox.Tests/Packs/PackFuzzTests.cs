using System.Diagnostics;
using System.Text;
using CsCheck;
using System.Numerics;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Packs;

/// <summary>
/// Pack files spoilt at random (bytes changed, cut, repeated; JSON values swapped for others;
/// drawings mangled): the loader refuses the pack with a problem or loads it, and never throws,
/// hangs or lets a bad pack keep the good one beside it from loading.
/// </summary>
public sealed class PackFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const int Cases = 150;
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(5);

    private static readonly string[] Values =
        ["-1", "0", "1e308", "-1e308", "1e999", "NaN", "null", "true", "\"\"", "[]", "{}", "[[[[[[[[[[[[[[[[[[[[0]]]]]]]]]]]]]]]]]]]",
         "\"../../etc/passwd\"", "\"box.svg\"", "\"blast\"", "\"polygon\"", "\"hinge\"", "\"lid\"", "\"\\u0000\"", "12345678901234567890", "0.5"];

    private static readonly string[] SvgBits =
        ["<", ">", "</svg>", "<image href=\"/etc/hostname\"/>", "&amp;", "&x;", "<!DOCTYPE a>", "viewBox=\"0 0 0 0\"", "<g>", "<path d=\"M0 0 C1 1 2 2 3 3\"/>", "\u00ff\u00fe", "url(#g)", "\"", "<polygon id=\"hull\" points=\"1,\"/>"];

    public readonly record struct Spoil(int Kind, int Where, int Choice);

    private static readonly Gen<Spoil[]> Spoils =
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, w, c) => new Spoil(k, w, c)).Array[1, 4];

    private static (string json, string svg) Apply(Spoil[] spoils)
    {
        var json = PackFolder.GoodJson.Replace("NAME", "fuzz");
        var svg = PackFolder.Box;
        foreach (var s in spoils)
        {
            switch (s.Kind)
            {
                case 0: // a byte of the JSON changed
                {
                    int i = s.Where % (json.Length + 1);
                    json = json[..i] + (char)(32 + s.Choice % 95) + json[Math.Min(i + 1, json.Length)..];
                    break;
                }
                case 1: // the JSON cut short or a stretch repeated
                {
                    int i = s.Where % (json.Length + 1), n = 1 + s.Choice % 40;
                    json = s.Choice % 2 == 0 ? json[..i] : json[..i] + json.Substring(i, Math.Min(n, json.Length - i)) + json[i..];
                    break;
                }
                case 2: // a value swapped for another
                {
                    var spots = System.Text.RegularExpressions.Regex.Matches(json, @"(?<=: )(""[^""]*""|-?[0-9.]+|\[[^\[\]]*\])");
                    if (spots.Count == 0) break;
                    var m = spots[s.Where % spots.Count];
                    json = json[..m.Index] + Values[s.Choice % Values.Length] + json[(m.Index + m.Length)..];
                    break;
                }
                case 3: // a bit of SVG put anywhere in the drawing
                {
                    int i = s.Where % (svg.Length + 1);
                    svg = svg[..i] + SvgBits[s.Choice % SvgBits.Length] + svg[i..];
                    break;
                }
                case 4: // the drawing cut short
                    svg = svg[..(s.Where % (svg.Length + 1))];
                    break;
                case 6 or 7: // a number set to another that fits most keys
                {
                    var spots = System.Text.RegularExpressions.Regex.Matches(json, @"(?<=: )-?[0-9.]+");
                    if (spots.Count == 0) break;
                    var m = spots[s.Where % spots.Count];
                    json = json[..m.Index] + (0.5 + s.Choice % 4) + json[(m.Index + m.Length)..];
                    break;
                }
                default: // a key renamed
                {
                    var keys = System.Text.RegularExpressions.Regex.Matches(json, "\"([a-zA-Z]+)\":");
                    if (keys.Count == 0) break;
                    var m = keys[s.Where % keys.Count];
                    string[] names = ["kind", "rule", "parts", "joints", "a", "b", "shape", "outline", "points", "x"];
                    json = json[..m.Index] + "\"" + names[s.Choice % names.Length] + "\":" + json[(m.Index + m.Length)..];
                    break;
                }
            }
        }
        return (json, svg);
    }

    [Fact]
    public void Spoilt_pack_files_never_crash_the_loader()
    {
        using var folder = new PackFolder();
        folder.WriteGood("good");
        int refused = 0, loadedCount = 0;
        string last = "";
        Spoils.Sample(spoils =>
        {
            var (json, svg) = Apply(spoils);
            folder.Write("fuzz", json, ("box.svg", svg));
            var clock = Stopwatch.StartNew();
            var shelf = folder.Load();
            Assert.True(clock.Elapsed < Hang, $"the load took {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.Contains(shelf.Packs, p => p.Name == "good");
            bool loaded = shelf.Packs.Any(p => p.Name == "fuzz");
            var problems = shelf.Problems.Where(p => p.Pack == "fuzz").ToList();
            Assert.True(loaded != (problems.Count == 1), $"the spoilt pack neither loaded nor was refused once: {string.Join("; ", problems)}");
            // Our own faults show as "could not be read (SomeException: ...)": the fuzz must find none.
            Assert.DoesNotContain(problems, p => p.Message.Contains("could not be read ("));
            if (problems.Count > 0) last = problems[0].ToString();
            if (loaded)
            {
                // What the loader lets through, the game builds, spawns and plays with, without a fault.
                var h = SceneHarness.Play(startingFigures: false, packs: new PackShelf(shelf.Packs.Where(p => p.Name == "fuzz").ToList(), []));
                var pack = shelf.Packs.First(p => p.Name == "fuzz");
                float x = -6;
                foreach (var thing in pack.Things)
                {
                    var template = h.Scene.Roots.First(r => r.Name == "Templates").FindChild(pack.TemplateOf(thing));
                    Assert.NotNull(template);
                    var copy = h.Scene.Instantiate(template!, new Vector2(x += 3, 0));
                    copy.SetActive(true);
                }
                h.Step(30);
                h.AssertNoErrors();
                Assert.All(h.Scene.Roots.Where(r => r.Name.StartsWith("fuzz.", StringComparison.Ordinal) && r.IsAlive), r =>
                    Assert.True(float.IsFinite(r.Position.X) && float.IsFinite(r.Position.Y), $"{r.Name} is at {r.Position}"));
            }
            if (loaded) Interlocked.Increment(ref loadedCount);
            else Interlocked.Increment(ref refused);
        }, iter: Cases, threads: 1, print: s => string.Join(", ", s));
        output.WriteLine($"{refused + loadedCount} spoilt packs: {refused} refused, {loadedCount} loaded");
        // Both ways are taken: the spoiling reaches what the loader checks and what it lets through.
        Assert.True(refused > 0 && loadedCount > 0, $"{refused} refused, {loadedCount} loaded; last: {last}");
    }
}
