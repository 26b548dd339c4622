using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A poison pill: the first standing figure it touches, held or lying, swallows it with a cry and
/// loses <see cref="damage"/> health. A dead figure leaves it lying.
/// </summary>
public sealed class Pill : Component
{
    public int damage;

    /// <summary>Shown where the pill went down: a gulp and a few bubbles.</summary>
    public Entity? swallowEffect;

    [Transient] private bool swallowed;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (Consumed.TakenBy(ref swallowed, contact) is not { } figure) return;
        figure.Cry();
        figure.minusHealth(damage);
        Consumed.UseUp(this, Controller, swallowEffect, contact.Point);
    }
}
