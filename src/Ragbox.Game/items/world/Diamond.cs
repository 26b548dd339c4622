using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A diamond the player presses against a figure: the figure gains <see cref="plusHealth"/> health
/// whether it stands or lies (a limp figure stays limp), and the diamond is used up. Lying
/// around, it does nothing.
/// </summary>
public sealed class Diamond : Component
{
    public int plusHealth;

    /// <summary>The sparkle and chime of the diamond giving itself up.</summary>
    public Entity? sparkle;

    [Transient] private bool used;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (used || !Handover.IsHeld(Entity)) return;
        var figure = Handover.FigureOf(contact.Other);
        if (figure == null) return;
        used = true;
        figure.plusHealth(plusHealth);
        Handover.Release(Controller, Entity);
        Consumed.Show(Scene, sparkle, contact.Point);
        Scene.Remove(Entity);
    }
}
