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
        // Explosives.
        new("bure2", "Exploding barrel", 2, "icons/bure2"),
        new("bure1", "Toxic barrel", 2, "icons/bure1"),
        new("bureFire", "Fire barrel", 2, "icons/bureFire"),
        new("petarda", "Firecracker", 2, "icons/petarda"),
        new("tnt", "Remote tnt", 2, "icons/tnt"),
        new("prekidac1", "Switch charge", 2, "icons/prekidac1"),
        new("prekidac2", "Big switch charge", 2, "icons/prekidac2"),
        // Firearms.
        new("gun1", "Pistol", 3, "icons/gun1"),
        new("sniper", "Sniper rifle", 3, "icons/sniper"),
        new("weapon6", "Rocket launcher", 3, "icons/weapon6"),
        new("puska1", "Assault rifle", 3, "icons/puska1"),
        new("puska2", "Carbine", 3, "icons/puska2"),
        new("puska3", "Battle rifle", 3, "icons/puska3"),
        new("puska4", "Submachine gun", 3, "icons/puska4"),
        new("puska5", "Shotgun", 3, "icons/puska5"),
        new("puska6", "Hunting rifle", 3, "icons/puska6"),
        new("puska7", "Machine gun", 3, "icons/puska7"),
        new("puska8", "Musket", 3, "icons/puska8"),
        new("tank1", "Tank", 3, "icons/tank1"),
    };

    public static IEnumerable<CatalogueEntry> OnPage(int page) => Entries.Where(e => e.Page == page);
}
