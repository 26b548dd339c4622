using System.Runtime.CompilerServices;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Names an entity by where it sits: its name and how many earlier siblings share that name, from
/// the root down ("Zid#0/zid#1"). A freshly built scene has its built entities at the same paths,
/// which is how a loaded room finds the camera, the walls, the templates and the interface.
/// </summary>
internal static class RoomPaths
{
    public static Dictionary<Entity, string> Of(Scene scene)
    {
        var paths = new Dictionary<Entity, string>(ReferenceEqualityComparer.Instance);
        Walk(scene.Roots, "", paths);
        return paths;
    }

    private static void Walk(IReadOnlyList<Entity> list, string prefix, Dictionary<Entity, string> paths)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            if (!e.IsAlive) continue;
            seen.TryGetValue(e.Name, out int n);
            seen[e.Name] = n + 1;
            var path = prefix + e.Name.Replace("/", "//") + "#" + n;
            paths[e] = path;
            Walk(e.Children, path + "/", paths);
        }
    }

    /// <summary>Live entities in tree order: roots in order, each followed by its subtree.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Entity> TreeOrder(Scene scene)
    {
        var list = new List<Entity>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Add(roots[i], list);
        return list;
    }

    /// <summary>The same, without the room-level entities <paramref name="leaveOut"/> picks, nor anything under them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Entity> TreeOrder(Scene scene, Func<Entity, bool> leaveOut)
    {
        var list = new List<Entity>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!leaveOut(roots[i])) Add(roots[i], list);
        return list;
    }

    public static List<Entity> Subtree(Entity root)
    {
        var list = new List<Entity>();
        Add(root, list);
        return list;
    }

    private static void Add(Entity e, List<Entity> list)
    {
        if (!e.IsAlive) return;
        list.Add(e);
        // By index: a foreach over the read-only list would box an enumerator for every entity.
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i], list);
    }
}
