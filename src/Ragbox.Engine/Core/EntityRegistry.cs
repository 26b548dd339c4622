namespace Ragbox.Engine.Core;

/// <summary>
/// The entities of one scene: the root list, the count of live entities, creation numbers and
/// the tag index. Lists of tagged entities stay in creation order, so searches by tag are stable.
/// </summary>
internal sealed class EntityRegistry
{
    private readonly List<Entity> roots = new();
    private readonly Dictionary<string, List<Entity>> byTag = new();
    private long nextId;

    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>Entities created and not yet torn down.</summary>
    public int Count { get; private set; }

    public long NextId() => nextId++;

    /// <summary>Takes a new entity in: under its parent or as a root, and into the tag index.</summary>
    public void Add(Entity e, Entity? parent)
    {
        Count++;
        if (parent == null) roots.Add(e); else parent.AttachChildRaw(e);
        IndexTag(e);
    }

    /// <summary>Lets a torn-down entity go: out of the tag index and the count.</summary>
    public void Forget(Entity e)
    {
        UnindexTag(e, e.Tag);
        Count--;
    }

    public void AddRoot(Entity e) { if (!roots.Contains(e)) roots.Add(e); }
    public void RemoveRoot(Entity e) => roots.Remove(e);

    /// <summary>Active, live entities with this tag, in creation order.</summary>
    public void FindWithTag(string tag, List<Entity> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var e in list)
            if (e.activeInHierarchy && e.alive) results.Add(e);
    }

    public IReadOnlyList<Entity> TaggedRaw(string tag) => byTag.TryGetValue(tag, out var list) ? list : Array.Empty<Entity>();

    public void IndexTag(Entity e)
    {
        if (!byTag.TryGetValue(e.Tag, out var list)) byTag[e.Tag] = list = new List<Entity>();
        // Keep creation order even when an older entity is re-tagged.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > e.Id) i--;
        list.Insert(i, e);
    }

    public void UnindexTag(Entity e, string tag)
    {
        if (byTag.TryGetValue(tag, out var list)) list.Remove(e);
    }
}
