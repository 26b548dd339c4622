/*
 * Holds the fixed table of things a player can spawn, with the checks and queries that work on any
 * list of such entries. The table is built once, when the class is first used, and its order
 * carries through to whoever reads it. A page query filters a list without copying or sorting it,
 * while the validator walks a list from the top and throws at the first bad entry. Both can be
 * given a list other than the built-in table, so a combined or generated catalogue goes through
 * the same rules. The generator derives its entries from the built-in table by copying, and leaves
 * that table as it was.
 */
using Ragbox.Game.Content.Art;

namespace Ragbox.Game.Content;

/// <summary>
/// One spawnable thing: its template's name, what the player reads, its inventory page (1 to 3),
/// the art of its icon, and the heading it sits under in the item list. A pack's thing brings its
/// icon drawn already (<see cref="IconSprite"/>); its <see cref="Icon"/> only names the drawing.
/// </summary>
public sealed record CatalogueEntry(string Template, string Label, int Page, string Icon, ItemCategory Category, Ragbox.Engine.Rendering.Sprite? IconSprite = null);

/// <summary>
/// Every template the inventory offers. Each item adds one line here; the pages and the item
/// list overlay are laid out from this list, pages and headings in catalogue order.
/// </summary>
public static class InventoryCatalogue
{
    /// <summary>
    /// Validate uses both bounds in a relational pattern, which needs compile-time constants, so
    /// these cannot become readonly fields. LoadTest also uses LastPage as the number of pages,
    /// which holds only while FirstPage is 1. With bounds of 0 and 3, for example, its cycle of
    /// three would give pages 0, 1 and 2 and never reach page 3.
    /// </summary>
    public const int FirstPage = 1, LastPage = 3;

    /// <summary>
    /// Template and label play different parts: SearchWords looks words up by Template with case
    /// counting, so "tnt" and "TNT" are different keys there, while Validate demands distinct
    /// labels. Page and category are independent, so Firearms has the bow on page 2 and the pistol
    /// on page 3, and one category may come up in several separate runs of lines. Icon is a
    /// drawing's full name and not derived from the template: hand tools use "worktools/icons/",
    /// the other lines "icons/". The field is readonly but its elements are not, so a caller that
    /// writes to the array changes it for all readers.
    /// </summary>
    public static readonly CatalogueEntry[] Entries =
    {
        new("Stick", "Red tee", 1, "icons/Stick", ItemCategory.Figures),
        new("Stick2", "Office", 1, "icons/Stick2", ItemCategory.Figures),
        new("Stick3", "Afro", 1, "icons/Stick3", ItemCategory.Figures),
        new("Stick4", "Pop star", 1, "icons/Stick4", ItemCategory.Figures),
        new("Stick5", "Builder", 1, "icons/Stick5", ItemCategory.Figures),
        new("Stick6", "Soldier", 1, "icons/Stick6", ItemCategory.Figures),
        new("stickman", "Scientist", 1, "icons/stickman", ItemCategory.Figures),
        new("stickman2", "Lumberjack", 1, "icons/stickman2", ItemCategory.Figures),
        new("bure2", "Barrel", 2, "icons/bure2", ItemCategory.Explosives),
        new("bure1", "Toxic", 2, "icons/bure1", ItemCategory.Explosives),
        new("bureFire", "Fire", 2, "icons/bureFire", ItemCategory.Explosives),
        new("petarda", "Cracker", 2, "icons/petarda", ItemCategory.Explosives),
        new("tnt", "TNT", 2, "icons/tnt", ItemCategory.Explosives),
        new("prekidac1", "Switch", 2, "icons/prekidac1", ItemCategory.Explosives),
        new("prekidac2", "Big switch", 2, "icons/prekidac2", ItemCategory.Explosives),
        // Electric devices, fans and blowers.
        new("Dalekovod", "Power line", 3, "icons/Dalekovod", ItemCategory.Devices),
        new("Engine", "Motor", 3, "icons/Engine", ItemCategory.Devices),
        new("Laptop", "Laptop", 3, "icons/Laptop", ItemCategory.Devices),
        new("Monitor", "Monitor", 3, "icons/Monitor", ItemCategory.Devices),
        new("tesla", "Tesla coil", 3, "icons/tesla", ItemCategory.Devices),
        new("Neon", "Neon tube", 3, "icons/Neon", ItemCategory.Devices),
        new("Svetlo", "Lamp", 3, "icons/Svetlo", ItemCategory.Devices),
        new("Button", "Push button", 3, "icons/Button", ItemCategory.Devices),
        new("sijalica", "Bulb", 3, "icons/sijalica", ItemCategory.Devices),
        new("Ventilator", "Fan blade", 3, "icons/Ventilator", ItemCategory.Devices),
        new("Ventilator2", "Wind vent", 3, "icons/Ventilator2", ItemCategory.Devices),
        new("Propeler", "Propeller", 3, "icons/Propeler", ItemCategory.Devices),
        new("Klima", "AC unit", 3, "icons/Klima", ItemCategory.Devices),
        new("Fen", "Dryer", 3, "icons/Fen", ItemCategory.Devices),
        new("Usisivac", "Vacuum", 3, "icons/Usisivac", ItemCategory.Devices),
        new("Truba", "Air horn", 3, "icons/Truba", ItemCategory.Devices),
        // Hazards
        new("kiselina", "Acid", 3, "icons/kiselina", ItemCategory.Hazards),
        new("vatra1", "Campfire", 3, "icons/vatra1", ItemCategory.Hazards),
        new("vatra2", "Bonfire", 3, "icons/vatra2", ItemCategory.Hazards),
        new("lava", "Lava", 3, "icons/lava", ItemCategory.Hazards),
        new("kazan1", "Soup pot", 3, "icons/kazan1", ItemCategory.Hazards),
        new("kazan2", "Witch pot", 3, "icons/kazan2", ItemCategory.Hazards),
        new("kazan3", "Blood pot", 3, "icons/kazan3", ItemCategory.Hazards),
        new("kazan4", "Poison pot", 3, "icons/kazan4", ItemCategory.Hazards),
        new("siljci", "Spikes", 3, "icons/siljci", ItemCategory.Hazards),
        new("vent", "Vent", 3, "icons/vent", ItemCategory.Hazards),
        new("cif", "Spray", 3, "icons/cif", ItemCategory.Hazards),
        // Contraptions
        new("springboard", "Springboard", 3, "icons/springboard", ItemCategory.Contraptions),
        new("trampoline", "Trampoline", 3, "icons/trampoline", ItemCategory.Contraptions),
        new("conveyor", "Conveyor", 3, "icons/conveyor", ItemCategory.Contraptions),
        new("carousel", "Carousel", 3, "icons/carousel", ItemCategory.Contraptions),
        new("teleporter", "Teleporter", 3, "icons/teleporter", ItemCategory.Contraptions),
        new("net", "Net", 3, "icons/net", ItemCategory.Contraptions),
        new("hoop", "Hoop", 3, "icons/hoop", ItemCategory.Contraptions),
        new("basketBall", "Ball", 3, "icons/basketBall", ItemCategory.Contraptions),
        new("cannon", "Cannon", 3, "icons/cannon", ItemCategory.Contraptions),
        // Machines: saws, washer, magnet, lasers, sound devices, scanners, car, flamethrower.
        new("cirkular", "Saw", 3, "icons/cirkular", ItemCategory.Devices),
        new("drobilica", "Crusher", 3, "icons/drobilica", ItemCategory.Devices),
        new("wash", "Washer", 3, "icons/wash", ItemCategory.Devices),
        new("magnet", "Magnet", 3, "icons/magnet", ItemCategory.Devices),
        new("Laser", "Laser", 3, "icons/Laser", ItemCategory.Devices),
        new("Laser2", "Stun laser", 3, "icons/Laser2", ItemCategory.Devices),
        new("Laser3", "Cutter laser", 3, "icons/Laser3", ItemCategory.Devices),
        new("zvucnik", "Speaker", 3, "icons/zvucnik", ItemCategory.Devices),
        new("Megafon", "Megaphone", 3, "icons/Megafon", ItemCategory.Devices),
        new("Stetoskop", "Stethoscope", 3, "icons/Stetoskop", ItemCategory.Devices),
        new("Skener", "Scanner", 3, "icons/Skener", ItemCategory.Devices),
        new("ScannerKiller", "Security gate", 3, "icons/ScannerKiller", ItemCategory.Devices),
        new("auto", "Car", 3, "icons/auto", ItemCategory.Devices),
        new("BacacPlamena", "Flamethrower", 3, "icons/BacacPlamena", ItemCategory.Devices),
        // Consumables and wearables.
        new("spric1", "Kill shot", 1, "icons/spric1", ItemCategory.Consumables),
        new("spric2", "Grey zombie", 1, "icons/spric2", ItemCategory.Consumables),
        new("spric3", "Green zombie", 1, "icons/spric3", ItemCategory.Consumables),
        new("spric4", "Stitched zombie", 1, "icons/spric4", ItemCategory.Consumables),
        new("spric5", "Tear shot", 1, "icons/spric5", ItemCategory.Consumables),
        new("spric6", "Slow poison", 1, "icons/spric6", ItemCategory.Consumables),
        new("pill", "Poison pill", 1, "icons/pill", ItemCategory.Consumables),
        new("firstKit", "First aid", 1, "icons/firstKit", ItemCategory.Consumables),
        new("napitak1", "Energy drink", 1, "icons/napitak1", ItemCategory.Consumables),
        new("napitak2", "Poison", 1, "icons/napitak2", ItemCategory.Consumables),
        new("bottle1", "Soda", 1, "icons/bottle1", ItemCategory.Consumables),
        new("bottle2", "Bubbly", 1, "icons/bottle2", ItemCategory.Consumables),
        new("diamond", "Diamond", 1, "icons/diamond", ItemCategory.Consumables),
        new("atm", "Cash machine", 1, "icons/atm", ItemCategory.Consumables),
        new("glasses", "Shades", 1, "icons/glasses", ItemCategory.Wearables),
        new("birthdayHat", "Party hat", 1, "icons/birthdayHat", ItemCategory.Wearables),
        new("cowboyHat", "Cowboy hat", 1, "icons/cowboyHat", ItemCategory.Wearables),
        new("angelHat", "Halo", 1, "icons/angelHat", ItemCategory.Wearables),
        new("cookHat", "Chef hat", 1, "icons/cookHat", ItemCategory.Wearables),
        new("spartanHat", "Spartan helmet", 1, "icons/spartanHat", ItemCategory.Wearables),
        new("headphones", "Headphones", 1, "icons/headphones", ItemCategory.Wearables),
        new("policeHat", "Police cap", 1, "icons/policeHat", ItemCategory.Wearables),
        new("grassHat", "Straw hat", 1, "icons/grassHat", ItemCategory.Wearables),
        new("banana", "Banana", 1, "icons/banana", ItemCategory.Wearables),
        // Creatures and melee weapons.
        new("alien", "Alien", 3, "icons/alien", ItemCategory.Creatures),
        new("robot", "Robot", 3, "icons/robot", ItemCategory.Creatures),
        new("flyRobot", "Drone", 3, "icons/flyRobot", ItemCategory.Creatures),
        new("alienBrod", "Saucer", 3, "icons/alienBrod", ItemCategory.Creatures),
        new("grm", "Bug bush", 3, "icons/grm", ItemCategory.Creatures),
        new("pendrek", "Baton", 2, "icons/pendrek", ItemCategory.Melee),
        new("makaze", "Scissors", 2, "icons/makaze", ItemCategory.Melee),
        new("sok", "Juice", 2, "icons/sok", ItemCategory.Melee),
        new("pegla", "Iron", 2, "icons/pegla", ItemCategory.Melee),
        new("nuncake", "Nunchaku", 2, "icons/nuncake", ItemCategory.Melee),
        // Rockets, mortar, heavy items, bow and stars
        new("raketniSistem1", "Rockets", 2, "icons/raketniSistem1", ItemCategory.Explosives),
        new("raketniSistem2", "Big rockets", 2, "icons/raketniSistem2", ItemCategory.Explosives),
        new("raketniSistem3", "Huge rockets", 2, "icons/raketniSistem3", ItemCategory.Explosives),
        new("minobacac", "Mortar", 2, "icons/minobacac", ItemCategory.Explosives),
        new("plate", "Plate", 2, "icons/plate", ItemCategory.Melee),
        new("sef", "Safe", 2, "icons/sef", ItemCategory.Melee),
        new("nakovanj", "Anvil", 2, "icons/nakovanj", ItemCategory.Melee),
        new("luk", "Bow", 2, "icons/luk", ItemCategory.Firearms),
        new("suriken", "Throwing star", 2, "icons/suriken", ItemCategory.Melee),
        // Firearms.
        new("gun1", "Pistol", 3, "icons/gun1", ItemCategory.Firearms),
        new("sniper", "Sniper", 3, "icons/sniper", ItemCategory.Firearms),
        new("weapon6", "Rocket", 3, "icons/weapon6", ItemCategory.Firearms),
        new("puska1", "Rifle", 3, "icons/puska1", ItemCategory.Firearms),
        new("puska2", "Carbine", 3, "icons/puska2", ItemCategory.Firearms),
        new("puska3", "Battle rifle", 3, "icons/puska3", ItemCategory.Firearms),
        new("puska4", "SMG", 3, "icons/puska4", ItemCategory.Firearms),
        new("puska5", "Shotgun", 3, "icons/puska5", ItemCategory.Firearms),
        new("puska6", "Hunter", 3, "icons/puska6", ItemCategory.Firearms),
        new("puska7", "Machine gun", 3, "icons/puska7", ItemCategory.Firearms),
        new("puska8", "Musket", 3, "icons/puska8", ItemCategory.Firearms),
        new("tank1", "Tank", 3, "icons/tank1", ItemCategory.Firearms),
        // Hand tools.
        new("sword", "Sword", 2, "worktools/icons/sword", ItemCategory.Tools),
        new("sword2", "Great sword", 2, "worktools/icons/sword2", ItemCategory.Tools),
        new("ledenica", "Icicle", 2, "worktools/icons/ledenica", ItemCategory.Tools),
        new("plunger", "Plunger", 2, "worktools/icons/plunger", ItemCategory.Tools),
        new("soker", "Shocker", 2, "worktools/icons/soker", ItemCategory.Tools),
        new("busilica1", "Drill", 2, "worktools/icons/busilica1", ItemCategory.Tools),
        new("upaljac", "Lighter", 2, "worktools/icons/upaljac", ItemCategory.Tools),
        new("lampa", "Torch", 2, "worktools/icons/lampa", ItemCategory.Tools),
        new("svetionik", "Beacon", 2, "worktools/icons/svetionik", ItemCategory.Tools),
    };

    /// <summary>
    /// Applies the filter to the built-in table. Code that works on another list has to pass that
    /// list to the overload below, or it will see only the entries above.
    /// </summary>
    public static IEnumerable<CatalogueEntry> OnPage(int page) => OnPage(Entries, page);

    /// <summary>
    /// The filter is lazy: it runs again on each enumeration and reads the list as it is then, so a
    /// caller that wants a fixed result must copy it. Matches keep their order in the source. A
    /// page outside the bounds gives an empty sequence and no exception, since the range is checked
    /// only in Validate.
    /// </summary>
    public static IEnumerable<CatalogueEntry> OnPage(IEnumerable<CatalogueEntry> entries, int page) => entries.Where(e => e.Page == page);

    /// <summary>
    /// Rejects a catalogue the interface cannot show truthfully: a missing template name or
    /// label, a page outside 1 to 3, an unknown category, an icon with no drawing, or a name
    /// listed twice (the player could not tell the two apart). Checked when the play scene is
    /// built, so a bad line fails loudly there.
    /// </summary>
    /// <exception cref="InvalidOperationException">Names the first bad line and what is wrong with it.</exception>
    public static void Validate(IReadOnlyList<CatalogueEntry> entries)
    {
        // Collects the trimmed labels of the lines accepted so far. With the trim and the
        // case-blind comparer, "Laser" and " laser " count as the same name, because a player
        // would read them as one.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // An index is used because the error reports the entry's position. An empty list passes,
        // as there is no line to reject.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The order of the tests matters, as the first that matches ends the chain. The null
            // test must come before every read of a member, and the blank label test before the
            // Trim at the end. IsDefined is needed because an enum variable can hold any number
            // cast to it. An entry with its own IconSprite skips the ArtLibrary lookup, so its
            // Icon need not name a known drawing. Add both records the label and reports a repeat
            // by returning false. Only labels must differ: two entries may share a template, as
            // LoadTest's do once it wraps round.
            string? fault =
                e is null ? "is empty" :
                string.IsNullOrWhiteSpace(e.Template) ? "has no template name" :
                string.IsNullOrWhiteSpace(e.Label) ? "has no label" :
                e.Page is < FirstPage or > LastPage ? $"is on page {e.Page}; pages are {FirstPage} to {LastPage}" :
                !Enum.IsDefined(e.Category) ? $"has an unknown category ({(int)e.Category})" :
                e.IconSprite == null && (string.IsNullOrWhiteSpace(e.Icon) || !ArtLibrary.Contains(e.Icon)) ? $"has no drawing for its icon '{e.Icon}'" :
                !seen.Add(e.Label.Trim()) ? $"repeats the name '{e.Label}' of a line before it" :
                null;
            if (fault != null)
                throw new InvalidOperationException($"Inventory catalogue line {i + 1} ('{e?.Template}') {fault}.");
        }
    }

    /// <summary>
    /// A catalogue of <paramref name="count"/> numbered entries that reuse the figures' templates
    /// and icons, spread over every page and category: for checking the inventory interface
    /// under the load of a full catalogue. It never replaces the real one in play.
    /// </summary>
    public static CatalogueEntry[] LoadTest(int count)
    {
        // Without this check a negative count would surface as an OverflowException from the array
        // allocation below. Zero is allowed and gives an empty array.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Reads the categories from the enum, so a value added to ItemCategory joins the cycle
        // below with no change here.
        var categories = Enum.GetValues<ItemCategory>();
        var result = new CatalogueEntry[count];
        for (int i = 0; i < count; i++)
        {
            // The remainder wraps round the whole table, not just its first eight lines, so a
            // count above eight brings in barrels, devices and the rest. With the 129 entries
            // above, i = 129 comes back to "Stick".
            var model = Entries[i % Entries.Length];
            // The with expression makes a new record, so the table's entry keeps its own values;
            // Template, Icon and IconSprite carry over unchanged. The running number keeps labels
            // distinct after the table wraps: i = 0 gives "Red tee 1" and i = 129 gives "Red tee
            // 130". Pages run 1, 2, 3, 1 and so on, while categories repeat after eleven. As 3 and
            // 11 share no factor, any 33 entries in a row hold each pairing of page and category
            // once, so a smaller count leaves some pairings out.
            result[i] = model with
            {
                Label = $"{model.Label} {i + 1}",
                Page = FirstPage + i % LastPage,
                Category = categories[i % categories.Length],
            };
        }
        // Each slot has been filled by now, so the array holds no nulls. It is new on each call,
        // and the caller may reorder or change it without touching Entries.
        return result;
    }
}
