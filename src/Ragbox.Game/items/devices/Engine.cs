using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>The motor: it throws back, shocks and fells every figure part within two and a half units.</summary>
public sealed class Engine : Component
{
    public const float Radius = 2.5f;
    /// <summary>Push per part for one frame at 60 frames per second, before it is tuned to our figures.</summary>
    public const float Force = 30000f;
    public const float SparkScale = 0f;

    public bool engineOn = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (engineOn) AreaShock.Run(this, found, Radius, Force, 0, hurts: false, SparkScale, lightsBulbs: false);
    }
}
