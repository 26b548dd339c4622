using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using Ragbox.Engine.Core;

namespace Ragbox.Bench;

/// <summary>
/// Steps the scene one frame at a time and, right after each frame, the raw copies with as many
/// physics steps as the scene took in that frame, timing and counting allocations of each.
/// </summary>
internal sealed class PairedRun(Scene scene, RawWorldCopy raw, RawWorldCopy rawWithoutCcd)
{
    public const float FrameTime = 1f / 60f;

    public Scene Scene => scene;
    public RawWorldCopy Raw => raw;

    /// <summary>Runs frames unmeasured.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame(null, null, null);
    }

    /// <summary>Runs frames until no figure part is awake in the scene, at most <paramref name="limit"/>; returns the frames run.</summary>
    public int RunUntilResting(int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (AwakeDynamicBodies(scene.Physics.RawWorld) == 0) return i;
            Frame(null, null, null);
        }
        return limit;
    }

    public (FrameSamples engine, FrameSamples raw, FrameSamples rawWithoutCcd, int physicsFrames) Measure(int frames)
    {
        // A clean heap, so a collection owed to building the scene does not land inside.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var e = new FrameSamples(frames);
        var r = new FrameSamples(frames);
        var n = new FrameSamples(frames);
        int physicsFrames = 0;
        for (int i = 0; i < frames; i++)
            if (Frame(e, r, n) > 0) physicsFrames++;
        return (e, r, n, physicsFrames);
    }

    /// <summary>Measures frames until <paramref name="done"/> holds after a frame, at most <paramref name="limit"/>.</summary>
    public (FrameSamples engine, FrameSamples raw, int frames) MeasureUntil(int limit, Func<bool> done)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var e = new FrameSamples(limit);
        var r = new FrameSamples(limit);
        int frames = 0;
        while (frames < limit)
        {
            Frame(e, r, null);
            frames++;
            if (done()) break;
        }
        return (e, r, frames);
    }

    private int Frame(FrameSamples? engine, FrameSamples? plain, FrameSamples? plainWithoutCcd)
    {
        long steps0 = scene.Time.FixedStepCount;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.Step(FrameTime);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        engine?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);

        int steps = (int)(scene.Time.FixedStepCount - steps0);
        float dt = scene.Time.FixedDeltaTime;
        StepRaw(raw.World, steps, dt, plain);
        StepRaw(rawWithoutCcd.World, steps, dt, plainWithoutCcd);
        return steps;
    }

    private static void StepRaw(World world, int steps, float dt, FrameSamples? samples)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int s = 0; s < steps; s++) world.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        samples?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);
    }

    /// <summary>Lets dynamic bodies of all three worlds fall asleep, or keeps them awake (same choice everywhere, so the work stays equal).</summary>
    public void AllowSleep(bool allow)
    {
        foreach (var world in new[] { scene.Physics.RawWorld, raw.World, rawWithoutCcd.World })
            foreach (var b in world.BodyList)
                if (b.BodyType == BodyType.Dynamic) b.SleepingAllowed = allow;
    }

    public static int AwakeDynamicBodies(World world)
    {
        int n = 0;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Awake) n++;
        return n;
    }
}
