/*
 * Vets SVG text in one forward pass and keeps the straight-line outlines it meets, so that shapes
 * can later be taken from the drawing by id. Decode turns raw bytes into text; Check walks that
 * text with an XmlReader, throws at the first fault and calls the private constructor at the end,
 * so an instance exists only for text that passed. During the walk, attribute values and text go
 * through ReachesOutside, the root element gives the view box, and polygons, polylines and paths
 * go through ListPoints or PathPoints. Outline then maps the stored corners from view-box
 * coordinates to the size asked for.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Ragbox.Game.Packs;

/// <summary>
/// A pack's drawing, checked: SVG text that refers to nothing outside itself, within the limits
/// of size and complexity, with the view box it is drawn from. Only references inside the
/// drawing ("#name") are allowed; a file, an address, an embedded picture, a script, a style
/// sheet import or a document type are refused before anything renders it, so the renderer is
/// never asked to fetch anything.
/// </summary>
public sealed partial class PackDrawing
{
    public string File { get; }
    public string Svg { get; }
    /// <summary>The drawing's own frame: x, y, width, height in its units (y down).</summary>
    public (float X, float Y, float W, float H) ViewBox { get; }

    /// <summary>
    /// Corners by element id, in the drawing's own units. A null value, despite the declared type,
    /// marks an id whose element exists but can't serve as an outline; Outline gives a different
    /// reason for it than for an unknown id.
    /// </summary>
    private readonly Dictionary<string, List<Vector2>> outlines;

    private PackDrawing(string file, string svg, (float, float, float, float) box, Dictionary<string, List<Vector2>> outlines)
    {
        File = file;
        Svg = svg;
        ViewBox = box;
        this.outlines = outlines;
    }

    // Elements that load or run something, or hold another document: never in a pack's drawing.
    private static readonly HashSet<string> Refused = new(StringComparer.OrdinalIgnoreCase)
        { "script", "foreignObject", "image", "feImage", "iframe", "object", "embed", "audio", "video", "handler", "listener" };

    /// <summary>Checks SVG text; throws <see cref="PackException"/> naming the line and column of the first fault.</summary>
    public static PackDrawing Check(string pack, string file, string text)
    {
        var at = new SchemaContext(pack, file);
        // With DTDs prohibited the reader itself throws at a DOCTYPE, and it also throws once the
        // text passes the character limit; the catch below turns both into a message with a
        // position.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = PackLimits.MaxDrawingBytes,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        int elements = 0;
        (float, float, float, float)? box = null;
        var outlines = new Dictionary<string, List<Vector2>>(StringComparer.Ordinal);
        // One entry per open element, telling whether it or an ancestor carries a transform. Start
        // tags push and end tags pop, so the top describes the parent of the element being read.
        var transformed = new Stack<bool>();
        int line = 0, col = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                line = info.LineNumber;
                col = info.LinePosition;
                switch (reader.NodeType)
                {
                    case XmlNodeType.ProcessingInstruction:
                        throw Fault(pack, file, line, col, $"a processing instruction <?{reader.Name} ...?>; drawings may not name style sheets or other files");
                    case XmlNodeType.EntityReference:
                        throw Fault(pack, file, line, col, "an entity reference; drawings may not use them");
                    case XmlNodeType.EndElement:
                        if (transformed.Count > 0) transformed.Pop();
                        continue;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        if (ReachesOutside(reader.Value) is { } text1) throw Fault(pack, file, line, col, $"the style refers outside the drawing ({text1}); drawings must be self-contained");
                        continue;
                    case XmlNodeType.Element:
                        break;
                    default:
                        continue;
                }
                if (++elements > PackLimits.MaxDrawingElements)
                    throw Fault(pack, file, line, col, $"more than {PackLimits.MaxDrawingElements} elements (limit: drawing complexity)");
                // The root has depth 0, so a limit of N allows depths 0 to N - 1, which is N
                // levels.
                if (reader.Depth >= PackLimits.MaxDrawingDepth)
                    throw Fault(pack, file, line, col, $"elements nested more than {PackLimits.MaxDrawingDepth} deep (limit: drawing nesting depth)");
                // The local name drops any namespace prefix, so a prefixed script element is
                // matched against Refused just like a plain one.
                var name = reader.LocalName;
                if (elements == 1 && name != "svg") throw Fault(pack, file, line, col, $"the drawing starts with <{reader.Name}>, not <svg>");
                if (Refused.Contains(name))
                    throw Fault(pack, file, line, col, $"<{reader.Name}> is not allowed in a pack's drawing (it would load or run something); draw with shapes and paths");

                // The attribute loop overwrites line and col with each attribute's position; a
                // view box fault should still point at the element.
                int elementLine = line, elementCol = col;
                bool hasTransform = false;
                string? id = null;
                if (reader.MoveToFirstAttribute())
                {
                    do
                    {
                        line = info.LineNumber;
                        col = info.LinePosition;
                        var an = reader.LocalName;
                        var value = reader.Value;
                        // Comparing the local name covers xlink:href as well as href. These values
                        // are addresses in themselves, without url(...), so they need a test of
                        // their own.
                        if (an.Equals("href", StringComparison.OrdinalIgnoreCase) || an.Equals("src", StringComparison.OrdinalIgnoreCase))
                        {
                            if (!value.TrimStart().StartsWith('#'))
                                throw Fault(pack, file, line, col, $"{reader.Name}=\"{SchemaChoice.Excerpt(value)}\" refers outside the drawing; only references inside it (\"#name\") are allowed");
                        }
                        else if (an.StartsWith("on", StringComparison.OrdinalIgnoreCase) && reader.Prefix.Length == 0)
                            throw Fault(pack, file, line, col, $"the script attribute {reader.Name} is not allowed");
                        else if (ReachesOutside(value) is { } outside)
                            throw Fault(pack, file, line, col, $"{reader.Name} refers outside the drawing ({outside}); drawings must be self-contained");
                        if (an == "transform") hasTransform = true;
                        if (an == "id") id = value;
                    } while (reader.MoveToNextAttribute());
                    // IsEmptyElement, read below, is true only while the reader stands on the
                    // element itself; left on an attribute, a self-closing tag would push a stack
                    // entry that no end tag pops.
                    reader.MoveToElement();
                }
                if (elements == 1) box = ViewBoxOf(reader, pack, file, elementLine, elementCol);
                // A transform reaches all descendants: in a group with a transform holding a plain
                // group holding a path, the path has none of its own but inherits true through the
                // stack.
                bool underTransform = hasTransform || (transformed.Count > 0 && transformed.Peek());
                // The first element with an id wins, even when it was stored as null, so a later
                // duplicate can't replace it.
                if (id != null && name is "polygon" or "polyline" or "path" && !outlines.ContainsKey(id))
                {
                    // A missing d or points attribute arrives as null and comes back as null, so
                    // the id is recorded as unusable rather than refusing the whole drawing.
                    var pts = name == "path" ? PathPoints(reader.GetAttribute("d")) : ListPoints(reader.GetAttribute("points"));
                    // An outline that cannot be read stays out of the list; naming it says why.
                    if (pts != null && !underTransform) outlines[id] = pts;
                    else outlines[id] = null!;
                }
                // A self-closing tag produces no EndElement node, so pushing for it would leave
                // the stack one too deep for its siblings.
                if (!reader.IsEmptyElement) transformed.Push(underTransform);
            }
        }
        catch (XmlException ex)
        {
            // XmlException has no code for its cause, so the message text tells the cases apart.
            // Any other wording gets the general message and is refused all the same.
            var what = ex.Message.Contains("DTD", StringComparison.OrdinalIgnoreCase)
                ? "a document type (<!DOCTYPE ...>) is not allowed in a pack's drawing"
                : ex.Message.Contains("MaxCharacters", StringComparison.OrdinalIgnoreCase)
                    ? $"the drawing is longer than {PackLimits.MaxDrawingBytes} characters (limit: drawing size)"
                    : "the drawing does not parse as SVG: " + FirstSentence(ex.Message);
            throw Fault(pack, file, ex.LineNumber, ex.LinePosition, what);
        }
        if (box == null) throw Fault(pack, file, 1, 1, "the drawing holds no <svg> element");
        return new PackDrawing(file, text, box.Value, outlines);
    }

    private static string FirstSentence(string m)
    {
        int cut = m.IndexOf(" Line ", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).Trim().TrimEnd('.', ',');
    }

    /// <summary>A url(...) or @import that names anything but a part of this drawing; null when there is none.</summary>
    private static string? ReachesOutside(string value)
    {
        if (value.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "@import";
        // A style may spell "url" or "@import" with escapes (\75 rl); a drawing needs none.
        if (value.Contains('\\') && (value.Contains('(') || value.Contains('@'))) return "an escape in a style";
        // Every url is looked at, since one style can hold several. For url( "#g" ) the captured
        // text is trimmed of spaces, then quotes, leaving #g, which passes; an empty url() doesn't
        // start with # and is refused.
        foreach (Match m in UrlPattern().Matches(value))
        {
            var target = m.Groups[1].Value.Trim().Trim('"', '\'').Trim();
            if (!target.StartsWith('#')) return $"url({SchemaChoice.Excerpt(target)})";
        }
        return null;
    }

    /// <summary>
    /// The closing bracket is optional so that an unfinished url( is still matched and judged.
    /// </summary>
    [GeneratedRegex(@"url\s*\(([^)]*)\)?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UrlPattern();

    /// <summary>
    /// A viewBox, when present, decides alone: a malformed one is refused even if width and height
    /// are usable. Without one, the frame starts at 0, 0.
    /// </summary>
    private static (float, float, float, float) ViewBoxOf(XmlReader svg, string pack, string file, int line, int col)
    {
        var vb = svg.GetAttribute("viewBox");
        if (vb != null)
        {
            var n = Numbers(vb);
            // Width and height must be positive because Outline divides by them. A number too
            // large for a float parses as infinity, which passes the > 0 test, hence the separate
            // finite check.
            if (n is { Count: 4 } && n[2] > 0 && n[3] > 0 && n.All(float.IsFinite)) return (n[0], n[1], n[2], n[3]);
            throw Fault(pack, file, line, col, $"the viewBox \"{SchemaChoice.Excerpt(vb)}\" should be four numbers with a positive width and height");
        }
        var w = Numbers(svg.GetAttribute("width") ?? "");
        var h = Numbers(svg.GetAttribute("height") ?? "");
        if (w is { Count: 1 } && h is { Count: 1 } && w[0] > 0 && h[0] > 0 && float.IsFinite(w[0]) && float.IsFinite(h[0])) return (0, 0, w[0], h[0]);
        throw Fault(pack, file, line, col, "the <svg> has no viewBox (or plain width and height) to say its size");
    }

    /// <summary>
    /// Reads a list of numbers separated by spaces, commas or just a sign, so "10-5" gives 10 and
    /// -5. An empty string gives an empty list, not null, so callers check the count.
    /// </summary>
    private static List<float>? Numbers(string s)
    {
        var list = new List<float>();
        foreach (Match m in NumberPattern().Matches(s))
        {
            if (!float.TryParse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return null;
            list.Add(v);
        }
        // Whatever is left once numbers and commas are removed decides: "100px" leaves "px" and is
        // accepted as 100, while "100%" leaves "%" and yields null.
        var rest = NumberPattern().Replace(s, "").Replace(",", "").Trim();
        return rest.Length == 0 || rest == "px" ? list : null;
    }

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant)]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Pairs the numbers as x, y; an odd count gives null. No minimum is set here:
    /// PackGeometry.Fault is what refuses fewer than 3 corners.
    /// </summary>
    private static List<Vector2>? ListPoints(string? points)
    {
        if (points == null) return null;
        var n = Numbers(points);
        if (n == null || n.Count % 2 != 0) return null;
        var list = new List<Vector2>();
        for (int i = 0; i < n.Count; i += 2) list.Add(new Vector2(n[i], n[i + 1]));
        return list;
    }

    /// <summary>Corners of a path of straight lines (M, L, H, V, Z, either case); null for curves or anything else.</summary>
    private static List<Vector2>? PathPoints(string? d)
    {
        if (d == null) return null;
        var list = new List<Vector2>();
        var tokens = PathToken().Matches(d);
        var cur = Vector2.Zero;
        // A space means no command is pending. Numbers gather in nums until the next letter or the
        // end of the path, when Flush applies them. "M0 0 H4 v3 z" gives (0,0), then (4,0), then
        // (4,3).
        char cmd = ' ';
        var nums = new List<float>();
        bool closed = false;
        void Flush()
        {
            if (cmd == ' ') return;
            bool rel = char.IsLower(cmd);
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M' or 'L':
                    // Further pairs after M or L are further corners. A relative pair is added to
                    // the corner just before it, not to the start of the command.
                    for (int i = 0; i + 1 < nums.Count; i += 2)
                    {
                        var p = new Vector2(nums[i], nums[i + 1]);
                        cur = rel ? cur + p : p;
                        list.Add(cur);
                    }
                    break;
                case 'H':
                    foreach (var x in nums) { cur = new Vector2(rel ? cur.X + x : x, cur.Y); list.Add(cur); }
                    break;
                case 'V':
                    foreach (var y in nums) { cur = new Vector2(cur.X, rel ? cur.Y + y : y); list.Add(cur); }
                    break;
            }
            nums.Clear();
        }
        foreach (Match t in tokens)
        {
            var s = t.Value;
            if (char.IsLetter(s[0]))
            {
                // The previous command must be applied before cmd is overwritten, and before the
                // test below for a second M, which relies on list holding its corners.
                Flush();
                if (closed) return null; // one outline only
                cmd = s[0];
                if ("MmLlHhVvZz".IndexOf(cmd) < 0) return null;
                if (cmd is 'Z' or 'z') { closed = true; cmd = ' '; }
                else if (list.Count > 0 && cmd is 'M' or 'm') return null;
            }
            else
            {
                // Refuses numbers before the first command and also after Z, which resets cmd to a
                // space.
                if (cmd == ' ') return null;
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return null;
                nums.Add(v);
            }
        }
        Flush();
        // A path may return to its start before Z. The repeated corner is dropped, as
        // PackGeometry.Fault compares the last corner with the first and would report them in the
        // same place.
        if (list.Count > 1 && list[0] == list[^1]) list.RemoveAt(list.Count - 1);
        return list;
    }

    [GeneratedRegex(@"[A-Za-z]|[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant)]
    private static partial Regex PathToken();

    /// <summary>
    /// The outline with that id in the part's own units (y up, centred), the drawing stretched to
    /// <paramref name="size"/>; null with the reason when the drawing has no usable outline by that name.
    /// </summary>
    public List<Vector2>? Outline(string id, Vector2 size, out string? why)
    {
        why = null;
        if (!outlines.TryGetValue(id, out var pts))
        {
            why = $"has no <polygon> or <path> with id \"{id}\"";
            return null;
        }
        if (pts == null)
        {
            why = $"has an element \"{id}\" that is not an outline of straight lines (a <polygon> or a <path> of M, L, H, V and Z, not moved by a transform)";
            return null;
        }
        var (x, y, w, h) = ViewBox;
        // Width and height scale separately, so proportions may change. With view box 0, 0, 100,
        // 50 and size 2 by 1, the top right corner (100, 0) becomes (1, 0.5). Negating y reverses
        // the winding; PackGeometry.Shapes accepts either direction.
        return pts.Select(p => new Vector2((p.X - x) / w * size.X - size.X / 2, -((p.Y - y) / h * size.Y - size.Y / 2))).ToList();
    }

    /// <summary>
    /// An XmlException without a position reports 0, so both values are raised to at least 1.
    /// </summary>
    private static PackException Fault(string pack, string file, int line, int col, string message) =>
        PackJson.Fault(pack, file, Math.Max(line, 1), Math.Max(col, 1), message);

    /// <summary>UTF-8 text of a drawing file, refusing bytes that are not text.</summary>
    public static string Decode(string pack, string file, byte[] bytes)
    {
        // The strict encoding throws on bad bytes, where the default would put in replacement
        // characters. GetString keeps a byte-order mark as a character, which the XML reader would
        // reject at the start of the text.
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException) { throw Fault(pack, file, 1, 1, "the drawing is not UTF-8 text"); }
    }
}
