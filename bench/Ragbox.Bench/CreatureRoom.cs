using Ragbox.Engine.Core;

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

    public static Scene Build() => BenchRoom.AmongFigures(Figures, Creatures, Kinds);

    /// <summary>Frame cost while the creatures roam the room, against the same physics steps in a quiet copy.</summary>
    public static string Line(BenchOptions options)
    {
        var scene = Build();
        var (engine, raw, _, _) = BenchRoom.Start(scene, options).Measure(options.Frames);
        return $"figures={Figures} creatures={Creatures} frames={engine.Count} {BenchRoom.Costs(engine, raw)} " +
            $"entities={scene.EntityCount}{BenchRoom.Errors(scene)}";
    }
}
