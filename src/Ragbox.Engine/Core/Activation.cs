namespace Ragbox.Engine.Core;

/// <summary>
/// Brings components up and down as entities become active or inactive, and as components are
/// enabled, disabled, added or detached. A tree that becomes active is brought up stage by stage
/// (see <see cref="ActivationStage"/>); one that becomes inactive is brought down in one walk.
/// Engine parts get their engine hooks; game behaviours get OnCreate, OnEnable and OnDisable,
/// each only on a real change of state.
/// </summary>
internal sealed class Activation(Scene scene, FrameLoop loop, ErrorLog errors)
{
    /// <summary>
    /// While a saved room is put back, game behaviours come up and down without their hooks: their
    /// fields already hold the state those hooks produced. Engine parts still build their physics.
    /// </summary>
    internal bool Quiet;

    // Activation can nest (a hook switches another entity on), so scratch lists come from the
    // scene's pool: toggling a muzzle flash every few frames should not allocate.

    /// <summary>Recomputes the effective activity of a subtree and runs the hooks of what changed.</summary>
    public void Refresh(Entity root)
    {
        bool parentActive = root.Parent == null || root.Parent.activeInHierarchy;
        var turnedOn = scene.EntityScratch.Rent();
        var turnedOff = scene.EntityScratch.Rent();
        try
        {
            Propagate(root, parentActive, turnedOn, turnedOff);
            for (int k = 0; k < turnedOff.Count; k++) DeactivateAll(turnedOff[k]);
            if (turnedOn.Count == 0) return;
            for (var stage = ActivationStage.Body; stage <= ActivationStage.Behaviour; stage++)
                BringUp(turnedOn, stage);
        }
        finally
        {
            scene.EntityScratch.Return(turnedOn);
            scene.EntityScratch.Return(turnedOff);
        }
    }

    private void BringUp(List<Entity> turnedOn, ActivationStage stage)
    {
        var comps = scene.ComponentScratch.Rent();
        try
        {
            for (int k = 0; k < turnedOn.Count; k++)
            {
                var e = turnedOn[k];
                if (!e.activeInHierarchy || !e.alive) continue;
                comps.Clear();
                e.CopyComponentsTo(comps);
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i].Stage == stage && comps[i].entity == e) Activate(comps[i]);
            }
        }
        finally { scene.ComponentScratch.Return(comps); }
    }

    /// <summary>Brings down every component of an entity; hooks may change its components meanwhile.</summary>
    public void DeactivateAll(Entity e)
    {
        var comps = scene.ComponentScratch.Rent();
        try
        {
            e.CopyComponentsTo(comps);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].entity == e) Deactivate(comps[i]);
        }
        finally { scene.ComponentScratch.Return(comps); }
    }

    private static void Propagate(Entity e, bool parentActive, List<Entity> on, List<Entity> off)
    {
        bool now = parentActive && e.ActiveSelf && e.alive;
        if (now != e.activeInHierarchy)
        {
            e.activeInHierarchy = now;
            (now ? on : off).Add(e);
        }
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i], now, on, off);
    }

    /// <summary>Brings one component of an active entity up (creation, then enable).</summary>
    public void Activate(Component c)
    {
        var e = c.entity!;
        if (!e.activeInHierarchy || !e.alive) return;
        if (c.IsEnginePart)
        {
            if (!c.created) c.created = true;
            // A part a rule switched off stays out of the world until it is enabled again.
            if (c.Enabled && !c.enabledHooked)
            {
                c.enabledHooked = true;
                errors.Guard(c, "activate", static c => c.OnEngineActivate());
            }
            return;
        }
        if (!c.created)
        {
            c.created = true;
            loop.Enlist(c);
            if (!Quiet) errors.Guard(c, nameof(Component.OnCreate), static c => c.OnCreate());
        }
        if (c.Enabled && !c.enabledHooked && e.activeInHierarchy && e.alive)
        {
            c.enabledHooked = true;
            if (!Quiet) errors.Guard(c, nameof(Component.OnEnable), static c => c.OnEnable());
        }
    }

    /// <summary>Brings one component down, if it is up.</summary>
    public void Deactivate(Component c)
    {
        if (!c.enabledHooked) return;
        c.enabledHooked = false;
        if (c.IsEnginePart) errors.Guard(c, "deactivate", static c => c.OnEngineDeactivate());
        else if (!Quiet) errors.Guard(c, nameof(Component.OnDisable), static c => c.OnDisable());
    }

    public void OnEnabledChanged(Component c)
    {
        var e = c.entity;
        if (e == null || !e.activeInHierarchy || !e.alive) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>A component leaves its entity: down, then its removal hook.</summary>
    public void Detach(Component c)
    {
        Deactivate(c);
        if (c.created)
        {
            if (c.IsEnginePart) errors.Guard(c, "remove", static c => c.OnEngineRemove());
            else errors.Guard(c, nameof(Component.OnRemove), static c => c.OnRemove());
        }
        c.entity = null;
        loop.MarkListsDirty();
    }
}
