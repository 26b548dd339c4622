using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>The monitor: a hard shock that throws back and hurts every figure part within a unit of it.</summary>
public sealed class Monitor : Component
{
    public const float Radius = 1f;
    /// <summary>Push per part for one frame at 60 frames per second, before it is tuned to our figures.</summary>
    public const float Force = 50000f;
    public const float SparkScale = 0.5f;

    public int minusHealth = 1;
    public bool monitorOn = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (monitorOn) AreaShock.Run(this, found, Radius, Force, minusHealth, hurts: true, SparkScale, lightsBulbs: false);
    }
}
