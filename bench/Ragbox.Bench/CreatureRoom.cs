using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with thirty creatures among the figures: walkers setting their own speed,
/// drones and saucers pushing themselves every frame, bites through their triggers.
/// </summary>
internal static class CreatureRoom
{
    public const int Figures = 100, Creatures = 30;

    /// <summary>The creatures placed in turn (the bush only lets its critters out after 7 s, so it is left out).</summary>
    private static readonly (string name, float halfHeight)[] Kinds =
    {
        ("alien", 0.66f), ("robot", 0.66f), ("flyRobot", 0.45f), ("alienBrod", 0.55f), ("alien", 0.66f), ("robot", 0.66f),
    };

    public static Scene Build()
    {
        var (scene, _) = FigureRoom.Build(Figures);
        int rows = (Figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        int perRow = (Creatures + rows - 1) / rows;
        int placed = 0;
        for (int r = 0; r < rows && placed < Creatures; r++)
            for (int i = 0; i < perRow && placed < Creatures; i++, placed++)
            {
                var (name, half) = Kinds[placed % Kinds.Length];
                // Half-way between two figures, spread along the row.
                float x = -Ragbox.Game.Content.Room.RoomBuilder.WallInnerX + FigureRoom.WallMargin + 0.5f + (i * 2 + 1) * FigureRoom.Spacing * 1.9f;
                _ = GameScenes.Place(scene, name, new Vector2(x, FigureRoom.RowTop(r) + half + 0.02f))
                    ?? throw new InvalidOperationException($"The play scene has no '{name}' template.");
            }
        return scene;
    }

    /// <summary>Frame cost while the creatures roam the room, against the same physics steps in a quiet copy.</summary>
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
        string errors = scene.Errors.Count > 0 ? $" errors={scene.Errors.Count}" : "";
        return $"figures={Figures} creatures={Creatures} frames={engine.Count} engine_ms={e:F3} p99_ms={engine.P99Ms:F3} " +
            $"max_ms={engine.MaxMs:F3} raw_ms={r:F3} ratio={(r > 0 ? e / r : double.NaN):F3} alloc_bytes={engine.MedianBytes} " +
            $"mean_alloc={engine.MeanBytes:F0} entities={scene.EntityCount}{errors}";
    }
}
