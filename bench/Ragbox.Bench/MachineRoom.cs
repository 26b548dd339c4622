using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with a row of running machines on a shelf over the top row of figures:
/// magnets pulling at the heads below, speakers pulsing and playing, saws spinning, washers,
/// stethoscopes on their tubes and megaphones, all live from the first frame.
/// </summary>
internal static class MachineRoom
{
    public const float Spacing = 1.9f;
    /// <summary>Machines in turn, with how far their centre sits above the shelf.</summary>
    private static readonly (string template, float height)[] Kinds =
    {
        ("magnet", 0.6f), ("zvucnik", 0.75f), ("cirkular", 0.41f), ("wash", 0.84f), ("Stetoskop", 2f), ("Megafon", 0.3f),
    };

    public static (Scene scene, List<Entity> machines) Build(int figures, int machines)
    {
        var (scene, top) = BenchRoom.WithShelf(figures, "benchMachineShelf");
        var list = new List<Entity>(machines);
        float first = -(machines - 1) * Spacing / 2;
        for (int i = 0; i < machines; i++)
        {
            var (template, height) = Kinds[i % Kinds.Length];
            list.Add(BenchRoom.Place(scene, template, new Vector2(first + i * Spacing, top + height + 0.02f)));
        }
        return (scene, list);
    }

    /// <summary>Frame cost while the machines run over the room, against the same physics steps in a quiet copy.</summary>
    public static string Line(BenchOptions options, int figures, int machines)
    {
        var (scene, list) = Build(figures, machines);
        var (engine, raw, _, _) = BenchRoom.Start(scene, options).Measure(options.Frames);
        int alive = list.Count(m => m.IsAlive);
        return $"figures={figures} machines={machines} alive={alive} {BenchRoom.Costs(engine, raw)}{BenchRoom.Errors(scene)}";
    }
}
