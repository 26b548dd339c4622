using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>The laptop: a small shock that stings every figure part that comes close.</summary>
public sealed class Laptop : Component
{
    public const float Radius = 0.7f;
    /// <summary>Push per part for one frame at 60 frames per second, before it is tuned to our figures.</summary>
    public const float Force = 5000f;
    public const int Damage = 2;
    public const float SparkScale = 0.5f;

    public bool laptopOn = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (laptopOn) AreaShock.Run(this, found, Radius, Force, Damage, hurts: true, SparkScale, lightsBulbs: false);
    }
}
