namespace Ragbox.Game.Content;

/// <summary>
/// The kind of a spawnable thing. The item list groups its entries under these headings, in
/// this order; the name of each value is its heading.
/// </summary>
public enum ItemCategory
{
    Figures,
    Firearms,
    Explosives,
    Melee,
    Tools,
    Devices,
    Hazards,
    Creatures,
    Contraptions,
    Consumables,
    Wearables,
}
