namespace Ragbox.Engine.Core;

/// <summary>
/// Removal of entities, now or after a delay in game time. A removed entity reads as absent at
/// once (its disable hooks run while its tree is still whole); the teardown (removal hooks,
/// then joints, colliders and bodies) waits for a safe point: never inside the physics step, and
/// never while a phase of the frame walks component lists (see <see cref="Defer"/>).
/// </summary>
internal sealed class Removal(Scene scene)
{
    private readonly List<Entity> teardown = new();
    private readonly List<(Entity entity, double due)> delayed = new();
    private readonly List<Entity> kept = new();
    /// <summary>Pending delayed removals and their due game time, for saving a room.</summary>
    internal List<(Entity entity, double due)> Delayed => delayed;

    private int deferring; // > 0 while a phase walks component lists: teardown waits for the phase to end

    /// <summary>Holds teardowns back until the returned scope ends (scopes nest).</summary>
    public Deferral Defer()
    {
        deferring++;
        return new Deferral(this);
    }

    /// <summary>Ends a <see cref="Defer"/> scope; a <c>using</c> on a struct does not box it.</summary>
    public readonly struct Deferral(Removal owner) : IDisposable
    {
        public void Dispose() => owner.deferring--;
    }

    public void Remove(Entity? e, float delay)
    {
        if (e == null || !e.alive) return;
        if (delay > 0)
        {
            delayed.Add((e, scene.Time.GameTime + delay));
            return;
        }
        MarkRemoved(e);
        teardown.Add(e);
        Flush();
    }

    private void MarkRemoved(Entity e)
    {
        // Disable hooks first, while the tree is still whole.
        var off = scene.EntityScratch.Rent();
        try
        {
            CollectActive(e, off);
            for (int i = 0; i < off.Count; i++) scene.Activation.DeactivateAll(off[i]);
        }
        finally { scene.EntityScratch.Return(off); }
        MarkDead(e);
    }

    private static void CollectActive(Entity e, List<Entity> list)
    {
        if (e.activeInHierarchy) list.Add(e);
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) CollectActive(kids[i], list);
    }

    private static void MarkDead(Entity e)
    {
        e.alive = false;
        e.activeInHierarchy = false;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) MarkDead(kids[i]);
    }

    /// <summary>Tears down removed entities, if this is a safe point.</summary>
    public void Flush()
    {
        if (scene.Physics.InStep || deferring > 0) return;
        for (int i = 0; i < teardown.Count; i++)
        {
            var e = teardown[i];
            if (e.teardownQueued) continue;
            TearDown(e);
            if (e.Parent != null) e.Parent.DetachChildRaw(e);
            else scene.Registry.RemoveRootLater(e);
            if (e.reusedFrom != null) kept.Add(e);
        }
        teardown.Clear();
        scene.Registry.CompactIfDirty();
        scene.Loop.CompactIfDirty();
        // Only now, out of every list, may a torn-down copy wait to be made again.
        for (int i = 0; i < kept.Count; i++) scene.Copies.Park(kept[i]);
        kept.Clear();
    }

    private void TearDown(Entity e)
    {
        var subtree = scene.EntityScratch.Rent();
        var comps = scene.ComponentScratch.Rent();
        try
        {
            CollectSubtree(e, subtree);
            // Game hooks first, parents before children (they may remove more, such as the owner of
            // a body part); then engine parts children first and joints before bodies, so nothing
            // dangles. Each entity's components are walked from a copy: hooks may change them.
            for (int k = 0; k < subtree.Count; k++)
            {
                var x = subtree[k];
                x.teardownQueued = true;
                comps.Clear();
                x.CopyComponentsTo(comps);
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (!c.IsEnginePart && c.created && c.entity == x && !scene.Activation.Quiet)
                        scene.ErrorLog.Guard(c, nameof(Component.OnRemove), static c => c.OnRemove());
                }
            }
            for (int k = subtree.Count - 1; k >= 0; k--)
            {
                var x = subtree[k];
                comps.Clear();
                x.CopyComponentsTo(comps);
                for (var stage = ActivationStage.Attachment; stage >= ActivationStage.Body; stage--)
                    for (int i = 0; i < comps.Count; i++)
                    {
                        var c = comps[i];
                        if (c.Stage == stage && c.created && c.entity == x)
                            scene.ErrorLog.Guard(c, "remove", static c => c.OnEngineRemove());
                    }
                scene.Registry.Forget(x);
                scene.Pointer.Forget(x);
            }
        }
        finally
        {
            scene.ComponentScratch.Return(comps);
            scene.EntityScratch.Return(subtree);
        }
        scene.Loop.MarkListsDirty();
    }

    private static void CollectSubtree(Entity e, List<Entity> list)
    {
        if (e.teardownQueued) return;
        list.Add(e);
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) CollectSubtree(kids[i], list);
    }

    /// <summary>Removes the entities whose delay has run out.</summary>
    public void RunDelayed()
    {
        if (delayed.Count == 0) return;
        double now = scene.Time.GameTime;
        for (int i = 0; i < delayed.Count; i++)
        {
            var (e, due) = delayed[i];
            if (now >= due) Remove(e, 0f);
        }
        // Remove() may have added more delayed removals; those stay. Compacted in place: a
        // capturing predicate would allocate on every frame with a pending removal.
        int left = 0;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (d.entity.alive && now < d.due) delayed[left++] = d;
        }
        delayed.RemoveRange(left, delayed.Count - left);
        Flush();
    }
}
