using System.Text;
using Ragbox.Game.Content.Sounds;

namespace Ragbox.Game.Packs;

/// <summary>
/// The reference part of docs/packs.md, written from <see cref="PackSchema"/> and
/// <see cref="PackLimits"/>: the page says exactly what the loader checks.
/// </summary>
public static class PackFormatPage
{
    public const string Begin = "<!-- pack format: written from the loader's schema; do not edit by hand -->";
    public const string End = "<!-- end of the pack format -->";

    public static string Generate()
    {
        var w = new StringBuilder();
        w.Append(Begin).Append('\n').Append('\n');
        Object(w, "pack.json", PackSchema.Pack);
        Object(w, "A thing", PackSchema.Thing);
        Object(w, "A part", PackSchema.Part);
        Kinds(w, "Shapes", PackSchema.Shape);
        Kinds(w, "Joints", PackSchema.Joint);
        Kinds(w, "Rules", PackSchema.Rule);
        w.Append("### Sound recipes\n\n");
        w.Append("The names a `sound` or `gun` rule may take: ");
        w.Append(string.Join(", ", SoundLibrary.Names.Select(n => $"`{n}`"))).Append(".\n\n");
        Limits(w);
        w.Append(End).Append('\n');
        return w.ToString();
    }

    private static void Object(StringBuilder w, string title, SchemaObject o)
    {
        w.Append($"## {title}\n\n{o.Doc}\n\n");
        Table(w, o, skip: null);
    }

    private static void Kinds(StringBuilder w, string title, SchemaKinds kinds)
    {
        w.Append($"## {title}\n\nEach {kinds.What} is an object whose `\"{kinds.Key}\"` names its kind: ");
        w.Append(string.Join(", ", kinds.Kinds.Select(k => $"`{k.Title}`"))).Append(".\n\n");
        foreach (var k in kinds.Kinds)
        {
            w.Append($"### `{k.Title}`\n\n{k.Doc}\n\n");
            if (k.Fields.Count > 0) Table(w, k, kinds.Key);
        }
    }

    private static void Table(StringBuilder w, SchemaObject o, string? skip)
    {
        w.Append("| key | value | needed | what it does |\n|---|---|---|---|\n");
        foreach (var f in o.Fields)
        {
            if (f.Name == skip) continue;
            w.Append($"| `{f.Name}` | {Escape(Shape(f.Type))} | {(f.Required ? "yes" : "no")} | {Escape(f.Doc)}{Default(f.Type)} |\n");
        }
        w.Append('\n');
    }

    private static string Shape(SchemaNode n) => n switch
    {
        SchemaChoice c when c.Values.Count > 12 => "one of the sound recipes (below)",
        SchemaChoice c when c.Values == PackSchema.Categories => "one of " + string.Join(", ", c.Values.Select(v => $"`{v}`")),
        _ => n.Shape,
    };

    private static string Default(SchemaNode n) => n switch
    {
        SchemaNumber { Default: { } d } => $" Default {SchemaNumber.N(d)}.",
        SchemaChoice { Default: { } d } => $" Default `{d}`.",
        SchemaFlag f => $" Default {(f.Default ? "true" : "false")}.",
        _ => "",
    };

    private static string Escape(string s) => s.Replace("|", "\\|");

    private static void Limits(StringBuilder w)
    {
        w.Append("## Limits\n\nA pack past any of these is refused whole; the message names the limit.\n\n| limit | value |\n|---|---|\n");
        (string, string)[] rows =
        [
            ("pack size (all its files)", $"{PackLimits.MaxPackBytes / (1024 * 1024)} MiB"),
            ("files per pack", $"{PackLimits.MaxFiles}"),
            ("pack.json size", $"{PackLimits.MaxJsonBytes / 1024} KiB"),
            ("nesting depth of pack.json", $"{PackLimits.MaxJsonDepth} levels"),
            ("things per pack", $"{PackLimits.MaxThings}"),
            ("parts per thing", $"{PackLimits.MaxPartsPerThing}"),
            ("joints per thing", $"{PackLimits.MaxJointsPerThing}"),
            ("rules per thing", $"{PackLimits.MaxRulesPerThing}"),
            ("outline points", $"{PackLimits.MaxOutlinePoints}"),
            ("drawing size", $"{PackLimits.MaxDrawingBytes / 1024} KiB"),
            ("drawing complexity", $"{PackLimits.MaxDrawingElements} elements"),
            ("drawing nesting depth", $"{PackLimits.MaxDrawingDepth} levels"),
            ("packs read", $"{PackLimits.MaxPacks}"),
        ];
        foreach (var (name, value) in rows) w.Append($"| {name} | {value} |\n");
        w.Append($"\nDrawings are drawn at up to {SchemaNumber.N(PackLimits.PixelsPerUnit)} pixels per unit, never more than {PackLimits.MaxRasterSide} pixels a side.\n\n");
    }
}
