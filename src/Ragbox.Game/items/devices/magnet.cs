using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// Pulls every body within its reach straight towards itself with the same force, near or far:
/// figures and items alike; blood drops are left alone. A negative force pushes away.
/// </summary>
public sealed class magnet : Component
{
    /// <summary>Pull on each collider's body, in newtons, per frame at 60 frames a second.</summary>
    public float force = 45f;
    /// <summary>Reach, in world units.</summary>
    public float radius = 4.5f;

    private bool magnetOn = true;

    [Transient] private readonly List<Collider> found = new();

    protected override void Update()
    {
        if (!magnetOn) return;
        var centre = Entity.Position;
        found.Clear();
        Scene.Physics.OverlapCircle(centre, radius, found);
        float pull = force;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.IsAlive) continue;
            var e = c.Entity;
            if (e.Name == TemplateNames.Blood || e.Body is not { } body) continue;
            var towards = centre - body.Position;
            if (towards.LengthSquared() <= 0f) continue;
            FramePush.Add(body, Vector2.Normalize(towards) * pull);
        }
        found.Clear();
    }
}
