using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The barrel end of a rifle or the tank: each time the gun switches it on for a shot, it sends
/// the gun's bullet template (<see cref="puska.metak"/>) out along the gun's x axis, naming the gun
/// as the bullet's father. The bullet starts inside the gun's own outline, so a gun pressed
/// against a wall never shoots from behind it; bullet and gun ignore each other.
/// </summary>
public sealed class BulletLauncher : Component
{
    /// <summary>Muzzle speed in world units per second.</summary>
    public float speed = 45f;
    /// <summary>Bullets per shot, and the full width in degrees of the cone they leave in.</summary>
    public int count = 1;
    public float spread;

    [Transient] private List<Collider>? gunColliders;

    protected override void OnEnable()
    {
        var gun = Entity.Parent;
        if (gun is not { IsAlive: true } || gun.GetComponent<puska>()?.metak is not { IsAlive: true } template) return;
        var colliders = gunColliders ??= new List<Collider>();
        colliders.Clear();
        gun.GetComponentsInChildren(colliders);
        var carried = gun.Body?.Velocity ?? Vector2.Zero;
        var at = Entity.Position;
        for (int i = 0; i < Math.Max(1, count); i++)
        {
            float angle = gun.Rotation + (spread > 0 ? Scene.Random.Range(-spread * 0.5f, spread * 0.5f) : 0f);
            var bullet = Scene.Instantiate(template, at, angle);
            bullet.GetComponent<metak1>()?.FiredBy(gun);
            if (bullet.GetComponent<Collider>() is { } own)
                foreach (var c in colliders) Scene.Physics.IgnoreCollision(own, c);
            bullet.SetActive(true);
            if (bullet.Body is { } body) body.Velocity = carried + Entity.Rotate(Vector2.UnitX, angle) * speed;
        }
        colliders.Clear();
    }
}
