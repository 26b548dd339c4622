namespace Ragbox.Engine.Core;

/// <summary>
/// One frame of a scene, in this order:
/// Game time of a frame is frame time x time scale; while the clock is paused it is zero, or one
/// physics step when a single step was asked for.
///   0. work queued with <see cref="Scene.AtNextFrame"/> (a room put back by undo), before anything else
///   1. Start hooks of components created since the last frame
///   2. the pointer: hover, press and click of interface buttons, then pointer enter / over /
///      leave for the interface element or the collider under it
///   3. Update of every active component, then particle emitters advance (they are engine
///      drawables without an Update of their own, so they see the poses game code set this frame)
///   4. as many fixed steps as the gathered game time allows, each: FixedUpdate, physics step,
///      joint-broke, contact and overlap hooks; forces given for the frame
///      (<see cref="Physics.RigidBody.AddFrameForce"/>) act in each of these steps and end after them
///   5. timed routines whose wait has passed
///   6. delayed removals that are due
/// Removals take effect at safe points between these phases, never inside a physics callback.
/// The loop keeps the lists of components that have a per-frame or fixed-step hook, or wait for
/// their Start; dead entries are dropped at the next safe point after a removal.
/// </summary>
internal sealed class FrameLoop(Scene scene)
{
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> pendingStart = new();
    private bool listsDirty;
    private readonly List<Action> atNextFrame = new();
    private readonly List<Action> running = new();

    public void QueueForNextFrame(Action work) => atNextFrame.Add(work);

    /// <summary>Work waits for the start of the next frame (an undo about to put a room back).</summary>
    public bool HasQueuedWork => atNextFrame.Count > 0;

    /// <summary>A game behaviour was created: it waits for its Start and joins the lists of its hooks.</summary>
    public void Enlist(Component c)
    {
        var mask = HookMaskOf.Get(c.GetType());
        if ((mask & HookMask.Update) != 0) updateList.Add(c);
        if ((mask & HookMask.FixedUpdate) != 0) fixedList.Add(c);
        pendingStart.Add(c);
    }

    public void MarkListsDirty() => listsDirty = true;

    /// <summary>Drops components of removed entities from the lists, after a removal.</summary>
    public void CompactIfDirty()
    {
        if (!listsDirty) return;
        listsDirty = false;
        updateList.RemoveAll(static c => !c.IsAlive);
        fixedList.RemoveAll(static c => !c.IsAlive);
        pendingStart.RemoveAll(static c => !c.IsAlive);
        scene.Drawables.Compact();
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds.</summary>
    public void Step(float frameTime)
    {
        var time = scene.Time;
        var removal = scene.Removal;
        RunQueued();
        if (frameTime < 0 || float.IsNaN(frameTime)) frameTime = 0;
        time.FrameCount++;
        time.UnscaledDeltaTime = frameTime;
        if (!time.Paused) time.DeltaTime = frameTime * time.TimeScale;
        else
        {
            // Paused: nothing moves, except one physics step of game time when asked for.
            time.DeltaTime = time.StepRequested ? time.FixedDeltaTime : 0;
        }
        time.StepRequested = false;
        time.RealTime += frameTime;
        time.GameTime += time.DeltaTime;

        RunStarts();
        scene.Pointer.Route();
        RunUpdates();
        removal.Flush();
        TickParticles();

        time.Accumulator += time.DeltaTime;
        int steps = 0;
        while (time.Accumulator >= time.FixedDeltaTime)
        {
            time.Accumulator -= time.FixedDeltaTime;
            if (++steps > time.MaxStepsPerFrame)
            {
                time.Accumulator = 0;
                break;
            }
            FixedStep();
        }
        scene.Physics.EndFrameForces();

        using (removal.Defer()) scene.Routines.Tick(time.DeltaTime);
        removal.Flush();
        removal.RunDelayed();
    }

    private void RunQueued()
    {
        if (atNextFrame.Count == 0) return;
        running.AddRange(atNextFrame);
        atNextFrame.Clear();
        foreach (var work in running)
        {
            try { work(); }
            catch (Exception ex) { scene.Services.Log.Error($"Work queued for the frame failed: {ex}"); }
        }
        running.Clear();
        scene.Removal.Flush();
    }

    private void RunStarts()
    {
        using (scene.Removal.Defer()) StartPending();
        pendingStart.RemoveAll(static c => c.started || !c.IsAlive);
    }

    private void StartPending()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            scene.ErrorLog.Guard(c, nameof(Component.Start), static c => c.Start());
        }
    }

    private void RunUpdates()
    {
        using var _ = scene.Removal.Defer();
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception ex) { scene.ErrorLog.Report(c, nameof(Component.Update), ex); }
        }
    }

    private void TickParticles()
    {
        float dt = scene.Time.DeltaTime;
        var emitters = scene.Drawables.Particles;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].IsActiveAndEnabled) emitters[i].Tick(dt);
    }

    private void FixedStep()
    {
        var removal = scene.Removal;
        RunStarts();
        using (removal.Defer()) RunFixedUpdates();
        removal.Flush();
        using (removal.Defer()) scene.Physics.Step(scene.Time.FixedDeltaTime);
        scene.Time.FixedStepCount++;
        removal.Flush();
    }

    private void RunFixedUpdates()
    {
        int count = fixedList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = fixedList[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try { c.FixedUpdate(); }
            catch (Exception ex) { scene.ErrorLog.Report(c, nameof(Component.FixedUpdate), ex); }
        }
    }
}
