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
        var off = new List<Entity>();
        CollectActive(e, off);
        foreach (var x in off)
            foreach (var c in x.Components) scene.Activation.Deactivate(c);
        MarkDead(e);
    }

    private static void CollectActive(Entity e, List<Entity> list)
    {
        if (e.activeInHierarchy) list.Add(e);
        foreach (var c in e.Children) CollectActive(c, list);
    }

    private static void MarkDead(Entity e)
    {
        e.alive = false;
        e.activeInHierarchy = false;
        foreach (var c in e.Children) MarkDead(c);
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
            else scene.Registry.RemoveRoot(e);
        }
        teardown.Clear();
        scene.Loop.CompactIfDirty();
    }

    private void TearDown(Entity e)
    {
        var errors = scene.ErrorLog;
        var subtree = new List<Entity>();
        CollectSubtree(e, subtree);
        // Game hooks first, parents before children (they may remove more, such as the owner of
        // a body part); then engine parts children first and joints before bodies, so nothing dangles.
        foreach (var x in subtree)
        {
            x.teardownQueued = true;
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsEnginePart && comps[i].created)
                    errors.Guard(comps[i], nameof(Component.OnRemove), static c => c.OnRemove());
        }
        for (int k = subtree.Count - 1; k >= 0; k--)
        {
            var x = subtree[k];
            var comps = x.Components;
            for (var stage = ActivationStage.Attachment; stage >= ActivationStage.Body; stage--)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i].Stage == stage && comps[i].created)
                        errors.Guard(comps[i], "remove", static c => c.OnEngineRemove());
            scene.Registry.Forget(x);
            scene.Pointer.Forget(x);
        }
        scene.Loop.MarkListsDirty();
    }

    private static void CollectSubtree(Entity e, List<Entity> list)
    {
        if (e.teardownQueued) return;
        list.Add(e);
        foreach (var c in e.Children) CollectSubtree(c, list);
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
        // Remove() may have added more delayed removals; those stay.
        delayed.RemoveAll(d => !d.entity.alive || scene.Time.GameTime >= d.due);
        Flush();
    }
}
