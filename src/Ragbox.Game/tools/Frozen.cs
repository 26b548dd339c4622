using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Tools;

/// <summary>
/// Marks a body the player froze in place. Freezing makes the body kinematic, so gravity, pushes
/// and blasts no longer move it while others still bump into it; this component stops whatever
/// speed a rule sets on it, and remembers that the body was a moving one, so unfreezing gives it
/// back. Both the body's kind and this marker are plain fields, saved with the room and kept by undo.
/// </summary>
public sealed class Frozen : Component
{
    protected override void FixedUpdate()
    {
        if (Entity.Body is not { Kind: BodyKind.Kinematic } body) return;
        body.Velocity = default;
        body.AngularVelocity = 0;
    }

    /// <summary>Freezes every moving body of the thing where it is.</summary>
    public static void Freeze(Entity thing, List<RigidBody> scratch)
    {
        scratch.Clear();
        Things.Bodies(thing, scratch);
        foreach (var body in scratch)
        {
            if (body.Kind != BodyKind.Dynamic || body.Entity.GetComponent<Frozen>() != null) continue;
            body.SetKind(BodyKind.Kinematic);
            body.Entity.AddComponent(new Frozen());
        }
        scratch.Clear();
    }

    /// <summary>Lets every frozen body of the thing move again, from rest.</summary>
    public static void Unfreeze(Entity thing, List<RigidBody> scratch)
    {
        scratch.Clear();
        Things.Bodies(thing, scratch);
        foreach (var body in scratch)
        {
            if (body.Entity.GetComponent<Frozen>() is not { } mark) continue;
            body.Entity.RemoveComponent(mark);
            body.SetKind(BodyKind.Dynamic);
        }
        scratch.Clear();
    }
}
