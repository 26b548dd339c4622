using System.Diagnostics;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// What a snapshot costs: the play scene as it starts (its templates, interface and starting
/// figures), and the same with one copy of every inventory item spread over the floor, a second
/// into play. Times the freeze of a snapshot of play (the part on the game loop; passing effects
/// left out, as for undo and the autosave), alone and as in play, and, on a worker thread, the JSON
/// and the whole file (JSON, checksum and header) made from its copy.
/// </summary>
internal static class SaveRoom
{
    public const int Runs = 40;
    private const int WarmupRuns = 5;

    public static Scene Build(bool items)
    {
        var scene = PlayScene.Build(new SceneServices { Seed = 1 }, withStartingFigures: true);
        var entries = InventoryCatalogue.Entries;
        for (int i = 0; i < (items ? entries.Length : 0); i++)
        {
            // Two rows across the room, clear of the walls.
            float span = 2 * RoomBuilder.WallInnerX - 4;
            float x = -RoomBuilder.WallInnerX + 2 + span * ((i / 2) + 0.5f) / ((entries.Length + 1) / 2);
            float y = RoomBuilder.FloorTop + 1.5f + (i % 2) * 3f;
            BenchRoom.Place(scene, entries[i].Template, new Vector2(x, y));
        }
        for (int f = 0; f < 60; f++) scene.Step(PairedRun.FrameTime);
        return scene;
    }

    public static IEnumerable<string> Lines()
    {
        yield return Line("play", Build(items: false));
        yield return Line("full", Build(items: true));
        yield return Line("mixed", Mixed());
    }

    /// <summary>Times each event is set off, and the frames watched after it (the worker's writing and the collections it causes land there).</summary>
    public const int EventRepeats = 5;
    public const int EventFrames = 60;

    /// <summary>
    /// The frames around a grab, a spawn and an autosave in the mixed room, each set off
    /// <see cref="EventRepeats"/> times a second apart: the worst frame from the event's frame
    /// to <see cref="EventFrames"/> frames after it, the event's own work on the game loop, and
    /// for comparison the median of the same frames and the worst of as many frames before each
    /// event (the room's own worst, no event).
    /// </summary>
    public static IEnumerable<string> EventLines()
    {
        var scene = Mixed();
        RoomEvents.Prepare(scene);
        var dir = Path.Combine(Path.GetTempPath(), "ragbox-bench-" + Guid.NewGuid().ToString("N"));
        var rooms = new RoomLibrary(dir);
        try
        {
            foreach (var name in RoomEvents.Names)
            {
                var worst = new double[EventRepeats];
                var took = new double[EventRepeats];
                var frames = new List<double>();
                double quiet = 0;
                for (int r = 0; r < EventRepeats; r++)
                {
                    for (int f = 0; f < EventFrames; f++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        scene.Step(PairedRun.FrameTime);
                        quiet = Math.Max(quiet, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                    int run = r;
                    if (!RoomEvents.Queue(scene, name, rooms, ms => took[run] = ms)) throw new InvalidOperationException($"The mixed room has nothing for {name}.");
                    for (int f = 0; f <= EventFrames; f++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        scene.Step(PairedRun.FrameTime);
                        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        worst[r] = Math.Max(worst[r], ms);
                        frames.Add(ms);
                    }
                    rooms.WaitForWrites();
                }
                yield return $"room=mixed event={name} repeats={EventRepeats} worst_ms={worst.Max():F2} worst_median_ms={Median(worst):F2} " +
                    $"freeze_ms={Median(took):F2} freeze_max_ms={took.Max():F2} frame_median_ms={Median(frames.ToArray()):F2} worst_without_ms={quiet:F2} entities={scene.EntityCount}" + BenchRoom.Errors(scene);
            }
        }
        finally
        {
            rooms.WaitForWrites();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The mixed room (figures among things of many kinds) two seconds into play, shocks and all.</summary>
    private static Scene Mixed()
    {
        var scene = MixedBench.Build(MixedRoom.DefaultFigures, MixedRoom.DefaultItems);
        for (int f = 0; f < 120; f++) scene.Step(PairedRun.FrameTime);
        return scene;
    }

    private static string Line(string name, Scene scene)
    {
        var quiet = new double[Runs];
        var freeze = new double[Runs];
        var jsonMs = new double[Runs];
        var file = new double[Runs];
        var freezeBytes = new long[Runs];
        int bytes = 0;
        for (int i = -WarmupRuns; i < Runs; i++)
        {
            // The freeze's own work: after a full collection, so no collection lands in it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var sw = Stopwatch.StartNew();
            RoomWriter.Freeze(scene, leaveOutEffects: true);
            double q = sw.Elapsed.TotalMilliseconds;

            // As in play: a frame, the freeze, then the file written on a worker thread while the
            // room goes on for ten frames; collections the writing causes may land in the freeze.
            scene.Step(PairedRun.FrameTime);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            var frozen = RoomWriter.Freeze(scene, leaveOutEffects: true);
            double f = sw.Elapsed.TotalMilliseconds;
            long fb = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var writing = Task.Run(() =>
            {
                var w = Stopwatch.StartNew();
                frozen.ToJson();
                double j = w.Elapsed.TotalMilliseconds;
                w.Restart();
                int n = RoomFile.Encode(frozen).Length;
                return (j, w.Elapsed.TotalMilliseconds, n);
            });
            for (int k = 0; k < 10; k++) scene.Step(PairedRun.FrameTime);
            var (json, whole, size) = writing.Result;
            bytes = size;
            if (i < 0) continue;
            quiet[i] = q;
            freeze[i] = f;
            jsonMs[i] = json;
            file[i] = whole;
            freezeBytes[i] = fb;
        }
        return $"room={name} entities={scene.EntityCount} components={Components(scene)} file_bytes={bytes} " +
            $"freeze_quiet_ms={Median(quiet):F3} freeze_ms={Median(freeze):F3} freeze_p90_ms={Percentile(freeze, 0.9):F3} " +
            $"freeze_alloc_kb={Median(freezeBytes.Select(b => (double)b).ToArray()) / 1024:F0} " +
            $"json_ms={Median(jsonMs):F3} file_ms={Median(file):F3}" + BenchRoom.Errors(scene);
    }

    private static int Components(Scene scene)
    {
        int n = 0;
        foreach (var e in scene.Roots) n += Count(e);
        return n;

        static int Count(Entity e)
        {
            int c = e.Components.Count;
            foreach (var child in e.Children) c += Count(child);
            return c;
        }
    }

    private static double Percentile(double[] v, double share)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(share * s.Length) - 1, 0, s.Length - 1)];
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
