/*
 * Describes the values pack.json may hold as a tree of nodes and refuses a file that does not
 * match it. Leaf nodes test one number, text, choice or flag. Lists, points, objects and kinds
 * test their own shape first, then pass each child down with a longer path, so a message can say
 * where the fault lies. The first misfit throws through SchemaContext.Fault and ends the walk, so
 * one run reports one fault. Nodes hold only what their constructor was given and Check writes
 * nothing to them, while Shape gives the wording for the page and for missing keys.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ragbox.Game.Packs;

/// <summary>
/// One kind of value pack.json may hold, with what it accepts and the words the format's page
/// says about it. The loader checks a file against these, and docs/packs.md is written from the
/// same nodes, so the two say the same.
/// </summary>
public abstract class SchemaNode
{
    /// <summary>What the value is, in the page's words ("number 0 to 1").</summary>
    public abstract string Shape { get; }

    /// <summary>Refuses a value that does not fit, naming where it is.</summary>
    public abstract void Check(PackJsonNode value, SchemaContext at, string where);
}

/// <summary>Which pack and file a check is reading, for its messages.</summary>
public sealed record SchemaContext(string Pack, string File)
{
    /// <summary>
    /// Position comes from the node passed in, so hand over the smallest node at fault: the bad
    /// value itself, or the enclosing object when a key is absent.
    /// </summary>
    public PackException Fault(PackJsonNode at, string message) => PackJson.Fault(Pack, File, at.Line, at.Column, message);
}

/// <summary>
/// Both bounds are inclusive: with 0 to 1, the values 0 and 1 pass and 1.01 is refused.
/// </summary>
public sealed class SchemaNumber(double min, double max, double? fallback = null, bool whole = false, string unit = "") : SchemaNode
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>
    /// Check does not read this. A missing optional key simply passes, and no default is written
    /// into the checked value.
    /// </summary>
    public double? Default { get; } = fallback;
    public bool Whole { get; } = whole;
    public string Unit { get; } = unit;

    public override string Shape =>
        $"{(Whole ? "whole number" : "number")} {N(Min)} to {N(Max)}{(Unit.Length > 0 ? " " + Unit : "")}";

    /// <summary>
    /// Rounds to three decimals for display only, so 0.12345 reads 0.123 while Check compares the
    /// full value. The invariant culture keeps the decimal point a dot on every machine.
    /// </summary>
    public static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.Number) throw at.Fault(value, $"{where} should be a number, not {value.Describe()}");
        // Tests the value, not how it was written: 3.0 passes, 2.5 fails because its floor is 2.
        // It runs before the range test, so a fraction outside the range is reported as not whole.
        if (Whole && value.Number != Math.Floor(value.Number)) throw at.Fault(value, $"{where} should be a whole number, not {N(value.Number)}");
        if (value.Number < Min || value.Number > Max)
            throw at.Fault(value, $"{where} is {N(value.Number)}, out of range: it must be {N(Min)} to {N(Max)}{(Unit.Length > 0 ? " " + Unit : "")}");
    }
}

/// <summary>
/// Give patternWords whenever a pattern is given, since the refusal message ends with those words.
/// </summary>
public sealed class SchemaText(int maxLength, string? pattern = null, string? patternWords = null) : SchemaNode
{
    public int MaxLength { get; } = maxLength;
    /// <summary>
    /// The group makes both anchors cover the whole pattern; without it "a|b" would accept any text
    /// starting with a or ending with b. A match running past 100 ms throws
    /// RegexMatchTimeoutException, which Check does not catch.
    /// </summary>
    private readonly Regex? regex = pattern == null ? null : new Regex("^(?:" + pattern + ")$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));
    public string? PatternWords { get; } = patternWords;

    public override string Shape => $"text, at most {MaxLength} characters{(PatternWords != null ? ", " + PatternWords : "")}";

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.String) throw at.Fault(value, $"{where} should be text in quotes, not {value.Describe()}");
        var s = value.Text!;
        if (s.Length == 0 || s.Trim().Length == 0) throw at.Fault(value, $"{where} is empty");
        // Length counts UTF-16 units, so an emoji outside the basic plane takes two. Testing it
        // before the pattern also bounds the text that the pattern's message quotes.
        if (s.Length > MaxLength) throw at.Fault(value, $"{where} is {s.Length} characters long (limit: {MaxLength} characters)");
        foreach (char c in s)
            if (char.IsControl(c)) throw at.Fault(value, $"{where} holds a control character");
        // Must stay after the control character loop: "$" also matches just before a final
        // newline, and that loop has already refused one.
        if (regex != null && !regex.IsMatch(s)) throw at.Fault(value, $"{where} \"{s}\" is not allowed: it must be {PatternWords}");
    }
}

public sealed class SchemaChoice(IReadOnlyList<string> values, string? fallback = null) : SchemaNode
{
    public IReadOnlyList<string> Values { get; } = values;
    public string? Default { get; } = fallback;

    /// <summary>
    /// Twelve values are still spelled out; thirteen give only the count.
    /// </summary>
    public override string Shape => Values.Count <= 12
        ? "one of " + string.Join(", ", Values.Select(v => $"`{v}`"))
        : $"one of {Values.Count} names (listed below)";

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.String) throw at.Fault(value, $"{where} should be text in quotes, not {value.Describe()}");
        // The comparison is exact, so a different letter case is refused as unknown.
        if (!Values.Contains(value.Text!, StringComparer.Ordinal))
            throw at.Fault(value, $"{where} \"{Excerpt(value.Text!)}\" is unknown; it must be one of: {string.Join(", ", Values)}");
    }

    /// <summary>
    /// Keeps a long value from flooding a message: 40 characters stay whole, 41 become the first 40
    /// and three dots.
    /// </summary>
    public static string Excerpt(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

public sealed class SchemaFlag(bool fallback) : SchemaNode
{
    public bool Default { get; } = fallback;
    public override string Shape => "true or false";

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind is not (PackJsonKind.True or PackJsonKind.False)) throw at.Fault(value, $"{where} should be true or false, not {value.Describe()}");
    }
}

/// <summary>A list of values of one kind, with its least and greatest length (the greatest is a limit, named as such).</summary>
public sealed class SchemaList(SchemaNode item, int min, int max, string limitName) : SchemaNode
{
    public SchemaNode Item { get; } = item;
    public int Min { get; } = min;
    public int Max { get; } = max;
    public string LimitName { get; } = limitName;

    /// <summary>
    /// An object item is named by its title alone, which keeps its keys out of the line; other
    /// items show their full shape.
    /// </summary>
    public override string Shape => Item is SchemaObject o
        ? $"list of {Min} to {Max} {o.Title} objects"
        : $"list of {Min} to {Max} ({Item.Shape})";

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.Array) throw at.Fault(value, $"{where} should be a list [ ... ], not {value.Describe()}");
        int n = value.Items!.Count;
        // Counting comes before the items are visited, so an overlong list is refused without
        // checking its entries.
        if (n > Max) throw at.Fault(value, $"{where} has {n} entries (limit: {Max} {LimitName})");
        if (n < Min) throw at.Fault(value, $"{where} needs at least {Min} entr{(Min == 1 ? "y" : "ies")}, it has {n}");
        // Paths count from 1 for the reader: the item at index 2 is reported as [3].
        for (int i = 0; i < n; i++) Item.Check(value.Items[i], at, $"{where}[{i + 1}]");
    }
}

/// <summary>A point [x, y] in world units, each within ±<see cref="Range"/>.</summary>
public sealed class SchemaPoint(double range, string unit = "units") : SchemaNode
{
    public double Range { get; } = range;
    /// <summary>
    /// One node serves both coordinates, so a range of 5 accepts -5 to 5 on each.
    /// </summary>
    private readonly SchemaNumber axis = new(-range, range, unit: unit);

    public override string Shape => $"[x, y], each {SchemaNumber.N(-Range)} to {SchemaNumber.N(Range)} {axis.Unit}";

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.Array || value.Items!.Count != 2) throw at.Fault(value, $"{where} should be a point [x, y]");
        axis.Check(value.Items[0], at, where + " x");
        axis.Check(value.Items[1], at, where + " y");
    }
}

/// <summary>A key of an object: its value's kind, whether it must be there, and what it does.</summary>
public sealed record SchemaField(string Name, SchemaNode Type, bool Required, string Doc);

/// <summary>An object with named keys; any other key is refused, so a misspelt key is caught rather than ignored.</summary>
public sealed class SchemaObject(string title, string doc, params SchemaField[] fields) : SchemaNode
{
    public string Title { get; } = title;
    public string Doc { get; } = doc;
    public IReadOnlyList<SchemaField> Fields { get; } = fields;

    public override string Shape => $"{Title} object";

    /// <summary>
    /// Throws InvalidOperationException when no field has that exact name, so it suits names known
    /// to the schema, not text from a pack.
    /// </summary>
    public SchemaField Field(string name) => Fields.First(f => f.Name == name);

    public override void Check(PackJsonNode value, SchemaContext at, string where) => Check(value, at, where, skip: null);

    /// <summary>
    /// The key named by skip is passed over without being looked up or checked. SchemaKinds uses
    /// this for the key that names the kind, which would otherwise be refused as unknown unless the
    /// kind listed it too.
    /// </summary>
    public void Check(PackJsonNode value, SchemaContext at, string where, string? skip)
    {
        if (value.Kind != PackJsonKind.Object) throw at.Fault(value, $"{where} should be an object {{ ... }}, not {value.Describe()}");
        foreach (var (key, v) in value.Members!)
        {
            if (key == skip) continue;
            var f = Fields.FirstOrDefault(f => f.Name == key);
            if (f == null)
                throw at.Fault(v, $"unknown key \"{SchemaChoice.Excerpt(key)}\" in {where}; its keys are: {string.Join(", ", Fields.Select(x => x.Name))}");
            f.Type.Check(v, at, $"{where}.{key}");
        }
        // Runs after the members, so a misspelt required key is reported as unknown, with the
        // valid names, rather than as missing.
        foreach (var f in Fields)
            if (f.Required && value[f.Name] == null) throw at.Fault(value, $"{where} lacks \"{f.Name}\" ({f.Type.Shape})");
    }
}

/// <summary>An object whose kind is named by one key (a rule by "rule", a shape by "kind"), each kind with its own keys.</summary>
public sealed class SchemaKinds(string key, string what, params SchemaObject[] kinds) : SchemaNode
{
    public string Key { get; } = key;
    public string What { get; } = what;
    public IReadOnlyList<SchemaObject> Kinds { get; } = kinds;

    public override string Shape => $"{What} object, its kind named by \"{Key}\"";

    public SchemaObject Kind(string name) => Kinds.First(k => k.Title == name);

    public override void Check(PackJsonNode value, SchemaContext at, string where)
    {
        if (value.Kind != PackJsonKind.Object) throw at.Fault(value, $"{where} should be an object {{ ... }}, not {value.Describe()}");
        var name = value[Key];
        if (name == null) throw at.Fault(value, $"{where} lacks \"{Key}\", which names the {What}: one of {string.Join(", ", Kinds.Select(k => k.Title))}");
        if (name.Kind != PackJsonKind.String) throw at.Fault(name, $"{where}.{Key} should be text in quotes, not {name.Describe()}");
        var kind = Kinds.FirstOrDefault(k => k.Title == name.Text);
        if (kind == null)
            throw at.Fault(name, $"unknown {What} \"{SchemaChoice.Excerpt(name.Text!)}\"; the {What}s are: {string.Join(", ", Kinds.Select(k => k.Title))}");
        // The kind checks the same object, not a child, so the path stays unchanged.
        kind.Check(value, at, where, skip: Key);
    }
}
