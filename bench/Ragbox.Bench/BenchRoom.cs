using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Bench;

/// <summary>
/// What the item rooms share: the figure room with things placed among or above the figures, the
/// paired run started awake, and the cost columns of their result lines.
/// </summary>
internal static class BenchRoom
{
    /// <summary>
    /// The figure room with <paramref name="count"/> items of <paramref name="kinds"/> in turn (each
    /// with its half height), half-way between two figures and spread along the rows.
    /// </summary>
    public static Scene AmongFigures(int figures, int count, (string name, float halfHeight)[] kinds)
    {
        var (scene, _) = FigureRoom.Build(figures);
        int rows = (figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        int perRow = (count + rows - 1) / rows;
        int placed = 0;
        for (int r = 0; r < rows && placed < count; r++)
            for (int i = 0; i < perRow && placed < count; i++, placed++)
            {
                var (name, half) = kinds[placed % kinds.Length];
                // Half-way between two figures, spread along the row.
                float x = -RoomBuilder.WallInnerX + FigureRoom.WallMargin + 0.5f + (i * 2 + 1) * FigureRoom.Spacing * 1.9f;
                Place(scene, name, new Vector2(x, FigureRoom.RowTop(r) + half + 0.02f));
            }
        return scene;
    }

    /// <summary>The figure room with a wall-to-wall shelf over its top row; returns the shelf's top.</summary>
    public static (Scene scene, float top) WithShelf(int figures, string shelfName)
    {
        var (scene, _) = FigureRoom.Build(figures);
        int rows = (figures + FigureRoom.PerRow - 1) / FigureRoom.PerRow;
        float top = FigureRoom.RowTop(rows);
        var shelf = scene.CreateEntity(shelfName);
        shelf.Layer = RoomBuilder.RoomLayer;
        shelf.Position = new Vector2(0, top - FigureRoom.ShelfThickness / 2);
        shelf.AddComponent(new Collider { Shape = ShapeDef.Box(2 * RoomBuilder.WallInnerX, FigureRoom.ShelfThickness) });
        return (scene, top);
    }

    /// <summary>Places a copy of the play scene's template; a missing template stops the bench.</summary>
    public static Entity Place(Scene scene, string template, Vector2 at) =>
        GameScenes.Place(scene, template, at)
            ?? throw new InvalidOperationException($"The play scene has no '{template}' template.");

    /// <summary>
    /// After the first frame, pairs the room with two quiet copies of its physics (with and without
    /// continuous collision), keeps every body awake and runs the warm-up frames.
    /// </summary>
    public static PairedRun Start(Scene scene, BenchOptions options)
    {
        scene.Step(PairedRun.FrameTime);
        var raw = new RawWorldCopy(scene.Physics.RawWorld);
        var rawWithoutCcd = new RawWorldCopy(scene.Physics.RawWorld, ignoreCcd: true);
        var run = new PairedRun(scene, raw, rawWithoutCcd);
        run.AllowSleep(false);
        run.Run(options.WarmupFrames);
        return run;
    }

    /// <summary>
    /// The cost columns: medians, tail, the ratio against the raw copy and allocations, the raw
    /// copy's own too (Aether's continuous collision allocates; what the room adds is the difference).
    /// </summary>
    public static string Costs(FrameSamples engine, FrameSamples raw)
    {
        double e = engine.MedianMs, r = raw.MedianMs;
        return $"engine_ms={e:F3} p99_ms={engine.P99Ms:F3} max_ms={engine.MaxMs:F3} raw_ms={r:F3} " +
            $"ratio={(r > 0 ? e / r : double.NaN):F3} alloc_bytes={engine.MedianBytes} mean_alloc={engine.MeanBytes:F0} " +
            $"raw_alloc_bytes={raw.MedianBytes} raw_mean_alloc={raw.MeanBytes:F0}";
    }

    /// <summary>" errors=N" when components failed during the run, else nothing.</summary>
    public static string Errors(Scene scene) => scene.Errors.Count > 0 ? $" errors={scene.Errors.Count}" : "";
}
