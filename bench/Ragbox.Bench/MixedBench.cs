using System.Diagnostics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// The crowded rooms without drawing: the mixed room (figures and things of many kinds, the same
/// room every run), and the stress room, which adds figures until a frame costs more than a
/// frame at 30 per second. The lines match the drawn benchmark's, with no drawing share.
/// </summary>
internal static class MixedBench
{
    /// <summary>Figures added at a time in the stress room, and the frames each batch is stepped.</summary>
    public const int StressBatch = 50;
    public const int StressBatchFrames = 300;
    /// <summary>The stress room stops once the median of a batch's last frames passes this.</summary>
    public const double StressLimitMs = 33.0;
    private const int StressMeasuredFrames = 120;

    public static Scene Build(int figures, int items)
    {
        var scene = PlayScene.Build(new SceneServices { Seed = 1, Audio = new SilentAudioOutput() }, withStartingFigures: false);
        MixedRoom.Fill(scene, figures, items);
        return scene;
    }

    public static string Line(BenchOptions options, int figures = MixedRoom.DefaultFigures, int items = MixedRoom.DefaultItems)
    {
        var scene = Build(figures, items);
        for (int i = 0; i < options.WarmupFrames; i++) scene.Step(PairedRun.FrameTime);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var samples = new FrameSamples(options.Frames);
        long physics0 = scene.Physics.StepTicks, all = 0;
        for (int i = 0; i < options.Frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(PairedRun.FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            samples.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - a0);
            all += t1 - t0;
        }
        double physics = 100.0 * (scene.Physics.StepTicks - physics0) / all;
        return $"room=mixed zoom=none figures={figures} items={items} median_ms={samples.MedianMs:F2} p99_ms={samples.P99Ms:F2} " +
            $"physics_pct={physics:F0} game_pct={100 - physics:F0} draw_pct=0 alloc_bytes={samples.MedianBytes} entities={scene.EntityCount}" +
            BenchRoom.Errors(scene) + "\n# mixed detail: most common rooted things " + CommonRoots(scene);
    }

    /// <summary>
    /// The same room paired with two quiet copies of its physics, with and without continuous
    /// collision, everything kept awake: how much of the frame the raw step is, and its sweeps.
    /// </summary>
    public static string PairedDetail(BenchOptions options)
    {
        var scene = Build(MixedRoom.DefaultFigures, MixedRoom.DefaultItems);
        var (engine, raw, noCcd, _) = BenchRoom.Start(scene, options).Measure(options.Frames);
        return $"# mixed paired (all awake): {BenchRoom.Costs(engine, raw)} raw_noccd_ms={noCcd.MedianMs:F3} " +
            $"raw_noccd_alloc_bytes={noCcd.MedianBytes} ccd_share={(raw.MedianMs > 0 ? 1 - noCcd.MedianMs / raw.MedianMs : 0):P0}" + BenchRoom.Errors(scene);
    }

    /// <summary>The five commonest names of the room's top-level entities, with their counts.</summary>
    private static string CommonRoots(Scene scene) => string.Join(" ", scene.Roots.Where(r => r.IsAlive)
        .GroupBy(r => r.Name).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Take(5).Select(g => $"{g.Key}={g.Count()}"));

    /// <summary>Figures in batches until the median frame passes the limit or the room is full.</summary>
    public static string StressLine()
    {
        var scene = PlayScene.Build(new SceneServices { Seed = 1, Audio = new SilentAudioOutput() }, withStartingFigures: false);
        StressRoom.Prepare(scene);
        var recent = new FrameSamples(StressMeasuredFrames);
        int figures = 0;
        double median = 0;
        while (StressRoom.Add(scene, figures, StressBatch))
        {
            figures += StressBatch;
            // The new figures' bodies exist once they have had a frame.
            scene.Step(PairedRun.FrameTime);
            StressRoom.KeepAwake(scene);
            recent.Count = 0;
            for (int i = 0; i < StressBatchFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                scene.Step(PairedRun.FrameTime);
                if (i >= StressBatchFrames - StressMeasuredFrames) recent.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0);
            }
            median = recent.MedianMs;
            if (median > StressLimitMs)
                return $"room=stress zoom=none passed_33ms_at={figures} median_ms={median:F2}" + BenchRoom.Errors(scene);
        }
        return $"room=stress zoom=none passed_33ms_at=none figures={figures} median_ms={median:F2} (the room is full)" + BenchRoom.Errors(scene);
    }
}
