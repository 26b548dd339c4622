using System.Numerics;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>The robot: a walker at 3 units a second that bites for 2.</summary>
public sealed class Robot : Walker
{
    public const float Speed = 3f;

    protected override (int min, int max) ChangeWait => (2, 9);
    protected override (int min, int max) SoundWait => (9, 15);
    protected override int Damage => 2;
    protected override float Size => 0.9f;

    protected override void Move(RigidBody body) => body.Velocity = new Vector2(Speed * side, body.Velocity.Y);
}
