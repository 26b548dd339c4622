using System.Numerics;

namespace Ragbox.Engine.Core;

/// <summary>
/// Deep copy of an entity tree: entities, their components with their field values, references
/// inside the tree pointing at the copies and references outside kept. The copy's root is named
/// after the template plus "(Clone)"; children keep their names. A copy of an inactive template
/// starts inactive, and its components are created when it is made active.
///
/// A template marked <see cref="Entity.ReuseCopies"/> gets new entities as always, but takes the
/// components of a torn-down earlier copy when one is kept (<see cref="CopyPool"/>) instead of
/// making new ones: the same walk over the same fields, so they hold what new ones would.
/// </summary>
public static class TemplateCopier
{
    public static Entity Copy(Scene scene, Entity template, Vector2 position, float rotation, Entity? parent)
    {
        if (!template.IsAlive) throw new InvalidOperationException($"Template '{template.Name}' was removed.");
        var pool = scene.Copies;
        var remap = pool.Remap;
        var pairs = pool.Pairs;
        var compPairs = pool.ComponentPairs;
        remap.Clear();
        pairs.Clear();
        compPairs.Clear();
        try
        {
            var kept = template.ReuseCopies ? pool.Take(template) : null;
            var root = CopyEntities(scene, template, kept, parent, pool.CloneName(template), remap, pairs);
            if (kept != null)
            {
                // The kept components start a new life on the new entities; the walk below sets
                // every field they hold, as it does on new components.
                foreach (var (from, to) in pairs)
                {
                    var fc = from.Components;
                    var tc = to.Components;
                    for (int i = 0; i < fc.Count; i++)
                    {
                        remap[fc[i]] = tc[i];
                        compPairs.Add((fc[i], tc[i]));
                    }
                }
                foreach (var (from, to) in compPairs) FieldWalker.Copy(from, to, remap);
            }
            else
            {
                foreach (var (from, _) in pairs)
                    foreach (var c in from.Components)
                    {
                        var copy = FieldWalker.New(c.GetType());
                        remap[c] = copy;
                        compPairs.Add((c, copy));
                    }
                foreach (var (from, to) in compPairs) FieldWalker.Copy(from, to, remap);
                foreach (var (from, to) in compPairs) ((Entity)remap[from.Entity]).AddComponent(to);
            }
            if (template.ReuseCopies) root.reusedFrom = template;

            root.Position = position;
            root.Rotation = rotation;
            foreach (var (from, to) in pairs) to.SetActiveRaw(from.ActiveSelf);
            // Done with the scratch before any hook runs: a creation hook may copy again.
            remap.Clear();
            pairs.Clear();
            compPairs.Clear();
            scene.Activation.Refresh(root);
            return root;
        }
        finally
        {
            remap.Clear();
            pairs.Clear();
            compPairs.Clear();
        }
    }

    /// <summary>
    /// New entities for the template's tree, depth first, parents first (the order of their ids).
    /// With <paramref name="kept"/>, a kept tree of the same shape, each takes its counterpart's components.
    /// </summary>
    private static Entity CopyEntities(Scene scene, Entity from, Entity? kept, Entity? parent, string name, Dictionary<object, object> remap, List<(Entity, Entity)> pairs)
    {
        var to = scene.CreateEntity(name, parent, active: false);
        if (kept != null) to.TakeComponentsOf(kept);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        to.LocalTilt = from.LocalTilt;
        to.TemplateSource = from.TemplateSource ?? from;
        remap[from] = to;
        pairs.Add((from, to));
        int k = 0;
        foreach (var child in from.Children)
            if (child.IsAlive) CopyEntities(scene, child, kept?.GetChild(k++), to, child.Name, remap, pairs);
        return to;
    }
}
