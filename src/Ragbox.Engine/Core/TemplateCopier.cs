using System.Numerics;

namespace Ragbox.Engine.Core;

/// <summary>
/// Deep copy of an entity tree: entities, their components with their field values, references
/// inside the tree pointing at the copies and references outside kept. The copy's root is named
/// after the template plus "(Clone)"; children keep their names. A copy of an inactive template
/// starts inactive, and its components are created when it is made active.
/// </summary>
public static class TemplateCopier
{
    public static Entity Copy(Scene scene, Entity template, Vector2 position, float rotation, Entity? parent)
    {
        if (!template.IsAlive) throw new InvalidOperationException($"Template '{template.Name}' was removed.");
        var remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Entity from, Entity to)>();
        var root = CopyEntities(scene, template, parent, template.Name + "(Clone)", remap, pairs);

        var compPairs = new List<(Component from, Component to)>();
        foreach (var (from, _) in pairs)
            foreach (var c in from.Components)
            {
                var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                    ?? throw new InvalidOperationException($"{c.GetType().Name} needs a parameterless constructor."));
                remap[c] = copy;
                compPairs.Add((c, copy));
            }
        foreach (var (from, to) in compPairs) FieldWalker.Copy(from, to, remap);
        foreach (var (from, to) in compPairs) ((Entity)remap[from.Entity]).AddComponent(to);

        root.Position = position;
        root.Rotation = rotation;
        foreach (var (from, to) in pairs) to.SetActiveRaw(from.ActiveSelf);
        scene.Activation.Refresh(root);
        return root;
    }

    private static Entity CopyEntities(Scene scene, Entity from, Entity? parent, string name, Dictionary<object, object> remap, List<(Entity, Entity)> pairs)
    {
        var to = scene.CreateEntity(name, parent, active: false);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        to.LocalTilt = from.LocalTilt;
        to.TemplateSource = from.TemplateSource ?? from;
        remap[from] = to;
        pairs.Add((from, to));
        foreach (var child in from.Children)
            if (child.IsAlive) CopyEntities(scene, child, to, child.Name, remap, pairs);
        return to;
    }
}
