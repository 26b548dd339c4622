using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbox.Engine.Core;

/// <summary>
/// Torn-down copies of templates marked <see cref="Entity.ReuseCopies"/>, kept per template so
/// that <see cref="TemplateCopier"/> can give their components to the next copy instead of making
/// new ones. A kept tree is out of every list of the scene (roots, tags, hooks, drawables): it is
/// not in the room, is never saved and counts as no entity. It leaves with its scene.
///
/// A tree is kept only when nothing of its life could reach the next one: none of its components
/// ever ran a timed routine (the routine would go on with the next copy), and it still has the
/// shape of its template (the same children and components), which is checked when it is taken.
/// What names the old entities (a delayed removal, a rule's field) still sees them removed: every
/// copy gets new entities; only the components move on.
/// </summary>
internal sealed class CopyPool
{
    /// <summary>Kept trees per template, at most; the rest of a big burst goes to the collector.</summary>
    public const int MaxKeptPerTemplate = 1024;

    private readonly Dictionary<Entity, Stack<Entity>> kept = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Entity, (string name, string clone)> cloneNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>Scratch of one copy (see <see cref="TemplateCopier"/>); copying runs no hooks, so one set serves every copy.</summary>
    internal readonly Dictionary<object, object> Remap = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Entity from, Entity to)> Pairs = new();
    internal readonly List<(Component from, Component to)> ComponentPairs = new();

    /// <summary>Trees kept for <paramref name="template"/> now.</summary>
    public int KeptFor(Entity template) => kept.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>The root's name of a copy: the template's name plus "(Clone)", made once per name.</summary>
    public string CloneName(Entity template)
    {
        if (cloneNames.TryGetValue(template, out var n) && ReferenceEquals(n.name, template.Name)) return n.clone;
        var clone = template.Name + "(Clone)";
        cloneNames[template] = (template.Name, clone);
        return clone;
    }

    /// <summary>A copy's root was torn down: keep its tree if it may come back.</summary>
    public void Park(Entity root)
    {
        var template = root.reusedFrom;
        root.reusedFrom = null;
        if (template is not { IsAlive: true, ReuseCopies: true } || root.alive || root.Parent != null) return;
        if (!Reusable(root)) return;
        if (!kept.TryGetValue(template, out var stack)) kept[template] = stack = new Stack<Entity>();
        if (stack.Count < MaxKeptPerTemplate) stack.Push(root);
    }

    /// <summary>A kept tree that still has the template's shape, or null.</summary>
    public Entity? Take(Entity template)
    {
        if (!kept.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var root = stack.Pop();
            if (SameShape(template, root)) return root;
        }
        return null;
    }

    /// <summary>No component ran a timed routine, and all can be reused (one may have been added during the life).</summary>
    private static bool Reusable(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].ranRoutine || !CanReuse(comps[i].GetType())) return false;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (!Reusable(kids[i])) return false;
        return true;
    }

    /// <summary>Same components in the same order and the same live children, all torn down.</summary>
    private static bool SameShape(Entity from, Entity to)
    {
        if (to.alive || !to.teardownQueued) return false;
        var fc = from.Components;
        var tc = to.Components;
        if (fc.Count != tc.Count) return false;
        for (int i = 0; i < fc.Count; i++)
            if (fc[i].GetType() != tc[i].GetType() || tc[i].entity != to) return false;
        int k = 0;
        var kids = from.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].IsAlive) continue;
            if (k >= to.ChildCount || !SameShape(kids[i], to.GetChild(k))) return false;
            k++;
        }
        return k == to.ChildCount;
    }

    // ---- which components can be reused ------------------------------------------------------

    private static readonly ConcurrentDictionary<Type, bool> reusable = new();

    /// <summary>
    /// Whether a component of this type can live again: everything it holds is in the field walk
    /// (so copying from the template sets all of it), or it is an engine part that forgets its
    /// run-time state itself.
    /// </summary>
    public static bool CanReuse(Type type) => reusable.GetOrAdd(type, Compute);

    private static bool Compute(Type type)
    {
        var reset = type.GetMethod(nameof(Component.ForgetLife), BindingFlags.Instance | BindingFlags.NonPublic);
        if (reset != null && reset.DeclaringType == type) return true;
        var walked = new HashSet<FieldInfo>(FieldWalker.Fields(type));
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A delegate set once by the constructor belongs to the instance, not to a life.
                if (f.IsInitOnly && f.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                if (!walked.Contains(f)) return false;
            }
        return true;
    }

    /// <summary>Throws, naming the component, unless every component of the template's tree can be reused.</summary>
    public static void CheckReusable(Entity template)
    {
        foreach (var c in template.Components)
            if (!CanReuse(c.GetType()))
                throw new InvalidOperationException(
                    $"Copies of '{template.Name}' cannot be reused: {c.GetType().Name} keeps run-time state that a new copy would not have.");
        foreach (var child in template.Children)
            if (child.IsAlive) CheckReusable(child);
    }
}
