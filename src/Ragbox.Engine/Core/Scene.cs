using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Engine.Util;

namespace Ragbox.Engine.Core;

/// <summary>
/// One loaded scene: its entities, physics world, clock, routines and randomness.
///
/// Order of one frame (<see cref="Step"/>):
///   1. Start hooks of components created since the last frame
///   2. the pointer: hover, press and click of interface buttons, then pointer enter / over /
///      leave for the interface element or the collider under it
///   3. Update of every active component, then particle emitters advance (they are engine
///      drawables without an Update of their own, so they see the poses game code set this frame)
///   4. as many fixed steps as the gathered game time allows, each: FixedUpdate, physics step,
///      joint-broke, contact and overlap hooks
///   5. timed routines whose wait has passed
///   6. delayed removals that are due
/// Removals take effect at safe points between these phases, never inside a physics callback;
/// a removed entity reads as absent (<see cref="Entity.IsAlive"/> false) from the moment it is removed.
/// </summary>
public sealed class Scene
{
    private readonly List<Entity> roots = new();
    private readonly Dictionary<string, List<Entity>> byTag = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Entity> teardown = new();
    private readonly List<(Entity entity, double due)> delayedRemovals = new();
    private readonly HashSet<(Component, string)> reportedErrors = new();
    private long nextId;
    private Entity? pointerTarget;
    private bool listsDirty;
    private int busy; // > 0 while a phase walks component lists: teardown waits for the phase to end

    public string Name { get; }
    public int BuildIndex { get; }
    public SceneServices Services { get; }
    public GameClock Time { get; } = new();
    public GameRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public RenderRegistry Drawables { get; } = new();

    /// <summary>The camera that draws the world; components find shared controllers on its entity.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Component errors caught so far, one line each (logged once per component and hook).</summary>
    public List<string> Errors { get; } = new();

    public IReadOnlyList<Entity> Roots => roots;
    public int EntityCount { get; private set; }

    public Scene(string name, int buildIndex, SceneServices services)
    {
        Name = name;
        BuildIndex = buildIndex;
        Services = services;
        Random = new GameRandom(services.Seed);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
    }

    // ---- entities --------------------------------------------------------------------------

    /// <summary>Creates an entity. Inactive entities (templates) run no hooks and have no physics.</summary>
    public Entity CreateEntity(string name, Entity? parent = null, bool active = true)
    {
        var e = new Entity(this, name, nextId++, active);
        EntityCount++;
        if (parent == null) roots.Add(e); else parent.AttachChildRaw(e);
        IndexTag(e);
        RefreshActivation(e);
        return e;
    }

    internal void AddRoot(Entity e) { if (!roots.Contains(e)) roots.Add(e); }
    internal void RemoveRoot(Entity e) => roots.Remove(e);

    /// <summary>Copies a template tree; see <see cref="TemplateCopier"/>.</summary>
    public Entity Instantiate(Entity template, Vector2 position, float rotation = 0f, Entity? parent = null)
        => TemplateCopier.Copy(this, template, position, rotation, parent);

    /// <summary>Active entities with this tag, in creation order.</summary>
    public void FindWithTag(string tag, List<Entity> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var e in list)
            if (e.activeInHierarchy && e.alive) results.Add(e);
    }

    public List<Entity> FindWithTag(string tag)
    {
        var results = new List<Entity>();
        FindWithTag(tag, results);
        return results;
    }

    /// <summary>Tagged entities including inactive ones, for allocation-free walks; check activity yourself.</summary>
    public IReadOnlyList<Entity> TaggedRaw(string tag) => byTag.TryGetValue(tag, out var list) ? list : Array.Empty<Entity>();

    internal void IndexTag(Entity e)
    {
        if (!byTag.TryGetValue(e.Tag, out var list)) byTag[e.Tag] = list = new List<Entity>();
        // Keep creation order even when an older entity is re-tagged.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > e.Id) i--;
        list.Insert(i, e);
    }

    internal void UnindexTag(Entity e, string tag)
    {
        if (byTag.TryGetValue(tag, out var list)) list.Remove(e);
    }

    // ---- activation ------------------------------------------------------------------------

    // Activation can nest (a hook switches another entity on), so scratch lists come from a pool:
    // toggling a muzzle flash every few frames should not allocate.
    private readonly Stack<List<Entity>> scratchLists = new();

    private List<Entity> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Entity>();

    private void ReturnList(List<Entity> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }

    internal void RefreshActivation(Entity root)
    {
        bool parentActive = root.Parent == null || root.Parent.activeInHierarchy;
        var turnedOn = RentList();
        var turnedOff = RentList();
        try
        {
            Propagate(root, parentActive, turnedOn, turnedOff);
            for (int k = 0; k < turnedOff.Count; k++)
            {
                var comps = turnedOff[k].Components;
                for (int i = 0; i < comps.Count; i++) DeactivateComponent(comps[i]);
            }
            if (turnedOn.Count == 0) return;
            for (int pass = 0; pass <= 3; pass++)
                for (int k = 0; k < turnedOn.Count; k++)
                {
                    var e = turnedOn[k];
                    if (!e.activeInHierarchy || !e.alive) continue;
                    var comps = e.Components;
                    for (int i = 0; i < comps.Count; i++)
                        if (comps[i].ActivationPass == pass) ActivateComponent(comps[i]);
                }
        }
        finally
        {
            ReturnList(turnedOn);
            ReturnList(turnedOff);
        }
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

    internal void ActivateComponent(Component c)
    {
        var e = c.entity!;
        if (!e.activeInHierarchy || !e.alive) return;
        if (c.ActivationPass < 3)
        {
            if (!c.created) c.created = true;
            // A disabled collider or body stays out of the world until it is enabled.
            if (c.Enabled && !c.enabledHooked)
            {
                c.enabledHooked = true;
                Guard(c, "activate", static c => c.OnEngineActivate());
            }
            return;
        }
        if (!c.created)
        {
            c.created = true;
            var mask = HookMaskOf.Get(c.GetType());
            if ((mask & HookMask.Update) != 0) updateList.Add(c);
            if ((mask & HookMask.FixedUpdate) != 0) fixedList.Add(c);
            pendingStart.Add(c);
            Guard(c, nameof(Component.OnCreate), static c => c.OnCreate());
        }
        if (c.Enabled && !c.enabledHooked && e.activeInHierarchy && e.alive)
        {
            c.enabledHooked = true;
            Guard(c, nameof(Component.OnEnable), static c => c.OnEnable());
        }
    }

    private void DeactivateComponent(Component c)
    {
        if (!c.enabledHooked) return;
        c.enabledHooked = false;
        if (c.ActivationPass < 3) Guard(c, "deactivate", static c => c.OnEngineDeactivate());
        else Guard(c, nameof(Component.OnDisable), static c => c.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var e = c.entity;
        if (e == null || !e.activeInHierarchy || !e.alive) return;
        if (c.Enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    internal void DetachComponent(Component c)
    {
        DeactivateComponent(c);
        if (c.created)
        {
            if (c.ActivationPass < 3) Guard(c, "remove", static c => c.OnEngineRemove());
            else Guard(c, nameof(Component.OnRemove), static c => c.OnRemove());
        }
        c.entity = null;
        listsDirty = true;
    }

    internal void OnScaleChanged(Entity e)
    {
        if (e.activeInHierarchy) Physics.OnEntityScaled(e);
    }

    // ---- removal ---------------------------------------------------------------------------

    /// <summary>
    /// Removes an entity with its children, at once or after <paramref name="delay"/> seconds of
    /// game time. It reads as absent immediately; hooks and physics are torn down at the next safe point.
    /// </summary>
    public void Remove(Entity? e, float delay = 0f)
    {
        if (e == null || !e.alive) return;
        if (delay > 0)
        {
            delayedRemovals.Add((e, Time.GameTime + delay));
            return;
        }
        MarkRemoved(e);
        teardown.Add(e);
        FlushRemovals();
    }

    private void MarkRemoved(Entity e)
    {
        // Disable hooks first, while the tree is still whole.
        var off = new List<Entity>();
        CollectActive(e, off);
        foreach (var x in off)
            foreach (var c in x.Components) DeactivateComponent(c);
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

    /// <summary>Tears down removed entities: removal hooks, then joints, colliders and bodies.</summary>
    internal void FlushRemovals()
    {
        if (Physics.InStep || busy > 0) return;
        for (int i = 0; i < teardown.Count; i++)
        {
            var e = teardown[i];
            if (e.teardownQueued) continue;
            TearDown(e);
            if (e.Parent != null) e.Parent.DetachChildRaw(e);
            else roots.Remove(e);
        }
        teardown.Clear();
        if (listsDirty) CompactLists();
    }

    private void TearDown(Entity e)
    {
        var subtree = new List<Entity>();
        CollectSubtree(e, subtree);
        // Game hooks first, parents before children (they may remove more, such as the owner of
        // a body part); then engine parts children first and joints before bodies, so nothing dangles.
        foreach (var x in subtree)
        {
            x.teardownQueued = true;
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].ActivationPass == 3 && comps[i].created)
                    Guard(comps[i], nameof(Component.OnRemove), static c => c.OnRemove());
        }
        for (int k = subtree.Count - 1; k >= 0; k--)
        {
            var x = subtree[k];
            var comps = x.Components;
            for (int pass = 2; pass >= 0; pass--)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i].ActivationPass == pass && comps[i].created)
                        Guard(comps[i], "remove", static c => c.OnEngineRemove());
            UnindexTag(x, x.Tag);
            if (pointerTarget == x) pointerTarget = null;
            EntityCount--;
        }
        listsDirty = true;
    }

    private static void CollectSubtree(Entity e, List<Entity> list)
    {
        if (e.teardownQueued) return;
        list.Add(e);
        foreach (var c in e.Children) CollectSubtree(c, list);
    }

    private void CompactLists()
    {
        listsDirty = false;
        updateList.RemoveAll(static c => !c.IsAlive);
        fixedList.RemoveAll(static c => !c.IsAlive);
        pendingStart.RemoveAll(static c => !c.IsAlive);
        Drawables.Compact();
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds.</summary>
    public void Step(float frameTime)
    {
        if (frameTime < 0 || float.IsNaN(frameTime)) frameTime = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = frameTime;
        Time.DeltaTime = frameTime * Time.TimeScale;
        Time.RealTime += frameTime;
        Time.GameTime += Time.DeltaTime;

        RunStarts();
        PointerHooks();
        RunUpdates();
        FlushRemovals();
        TickParticles();

        Time.Accumulator += Time.DeltaTime;
        int steps = 0;
        while (Time.Accumulator >= Time.FixedDeltaTime)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            if (++steps > Time.MaxStepsPerFrame)
            {
                Time.Accumulator = 0;
                break;
            }
            FixedStep();
        }

        busy++;
        try { Routines.Tick(Time.DeltaTime); }
        finally { busy--; }
        FlushRemovals();
        RunDelayedRemovals();
    }

    private void RunStarts()
    {
        busy++;
        try { StartPending(); }
        finally { busy--; }
        pendingStart.RemoveAll(static c => c.started || !c.IsAlive);
    }

    private void StartPending()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Guard(c, nameof(Component.Start), static c => c.Start());
        }
    }

    private void RunUpdates()
    {
        busy++;
        try { UpdateAll(); }
        finally { busy--; }
    }

    private void UpdateAll()
    {
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportError(c, nameof(Component.Update), ex); }
        }
    }

    private void TickParticles()
    {
        float dt = Time.DeltaTime;
        var emitters = Drawables.Particles;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].IsActiveAndEnabled) emitters[i].Tick(dt);
    }

    private void FixedStep()
    {
        RunStarts();
        busy++;
        try
        {
            int count = fixedList.Count;
            for (int i = 0; i < count; i++)
            {
                var c = fixedList[i];
                if (!c.started || !c.IsActiveAndEnabled) continue;
                try { c.FixedUpdate(); }
                catch (Exception ex) { ReportError(c, nameof(Component.FixedUpdate), ex); }
            }
        }
        finally { busy--; }
        FlushRemovals();
        busy++;
        try { Physics.Step(Time.FixedDeltaTime); }
        finally { busy--; }
        Time.FixedStepCount++;
        FlushRemovals();
    }

    private void RunDelayedRemovals()
    {
        if (delayedRemovals.Count == 0) return;
        for (int i = 0; i < delayedRemovals.Count; i++)
        {
            var (e, due) = delayedRemovals[i];
            if (Time.GameTime >= due) Remove(e);
        }
        // Remove() may have added more delayed removals; those stay.
        delayedRemovals.RemoveAll(d => !d.entity.alive || Time.GameTime >= d.due);
        FlushRemovals();
    }

    private void PointerHooks()
    {
        var cam = MainCamera;
        var input = Services.Input;
        var ui = input.PointerInWindow ? InterfaceUnder(input.PointerScreen) : null;
        input.PointerOverInterface = ui != null;
        Entity? target = ui?.Entity;
        if (target == null && cam != null && input.PointerInWindow)
            target = Physics.PointerTarget(cam.ScreenToWorld(input.PointerScreen));
        busy++;
        try
        {
            if (target != pointerTarget)
            {
                var old = pointerTarget;
                pointerTarget = target;
                if (old is { alive: true }) SendPointer(old, 2);
                if (target != null) SendPointer(target, 0);
            }
            if (target is { alive: true }) SendPointer(target, 1);
            ButtonInput(input, ui);
        }
        finally { busy--; }
        FlushRemovals();
    }

    /// <summary>Interface layout for the current viewport.</summary>
    public UiLayout InterfaceLayout()
    {
        var cam = MainCamera;
        float w = cam?.PixelWidth ?? Services.ReferenceWidth;
        float h = cam?.PixelHeight ?? Services.ReferenceHeight;
        return new UiLayout(w, h, Services.ReferenceHeight);
    }

    /// <summary>The topmost interface element under a window point that takes the pointer.</summary>
    public UiElement? InterfaceUnder(Vector2 screen)
    {
        var layout = InterfaceLayout();
        UiElement? best = null;
        var list = Drawables.Interface;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (!u.BlocksPointer || !u.IsActiveAndEnabled) continue;
            if (u.Image == null && u.Entity.GetComponent<UiButton>() == null) continue;
            if (!layout.Bounds(u).Contains(screen)) continue;
            if (best == null || u.Order > best.Order || (u.Order == best.Order && u.Entity.Id > best.Entity.Id)) best = u;
        }
        return best;
    }

    private UiButton? hoveredButton;
    private UiButton? pressedButton;

    /// <summary>The button under the pointer, for the host's hover look and tooltip.</summary>
    public UiButton? HoveredButton => hoveredButton is { IsAlive: true } ? hoveredButton : null;

    private void ButtonInput(Input.InputState input, UiElement? ui)
    {
        var button = ui?.Entity.GetComponent<UiButton>();
        if (button is { Interactable: false }) button = null;
        if (button != hoveredButton)
        {
            if (hoveredButton != null) hoveredButton.Hovered = false;
            hoveredButton = button;
            if (button != null) button.Hovered = true;
        }
        if (input.PrimaryDown && button != null)
        {
            pressedButton = button;
            button.Pressed = true;
        }
        if (input.PrimaryUp && pressedButton != null)
        {
            var b = pressedButton;
            pressedButton = null;
            b.Pressed = false;
            if (b == button) b.Click();
        }
    }

    /// <summary>The entity whose collider is under the pointer this frame, if any.</summary>
    public Entity? PointerEntity => pointerTarget;

    private void SendPointer(Entity e, int kind)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnPointerEnter();
                else if (kind == 1) c.OnPointerOver();
                else c.OnPointerLeave();
            }
            catch (Exception ex) { ReportError(c, kind == 0 ? "OnPointerEnter" : kind == 1 ? "OnPointerOver" : "OnPointerLeave", ex); }
        }
    }

    // ---- errors ----------------------------------------------------------------------------

    internal void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { ReportError(c, hook, ex); }
    }

    /// <summary>Logs a component failure once per component and hook; the frame goes on.</summary>
    public void ReportError(Component c, string hook, Exception ex)
    {
        if (!reportedErrors.Add((c, hook))) return;
        string where = c.entity != null ? $"'{c.entity.Name}'" : "a detached entity";
        string line = $"{c.GetType().Name}.{hook} on {where} failed: {ex.GetType().Name}: {ex.Message}";
        Errors.Add(line);
        Services.Log.Error(line + Environment.NewLine + ex.StackTrace);
    }
}
