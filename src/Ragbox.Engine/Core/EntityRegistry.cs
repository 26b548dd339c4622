namespace Ragbox.Engine.Core;

/// <summary>
/// The entities of one scene: the root list, the count of live entities, creation numbers and
/// the tag index. Lists of tagged entities stay in creation order, so searches by tag are stable.
///
/// Entities torn down at a safe point leave the root list and the tag index in one pass per
/// list (<see cref="CompactIfDirty"/>), not one search each: a room with thousands of short-lived
/// sparks tears hundreds down every frame.
/// </summary>
internal sealed class EntityRegistry
{
    private readonly List<Entity> roots = new();
    private readonly Dictionary<string, List<Entity>> byTag = new();
    private readonly List<List<Entity>> dirtyTagLists = new();
    private bool rootsDirty;
    private long nextId;

    public IReadOnlyList<Entity> Roots
    {
        get
        {
            if (rootsDirty) CompactRoots();
            return roots;
        }
    }

    /// <summary>Entities created and not yet torn down.</summary>
    public int Count { get; private set; }

    public long NextId() => nextId++;

    /// <summary>Takes a new entity in: under its parent or as a root, and into the tag index.</summary>
    public void Add(Entity e, Entity? parent)
    {
        Count++;
        if (parent == null) AddRoot(e); else parent.AttachChildRaw(e);
        IndexTag(e);
    }

    /// <summary>Lets a torn-down entity go: out of the tag index and the count (the lists shrink at <see cref="CompactIfDirty"/>).</summary>
    public void Forget(Entity e)
    {
        if (e.tagIndexed && byTag.TryGetValue(e.Tag, out var list))
        {
            e.tagIndexed = false;
            if (dirtyTagLists.Count == 0 || !dirtyTagLists.Contains(list)) dirtyTagLists.Add(list);
        }
        Count--;
    }

    public void AddRoot(Entity e)
    {
        if (e.inRoots) return;
        if (rootsDirty) CompactRoots();
        e.inRoots = true;
        roots.Add(e);
    }

    public void RemoveRoot(Entity e)
    {
        if (!e.inRoots) return;
        e.inRoots = false;
        roots.Remove(e);
    }

    /// <summary>A torn-down root leaves the root list at the next <see cref="CompactIfDirty"/>.</summary>
    public void RemoveRootLater(Entity e)
    {
        if (!e.inRoots) return;
        e.inRoots = false;
        rootsDirty = true;
    }

    /// <summary>Drops what left the root list and the tag lists since the last call, keeping their order.</summary>
    public void CompactIfDirty()
    {
        if (rootsDirty) CompactRoots();
        if (dirtyTagLists.Count == 0) return;
        foreach (var list in dirtyTagLists) list.RemoveAll(static e => !e.tagIndexed);
        dirtyTagLists.Clear();
    }

    private void CompactRoots()
    {
        rootsDirty = false;
        roots.RemoveAll(static e => !e.inRoots);
    }

    /// <summary>Active, live entities with this tag, in creation order.</summary>
    public void FindWithTag(string tag, List<Entity> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var e in list)
            if (e.activeInHierarchy && e.alive) results.Add(e);
    }

    public IReadOnlyList<Entity> TaggedRaw(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return Array.Empty<Entity>();
        if (dirtyTagLists.Count > 0) CompactIfDirty();
        return list;
    }

    public void IndexTag(Entity e)
    {
        if (!byTag.TryGetValue(e.Tag, out var list)) byTag[e.Tag] = list = new List<Entity>();
        // An entity torn down but not yet dropped may still sit in the list: drop first.
        if (dirtyTagLists.Count > 0) CompactIfDirty();
        // Keep creation order even when an older entity is re-tagged.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > e.Id) i--;
        list.Insert(i, e);
        e.tagIndexed = true;
    }

    public void UnindexTag(Entity e, string tag)
    {
        if (!e.tagIndexed) return;
        if (byTag.TryGetValue(tag, out var list)) list.Remove(e);
        e.tagIndexed = false;
    }
}
