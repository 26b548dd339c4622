using Ragbox.Engine.Input;

namespace Ragbox.Engine.Core;

/// <summary>
/// Where the pointer is, once per frame: the interface element under it takes it first (buttons
/// hover, press and click there); otherwise the topmost collider whose entity listens to the
/// pointer. The entity under the pointer gets enter once, over every frame, and leave once.
/// </summary>
internal sealed class PointerRouting(Scene scene)
{
    private enum PointerHook { Enter, Over, Leave }

    private Entity? target;

    /// <summary>The entity under the pointer this frame, if any.</summary>
    public Entity? Target => target;

    /// <summary>A torn-down entity is no longer under the pointer.</summary>
    public void Forget(Entity e)
    {
        if (target == e) target = null;
    }

    /// <summary>
    /// A room was put back: the entity that was under the pointer when it was saved counts as under
    /// it now, so the next frame sends it its leave (or nothing, if the pointer is still there).
    /// </summary>
    public void Restore(Entity? savedTarget) => target = savedTarget;

    public void Route()
    {
        var cam = scene.MainCamera;
        InputState input = scene.Services.Input;
        var ui = input.PointerInWindow ? scene.Interface.ElementUnder(input.PointerScreen) : null;
        input.PointerOverInterface = ui != null;
        Entity? now = ui?.Entity;
        if (now == null && cam != null && input.PointerInWindow)
            now = scene.Physics.PointerTarget(cam.ScreenToWorld(input.PointerScreen));
        using (scene.Removal.Defer())
        {
            if (now != target)
            {
                var old = target;
                target = now;
                if (old is { alive: true }) Send(old, PointerHook.Leave);
                if (now != null) Send(now, PointerHook.Enter);
            }
            if (now is { alive: true }) Send(now, PointerHook.Over);
            scene.Interface.ButtonInput(input, ui);
        }
        scene.Removal.Flush();
    }

    private void Send(Entity e, PointerHook hook)
    {
        var comps = scene.ComponentScratch.Rent();
        e.CopyComponentsTo(comps);
        try { Send(e, comps, hook); }
        finally { scene.ComponentScratch.Return(comps); }
    }

    private void Send(Entity e, List<Component> comps, PointerHook hook)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.entity != e || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case PointerHook.Enter: c.OnPointerEnter(); break;
                    case PointerHook.Over: c.OnPointerOver(); break;
                    default: c.OnPointerLeave(); break;
                }
            }
            catch (Exception ex)
            {
                scene.ErrorLog.Report(c, hook switch
                {
                    PointerHook.Enter => nameof(Component.OnPointerEnter),
                    PointerHook.Over => nameof(Component.OnPointerOver),
                    _ => nameof(Component.OnPointerLeave),
                }, ex);
            }
        }
    }
}
