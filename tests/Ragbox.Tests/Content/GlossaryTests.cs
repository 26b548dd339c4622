using System.Text.RegularExpressions;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>
/// docs/glossary.md stays true: its table of things is the one the catalogue and the play scene give
/// today, and every word it explains is still in the code.
/// </summary>
public class GlossaryTests
{
    /// <summary>Set to 1 to write the table into the glossary instead of checking it.</summary>
    public const string WriteVariable = "RAGBOX_WRITE_GLOSSARY";

    private const string Regenerate =
        "RAGBOX_WRITE_GLOSSARY=1 dotnet test Ragbox.slnx -c Release --filter FullyQualifiedName~GlossaryTests";

    private static string GlossaryPath => RepoFiles.PathOf("docs/glossary.md");

    [Fact]
    public void The_table_of_things_is_the_one_the_catalogue_gives_today()
    {
        var doc = File.ReadAllText(GlossaryPath).ReplaceLineEndings("\n");
        int begin = doc.IndexOf(ThingsTable.Begin, StringComparison.Ordinal);
        int end = doc.IndexOf(ThingsTable.End, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, $"docs/glossary.md lost the markers of its table ('{ThingsTable.Begin}' ... '{ThingsTable.End}')");
        var committed = doc[begin..(end + ThingsTable.End.Length)];
        var current = ThingsTable.Generate();
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            File.WriteAllText(GlossaryPath, doc[..begin] + current + doc[(end + ThingsTable.End.Length)..]);
            return;
        }
        Assert.True(committed == current,
            "docs/glossary.md's table of things is out of date (a thing, its template, rules, art, sounds or tests changed). " +
            $"Regenerate it from the repository root with:\n  {Regenerate}\nthen look at the diff and commit it.\n" +
            $"First difference at line {FirstDifferentLine(committed, current)} of the table.");
    }

    [Fact]
    public void The_regenerate_command_in_the_glossary_is_the_one_that_works()
    {
        Assert.Contains(Regenerate, File.ReadAllText(GlossaryPath));
    }

    private static readonly Regex WordRow = new(@"^\| \*\*(?<word>[^*]+)\*\* \|", RegexOptions.Multiline | RegexOptions.Compiled);

    [Fact]
    public void Every_word_the_glossary_explains_is_still_used_in_a_name()
    {
        var doc = File.ReadAllText(GlossaryPath);
        var words = WordRow.Matches(doc).Select(m => m.Groups["word"].Value).ToList();
        Assert.NotEmpty(words);
        var code = string.Join("\n", Directory.EnumerateFiles(RepoFiles.PathOf("src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText));
        var gone = words.Where(w => !code.Contains(w.Replace(" ", ""), StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(gone.Count == 0, "docs/glossary.md explains words no name uses any more: " + string.Join(", ", gone));
    }

    private static int FirstDifferentLine(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return i + 1;
        return Math.Min(x.Length, y.Length) + 1;
    }
}
