using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Bench;

/// <summary>
/// The figure room with a row of exploding barrels on a shelf above the figures, close enough
/// that lighting the first sets off every one in turn: blasts, slow motion and explosion effects
/// on top of a room in play.
/// </summary>
internal static class ChainRoom
{
    /// <summary>Distance between barrels: well inside the 7-unit blast, so each lights the next.</summary>
    public const float BarrelSpacing = 2.6f;
    public const float BarrelHalfHeight = 0.6f;

    public static (Scene scene, List<bureExplode> barrels) Build(int figures, int barrels)
    {
        var (scene, top) = BenchRoom.WithShelf(figures, "benchBarrelShelf");
        var list = new List<bureExplode>(barrels);
        float first = -(barrels - 1) * BarrelSpacing / 2;
        for (int i = 0; i < barrels; i++)
        {
            var barrel = BenchRoom.Place(scene, "bure2", new Vector2(first + i * BarrelSpacing, top + BarrelHalfHeight + 0.02f));
            list.Add(barrel.GetComponent<bureExplode>()!);
        }
        return (scene, list);
    }

    /// <summary>
    /// Frame cost from lighting the first barrel until the last is gone, slow motion is over and the
    /// last explosion effect has faded (at most <paramref name="limit"/> frames).
    /// </summary>
    public static string Line(BenchOptions options, int figures, int barrelCount, int limit)
    {
        var (scene, barrels) = Build(figures, barrelCount);
        var run = BenchRoom.Start(scene, options);
        barrels[0].Prime();
        var (engine, raw, frames) = run.MeasureUntil(limit, () =>
            barrels.TrueForAll(b => !b.IsAlive) && scene.Time.TimeScale == 1f && !HasEffects(scene));
        int exploded = barrels.Count(b => !b.IsAlive);
        return $"figures={figures} barrels={barrelCount} exploded={exploded} frames={frames} {BenchRoom.Costs(engine, raw)}{BenchRoom.Errors(scene)}";
    }

    private static bool HasEffects(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == "explosion(Clone)") return true;
        return false;
    }
}
