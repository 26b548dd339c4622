using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>The power line: it throws back, shocks and fells every figure part within four units, and lights bulbs.</summary>
public sealed class Dalekovod : Component
{
    public const float Radius = 4f;
    /// <summary>Push per part for one frame at 60 frames per second, before it is tuned to our figures.</summary>
    public const float Force = 30000f;
    public const float SparkScale = 0f;

    public bool dalekovodOn = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (dalekovodOn) AreaShock.Run(this, found, Radius, Force, 0, hurts: false, SparkScale, lightsBulbs: true);
    }
}
