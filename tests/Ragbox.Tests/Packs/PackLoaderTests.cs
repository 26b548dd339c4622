/*
 * Writes packs into a temporary folder, loads them with PackShelf.Load, and checks which packs are
 * accepted and what is said about the rest. Most refusals come from the table in Cases: each row
 * alters the good pack's JSON or its drawing and names a marker in the altered text, and the
 * theory works out the marker's line and column with Where and compares them with the reported
 * place. Separate tests cover faults that no text edit can make, such as size, name clashes and
 * links, and then what a good pack yields. Paths that lead to no packs at all, or to the default
 * folder, come last.
 */
using System.Text;
using Ragbox.Game.Packs;

namespace Ragbox.Tests.Packs;

/// <summary>
/// Broken packs, each beside a good one: the broken pack is refused whole with a message that
/// names its file, the line and column of the fault and what is wrong (with the limit, for a
/// limit), and the good pack still loads.
/// </summary>
public sealed class PackLoaderTests
{
    /// <summary>
    /// One broken pack: how it differs from the good one, and what the player must read. The
    /// fault's place is found in the file as written: the first character of <c>PointAt</c>
    /// (its <c>Nth</c> occurrence), or nothing for a fault of the file as a whole.
    /// </summary>
    public sealed record Broken(string Claim, Func<string, string> Json, Func<string, string>? Drawing, string File, string? PointAt, int Nth, string Says)
    {
        /// <summary>
        /// The test runner shows this text as the case's name. The ToString a record gets by itself
        /// would print every property, with whole delegates among them.
        /// </summary>
        public override string ToString() => Claim;
    }

    /// <summary>
    /// Builds an edit that first demands its target text. Without that check, a change to the good
    /// JSON would turn the edit into a no-op and the case would write a pack with nothing wrong in
    /// it. The check runs when the edit is applied, not when the table is built, so it fails just
    /// the case concerned. Every occurrence is replaced, not only the first.
    /// </summary>
    private static Func<string, string> Swap(string from, string to) => s =>
    {
        Assert.Contains(from, s);
        return s.Replace(from, to);
    };

    /// <summary>
    /// Leaves the JSON as it is, for the cases whose fault lies in the drawing.
    /// </summary>
    private static string Keep(string s) => s;

    /// <summary>
    /// Gives a JSON array of n small things, each with one part. Names and labels carry the index,
    /// so no two clash and the count is what is wrong with the array. In these raw strings a
    /// doubled brace holds a value and a single one is plain JSON.
    /// </summary>
    private static string Things(int n) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
            $$"""{ "name": "t{{i}}", "label": "T{{i}}", "category": "Devices", "parts": [ { "name": "p", "drawing": "box.svg", "width": 1, "height": 1 } ] }""")) + "]";

    /// <summary>
    /// The same for parts: Parts(17) runs from p0 to p16, one more than the limit of 16.
    /// </summary>
    private static string Parts(int n) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i => $$"""{ "name": "p{{i}}", "drawing": "box.svg", "width": 1, "height": 1 }""")) + "]";

    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">";

    /// <summary>
    /// PointAt and Nth must single out the fault in the text after the edit. In the nesting case
    /// the pack's own object is level one, so the 16th bracket opens level 17 and is the first one
    /// too deep. The two count cases put the oversized array under the real key and push the old
    /// array under "x", which keeps the text valid JSON; the limit must be the problem reported,
    /// not the unknown key. In the case of two like labels the second "Crate" is the faulty one, as
    /// the first has done nothing wrong.
    /// </summary>
    public static TheoryData<Broken> Cases => new()
    {
        new("an unknown rule is named, with the rules there are", Swap("\"rule\": \"blast\"", "\"rule\": \"explode\""), null,
            "pack.json", "\"explode\"", 1, "unknown rule \"explode\"; the rules are: blast, shock, burning, healing, wearable, gun, fan, spring, sound"),
        new("a number out of range names its range", Swap("\"mass\": 2", "\"mass\": 5000"), null,
            "pack.json", "5000", 1, "mass is 5000, out of range: it must be 0.01 to 1000 kg"),
        new("a radius of a rule out of range names its range", Swap("\"radius\": 4", "\"radius\": 0"), null,
            "pack.json", "0, \"push\"", 1, "radius is 0, out of range: it must be 0.5 to 20 units"),
        new("a crossing outline is not a simple polygon", Swap("[[-0.5, -0.1], [0.5, -0.1], [0, 0.1]]", "[[-0.5, -0.1], [0.5, 0.1], [0.5, -0.1], [-0.5, 0.1]]"), null,
            "pack.json", "[[-0.5", 1, "not a simple polygon: edge 1 crosses edge 3"),
        new("a joint naming a part the thing lacks names the parts it has", Swap("\"b\": \"lid\"", "\"b\": \"door\""), null,
            "pack.json", "\"door\"", 1, "names a part \"door\" that this thing does not have; its parts are: body, lid"),
        new("a misspelt key is caught, not ignored", Swap("\"mass\": 2", "\"masss\": 2"), null,
            "pack.json", "2 }", 1, "unknown key \"masss\""),
        new("the same key twice is refused", Swap("\"mass\": 2", "\"mass\": 2, \"mass\": 3"), null,
            "pack.json", "\"mass\": 3", 1, "\"mass\" is given twice"),
        new("a missing comma is a JSON fault at its place", Swap("\"version\": \"1.0\",", "\"version\": \"1.0\""), null,
            "pack.json", "\"author\"", 1, "this is not valid JSON here"),
        new("a pack whose name is not its folder's", Swap("\"name\": \"broken\"", "\"name\": \"other\""), null,
            "pack.json", "\"other\"", 1, "its folder is \"broken\""),
        new("a newer format is refused", Swap("\"format\": 1", "\"format\": 2"), null,
            "pack.json", "2,", 1, "format is 2, out of range: it must be 1 to 1"),
        new("hinge limits the wrong way round", Swap("\"lower\": -20, \"upper\": 20", "\"lower\": 30, \"upper\": 20"), null,
            "pack.json", "20 }", 1, "\"upper\" (20) is below \"lower\" (30)"),
        new("a drawing that is not in the folder", Swap("\"drawing\": \"box.svg\", \"width\": 1, \"height\": 0.6", "\"drawing\": \"nothere.svg\", \"width\": 1, \"height\": 0.6"), null,
            "pack.json", "\"nothere.svg\"", 1, "the drawing \"nothere.svg\" is not in the pack's folder"),
        new("a drawing named with a folder in it", Swap("\"drawing\": \"box.svg\", \"width\": 1, \"height\": 0.6", "\"drawing\": \"../box.svg\", \"width\": 1, \"height\": 0.6"), null,
            "pack.json", "\"../box.svg\"", 1, "no folders"),
        new("an outline id the drawing lacks", Swap("\"points\": [[-0.5, -0.1], [0.5, -0.1], [0, 0.1]]", "\"outline\": \"nope\""), null,
            "pack.json", "\"nope\"", 1, "the drawing \"box.svg\" has no <polygon> or <path> with id \"nope\""),
        new("two rules that use up the same part", Swap("\"radius\": 4, \"push\": 8000 }", "\"radius\": 4, \"push\": 8000 }, { \"rule\": \"healing\" }"), null,
            "pack.json", "{ \"rule\": \"healing\"", 1, "the part \"body\" already has the rule \"blast\""),
        new("more things than the limit", Swap("\"things\": [", "\"things\": " + Things(65) + ", \"x\": ["), null,
            "pack.json", "[{ \"name\": \"t0\"", 1, "has 65 entries (limit: 64 things per pack)"),
        new("more parts than the limit", s => s.Replace("\"parts\": [", "\"parts\": " + Parts(17) + ", \"x\": ["), null,
            "pack.json", "[{ \"name\": \"p0\"", 1, "has 17 entries (limit: 16 parts per thing)"),
        new("nesting deeper than the limit", Swap("\"author\": \"Tests\"", "\"author\": [[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]"), null,
            "pack.json", "[", 16, "nested more than 16 levels deep (limit: nesting depth)"),
        new("a figure of a kind the game does not have", Swap("\"label\": \"Crate\",", "\"label\": \"Crate\", \"figure\": { \"skeleton\": \"Stick9\", \"head\": \"box.svg\" },"), null,
            "pack.json", "\"Stick9\"", 1, "skeleton \"Stick9\" is unknown; it must be one of: Stick, Stick2, Stick3, Stick4, Stick5, Stick6, stickman, stickman2"),
        new("a figure that also has parts", Swap("\"label\": \"Crate\",", "\"label\": \"Crate\", \"figure\": { \"skeleton\": \"Stick\", \"head\": \"box.svg\" },"), null,
            "pack.json", "[\n", 2, "a figure has the parts, joints and rules of its skeleton; it takes no \"parts\""),
        new("two things the player could not tell apart", Swap("\"things\": [", "\"things\": [ { \"name\": \"crate2\", \"label\": \"Crate\", \"category\": \"Devices\", \"parts\": [ { \"name\": \"p\", \"drawing\": \"box.svg\", \"width\": 1, \"height\": 1 } ] },"), null,
            "pack.json", "\"Crate\"", 2, "a second thing labelled \"Crate\""),
        new("a drawing that does not parse", Keep, _ => Svg + "\n<rect width=\"1\">\n</svg>",
            "box.svg", "svg>", 1, "the drawing does not parse as SVG"),
        new("a drawing of more elements than the limit", Keep, _ => Svg + "\n" + string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>\n", 2001)) + "</svg>",
            "box.svg", "rect", 2000, "more than 2000 elements (limit: drawing complexity)"),
        new("a drawing bigger than the limit", Keep, _ => Svg + "<!--" + new string('x', 300_000) + "--></svg>",
            "box.svg", null, 0, "(limit: 256 KiB drawing size)"),
        new("a drawing with a document type", Keep, _ => "<!DOCTYPE svg [ <!ENTITY x SYSTEM \"file:///etc/passwd\"> ]>\n" + Svg + "<text>&x;</text></svg>",
            "box.svg", "<!DOCTYPE", 1, "a document type (<!DOCTYPE ...>) is not allowed"),
        new("a drawing that embeds a picture", Keep, _ => Svg + "\n  <image href=\"file:///etc/hostname\" width=\"10\" height=\"10\"/></svg>",
            "box.svg", "image", 1, "<image> is not allowed in a pack's drawing"),
        new("a drawing that uses a shape of another file", Keep, _ => Svg + "\n  <use xlink:href=\"other.svg#a\"/></svg>",
            "box.svg", "xlink:href", 1, "xlink:href=\"other.svg#a\" refers outside the drawing"),
        new("a drawing whose style imports a sheet", Keep, _ => Svg + "\n<style>@import url(http://127.0.0.1/a.css);</style></svg>",
            "box.svg", "@import", 1, "the style refers outside the drawing (@import)"),
        new("a drawing whose paint is an address", Keep, _ => Svg + "\n<rect width=\"1\" height=\"1\" fill=\"url(http://127.0.0.1/p.svg#g)\"/></svg>",
            "box.svg", "fill=", 1, "fill refers outside the drawing (url(http://127.0.0.1/p.svg#g))"),
        new("a drawing with a script attribute", Keep, _ => Svg + "\n<rect width=\"1\" height=\"1\" onload=\"alert(1)\"/></svg>",
            "box.svg", "onload", 1, "the script attribute onload is not allowed"),
        new("a drawing without a size", Keep, _ => "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"1\" height=\"1\"/></svg>",
            "box.svg", "svg", 1, "has no viewBox"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_pack_is_refused_with_where_and_what_and_the_good_one_beside_it_loads(Broken c)
    {
        using var folder = new PackFolder();
        folder.WriteGood("good");
        // The name is filled in before the case's edit runs, because the edit for a wrong pack
        // name looks for "broken" in the text. It has to match the folder written below, or each
        // case would also fail on its name.
        var json = c.Json(PackFolder.GoodJson.Replace("NAME", "broken"));
        var svg = c.Drawing?.Invoke(PackFolder.Box) ?? PackFolder.Box;
        folder.Write("broken", json, ("box.svg", svg));

        var shelf = folder.Load();

        // Equality on the whole list shows both halves at once: the good pack loaded, and nothing
        // of the broken one got in.
        Assert.Equal(["good"], shelf.Packs.Select(p => p.Name));
        var problem = Assert.Single(shelf.Problems);
        Assert.Equal("broken", problem.Pack);
        Assert.Equal(c.File, problem.File);
        Assert.Contains(c.Says, problem.Message);
        var text = c.File == "pack.json" ? json : svg;
        var (line, col) = c.PointAt == null ? (0, 0) : Where(text, c.PointAt, c.Nth);
        // Compared with Assert.True so that a failure can print the reported place, the expected
        // place and the whole problem together.
        Assert.True((line, col) == (problem.Line, problem.Column), $"the message points at line {problem.Line}, column {problem.Column}, not at line {line}, column {col}: {problem}");
    }

    /// <summary>1-based line and column of the <paramref name="nth"/> <paramref name="marker"/>.</summary>
    private static (int, int) Where(string text, string marker, int nth)
    {
        // Starting at -1 makes the first search begin at index 0. Each later search begins one
        // character on, not one marker on, so overlapping matches count too and every bracket in
        // "[[[" is its own occurrence.
        int at = -1;
        for (int i = 0; i < nth; i++)
        {
            at = text.IndexOf(marker, at + 1, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{marker}' is not {nth} times in the file");
        }
        // A marker at index 0 is handled apart because LastIndexOf would reject a start of -1. On
        // the first line no line break is found, and -1 + 1 gives 0, the start of the text.
        int lineStart = at == 0 ? 0 : text.LastIndexOf('\n', at - 1) + 1;
        return (1 + text[..at].Count(ch => ch == '\n'), at - lineStart + 1);
    }

    [Fact]
    public void A_pack_bigger_than_the_limit_is_refused_and_says_so()
    {
        using var folder = new PackFolder();
        var dir = folder.WriteGood("big");
        // One added file of 5,242,880 bytes takes the pack over its size limit while its JSON and
        // drawing stay good.
        File.WriteAllBytes(Path.Combine(dir, "music.ogg"), new byte[5 * 1024 * 1024]);
        folder.WriteGood("good");
        var shelf = folder.Load();
        Assert.Equal(["good"], shelf.Packs.Select(p => p.Name));
        Assert.Contains("(limit: pack size)", Assert.Single(shelf.Problems).Message);
    }

    /// <summary>
    /// Needs a file system that tells letter case apart; on one that does not, both writes would
    /// land in the same folder and there would be no second pack to refuse. "Tools" is first both
    /// as written and in ordinal order, where capitals sort before small letters.
    /// </summary>
    [Fact]
    public void Two_packs_named_alike_but_for_letter_case_keep_the_first_and_refuse_the_second()
    {
        using var folder = new PackFolder();
        folder.WriteGood("Tools");
        folder.WriteGood("tools");
        var shelf = folder.Load();
        Assert.Equal(["Tools"], shelf.Packs.Select(p => p.Name));
        var problem = Assert.Single(shelf.Problems);
        Assert.Equal("tools", problem.Pack);
        Assert.Contains("another pack already has this name", problem.Message);
    }

    [Fact]
    public void A_drawing_that_is_a_link_out_of_the_folder_is_never_read()
    {
        using var folder = new PackFolder();
        var dir = folder.WriteGood("linked");
        var outside = Path.Combine(folder.Root, "outside.svg");
        // The target holds the good drawing, so the refusal can only be for the link and not for
        // the content. It lies in the packs folder itself, and the single problem below shows that
        // a loose file there is not reported as a pack.
        File.WriteAllText(outside, PackFolder.Box);
        // The real drawing has to go first, since a link cannot be created over an existing file.
        File.Delete(Path.Combine(dir, "box.svg"));
        File.CreateSymbolicLink(Path.Combine(dir, "box.svg"), outside);
        var problem = Assert.Single(folder.Load().Problems);
        Assert.Equal("box.svg", problem.File);
        Assert.Contains("the file is a link", problem.Message);
    }

    [Fact]
    public void A_good_pack_gives_its_things_parts_joints_and_rules_as_written()
    {
        using var folder = new PackFolder();
        folder.WriteGood("good");
        var shelf = folder.Load();
        Assert.Empty(shelf.Problems);
        var pack = Assert.Single(shelf.Packs);
        Assert.Equal(("good", "1.0", "Tests"), (pack.Name, pack.Version, pack.Author));
        var thing = Assert.Single(pack.Things);
        Assert.Equal(["body", "lid"], thing.Parts.Select(p => p.Name));
        Assert.Equal(2f, thing.Parts[0].Mass);
        Assert.Equal(0.5f, thing.Parts[1].Friction);
        var hinge = Assert.Single(thing.Joints);
        // The JSON names a joint's parts, while the loaded joint holds their indices in Parts:
        // body is 0 and lid is 1.
        Assert.Equal((PackJointKind.Hinge, 0, 1, true, -20f, 20f), (hinge.Kind, hinge.A, hinge.B, hinge.Limited, hinge.Lower, hinge.Upper));
        var blast = Assert.Single(thing.Rules);
        Assert.Equal((4f, 8000f, "plain", "click"), (blast.Number("radius"), blast.Number("push"), blast.Word("victims"), blast.Word("trigger")));
        // A template is called by the pack's name, a dot and the thing's name; rooms and the
        // inventory find pack things by this.
        Assert.Equal("good.crate", pack.TemplateOf(thing));
    }

    /// <summary>
    /// The first outline has five corners with a notch at (0, 0), which makes it concave; five
    /// corners cut into 5 - 2 = 3 triangles, the count expected. The others are triangles and stay
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("points: a concave outline is cut into convex pieces", "\"points\": [[-0.5, -0.3], [0.5, -0.3], [0.5, 0.3], [0, 0], [-0.5, 0.3]]", 3)]
    [InlineData("points: a convex outline is one piece", "\"points\": [[-0.5, -0.1], [0.5, -0.1], [0, 0.1]]", 1)]
    [InlineData("outline: read from the drawing's polygon, one piece", "\"outline\": \"hull\"", 1)]
    public void A_polygon_outline_becomes_colliders(string claim, string shape, int pieces)
    {
        using var folder = new PackFolder();
        // The text replaced is the outline of the lid, the second part, which is why the shapes
        // are read from Parts[1] below.
        folder.Write("poly", PackFolder.GoodJson.Replace("\"points\": [[-0.5, -0.1], [0.5, -0.1], [0, 0.1]]", shape));
        var shelf = folder.Load();
        Assert.True(shelf.Problems.Count == 0, claim + ": " + string.Join("; ", shelf.Problems));
        var lid = shelf.Packs[0].Things[0].Parts[1];
        Assert.Equal(pieces, lid.Shapes.Count);
        if (shape.Contains("hull"))
        {
            // The drawing's triangle (0,60 50,0 100,60 in a 100 x 60 frame) stretched to the 1 x 0.2 part, y up.
            var pts = lid.Shapes[0].Points!;
            // The drawing's x is divided by 100 and centred, its y divided by 60, scaled to 0.2
            // and turned over. The tip (50, 0) becomes x = 0.5 - 0.5 = 0 and y = 0.1 - 0 = 0.1.
            Assert.Contains(pts, p => MathF.Abs(p.X) < 1e-4f && MathF.Abs(p.Y - 0.1f) < 1e-4f);
            // The corner (0, 60) becomes x = 0 - 0.5 = -0.5 and y = 0.1 - 0.2 = -0.1. The small
            // tolerance allows for float rounding.
            Assert.Contains(pts, p => MathF.Abs(p.X + 0.5f) < 1e-4f && MathF.Abs(p.Y + 0.1f) < 1e-4f);
        }
    }

    [Fact]
    public void A_pack_json_saved_with_a_byte_order_mark_and_comments_loads()
    {
        using var folder = new PackFolder();
        var dir = folder.WriteGood("marked");
        var json = File.ReadAllText(Path.Combine(dir, "pack.json"));
        // The true passed to UTF8Encoding writes the byte order mark. Behind it come a line
        // comment before the first brace and a block comment between two keys; strict JSON allows
        // neither, so the loader has to accept them on purpose.
        File.WriteAllText(Path.Combine(dir, "pack.json"), "// my pack\n" + json.Replace("\"author\": \"Tests\",", "\"author\": \"Tests\", /* who */"), new System.Text.UTF8Encoding(true));
        var shelf = folder.Load();
        Assert.True(shelf.Problems.Count == 0, string.Join("; ", shelf.Problems));
        Assert.Single(shelf.Packs);
    }

    [Fact]
    public void A_missing_packs_folder_is_no_packs_and_no_problem()
    {
        // The fresh GUID in the name ensures that the folder does not exist.
        var shelf = PackShelf.Load(Path.Combine(Path.GetTempPath(), "ragbox-no-such-" + Guid.NewGuid().ToString("N")));
        Assert.Empty(shelf.Packs);
        Assert.Empty(shelf.Problems);
    }

    [Fact]
    public void The_pack_folder_follows_the_data_home()
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assertion fails. If it was not set, before is null, and setting null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Assert.Equal("/tmp/xdg-data/ragbox/packs", PackShelf.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
