using System.Collections;

namespace Ragbox.Engine.Core;

/// <summary>What a timed routine yields to pause itself.</summary>
public abstract class Wait
{
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitCondition(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Waits for background work such as a download. The runner only looks at
/// <see cref="Task.IsCompleted"/> once per frame on the game loop, so the routine goes on there;
/// nothing of the game ever runs as a continuation on the thread that finished the task.
/// </summary>
public sealed class WaitTask(Task task) : Wait
{
    public Task Task { get; } = task ?? throw new ArgumentNullException(nameof(task));
}

/// <summary>A running timed routine; <see cref="Stop"/> ends it early.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal Wait? Current;
    internal float Elapsed;
    internal long StartedFrame;
    public bool Finished { get; internal set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public void Stop() => Finished = true;
}

/// <summary>
/// Runs the timed routines of one scene in game time. Timers compare strictly: a 0.2 s wait
/// resumes on the first frame on which more than 0.2 s have gathered since the wait began.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count + added.Count;

    /// <summary>Routines still to run, in the order they run; for saving a room.</summary>
    internal IEnumerable<Routine> Pending
    {
        get
        {
            foreach (var r in running) if (!r.Finished && r.Owner.IsAlive) yield return r;
            foreach (var r in added) if (!r.Finished && r.Owner.IsAlive) yield return r;
        }
    }

    /// <summary>Puts back a routine of a saved room, waiting where it waited.</summary>
    internal Routine Restore(Component owner, IEnumerator body, Wait? current, float elapsed, long startedFrame)
    {
        var routine = new Routine(owner, body) { Current = current, Elapsed = elapsed, StartedFrame = startedFrame };
        owner.ranRoutine = true;
        running.Add(routine);
        return routine;
    }

    /// <summary>A room is being put back into this scene: routines of what the builder made go.</summary>
    internal void Clear()
    {
        running.Clear();
        added.Clear();
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { StartedFrame = scene.Time.FrameCount };
        owner.ranRoutine = true;
        Advance(routine);
        if (!routine.Finished) added.Add(routine);
        return routine;
    }

    /// <summary>One pass per frame, after the physics steps.</summary>
    internal void Tick(float gameDelta)
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Finished || !r.Owner.IsAlive) { r.Finished = true; continue; }
            if (r.StartedFrame == scene.Time.FrameCount) continue; // no time has passed for it yet
            if (!Due(r, gameDelta)) continue;
            Advance(r);
        }
        running.RemoveAll(static r => r.Finished);
    }

    private static bool Due(Routine r, float gameDelta)
    {
        switch (r.Current)
        {
            case WaitSeconds w:
                r.Elapsed += gameDelta;
                return r.Elapsed > w.Seconds;
            case WaitCondition c:
                return c.Condition();
            case WaitTask t:
                return t.Task.IsCompleted;
            default:
                return true; // a bare yield waits one frame
        }
    }

    private void Advance(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                r.Finished = true;
                return;
            }
            r.Current = r.Body.Current as Wait;
            r.Elapsed = 0;
            r.StartedFrame = scene.Time.FrameCount;
        }
        catch (Exception ex)
        {
            r.Finished = true;
            scene.ReportError(r.Owner, "routine", ex);
        }
    }
}
