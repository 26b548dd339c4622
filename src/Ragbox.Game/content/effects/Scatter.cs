using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Game.Content.Effects;

/// <summary>Gives a freshly made effect piece a random start velocity, so a handful of copies spread out.</summary>
[ShortLived]
public sealed class Scatter : Component
{
    /// <summary>Range of the start velocity in units per second.</summary>
    public Vector2 MinVelocity = new(-1.5f, 0.5f);
    public Vector2 MaxVelocity = new(1.5f, 2.5f);

    protected override void Start()
    {
        if (Entity.Body is not { } body) return;
        var r = Scene.Random;
        body.Velocity = new Vector2(r.Range(MinVelocity.X, MaxVelocity.X), r.Range(MinVelocity.Y, MaxVelocity.Y));
        body.AngularVelocity = r.Range(-180f, 180f);
    }
}
