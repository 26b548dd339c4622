using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>
/// Writes the glossary's table of every inventory thing from the catalogue and the play scene the
/// game builds: what each thing is called, its template, its rules, the file that builds it, its
/// art, its sounds and the tests that name it. Nothing in it is typed by hand, so it cannot drift.
/// </summary>
public static class ThingsTable
{
    public const string Begin = "<!-- things table: generated, do not edit by hand -->";
    public const string End = "<!-- end of things table -->";

    /// <summary>Test files named per thing before the rest are only counted.</summary>
    private const int TestsShown = 4;

    private const string GameRoot = "src/Ragbox.Game/";

    public static string Generate()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var scene = h.Scene;
        var d = h.Display;
        var templates = scene.Roots.First(r => r.Name == "Templates");
        var builders = BuilderFiles(scene, d);
        var recipes = SoundRecipes();
        var tests = TestSources();
        var entries = InventoryCatalogue.Entries;

        var rows = new List<(CatalogueEntry e, Entity t, List<string> sounds)>();
        foreach (var e in entries)
        {
            var t = templates.FindChild(e.Template) ?? throw new InvalidOperationException($"the catalogue's '{e.Template}' has no template");
            rows.Add((e, t, SoundsOf(t)));
        }
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append('\n');
        sb.Append("| English name | template | category | components | built in | art | sounds (recipe) | tests |\n");
        sb.Append("|---|---|---|---|---|---|---|---|\n");
        foreach (var (e, t, sounds) in rows)
        {
            bool figure = t.GetComponent<stick>() != null;
            string built = figure
                ? "content/figures/FigureTemplates.cs (look: FigureLook.cs)"
                : builders.TryGetValue(e.Template, out var file) ? file
                : throw new InvalidOperationException($"no builder in content/items builds '{e.Template}'");
            var own = sounds.Distinct().Order(StringComparer.Ordinal)
                .Select(s => $"`{s}` ({Recipe(recipes, s)})");
            // A figure's head holds every wearable's drawing in hidden slots; those belong to the wearables.
            var art = new[] { e.Icon }.Concat(Collapsed(SpritesOf(t, shownOnly: figure))).Distinct().Select(a => $"`{a}`");
            sb.Append("| ").Append(e.Label)
              .Append(" | `").Append(e.Template).Append('`')
              .Append(" | ").Append(e.Category)
              .Append(" | ").Append(Joined(ComponentsOf(t).Select(c => $"`{c}`")))
              .Append(" | ").Append(built)
              .Append(" | ").Append(Joined(art))
              .Append(" | ").Append(Joined(own))
              .Append(" | ").Append(TestsOf(e.Template, tests))
              .Append(" |\n");
        }
        sb.Append('\n').Append(End);
        return sb.ToString();
    }

    private static string Joined(IEnumerable<string> items)
    {
        var s = string.Join(", ", items);
        return s.Length == 0 ? "-" : s;
    }

    private static IEnumerable<Entity> Tree(Entity root)
    {
        var stack = new Stack<Entity>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            yield return e;
            for (int i = e.ChildCount - 1; i >= 0; i--) stack.Push(e.GetChild(i));
        }
    }

    /// <summary>The game's own rule components on the thing, the shared grab handling left out.</summary>
    private static IEnumerable<string> ComponentsOf(Entity t) =>
        Tree(t).SelectMany(e => e.Components)
            .Select(c => c.GetType())
            .Where(type => type.Namespace is { } ns && (ns.StartsWith("Ragbox.Game.Items", StringComparison.Ordinal) || ns == "Ragbox.Game.Figure"))
            .Select(type => type.Name)
            .Distinct();

    private static IEnumerable<string> SpritesOf(Entity t, bool shownOnly) =>
        Tree(t).Where(e => !shownOnly || e.ActiveSelf)
            .Select(e => e.GetComponent<SpriteRenderer>()?.Sprite?.Art).OfType<string>().Distinct();

    /// <summary>Three or more drawings named alike ("figure/Stick_head", "figure/Stick_chest" …) as one "figure/Stick_*".</summary>
    private static IEnumerable<string> Collapsed(IEnumerable<string> art)
    {
        var list = art.ToList();
        static string Stem(string a) => a.IndexOf('_', a.LastIndexOf('/') + 1) is var i and > 0 ? a[..i] : a;
        var many = list.GroupBy(Stem).Where(g => g.Count() >= 3 && g.Key != g.First()).Select(g => g.Key).ToHashSet();
        return list.Select(a => many.Contains(Stem(a)) ? Stem(a) + "_*" : a).Distinct();
    }

    /// <summary>Every clip the thing's sources hold and its components keep, one field or list at a time.</summary>
    private static List<string> SoundsOf(Entity t)
    {
        var names = new List<string>();
        foreach (var c in Tree(t).SelectMany(e => e.Components))
        {
            if (c is SoundSource { Clip: { } clip }) names.Add(clip.Name);
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var v = f.GetValue(c);
                    if (v is SoundClip one) names.Add(one.Name);
                    else if (v is IEnumerable many and not string)
                        foreach (var item in many)
                            if (item is SoundClip s) names.Add(s.Name);
                }
        }
        return names;
    }

    /// <summary>
    /// Which builder makes which template: each builder of content/items is run again into a folder of
    /// its own, and a name goes to the builder that makes the fewest things (a builder that calls
    /// another makes all of that one's too).
    /// </summary>
    private static Dictionary<string, string> BuilderFiles(Scene scene, display d)
    {
        var owner = new Dictionary<string, (string file, int size)>();
        var builders = typeof(InventoryCatalogue).Assembly.GetTypes()
            .Where(type => type.Namespace == "Ragbox.Game.Content.Items" && type.IsAbstract && type.IsSealed)
            .Select(type => (type, build: type.GetMethod("Build", BindingFlags.Public | BindingFlags.Static)))
            .Where(b => b.build != null)
            .OrderBy(b => b.type.Name, StringComparer.Ordinal);
        foreach (var (type, build) in builders)
        {
            var folder = scene.CreateEntity("probe " + type.Name, active: false);
            var args = build!.GetParameters().Select(p =>
                p.ParameterType == typeof(Scene) ? scene :
                p.ParameterType == typeof(display) ? d :
                p.ParameterType == typeof(Entity) ? (object)folder :
                throw new InvalidOperationException($"{type.Name}.Build takes a {p.ParameterType.Name}; teach the glossary's generator it")).ToArray();
            build.Invoke(null, args);
            var made = folder.Children.Select(c => c.Name).ToList();
            string file = GameRoot + "content/items/" + type.Name + ".cs";
            if (!File.Exists(RepoFiles.PathOf(file))) throw new InvalidOperationException($"{type.Name} is not in {file}");
            foreach (var name in made)
                if (!owner.TryGetValue(name, out var was) || made.Count < was.size) owner[name] = (file[GameRoot.Length..], made.Count);
        }
        return owner.ToDictionary(kv => kv.Key, kv => kv.Value.file);
    }

    // new("name", Class.Method) or new("name", () => Class.Method(Class.Preset)).
    private static readonly Regex RecipeLine = new(
        "new\\(\"(?<name>[^\"]+)\", (?:\\(\\) => )?(?<call>\\w+\\.\\w+)(?:\\(\\w+\\.(?<preset>\\w+)\\))?", RegexOptions.Compiled);

    /// <summary>Clip name to its recipe, as the sound library lists them.</summary>
    private static Dictionary<string, string> SoundRecipes()
    {
        var text = File.ReadAllText(RepoFiles.PathOf(GameRoot + "content/sounds/SoundLibrary.cs"));
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in RecipeLine.Matches(text))
            map[m.Groups["name"].Value] = m.Groups["call"].Value + (m.Groups["preset"].Success ? $"({m.Groups["preset"].Value})" : "");
        return map;
    }

    private static string Recipe(Dictionary<string, string> recipes, string clip) =>
        recipes.TryGetValue(clip, out var r) ? r : throw new InvalidOperationException($"the sound '{clip}' has no line in SoundLibrary.cs");

    private static List<(string name, string text)> TestSources() =>
        Directory.EnumerateFiles(RepoFiles.PathOf("tests/Ragbox.Tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)))
            .OrderBy(t => t.Item1, StringComparer.Ordinal)
            .ToList();

    private static readonly Dictionary<string, string> ConstantOfCopy =
        typeof(TemplateNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .GroupBy(f => (string)f.GetRawConstantValue()!)
            .ToDictionary(g => g.Key, g => g.First().Name);

    /// <summary>The test files that name the thing: its template or copy in quotes, its constant, or a script placing it.</summary>
    private static string TestsOf(string template, List<(string name, string text)> tests)
    {
        var patterns = new List<string> { $"\"{template}\"", $"\"{template}(Clone)\"", $"place {template} " };
        if (ConstantOfCopy.TryGetValue(template + TemplateNames.CopySuffix, out var constant)) patterns.Add($"TemplateNames.{constant}");
        var files = tests.Where(t => patterns.Any(p => t.text.Contains(p, StringComparison.Ordinal))).Select(t => t.name).Distinct().ToList();
        if (files.Count == 0) return "-";
        var shown = string.Join(", ", files.Take(TestsShown));
        return files.Count > TestsShown ? $"{shown} and {files.Count - TestsShown} more" : shown;
    }
}
