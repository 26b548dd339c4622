using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>Records every solid contact that begins on its entity, with the physics step it came in.</summary>
internal sealed class RocketProbe : Component
{
    public List<(long step, Collider other, Vector2 relative)> Begun = new();

    protected override void OnContactBegin(in ContactInfo contact) =>
        Begun.Add((Scene.Time.FixedStepCount, contact.Other, contact.RelativeVelocity));

    /// <summary>The physics step in which the most contacts began, and how many.</summary>
    public (long step, int count) Busiest(Func<Collider, bool> counts)
    {
        var best = (step: -1L, count: 0);
        foreach (var g in Begun.Where(b => counts(b.other)).GroupBy(b => b.step))
            if (g.Count() > best.count) best = (g.Key, g.Count());
        return best;
    }
}
