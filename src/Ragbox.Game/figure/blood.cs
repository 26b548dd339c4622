using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Figure;

/// <summary>A blood splash: bursts into droplets of random size flung every way, gone after 2 s.</summary>
[ShortLived]
public sealed class blood : Component
{
    /// <summary>Seconds a splash lives.</summary>
    public const float Lifetime = 2f;
    public const float MinDropScale = 0.2f;
    public const float MaxDropScale = 0.5f;
    /// <summary>Largest push on a droplet along each axis, in newtons for one step.</summary>
    public const float MaxFling = 150f;

    public float timer;
    public bool go;
    public Collider[] childrens = Array.Empty<Collider>();
    public float scale;

    protected override void OnEnable() => go = true;

    protected override void Start()
    {
        var found = new List<Collider>();
        Entity.GetComponentsInChildren(found);
        childrens = found.ToArray();
        var random = Scene.Random;
        foreach (var drop in childrens)
        {
            scale = random.Range(MinDropScale, MaxDropScale);
            drop.Entity.LocalScale = new Vector2(scale, scale);
            float fx = random.Range(-MaxFling, MaxFling);
            float fy = random.Range(-MaxFling, MaxFling);
            drop.Entity.Body?.AddForce(new Vector2(fx, fy));
        }
    }

    protected override void Update()
    {
        if (!go) return;
        timer += Scene.Time.DeltaTime;
        if (timer > Lifetime) Scene.Remove(Entity);
    }
}
