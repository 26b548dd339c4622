using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Tools;

/// <summary>
/// What the player picks, moves and copies as one: a "thing" is the whole entity tree of a figure
/// or an item in the room, found from any grabbable part of it.
/// </summary>
public static class Things
{
    /// <summary>The thing <paramref name="e"/> belongs to: the top of the tree of its grabbable part (a figure for a body part); null for walls, the interface and effects.</summary>
    public static Entity? Of(Entity? e)
    {
        for (var p = e; p != null; p = p.Parent)
        {
            if (p.GetComponent<stickPress>() is not { } grab) continue;
            var root = grab.father is { IsAlive: true } f ? f : p;
            while (root.Parent != null) root = root.Parent;
            return root.IsAlive && root.ActiveInHierarchy ? root : null;
        }
        return null;
    }

    public static bool IsFigure(Entity thing) => thing.GetComponent<stick>() != null;

    /// <summary>The template a thing was copied from, by name ("bure2" for "bure2(Clone)"); null for what was not copied from one.</summary>
    public static string? TemplateName(Entity thing)
    {
        var name = thing.Name;
        if (!name.EndsWith(TemplateNames.CopySuffix, StringComparison.Ordinal)) return null;
        return name[..^TemplateNames.CopySuffix.Length];
    }

    /// <summary>Adds the rigid bodies of the thing's active parts to <paramref name="into"/>.</summary>
    public static void Bodies(Entity thing, List<RigidBody> into)
    {
        if (!thing.ActiveInHierarchy) return;
        if (thing.Body is { } b) into.Add(b);
        var kids = thing.Children;
        for (int i = 0; i < kids.Count; i++) Bodies(kids[i], into);
    }

    /// <summary>The world box around the solid shapes of the thing (triggers too when it has nothing else); false when none is simulated.</summary>
    public static bool Bounds(Entity thing, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        bool any = Grow(thing, solidOnly: true, ref min, ref max);
        if (!any) any = Grow(thing, solidOnly: false, ref min, ref max);
        return any;
    }

    private static bool Grow(Entity e, bool solidOnly, ref Vector2 min, ref Vector2 max)
    {
        if (!e.ActiveInHierarchy) return false;
        bool any = false;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || (solidOnly && c.IsTrigger) || !c.TryGetBounds(out var lo, out var hi)) continue;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            any = true;
        }
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) any |= Grow(kids[i], solidOnly, ref min, ref max);
        return any;
    }

    /// <summary>Whether the thing is frozen in place (any of its bodies is).</summary>
    public static bool IsFrozen(Entity thing)
    {
        if (!thing.ActiveInHierarchy) return false;
        // Asked of every thing in the room on every frame (the frozen outlines): a plain type test
        // of each component, cheaper than the generic lookup.
        var comps = thing.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Frozen) return true;
        var kids = thing.Children;
        for (int i = 0; i < kids.Count; i++)
            if (IsFrozen(kids[i])) return true;
        return false;
    }
}
