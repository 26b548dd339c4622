using Ragbox.Engine.Core;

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

    public static Scene Build() => BenchRoom.AmongFigures(Figures, Devices, Kinds);

    /// <summary>Frame cost while the devices work the room, against the same physics steps in a quiet copy.</summary>
    public static string Line(BenchOptions options)
    {
        var scene = Build();
        var (engine, raw, _, _) = BenchRoom.Start(scene, options).Measure(options.Frames);
        int sparks = 0;
        foreach (var root in scene.Roots) if (root.Name == "struja(Clone)") sparks++;
        return $"figures={Figures} devices={Devices} frames={engine.Count} {BenchRoom.Costs(engine, raw)} " +
            $"live_sparks={sparks} entities={scene.EntityCount}{BenchRoom.Errors(scene)}";
    }
}
