using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.World;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// An arrow: the first figure part it strikes bleeds there, and a standing figure cries and loses
/// 4 health; after that it only lies about. It is gone 5 s after it was loosed.
/// </summary>
public sealed class Strela : Component
{
    public const float Lifetime = 5f;
    public const int Damage = 4;

    public float timer;
    public bool contact;
    public Entity? father;

    protected override void OnCreate() => Scene.Remove(Entity, Lifetime);

    /// <summary>Swings the arrow about <paramref name="point"/> by <paramref name="angle"/> degrees.</summary>
    public void RotateAround(Vector2 point, float angle) => Launch.RotateAround(Entity, point, angle);

    protected override void OnContactBegin(in ContactInfo hit)
    {
        if (contact || FigureTouch.FigureOf(hit.Other) is not { } figure) return;
        if (figure.stay)
        {
            figure.Cry();
            figure.minusHealth(Damage);
        }
        figure.createKrv(hit.Point);
        contact = true;
    }
}
