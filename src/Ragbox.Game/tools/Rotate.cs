using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Tools;

/// <summary>A decoration that spins about the vertical axis.</summary>
public sealed class Rotate : Component
{
    /// <summary>Spin speed in degrees per second of game time.</summary>
    public const float DegreesPerSecond = 100f;

    /// <summary>Euler angles in degrees (x, y tilt the drawing; z is the flat rotation).</summary>
    public Vector3 angle;

    protected override void Start() => angle = new Vector3(Entity.LocalTilt, Entity.LocalRotation);

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Scene.Time.DeltaTime;
        Entity.LocalTilt = new Vector2(angle.X, angle.Y);
        Entity.LocalRotation = angle.Z;
    }
}
