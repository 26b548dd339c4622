using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A first-aid kit: the first standing figure it touches, held or lying, gains <see cref="plus"/>
/// health (never above full) and the kit is used up. It makes no sound.
/// </summary>
public sealed class FirstKit : Component
{
    public int plus;

    /// <summary>Green crosses rising where the kit was used.</summary>
    public Entity? healEffect;

    [Transient] private bool used;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (Consumed.TakenBy(ref used, contact) is not { } figure) return;
        figure.plusHealth(plus);
        Consumed.UseUp(this, Controller, healEffect, contact.Point);
    }
}
