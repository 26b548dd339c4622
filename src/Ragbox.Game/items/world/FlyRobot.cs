using System.Numerics;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The flying robot: while active it pushes itself up and to its side in every frame (the same
/// push per second of game time at any frame rate), its lift easing off with height
/// (<see cref="CruiseLift"/>) so it climbs to the height of the view and no higher; in between it
/// drops under gravity.
/// </summary>
public sealed class FlyRobot : Walker
{
    public static readonly Vector2 Thrust = new(300f, 800f);

    protected override (int min, int max) ChangeWait => (2, 4);
    protected override (int min, int max) SoundWait => (5, 12);
    protected override int Damage => 2;
    protected override float Size => 0.8f;

    /// <summary>The exhaust under it, burning while it flies.</summary>
    public Ragbox.Engine.Rendering.ParticleEmitter? thruster;

    protected override void Move(RigidBody body) => FramePush.Add(body, new Vector2(Thrust.X * side, Thrust.Y * CruiseLift.Share(body.Position.Y)));

    protected override void Changed(bool starts)
    {
        if (thruster == null) return;
        if (starts) thruster.Play();
        else thruster.Stop();
    }
}
