/*
 * Turns one pack folder into a LoadedPack. Read guards ReadChecked, which lists the folder once
 * into a table of files by name; ReadFile takes its paths from that table alone. The parsed JSON
 * then passes the schema before Thing, Part and Shapes build the model, since they fetch required
 * keys without testing for them. The local function Drawing is handed down to them as a delegate,
 * so the drawings table and the list of bytes to hash fill up as a side effect of building things.
 * The hash can therefore be taken only after the last thing is built.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Game.Content;

namespace Ragbox.Game.Packs;

/// <summary>
/// Reads one pack folder: parse, check, then build the model, in that order; a pack with any
/// fault is refused whole with the first problem (file, line, column, what to fix). Reads only
/// pack.json and the drawings it names, never follows a link out of the folder, and never throws
/// anything but <see cref="PackException"/>.
/// </summary>
public static class PackReader
{
    public const string JsonFile = "pack.json";

    public static LoadedPack Read(string folder)
    {
        // The trailing separator goes first, because GetFileName of "packs/cart/" would be empty
        // rather than "cart".
        var pack = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        try
        {
            return ReadChecked(folder, pack);
        }
        catch (PackException) { throw; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed listing and a failed read of a drawing both end here as well, so the
            // problem is put on pack.json as a whole, with no line.
            throw new PackException(new PackProblem(pack, JsonFile, 0, 0, $"the pack could not be read: {ex.Message}"));
        }
    }

    private static LoadedPack ReadChecked(string folder, string pack)
    {
        var dir = new DirectoryInfo(folder);
        // Ordinal keys make the case of a file name count: "Wheel.svg" in pack.json does not find
        // "wheel.svg", even on a disk that ignores case.
        var files = new Dictionary<string, FileInfo>(StringComparer.Ordinal);
        long total = 0;
        foreach (var f in dir.EnumerateFiles())
        {
            // Tested before the file is added, so 200 files pass and the listing stops at the
            // 201st.
            if (files.Count >= PackLimits.MaxFiles)
                throw Whole(pack, ".", $"the folder holds more than {PackLimits.MaxFiles} files (limit: files per pack)");
            files[f.Name] = f;
            // A link adds nothing to the total and does not refuse the pack by merely lying there;
            // ReadFile refuses it once pack.json names it.
            if (f.LinkTarget == null) total += f.Length;
            if (total > PackLimits.MaxPackBytes)
                throw Whole(pack, ".", $"the pack's files come to more than {PackLimits.MaxPackBytes / (1024 * 1024)} MiB (limit: pack size)");
        }
        var jsonBytes = ReadFile(pack, files, JsonFile, PackLimits.MaxJsonBytes, "pack.json size");
        var root = PackJson.Parse(jsonBytes, pack, JsonFile);
        var at = new SchemaContext(pack, JsonFile);
        // Everything below relies on this having run: the null-forgiving reads of "name", "things"
        // and the like have no test of their own.
        PackSchema.Pack.Check(root, at, "pack");

        var name = root["name"]!.Text!;
        // The comparison is exact, so "Cart" in the folder "cart" is refused.
        if (name != pack) throw at.Fault(root["name"]!, $"the pack is named \"{name}\" but its folder is \"{pack}\"; give both the same name");
        var drawings = new Dictionary<string, PackDrawing>(StringComparer.Ordinal);
        var hashed = new List<(string, byte[])> { (JsonFile, jsonBytes) };
        // Loads a drawing the first time a key names it and returns the known one after that, so a
        // file shared by five parts is read, checked and hashed once. The node is passed so that a
        // missing file is reported where pack.json names it.
        PackDrawing Drawing(PackJsonNode node)
        {
            var file = node.Text!;
            if (drawings.TryGetValue(file, out var known)) return known;
            if (!files.ContainsKey(file)) throw at.Fault(node, $"the drawing \"{file}\" is not in the pack's folder");
            var bytes = ReadFile(pack, files, file, PackLimits.MaxDrawingBytes, "drawing size");
            hashed.Add((file, bytes));
            var d = PackDrawing.Check(pack, file, PackDrawing.Decode(pack, file, bytes));
            PackRender.Validate(pack, d);
            // Stored only after decoding, checking and a trial drawing have passed; a throw in any
            // of them ends the whole load.
            return drawings[file] = d;
        }

        var things = new List<PackThingDef>();
        // Thing names ignore case here, so "Wheel" and "wheel" clash, whereas part names within a
        // thing are compared exactly.
        var thingNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var labels = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var t in root["things"]!.Items!)
        {
            var tname = t["name"]!;
            if (!thingNames.Add(tname.Text!)) throw at.Fault(tname, $"a second thing named \"{tname.Text}\"; names are unique in a pack");
            // The inventory tells its things apart by what the player reads.
            var label = t["label"]!;
            if (!labels.Add(label.Text!.Trim())) throw at.Fault(label, $"a second thing labelled \"{label.Text}\"; the player could not tell them apart");
            things.Add(Thing(t, at, Drawing));
        }
        // Only pack.json and the drawings it names are in the list by now; changing a stray file
        // in the folder leaves the hash as it was.
        var hash = Hash(hashed);
        return new LoadedPack(name, root["version"]!.Text!, root["author"]?.Text, folder, hash, things, drawings);
    }

    private static PackThingDef Thing(PackJsonNode t, SchemaContext at, Func<PackJsonNode, PackDrawing> drawing)
    {
        if (t["figure"] is { } f)
        {
            // The key's presence is enough to refuse it, so even an empty "rules" list fails.
            foreach (var key in new[] { "parts", "joints", "rules" })
                if (t[key] is { } extra) throw at.Fault(extra, $"a figure has the parts, joints and rules of its skeleton; it takes no \"{key}\"");
            var art = new Dictionary<string, string>(StringComparer.Ordinal);
            PackJsonNode? first = null;
            foreach (var (key, artName, _) in PackSchema.FigureDrawings)
                if (f[key] is { } d)
                {
                    drawing(d);
                    art[artName] = d.Text!;
                    // The first drawing in the order of PackSchema.FigureDrawings, not of the
                    // file: a figure giving "legLower" and then "chest" gets the chest as its
                    // default icon.
                    first ??= d;
                }
            if (first == null) throw at.Fault(f, "a figure needs at least one drawing of its own (head, chest, hips, armUpper, armLower, legUpper, legLower)");
            var figureIcon = t["icon"] ?? first;
            drawing(figureIcon);
            return new PackThingDef(t["name"]!.Text!, t["label"]!.Text!, Enum.Parse<ItemCategory>(t["category"]!.Text!), figureIcon.Text!,
                [], [], [], new PackFigureDef(f["skeleton"]!.Text!, art));
        }
        // The schema has both keys as optional, so a thing with neither gets this far.
        if (t["parts"] == null) throw at.Fault(t, "a thing needs \"parts\", or a \"figure\"");
        var parts = new List<PackPartDef>();
        var partIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in t["parts"]!.Items!)
        {
            var pn = p["name"]!;
            if (partIndex.ContainsKey(pn.Text!)) throw at.Fault(pn, $"a second part named \"{pn.Text}\" in this thing");
            // The count before the add is the position the part is about to take, which is what
            // joints and rules store.
            partIndex[pn.Text!] = parts.Count;
            parts.Add(Part(p, at, drawing));
        }
        // Turns a part name into its index. A key left out gives 0, the first part, which exists
        // because the schema wants at least one; only rules can leave it out, as joints must name
        // both ends.
        int Ref(PackJsonNode? n, string what)
        {
            if (n == null) return 0;
            if (!partIndex.TryGetValue(n.Text!, out int i))
                throw at.Fault(n, $"{what} names a part \"{n.Text}\" that this thing does not have; its parts are: {string.Join(", ", partIndex.Keys)}");
            return i;
        }
        var joints = new List<PackJointDef>();
        foreach (var j in t["joints"]?.Items ?? [])
        {
            int a = Ref(j["a"], "the joint's \"a\""), b = Ref(j["b"], "the joint's \"b\"");
            if (a == b) throw at.Fault(j["b"]!, "a joint must hold two different parts; \"a\" and \"b\" name the same one");
            var kind = j["kind"]!.Text switch { "hinge" => PackJointKind.Hinge, "fixed" => PackJointKind.Fixed, _ => PackJointKind.Rope };
            float lower = Num(j, "lower", 0), upper = Num(j, "upper", 0);
            bool limited = j["lower"] != null || j["upper"] != null;
            // One limit alone would otherwise be paired with the fallback 0, so "lower": 20 by
            // itself would come out as a range from 20 to 0.
            if (limited && (j["lower"] == null || j["upper"] == null))
                throw at.Fault(j, "a hinge's limits need both \"lower\" and \"upper\"");
            if (limited && lower > upper) throw at.Fault(j["upper"]!, $"\"upper\" ({upper}) is below \"lower\" ({lower})");
            // Absent keys take their meaning here: no anchor is the centre of part a, no
            // "motorSpeed" is no motor (a given 0 still switches it on), and no "breakForce" is
            // infinity. Length 0 can only mean that none was given, as the schema's least is 0.05.
            joints.Add(new PackJointDef(kind, a, b, Point(j["anchor"]), limited, lower, upper,
                j["motorSpeed"] != null, Num(j, "motorSpeed", 0), Num(j, "motorTorque", 1000),
                j["breakForce"] != null ? Num(j, "breakForce", 0) : float.PositiveInfinity, Num(j, "length", 0)));
        }
        var rules = new List<PackRuleDef>();
        var ruleNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in t["rules"]?.Items ?? [])
        {
            var rn = r["rule"]!.Text!;
            int part = Ref(r["part"], "the rule's \"part\"");
            // The key uses the index, so a rule without "part" and one naming the first part
            // collide, both being for instance "sound@0".
            if (!ruleNames.Add(rn + "@" + part)) throw at.Fault(r, $"the rule \"{rn}\" is given twice for the same part");
            rules.Add(new PackRuleDef(rn, part, r, PackSchema.Rule.Kind(rn)));
        }
        // Each of these uses its part up (the blast, the whole thing): two on one part would race.
        foreach (var group in rules.Where(r => r.Rule is "wearable" or "healing" or "blast").GroupBy(r => r.Part))
            if (group.Count() > 1)
                throw at.Fault(group.ElementAt(1).Node, $"the part \"{parts[group.Key].Name}\" already has the rule \"{group.First().Rule}\"; blast, healing and wearable each use their part up, so a part takes only one of them");
        var icon = t["icon"] is { } ic ? ic : t["parts"]!.Items![0]["drawing"]!;
        // An icon may be a file no part uses; loading it here puts it among the drawings and into
        // the hash.
        drawing(icon);
        return new PackThingDef(t["name"]!.Text!, t["label"]!.Text!, Enum.Parse<ItemCategory>(t["category"]!.Text!), icon.Text!, parts, joints, rules);
    }

    private static PackPartDef Part(PackJsonNode p, SchemaContext at, Func<PackJsonNode, PackDrawing> drawing)
    {
        // Comes before the shapes, because a polygon may read its outline from this drawing.
        var d = drawing(p["drawing"]!);
        var size = new Vector2(Num(p, "width", 1), Num(p, "height", 1));
        var shapes = Shapes(p["shape"], size, d, at);
        return new PackPartDef(p["name"]!.Text!, d.File, size, Point(p["at"]), Num(p, "rotation", 0), shapes,
            Num(p, "mass", 1), Num(p, "friction", 0.5f), Num(p, "bounciness", 0), (int)Num(p, "order", 8));
    }

    /// <summary>
    /// Gives the collision shapes in the part's own units. Only a polygon can yield several, one
    /// for each convex piece; a missing "shape" is a box of the part's size.
    /// </summary>
    private static ShapeDef[] Shapes(PackJsonNode? s, Vector2 size, PackDrawing d, SchemaContext at)
    {
        var kind = s?["kind"]?.Text ?? "box";
        switch (kind)
        {
            case "circle":
                // Without a radius, a part 2 by 1 gets 0.5, the circle that fits its smaller side.
                return [ShapeDef.Circle(s!["radius"] is { } r ? (float)r.Number : MathF.Min(size.X, size.Y) / 2)];
            case "polygon":
            {
                var points = s!["points"];
                var outline = s["outline"];
                // True when both are given and when neither is.
                if ((points == null) == (outline == null))
                    throw at.Fault(s, "a polygon needs either \"points\" or \"outline\", and not both");
                List<Vector2> pts;
                if (points != null) pts = points.Items!.Select(Point).ToList();
                else
                {
                    pts = d.Outline(outline!.Text!, size, out var why)
                        ?? throw at.Fault(outline, $"the drawing \"{d.File}\" {why}");
                }
                // The outline is tested before it is cut up, and the fault is placed on whichever
                // key supplied it.
                if (PackGeometry.Fault(pts) is { } fault) throw at.Fault(points ?? outline!, fault);
                var shapes = PackGeometry.Shapes(pts);
                if (shapes.Length == 0) throw at.Fault(points ?? outline!, "the outline is too thin to collide with");
                return shapes;
            }
            default:
                // Each side falls back on its own, so a box giving only "width" keeps the part's
                // height.
                return [ShapeDef.Box(s?["width"] is { } w ? (float)w.Number : size.X, s?["height"] is { } h ? (float)h.Number : size.Y)];
        }
    }

    /// <summary>
    /// The fallbacks passed in repeat the defaults in PackSchema; a default changed there must be
    /// changed at the call too.
    /// </summary>
    private static float Num(PackJsonNode o, string key, float fallback) => o[key] is { Kind: PackJsonKind.Number } n ? (float)n.Number : fallback;

    private static Vector2 Point(PackJsonNode? n) => n?.Items is { Count: 2 } xy ? new Vector2((float)xy[0].Number, (float)xy[1].Number) : Vector2.Zero;

    private static byte[] ReadFile(string pack, Dictionary<string, FileInfo> files, string name, long limit, string limitName)
    {
        if (!files.TryGetValue(name, out var f)) throw Whole(pack, name, "the file is missing");
        // A link could lead anywhere on the disk, and a FIFO or device would hang the read.
        if (f.LinkTarget != null) throw Whole(pack, name, "the file is a link; a pack's files must be plain files in its folder");
        if (RegularFile.NotRegular(f.FullName) is { } what) throw Whole(pack, name, $"the file is {what}, not a plain file");
        if (f.Length > limit) throw Whole(pack, name, $"the file is {f.Length / 1024} KiB (limit: {limit / 1024} KiB {limitName})");
        using var stream = new FileStream(f.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The file may have grown since it was listed. One byte of room beyond the limit shows
        // this: with 262144 allowed, reading 262145 bytes is refused below, and no more than that
        // is ever held.
        var bytes = new byte[Math.Min(stream.Length, limit + 1)];
        int n = 0, got;
        while (n < bytes.Length && (got = stream.Read(bytes, n, bytes.Length - n)) > 0) n += got;
        if (n > limit) throw Whole(pack, name, $"the file is more than {limit / 1024} KiB (limit: {limitName})");
        return n == bytes.Length ? bytes : bytes[..n];
    }

    /// <summary>
    /// Sorting by name makes the result independent of the order in which things name their
    /// drawings. The name and length ahead of each file's bytes keep content from sliding between
    /// neighbouring files unnoticed. Sixteen hex digits are kept, the first 8 bytes of the digest.
    /// </summary>
    private static string Hash(List<(string name, byte[] bytes)> files)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, bytes) in files.OrderBy(f => f.name, StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name + "\n" + bytes.Length + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    private static PackException Whole(string pack, string file, string message) => new(new PackProblem(pack, file, 0, 0, message));
}
