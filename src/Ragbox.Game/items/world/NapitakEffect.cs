using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A drink that does no good: the first standing figure it touches drinks it with a cry and loses
/// <see cref="damage"/> health; the drink is gone. Whatever the player holds stays held, unless it
/// is the drink itself, which cannot stay in a hand that no longer exists.
/// </summary>
public sealed class NapitakEffect : Component
{
    public int damage;

    /// <summary>A gulp and a splash of the drink's colour.</summary>
    public Entity? drinkEffect;

    [Transient] private bool drunk;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (Consumed.TakenBy(ref drunk, contact) is not { } figure) return;
        figure.Cry();
        figure.minusHealth(damage);
        Consumed.UseUp(this, Controller, drinkEffect, contact.Point);
    }
}
