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
    };

    public static IEnumerable<CatalogueEntry> OnPage(int page) => Entries.Where(e => e.Page == page);
}
