using System.Globalization;
using Ragbox.Bench;

// Frame cost of the play scene with standing figures, against a plain Aether world holding the
// same bodies and joints, stepped in the same frames with the same physics steps.
//
// Main table: the figures are held awake (sleeping off in every world), the cost of a room in
// play. A second table measures the same rooms once every figure has fallen asleep.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

BenchOptions options;
try { options = BenchOptions.Parse(args); }
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

#if DEBUG
Console.Error.WriteLine("warning: Debug build; run with -c Release for meaningful numbers.");
#endif

if (options.Save)
{
    Console.WriteLine($"# save: snapshots of the play room as it starts and with every inventory item beside the starting figures; medians of {SaveRoom.Runs} runs");
    Console.WriteLine("# freeze = on the game loop (quiet: after a full collection; else while the previous file is written); json, file (json, checksum, header) = on a worker thread");
    foreach (var line in SaveRoom.Lines()) Console.WriteLine("# " + line);
    Console.WriteLine($"# events in the mixed room, each set off {SaveRoom.EventRepeats} times: worst = the worst frame from the event to {SaveRoom.EventFrames} frames after; freeze = the event's own work in its frame (median, max); worst_without = the worst of the frames before each event");
    foreach (var line in SaveRoom.EventLines()) Console.WriteLine(line);
    return 0;
}

// Standing figures come to rest within a few seconds; give up on a room that never does.
const int RestingLimitFrames = 1200;

var resting = new List<string>();
var details = new List<string>();
var queries = new List<string>();
foreach (int size in options.Runs("figures") ? options.Sizes : Array.Empty<int>())
{
    var (scene, figures) = FigureRoom.Build(size);
    // The first frame starts the figures (they set up their collision filtering) before any
    // physics step. The copies are taken then and all worlds settle side by side: a copy taken
    // later would lose Aether's private warm-start impulses, sag, and take another path.
    scene.Step(PairedRun.FrameTime);
    if (scene.Time.FixedStepCount != 0) throw new InvalidOperationException("The first frame already stepped physics.");
    var raw = new RawWorldCopy(scene.Physics.RawWorld);
    var rawWithoutCcd = new RawWorldCopy(scene.Physics.RawWorld, ignoreCcd: true);
    var run = new PairedRun(scene, raw, rawWithoutCcd);

    run.AllowSleep(false);
    run.Run(options.WarmupFrames);
    var awake = run.Measure(options.Frames);
    Console.WriteLine(Line(size, awake.engine, awake.raw));
    details.Add(Detail("awake", size, awake, figures, run));

    run.AllowSleep(true);
    int settle = run.RunUntilResting(RestingLimitFrames);
    var rest = run.Measure(options.Frames);
    resting.Add(Line(size, rest.engine, rest.raw));
    details.Add(Detail("resting", size, rest, figures, run) + $" settle_frames={settle}");
    var (query, hits) = QueryProbe.Measure(scene, figures, options.Frames);
    queries.Add($"figures={size} calls_per_frame={2 * size} query_ms={query.MedianMs:F3} alloc_bytes={query.MedianBytes} max_alloc_bytes={query.AllocatedBytes.AsSpan(0, query.Count).ToArray().Max()} hits={hits}");
    if (scene.Errors.Count > 0) details.Add($"figures={size} component errors: {string.Join(" | ", scene.Errors)}");
}

// A chain of barrels going off over a room of figures: the frames a player watches most closely.
const int ChainFigures = 100, ChainBarrels = 20;
// Twenty fuses of 0.2 s of game time, mostly in slow motion, then the last smoke: well under this.
const int ChainLimitFrames = 2400;
// Thirty machines running over a room of figures.
const int MachineFigures = 100, MachineCount = 30;

if (options.Runs("machines"))
{
    Console.WriteLine();
    Console.WriteLine("# machines: a room with thirty live machines on a shelf over the figures; raw = the same physics steps in a quiet copy");
    Console.WriteLine("# " + MachineRoom.Line(options, MachineFigures, MachineCount));
}
if (options.Runs("chain"))
{
    Console.WriteLine();
    Console.WriteLine("# chain: a room in play while a barrel row explodes one by one; raw = the same physics steps in a quiet copy");
    Console.WriteLine("# " + ChainRoom.Line(options, ChainFigures, ChainBarrels, ChainLimitFrames));
}
// Live devices among the figures: shocks, sparks, blowers and blades at work.
if (options.Runs("devices"))
{
    Console.WriteLine("# devices: a room in play with live electric devices, fans and blowers among the figures; raw = the same physics steps in a quiet copy");
    Console.WriteLine("# " + DeviceRoom.Line(options));
}
// Creatures among the figures: walkers, drones and saucers moving themselves every frame.
if (options.Runs("creatures"))
{
    Console.WriteLine("# creatures: a room in play with walking and flying creatures among the figures; raw = the same physics steps in a quiet copy");
    Console.WriteLine("# " + CreatureRoom.Line(options));
}
// The crowded room of figures among things of many kinds, and the room crowded until it slows.
if (options.Runs("mixed"))
{
    Console.WriteLine("# mixed: figures standing among things of many kinds; the drawn benchmark's line, without drawing");
    Console.WriteLine(MixedBench.Line(options));
    Console.WriteLine(MixedBench.PairedDetail(options));
}
if (options.Runs("stress"))
{
    Console.WriteLine($"# stress: {MixedBench.StressBatch} more figures every {MixedBench.StressBatchFrames} frames until the median frame passes {MixedBench.StressLimitMs} ms");
    Console.WriteLine(MixedBench.StressLine());
}
if (!options.Runs("figures")) return 0;
Console.WriteLine();
Console.WriteLine("# resting: the same rooms once every figure has fallen asleep");
foreach (var line in resting) Console.WriteLine("# " + line);
Console.WriteLine($"# queries: a circle query (radius {QueryProbe.Radius}) and a point query at every figure's chest, per frame, measured alone");
foreach (var line in queries) Console.WriteLine("# " + line);
Console.WriteLine("# detail: own = engine minus raw; raw_noccd = raw copy with continuous collision off for every body;");
Console.WriteLine("#         awake and contacts are engine/raw at the end; drift = largest distance between a body and its copy");
foreach (var line in details) Console.WriteLine("# " + line);
return 0;

static string Line(int size, FrameSamples engine, FrameSamples raw)
{
    double e = engine.MedianMs, r = raw.MedianMs;
    return $"figures={size} engine_ms={e:F3} raw_ms={r:F3} ratio={(r > 0 ? e / r : double.NaN):F3} alloc_bytes={engine.MedianBytes}";
}

static string Detail(string phase, int size, (FrameSamples engine, FrameSamples raw, FrameSamples rawWithoutCcd, int physicsFrames) m,
    List<(Ragbox.Engine.Core.Entity figure, float rowTop)> figures, PairedRun run)
{
    var (engine, raw, noCcd, physicsFrames) = m;
    var scene = run.Scene;
    return $"{phase} figures={size} raw_alloc_bytes={raw.MedianBytes} own_alloc_bytes={engine.MedianBytes - raw.MedianBytes} " +
        $"mean_ms={engine.MeanMs:F3}/{raw.MeanMs:F3} mean_alloc={engine.MeanBytes:F0}/{raw.MeanBytes:F0} " +
        $"raw_noccd_ms={noCcd.MedianMs:F3} raw_noccd_alloc_bytes={noCcd.MedianBytes} ccd_share={(raw.MedianMs > 0 ? 1 - noCcd.MedianMs / raw.MedianMs : 0):P0} " +
        $"frames={engine.Count} physics_frames={physicsFrames} bodies={scene.Physics.BodyCount} joints={scene.Physics.JointCount} " +
        $"standing={FigureRoom.CountStanding(figures)}/{size} " +
        $"awake={PairedRun.AwakeDynamicBodies(scene.Physics.RawWorld)}/{PairedRun.AwakeDynamicBodies(run.Raw.World)} " +
        $"contacts={RawWorldCopy.TouchingContacts(scene.Physics.RawWorld)}/{RawWorldCopy.TouchingContacts(run.Raw.World)} " +
        $"drift={run.Raw.LargestDrift():F4}";
}
