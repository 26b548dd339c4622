using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Bench;

/// <summary>
/// The queries item rules make every frame (a blast radius, a proximity check, a point under a
/// tip), timed and counted on their own so they leave the frame ratio alone: one circle query
/// around and one point query at every figure, per frame.
/// </summary>
internal static class QueryProbe
{
    public const float Radius = 1.5f;

    public static (FrameSamples samples, long hits) Measure(Scene scene, List<(Entity figure, float rowTop)> figures, int frames)
    {
        var centers = new Vector2[figures.Count];
        var results = new List<Collider>(256);
        var samples = new FrameSamples(frames);
        long hits = 0;
        for (int f = -1; f < frames; f++) // frame -1 warms up
        {
            for (int i = 0; i < centers.Length; i++) centers[i] = figures[i].figure.GetChild(BodyPart.Chest).Position;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < centers.Length; i++)
            {
                results.Clear();
                scene.Physics.OverlapCircle(centers[i], Radius, results);
                hits += results.Count;
                if (scene.Physics.OverlapPoint(centers[i]) != null) hits++;
            }
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f >= 0) samples.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);
            scene.Step(PairedRun.FrameTime);
        }
        return (samples, hits);
    }
}
