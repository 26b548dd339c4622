using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// What the player can do to chosen things: remove them, copy them (by kind, place and turn, so a
/// copy can go into another room), put copies down where nothing else is, freeze them, and heal or
/// kill a figure. The callers keep the undo step.
/// </summary>
public static class ThingActions
{
    /// <summary>Space left between a copy and what it is put beside, in world units.</summary>
    public const float Gap = 0.3f;
    /// <summary>How far shapes may touch a copy's box without counting as inside it (things resting on the floor touch it).</summary>
    public const float Skin = 0.05f;
    /// <summary>Farthest a copy is moved from where it was wanted, in its own widths and heights.</summary>
    public const int SearchColumns = 8, SearchRows = 5;

    /// <summary>Removes the things; the hand lets go first if it holds one of them.</summary>
    public static void Delete(display d, IReadOnlyList<Entity> things)
    {
        foreach (var t in things)
        {
            if (!t.IsAlive) continue;
            if (d.pressedInst is { } held && Things.Of(held) == t) d.LetGo();
            d.globalList.RemoveAll(e => e == t);
            if (d.globalC4Go == t || d.globalSwitch1 == t || d.globalSwitch2 == t) d.otherButtonsOff();
            t.Scene.Remove(t);
        }
    }

    /// <summary>The things as copies: kind, place from the middle of the group, turn and frozen state. Things that were not made from a template are left out.</summary>
    public static List<ClipItem> Describe(IReadOnlyList<Entity> things)
    {
        var items = new List<ClipItem>();
        if (!GroupBounds(things, out var min, out var max)) return items;
        var centre = (min + max) / 2;
        foreach (var t in things)
        {
            if (!t.IsAlive || Things.TemplateName(t) is not { } name || !GameScenes.PlaceableNames.Contains(name)) continue;
            if (!Things.Bounds(t, out var lo, out var hi)) continue;
            items.Add(new ClipItem(name, (lo + hi) / 2 - centre, Things.IsFigure(t) ? 0f : t.Rotation, Things.IsFrozen(t)));
        }
        return items;
    }

    /// <summary>
    /// Makes the copies with the middle of the group at <paramref name="centre"/>, or as near as
    /// the room allows without a copy inside anything; none is made when there is no such place.
    /// </summary>
    public static List<Entity> Place(Scene scene, display d, IReadOnlyList<ClipItem> items, Vector2 centre)
    {
        var made = new List<Entity>();
        var frozen = new List<bool>();
        foreach (var item in items)
        {
            if (!GameScenes.PlaceableNames.Contains(item.Template)) continue;
            var copy = GameScenes.Place(scene, item.Template, centre + item.Offset, register: false);
            if (copy == null) continue;
            if (item.Rotation != 0) copy.Rotation = item.Rotation;
            // Where the template's own shapes put it: its middle goes where the copied thing's middle was.
            if (Things.Bounds(copy, out var lo, out var hi)) copy.Position += centre + item.Offset - (lo + hi) / 2;
            made.Add(copy);
            frozen.Add(item.Frozen);
        }
        if (made.Count == 0) return made;
        if (!FindClearSpot(scene, d, made, out var shift))
        {
            foreach (var m in made) scene.Remove(m);
            made.Clear();
            return made;
        }
        var bodies = new List<RigidBody>();
        for (int i = 0; i < made.Count; i++)
        {
            if (shift != Vector2.Zero) made[i].Position += shift;
            d.globalList.Add(made[i]);
            if (frozen[i]) Frozen.Freeze(made[i], bodies);
        }
        return made;
    }

    /// <summary>Copies of the things right beside them (to the right first), never inside anything.</summary>
    public static List<Entity> Duplicate(Scene scene, display d, IReadOnlyList<Entity> things)
    {
        var items = Describe(things);
        if (items.Count == 0 || !GroupBounds(things, out var min, out var max)) return new List<Entity>();
        var centre = new Vector2(max.X + Gap + (max.X - min.X) / 2, (min.Y + max.Y) / 2);
        return Place(scene, d, items, centre);
    }

    public static void SetFrozen(IReadOnlyList<Entity> things, bool frozen)
    {
        var bodies = new List<RigidBody>();
        foreach (var t in things)
        {
            if (!t.IsAlive) continue;
            if (frozen) Frozen.Freeze(t, bodies);
            else Frozen.Unfreeze(t, bodies);
        }
    }

    /// <summary>Back to full health, as the first-aid kit heals.</summary>
    public static void Heal(Entity figure) => figure.GetComponent<stick>()?.plusHealth(stick.MaxHealth);

    /// <summary>The figure cries out and goes limp for good.</summary>
    public static void Kill(Entity figure)
    {
        if (figure.GetComponent<stick>() is not { stay: true } s) return;
        s.Cry();
        s.stayOff();
    }

    public static bool GroupBounds(IReadOnlyList<Entity> things, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        bool any = false;
        foreach (var t in things)
        {
            if (!t.IsAlive || !Things.Bounds(t, out var lo, out var hi)) continue;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The smallest move of the copies, in steps of their own size, that puts their box inside the
    /// room and clear of every solid shape but their own.
    /// </summary>
    private static bool FindClearSpot(Scene scene, display d, List<Entity> copies, out Vector2 shift)
    {
        shift = Vector2.Zero;
        if (!GroupBounds(copies, out var min, out var max)) return true;
        var step = max - min + new Vector2(Gap);
        var hits = new List<Collider>();
        for (int ring = 0; ring <= SearchColumns; ring++)
            for (int row = 0; row <= Math.Min(ring, SearchRows); row++)
            {
                // A ring holds the spots that many steps out: its two sides below its top row, then
                // its top row from the middle outwards, the right before the left.
                int from = row == ring ? 0 : ring;
                for (int across = from; across <= ring; across++)
                    for (int sign = 1; sign >= (across == 0 ? 1 : -1); sign -= 2)
                    {
                        var s = new Vector2(sign * across * step.X, row * step.Y);
                        if (!IsClear(scene, d, copies, min + s, max + s, hits)) continue;
                        shift = s;
                        return true;
                    }
            }
        return false;
    }

    private static bool IsClear(Scene scene, display d, List<Entity> copies, Vector2 min, Vector2 max, List<Collider> hits)
    {
        if (min.X < -RoomBuilder.WallInnerX || max.X > RoomBuilder.WallInnerX) return false;
        if (min.Y < RoomBuilder.FloorTop - Skin || max.Y > RoomBuilder.CeilingBottom) return false;
        var lo = min + new Vector2(Skin);
        var hi = max - new Vector2(Skin);
        // Other things by the box round the whole of each, so a copy keeps out of the gaps between a figure's limbs too.
        var things = d.globalList;
        for (int i = 0; i < things.Count; i++)
        {
            var t = things[i];
            if (!t.IsAlive || copies.Contains(t) || !Things.Bounds(t, out var tMin, out var tMax)) continue;
            if (tMin.X < hi.X && lo.X < tMax.X && tMin.Y < hi.Y && lo.Y < tMax.Y) return false;
        }
        // And every other solid shape: walls, and whatever is in the room without being on the list.
        hits.Clear();
        scene.Physics.OverlapBox(lo, hi, hits, exact: false);
        foreach (var c in hits)
        {
            if (c.IsTrigger) continue;
            var root = c.Entity;
            while (root.Parent != null) root = root.Parent;
            if (!copies.Contains(root)) return false;
        }
        return true;
    }
}
