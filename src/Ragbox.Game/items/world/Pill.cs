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
        if (swallowed) return;
        var figure = Handover.FigureOf(contact.Other);
        if (figure is not { stay: true }) return;
        swallowed = true;
        figure.Cry();
        figure.minusHealth(damage);
        // Only the pill itself leaves the hand; a figure dragged onto a lying pill stays held.
        Handover.Release(Controller, Entity);
        Consumed.Show(Scene, swallowEffect, contact.Point);
        Scene.Remove(Entity);
    }
}
