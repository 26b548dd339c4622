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
        new("bure2", "Barrel", 2, "icons/bure2"),
        new("bure1", "Toxic", 2, "icons/bure1"),
        new("bureFire", "Fire", 2, "icons/bureFire"),
        new("petarda", "Cracker", 2, "icons/petarda"),
        new("tnt", "TNT", 2, "icons/tnt"),
        new("prekidac1", "Switch", 2, "icons/prekidac1"),
        new("prekidac2", "Big switch", 2, "icons/prekidac2"),
    };

    public static IEnumerable<CatalogueEntry> OnPage(int page) => Entries.Where(e => e.Page == page);
}
