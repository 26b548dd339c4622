using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Devices;

/// <summary>The air conditioner's fan wheel, turning clockwise.</summary>
public sealed class Klima : Component
{
    /// <summary>Degrees per second.</summary>
    public const float Spin = 600f;

    protected override void Update() => Entity.LocalRotation -= Spin * Scene.Time.DeltaTime;
}
