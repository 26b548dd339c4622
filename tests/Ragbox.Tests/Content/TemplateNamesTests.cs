using System.Reflection;
using System.Text.RegularExpressions;
using Ragbox.Engine.Core;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>
/// The names rules match: each one names a template the game builds (its copy, with "(Clone)") or
/// a child in one, unless it is listed below as absent on purpose; and no rule spells one out itself.
/// </summary>
public class TemplateNamesTests
{
    /// <summary>Names a rule matches although the game builds nothing of that name, and why.</summary>
    private static readonly Dictionary<string, string> DeliberatelyAbsent = new()
    {
        [TemplateNames.LaserPointer] = "the hand tools' contact rule passes a laser pointer by, but the game has no such tool",
        [TemplateNames.TearGas] = "the hand tools' contact rule passes a tear gas can by, but the game has no such tool",
    };

    public static IEnumerable<object[]> Names() =>
        typeof(TemplateNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(TemplateNames.CopySuffix))
            .Select(f => new object[] { f.Name, (string)f.GetRawConstantValue()! });

    private static readonly Lazy<(Scene play, Scene menu)> Scenes = new(() =>
    {
        var play = SceneHarness.Play(startingFigures: false).Scene;
        var menu = MenuScene.Build(SceneHarness.Services(out _, out _, out _));
        return (play, menu);
    });

    private static IEnumerable<Entity> All(Scene scene)
    {
        var stack = new Stack<Entity>(scene.Roots);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            yield return e;
            foreach (var c in e.Children) stack.Push(c);
        }
    }

    private static Entity? Built(string name) =>
        All(Scenes.Value.play).Concat(All(Scenes.Value.menu)).FirstOrDefault(e => e.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_matched_name_is_built_by_the_game_or_listed_as_absent_on_purpose(string constant, string name)
    {
        bool copy = name.EndsWith(TemplateNames.CopySuffix, StringComparison.Ordinal);
        string built = copy ? name[..^TemplateNames.CopySuffix.Length] : name;
        var found = Built(built);
        if (DeliberatelyAbsent.ContainsKey(name))
        {
            Assert.True(found == null,
                $"TemplateNames.{constant} (\"{name}\") is listed as absent on purpose, but the game builds '{built}' now: take it off the list.");
            return;
        }
        Assert.True(found != null,
            $"TemplateNames.{constant} is \"{name}\", but the game builds nothing named '{built}': a template was renamed or removed. " +
            "Rename it back, change the name here (rooms and scripts hold it), or list it as absent with the reason.");
        Assert.DoesNotContain(TemplateNames.CopySuffix, built);
        if (copy)
        {
            // The engine's own naming: a copy of the template really carries the name rules test.
            var scene = found!.Scene;
            var made = scene.Instantiate(found, new System.Numerics.Vector2(0, 300));
            Assert.Equal(name, made.Name);
            scene.Remove(made);
        }
    }

    [Fact]
    public void Every_deliberately_absent_name_is_a_name_rules_match()
    {
        var names = Names().Select(n => (string)n[1]).ToHashSet();
        Assert.All(DeliberatelyAbsent.Keys, n => Assert.Contains(n, names));
    }

    private static readonly Regex CopyLiteral = new("\"[^\"\\n]*\\(Clone\\)\"", RegexOptions.Compiled);

    [Fact]
    public void No_rule_spells_out_a_copy_name_instead_of_using_its_definition()
    {
        var defining = RepoFiles.PathOf("src/Ragbox.Game/content/TemplateNames.cs");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(RepoFiles.PathOf("src/Ragbox.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file == defining || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith('*')) continue;
                foreach (Match m in CopyLiteral.Matches(code))
                    found.Add($"{RepoFiles.Relative(file)}:{i + 1}: {m.Value}");
            }
        }
        Assert.True(found.Count == 0,
            "Rules compare against copy names spelled out; use (or add) the constant in TemplateNames instead:\n" + string.Join("\n", found));
    }
}
