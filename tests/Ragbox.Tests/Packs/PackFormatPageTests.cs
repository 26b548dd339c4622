/*
 * Holds docs/packs.md to the pack schema in two ways. One test compares the text between the
 * page's markers with what PackFormatPage generates, or rewrites it when the environment variable
 * is set. The other looks up the schema's kinds, fields and a fixed list of limit names in the
 * whole page.
 */
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Packs;

/// <summary>docs/packs.md says what the loader checks: its reference part is the one the schema writes today.</summary>
public sealed class PackFormatPageTests
{
    /// <summary>Set to 1 to write the reference into docs/packs.md instead of checking it.</summary>
    public const string WriteVariable = "RAGBOX_WRITE_PACKS_DOC";

    private const string Regenerate =
        "RAGBOX_WRITE_PACKS_DOC=1 dotnet test Ragbox.slnx -c Release --filter FullyQualifiedName~PackFormatPageTests";

    private static string PagePath => RepoFiles.PathOf("docs/packs.md");

    [Fact]
    public void The_pack_format_page_is_the_one_the_schema_writes_today()
    {
        // Line endings become "\n" first, so a checkout with "\r\n" doesn't count as a difference.
        var doc = File.ReadAllText(PagePath).ReplaceLineEndings("\n");
        var current = PackFormatPage.Generate();
        int begin = doc.IndexOf(PackFormatPage.Begin, StringComparison.Ordinal);
        int end = doc.IndexOf(PackFormatPage.End, StringComparison.Ordinal);
        // Write mode returns before the asserts, so it passes whatever the page held.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            // Text outside the markers is kept, and a page without them gets the reference
            // appended. The + 1 also takes the line break after End: with End at 500 and 20
            // characters long, the kept tail starts at 521.
            var kept = begin >= 0 && end > begin ? doc[..begin] + current + doc[(end + PackFormatPage.End.Length + 1)..] : doc.TrimEnd('\n') + "\n\n" + current;
            File.WriteAllText(PagePath, kept);
            return;
        }
        Assert.True(begin >= 0 && end > begin, $"docs/packs.md lost the markers of its reference ('{PackFormatPage.Begin}' ... '{PackFormatPage.End}'); regenerate it with:\n  {Regenerate}");
        // The slice includes the line break after End, as the generated text must too for the two
        // to be equal.
        var committed = doc[begin..(end + PackFormatPage.End.Length + 1)];
        Assert.True(committed == current,
            "docs/packs.md's reference is out of date (the pack schema or its limits changed). " +
            $"Regenerate it from the repository root with:\n  {Regenerate}\nthen look at the diff and commit it.");
    }

    [Fact]
    public void The_page_names_every_key_rule_and_limit_the_loader_knows()
    {
        var doc = File.ReadAllText(PagePath);
        // A field passes if its table row is anywhere in the page, not necessarily under its own
        // kind's heading.
        foreach (var kinds in new[] { PackSchema.Shape, PackSchema.Joint, PackSchema.Rule })
            foreach (var k in kinds.Kinds)
            {
                Assert.Contains($"### `{k.Title}`", doc);
                foreach (var f in k.Fields) Assert.Contains($"| `{f.Name}` |", doc);
            }
        foreach (var o in new[] { PackSchema.Pack, PackSchema.Thing, PackSchema.Part })
            foreach (var f in o.Fields) Assert.Contains($"| `{f.Name}` |", doc);
        // The limits the loader's messages name appear in the page's table by the same words.
        foreach (var limit in new[] { "pack size", "things per pack", "parts per thing", "drawing size", "drawing complexity", "nesting depth" })
            Assert.Contains(limit, doc);
    }
}
