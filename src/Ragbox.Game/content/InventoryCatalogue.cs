namespace Ragbox.Game.Content;

/// <summary>One spawnable thing: its template's name, what the player reads, its page and icon.</summary>
public sealed record CatalogueEntry(string Template, string Label, int Page, string Icon);

/// <summary>
/// Every template the inventory offers. Each item adds one line here; the pages and the item
/// list overlay are laid out from this list.
/// </summary>
public static class InventoryCatalogue
{
    public static readonly CatalogueEntry[] Entries =
    {
        new("Stick", "Red tee", 1, "icons/Stick"),
        new("Stick2", "Office", 1, "icons/Stick2"),
        new("Stick3", "Afro", 1, "icons/Stick3"),
        new("Stick4", "Pop star", 1, "icons/Stick4"),
        new("Stick5", "Builder", 1, "icons/Stick5"),
        new("Stick6", "Soldier", 1, "icons/Stick6"),
        new("stickman", "Scientist", 1, "icons/stickman"),
        new("stickman2", "Lumberjack", 1, "icons/stickman2"),
        new("gun1", "Pistol", 2, "icons/gun1"),
        new("sniper", "Sniper rifle", 2, "icons/sniper"),
        new("weapon6", "Rocket launcher", 2, "icons/weapon6"),
        new("puska1", "Assault rifle", 2, "icons/puska1"),
        new("puska2", "Carbine", 2, "icons/puska2"),
        new("puska3", "Battle rifle", 2, "icons/puska3"),
        new("puska4", "Submachine gun", 2, "icons/puska4"),
        new("puska5", "Shotgun", 2, "icons/puska5"),
        new("puska6", "Hunting rifle", 2, "icons/puska6"),
        new("puska7", "Machine gun", 2, "icons/puska7"),
        new("puska8", "Musket", 2, "icons/puska8"),
        new("tank1", "Tank", 2, "icons/tank1"),
    };

    public static IEnumerable<CatalogueEntry> OnPage(int page) => Entries.Where(e => e.Page == page);
}
