using System.Collections;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// A type's first copies walk its fields by reflection while its compiled copier is made on a
/// worker. Both walks must give the same copy, or a spawn would depend on how fast the worker was.
/// </summary>
public class CopyCompileTests
{
    [Fact]
    public void Every_component_of_the_play_scene_copies_the_same_by_reflection_and_compiled()
    {
        var h = SceneHarness.Play();
        var components = new List<Component>();
        foreach (var root in h.Scene.Roots) root.GetComponentsInChildren(components);
        Assert.Contains(components, c => c is stick);

        // References must be swapped through the map, not copied as they stand: every entity maps
        // to another one, every component to another of its own type.
        var entities = components.Select(c => c.Entity).Distinct().ToList();
        var remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entities.Count; i++) remap[entities[i]] = entities[(i + 1) % entities.Count];
        foreach (var group in components.GroupBy(c => c.GetType()))
        {
            var same = group.ToList();
            for (int i = 0; i < same.Count; i++) remap[same[i]] = same[(i + 1) % same.Count];
        }

        var faults = new List<string>();
        foreach (var c in components)
        {
            var type = c.GetType();
            var walked = FieldWalker.New(type);
            FieldWalker.CopyByReflection(c, walked, remap);
            FieldWalker.CompileNow(type);
            var compiled = FieldWalker.New(type);
            FieldWalker.Copy(c, compiled, remap);
            foreach (var f in FieldWalker.Fields(type))
                if (Difference(f.GetValue(c), f.GetValue(walked), f.GetValue(compiled)) is { } why)
                    faults.Add($"{c.Entity.Name}/{type.Name}.{f.Name}: {why}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void A_copy_made_before_its_type_is_compiled_matches_one_made_after()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var template = h.Scene.Roots.First(r => r.Name == "Templates").FindChild("Stick4")!;
        // Copies by whichever walk is ready, then by the compiled one for certain.
        var early = h.Scene.Instantiate(template, new System.Numerics.Vector2(-3, 0));
        foreach (var c in AllComponents(template)) FieldWalker.CompileNow(c.GetType());
        var late = h.Scene.Instantiate(template, new System.Numerics.Vector2(-3, 0));
        Assert.Equal(Describe(early), Describe(late));
    }

    private static List<Component> AllComponents(Entity root)
    {
        var list = new List<Component>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The copy's fields, with references told apart by where they point inside the copy.</summary>
    private static string Describe(Entity root)
    {
        var parts = new List<Entity>();
        void Walk(Entity e) { parts.Add(e); foreach (var ch in e.Children) Walk(ch); }
        Walk(root);
        string Ref(object? v) => v switch
        {
            null => "null",
            Entity e => parts.IndexOf(e) is var i and >= 0 ? $"part{i}" : "outside:" + e.Name,
            Component c => $"{c.GetType().Name}@" + (parts.IndexOf(c.Entity) is var j and >= 0 ? $"part{j}" : "outside:" + c.Entity.Name),
            string s => s,
            IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Ref)) + "]",
            IFormattable x => x.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };
        var sb = new System.Text.StringBuilder();
        foreach (var e in parts)
        {
            sb.Append('{').Append(e.Name).Append(' ').Append(e.ActiveSelf);
            foreach (var c in e.Components)
            {
                sb.Append(" <").Append(c.GetType().Name);
                foreach (var f in FieldWalker.Fields(c.GetType())) sb.Append(' ').Append(f.Name).Append('=').Append(Ref(f.GetValue(c)));
                sb.Append('>');
            }
            sb.Append('}');
        }
        return sb.ToString();
    }

    /// <summary>Why the two copies of one field disagree, or null when they agree.</summary>
    private static string? Difference(object? source, object? walked, object? compiled)
    {
        switch (walked)
        {
            case null:
                return compiled == null ? null : $"reflection null, compiled {compiled}";
            case string or ValueType:
                return Equals(walked, compiled) ? null : $"reflection {walked}, compiled {compiled}";
            case IList list when walked is Array || walked.GetType().IsGenericType:
            {
                if (compiled is not IList other || other.GetType() != walked.GetType()) return "collections of different kinds";
                // A copy gets its own collection, so changing it leaves the template alone.
                if (ReferenceEquals(walked, source) || ReferenceEquals(compiled, source)) return "shares the template's collection";
                if (list.Count != other.Count) return $"{list.Count} against {other.Count} items";
                for (int i = 0; i < list.Count; i++)
                    if (!(ReferenceEquals(list[i], other[i]) || list[i] is ValueType or string && Equals(list[i], other[i])))
                        return $"item {i} differs";
                return null;
            }
            default:
                return ReferenceEquals(walked, compiled) ? null : $"reflection {walked}, compiled {compiled}";
        }
    }
}
