using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with thirty live electric devices, fans and blowers standing among the
/// figures: shocks, sparks, pushes and tears on top of a room in play.
/// </summary>
internal static class DeviceRoom
{
    public const int Figures = 100, Devices = 30;

    /// <summary>The devices placed in turn; the hand-held ones do nothing unless held, so they are left out.</summary>
    private static readonly (string name, float halfHeight)[] Kinds =
    {
        ("Laptop", 0.3f), ("Monitor", 0.45f), ("Engine", 0.45f), ("Klima", 0.6f), ("Ventilator2", 0.3f),
        ("Propeler", 0.3f), ("Dalekovod", 1.25f), ("Ventilator", 0.7f), ("tesla", 0.83f), ("Neon", 0.2f),
    };

    public static Scene Build()
    {
        var (scene, _) = FigureRoom.Build(Figures);
        int rows = (Figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        int perRow = (Devices + rows - 1) / rows;
        int placed = 0;
        for (int r = 0; r < rows && placed < Devices; r++)
            for (int i = 0; i < perRow && placed < Devices; i++, placed++)
            {
                var (name, half) = Kinds[placed % Kinds.Length];
                // Half-way between two figures, spread along the row.
                float x = -Ragbox.Game.Content.Room.RoomBuilder.WallInnerX + FigureRoom.WallMargin + 0.5f + (i * 2 + 1) * FigureRoom.Spacing * 1.9f;
                _ = GameScenes.Place(scene, name, new Vector2(x, FigureRoom.RowTop(r) + half + 0.02f))
                    ?? throw new InvalidOperationException($"The play scene has no '{name}' template.");
            }
        return scene;
    }

    /// <summary>Frame cost while the devices work the room, against the same physics steps in a quiet copy.</summary>
    public static string Line(BenchOptions options)
    {
        var scene = Build();
        scene.Step(PairedRun.FrameTime);
        var raw = new RawWorldCopy(scene.Physics.RawWorld);
        var rawWithoutCcd = new RawWorldCopy(scene.Physics.RawWorld, ignoreCcd: true);
        var run = new PairedRun(scene, raw, rawWithoutCcd);
        run.AllowSleep(false);
        run.Run(options.WarmupFrames);
        var (engine, rawSamples, _, _) = run.Measure(options.Frames);
        double e = engine.MedianMs, r = rawSamples.MedianMs;
        int sparks = 0;
        foreach (var root in scene.Roots) if (root.Name == "struja(Clone)") sparks++;
        string errors = scene.Errors.Count > 0 ? $" errors={scene.Errors.Count}" : "";
        return $"figures={Figures} devices={Devices} frames={engine.Count} engine_ms={e:F3} p99_ms={engine.P99Ms:F3} " +
            $"max_ms={engine.MaxMs:F3} raw_ms={r:F3} ratio={(r > 0 ? e / r : double.NaN):F3} alloc_bytes={engine.MedianBytes} " +
            $"mean_alloc={engine.MeanBytes:F0} live_sparks={sparks} entities={scene.EntityCount}{errors}";
    }
}
