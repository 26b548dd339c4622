using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Packs;

/// <summary>A pack's electric thing: the devices' area shock with the pack's numbers, each frame (while held, unless it says otherwise).</summary>
public sealed class PackShock : Component
{
    public const float SparkScale = 0.5f;

    /// <summary>Template values, checked by the pack's loader.</summary>
    public float radius = 1.5f;
    public float push = 15000f;
    public int damage = 1;
    public bool onlyHeld = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (onlyHeld && !HeldItem.IsHeld(Entity)) return;
        AreaShock.Run(this, found, radius, push, damage, hurts: damage > 0, SparkScale, lightsBulbs: false);
    }
}
