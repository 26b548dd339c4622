using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.World;

/// <summary>
/// Glasses, hats and headgear. Held against any body part of a figure, the wearable shows its
/// accessory on the figure's head (a hidden child of the head, by slot), marks the figure as
/// wearing glasses or a hat, leaves the hand and is gone. One pair of glasses and one hat per
/// figure; the item is told apart by its name.
/// </summary>
public sealed class Naocare : Component
{
    /// <summary>The birthday hat has a slot of its own, so it never shows as a second pair of glasses.</summary>
    public const int BirthdayHatSlot = 7;

    /// <summary>The effect shown on the head as the wearable goes on: a puff and a little pop.</summary>
    public Entity? putOnEffect;

    [Transient] private bool worn;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    /// <summary>The accessory slot and whether the item is glasses (otherwise a hat), by the item's name; slot -1 for none.</summary>
    public static (int slot, bool glasses) RowOf(string itemName) => itemName switch
    {
        "glasses(Clone)" => (1, true),
        "birthdayHat(Clone)" => (BirthdayHatSlot, false),
        "cowboyHat(Clone)" => (2, false),
        "angelHat(Clone)" => (3, false),
        "cookHat(Clone)" => (4, false),
        "spartanHat(Clone)" => (5, false),
        "headphones(Clone)" => (6, false),
        "policeHat(Clone)" => (10, false),
        "grassHat(Clone)" => (11, false),
        "banana(Clone)" => (12, false),
        _ => (-1, false),
    };

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (worn) return;
        var (slot, glasses) = RowOf(Entity.Name);
        if (slot < 0 || !Handover.IsHeld(Entity)) return;
        var figure = Handover.FigureOf(contact.Other);
        if (figure == null || figure.Entity.ChildCount == 0) return;
        var head = figure.Entity.GetChild(0);
        if (glasses ? figure.naocare : head.ChildCount == 0 || figure.helmet) return;
        if (slot >= head.ChildCount || head.GetChild(slot) is not { IsAlive: true } accessory) return;
        worn = true;
        accessory.SetActive(true);
        if (glasses) figure.naocare = true;
        else figure.helmet = true;
        Handover.Release(Controller, Entity);
        Consumed.Show(Scene, putOnEffect, head.Position);
        Scene.Remove(Entity);
    }
}
