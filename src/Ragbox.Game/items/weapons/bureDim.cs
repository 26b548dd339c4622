using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Weapons;

/// <summary>A puff of the smoking barrel: a random size, a slow rise, gone after 2 s of game time.</summary>
[ShortLived]
public sealed class bureDim : Component
{
    public const float MinScale = 0.25f, MaxScale = 0.6f;
    public const float Lifetime = 2f;
    /// <summary>Rise per frame (not per second), in world units.</summary>
    public const float RisePerFrame = 0.01f;

    public float timerCount;
    public float scale;

    protected override void Start()
    {
        scale = Scene.Random.Range(MinScale, MaxScale);
        Entity.LocalScale = new Vector2(scale, scale);
    }

    protected override void Update()
    {
        timerCount += Scene.Time.DeltaTime;
        if (timerCount > Lifetime) Scene.Remove(Entity);
        Entity.LocalPosition += new Vector2(0, RisePerFrame);
    }
}
