using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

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

    /// <summary>Template value: the accessory slot; -1 (the built-in wearables) takes it from the item's name. A pack's wearable sets it and <see cref="glasses"/>.</summary>
    public int slot = -1;
    public bool glasses;
    /// <summary>Template value: the drawing the slot shows once worn; null keeps the slot's own (a pack's wearable brings its own).</summary>
    public Sprite? look;

    [Transient] private bool worn;
    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    /// <summary>The accessory slot and whether the item is glasses (otherwise a hat), by the item's name; slot -1 for none.</summary>
    public static (int slot, bool glasses) RowOf(string itemName) => itemName switch
    {
        TemplateNames.Glasses => (1, true),
        TemplateNames.PartyHat => (BirthdayHatSlot, false),
        TemplateNames.CowboyHat => (2, false),
        TemplateNames.Halo => (3, false),
        TemplateNames.ChefHat => (4, false),
        TemplateNames.SpartanHelmet => (5, false),
        TemplateNames.Headphones => (6, false),
        TemplateNames.PoliceCap => (10, false),
        TemplateNames.StrawHat => (11, false),
        TemplateNames.Banana => (12, false),
        _ => (-1, false),
    };

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (worn) return;
        var (slot, glasses) = this.slot >= 0 ? (this.slot, this.glasses) : RowOf(Entity.Name);
        if (slot < 0 || !HeldItem.IsHeld(Entity)) return;
        var figure = FigureTouch.FigureOf(contact.Other);
        if (figure == null || figure.Entity.ChildCount == 0) return;
        var head = figure.Entity.GetChild(BodyPart.Head);
        if (glasses ? figure.naocare : head.ChildCount == 0 || figure.helmet) return;
        if (slot >= head.ChildCount || head.GetChild(slot) is not { IsAlive: true } accessory) return;
        worn = true;
        if (look != null && accessory.GetComponent<SpriteRenderer>() is { } shown) shown.Sprite = look;
        accessory.SetActive(true);
        if (glasses) figure.naocare = true;
        else figure.helmet = true;
        HeldItem.Release(Controller, Entity);
        Consumed.Show(Scene, putOnEffect, head.Position);
        Scene.Remove(Entity);
    }
}
