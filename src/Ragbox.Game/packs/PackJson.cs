/*
 * Turns the bytes of a JSON file into a tree of nodes that remember where they started. Parse
 * drops a byte-order mark, indexes the line starts, then has ReadValue descend recursively with
 * one shared Utf8JsonReader. Byte offsets from the reader become lines and columns through
 * Position, and failures become a PackException built by Fault, which PackDrawing uses as well.
 * The tree checks form, not meaning: a root of any kind is returned.
 */
using System.Text;
using System.Text.Json;

namespace Ragbox.Game.Packs;

public enum PackJsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// One value of pack.json with the line and column it starts at, so every message can say where
/// to look. Objects keep their keys in the order written.
/// </summary>
public sealed class PackJsonNode
{
    /// <summary>
    /// Kind decides which of the value properties is filled: Text for strings, Number for numbers,
    /// Members for objects, Items for arrays. The others keep their defaults, so a Number of 0
    /// means nothing unless Kind is Number.
    /// </summary>
    public required PackJsonKind Kind { get; init; }
    public required int Line { get; init; }
    public required int Column { get; init; }
    public string? Text { get; init; }
    public double Number { get; init; }
    public List<KeyValuePair<string, PackJsonNode>>? Members { get; init; }
    public List<PackJsonNode>? Items { get; init; }

    /// <summary>
    /// Gives null both for a missing key and for a node that isn't an object. A key written with
    /// the value null gives a node of kind Null instead, so the two can be told apart.
    /// </summary>
    public PackJsonNode? this[string key]
    {
        get
        {
            if (Members == null) return null;
            foreach (var m in Members)
                if (m.Key == key) return m.Value;
            return null;
        }
    }

    /// <summary>
    /// Worded with its article so it can be dropped into a sentence of a message.
    /// </summary>
    public string Describe() => Kind switch
    {
        PackJsonKind.Object => "an object",
        PackJsonKind.Array => "a list",
        PackJsonKind.String => "text",
        PackJsonKind.Number => "a number",
        PackJsonKind.True or PackJsonKind.False => "true or false",
        _ => "null",
    };
}

/// <summary>
/// Reads pack.json into <see cref="PackJsonNode"/>s. Comments and trailing commas are allowed
/// (people write these files by hand); the same key twice in one object, nesting past
/// <see cref="PackLimits.MaxJsonDepth"/> and anything that does not parse are refused with the
/// line and column.
/// </summary>
public static class PackJson
{
    public static PackJsonNode Parse(byte[] bytes, string pack, string file)
    {
        // Some editors start a UTF-8 file with a byte-order mark; the reader takes none.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        // Must come after the mark is dropped: the reader's offsets count from the shortened
        // array, and the line starts have to match them.
        var lines = LineStarts(bytes);
        // The depth limit also bounds the recursion of ReadValue, which goes one call deeper per
        // nested object or array.
        var options = new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = PackLimits.MaxJsonDepth,
        };
        var reader = new Utf8JsonReader(bytes, options);
        try
        {
            if (!reader.Read()) throw Fault(pack, file, 1, 1, "the file is empty; it should hold one object { ... }");
            var root = ReadValue(ref reader, bytes, lines, pack, file);
            // ReadValue stops on the last token of the root, so without this further Read, text
            // after the root would go unnoticed.
            if (reader.Read()) throw At(pack, file, bytes, lines, reader.TokenStartIndex, "there is more after the end of the pack's object");
            return root;
        }
        catch (JsonException ex)
        {
            // The exception counts lines and positions from 0, while messages count from 1.
            int line = (int)(ex.LineNumber ?? 0) + 1;
            int col = (int)(ex.BytePositionInLine ?? 0) + 1;
            string what = ex.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? $"nested more than {PackLimits.MaxJsonDepth} levels deep (limit: nesting depth)"
                : "this is not valid JSON here" + Hint(ex.Message);
            throw Fault(pack, file, line, col, what);
        }
    }

    // The reader's own words after "is invalid", without its internal position (we give ours).
    private static string Hint(string message)
    {
        // A message such as "'x' is an invalid start of a value. LineNumber: 0 |
        // BytePositionInLine: 3." becomes " ('x' is an invalid start of a value)".
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var m = (cut > 0 ? message[..cut] : message).Trim();
        return m.Length > 0 ? $" ({m.TrimEnd('.')})" : "";
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last. The reader is a
    /// struct, so it goes by ref; a copy would advance without moving the caller's.
    /// </summary>
    private static PackJsonNode ReadValue(ref Utf8JsonReader r, byte[] bytes, List<int> lines, string pack, string file)
    {
        // Taken before anything else is read, since an object or array moves the reader on to its
        // closing bracket.
        var (line, col) = Position(bytes, lines, r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, PackJsonNode>>();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var keyAt = r.TokenStartIndex;
                    var key = r.GetString()!;
                    if (key.Length > PackLimits.MaxTextLength) throw At(pack, file, bytes, lines, keyAt, $"a key longer than {PackLimits.MaxTextLength} characters (limit: text length)");
                    if (!seen.Add(key)) throw At(pack, file, bytes, lines, keyAt, $"\"{key}\" is given twice in the same object");
                    // Steps from the key to its value, where the recursive call expects to start.
                    r.Read();
                    members.Add(new(key, ReadValue(ref r, bytes, lines, pack, file)));
                }
                return new PackJsonNode { Kind = PackJsonKind.Object, Line = line, Column = col, Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<PackJsonNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref r, bytes, lines, pack, file));
                return new PackJsonNode { Kind = PackJsonKind.Array, Line = line, Column = col, Items = items };
            }
            case JsonTokenType.String:
                return new PackJsonNode { Kind = PackJsonKind.String, Line = line, Column = col, Text = r.GetString() };
            case JsonTokenType.Number:
                // A number such as 1e999 can come out as infinity rather than fail, so both
                // outcomes are tested.
                if (!r.TryGetDouble(out double d) || !double.IsFinite(d))
                    throw Fault(pack, file, line, col, "a number too large to use");
                return new PackJsonNode { Kind = PackJsonKind.Number, Line = line, Column = col, Number = d };
            case JsonTokenType.True: return new PackJsonNode { Kind = PackJsonKind.True, Line = line, Column = col };
            case JsonTokenType.False: return new PackJsonNode { Kind = PackJsonKind.False, Line = line, Column = col };
            default: return new PackJsonNode { Kind = PackJsonKind.Null, Line = line, Column = col };
        }
    }

    /// <summary>
    /// Offsets in ascending order, as the binary search in Position needs, starting with 0 so that
    /// even an empty file has a line. With \r\n endings the \r counts as the end of the line
    /// before.
    /// </summary>
    private static List<int> LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    /// <summary>1-based line and column (in characters) of a byte offset.</summary>
    private static (int line, int col) Position(byte[] bytes, List<int> lines, long offset)
    {
        int o = (int)Math.Clamp(offset, 0, bytes.Length);
        int index = lines.BinarySearch(o);
        if (index < 0) index = ~index - 1;
        int start = lines[index];
        // Decoding from the line start makes a two-byte letter such as é count as one column.
        int col = Encoding.UTF8.GetCharCount(bytes, start, o - start) + 1;
        return (index + 1, col);
    }

    private static PackException At(string pack, string file, byte[] bytes, List<int> lines, long offset, string message)
    {
        var (line, col) = Position(bytes, lines, offset);
        return Fault(pack, file, line, col, message);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fault(...)" and the
    /// compiler sees that the path ends there. Line and column are passed on as given and should
    /// already count from 1.
    /// </summary>
    public static PackException Fault(string pack, string file, int line, int col, string message) =>
        new(new PackProblem(pack, file, line, col, message));
}
