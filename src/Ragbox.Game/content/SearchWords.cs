namespace Ragbox.Game.Content;

/// <summary>
/// Plain words the item list's filter also knows, besides each thing's name: words for a whole
/// heading ("gun" for every firearm) and words for some things by what they do ("knife" for what
/// cuts, "fire" for what burns). A word is found by its start, once three letters are typed.
/// </summary>
public static class SearchWords
{
    /// <summary>Letters to type before words are looked at: one or two letters would find nearly everything.</summary>
    public const int Shortest = 3;

    private static readonly Dictionary<ItemCategory, string[]> ByCategory = new()
    {
        [ItemCategory.Figures] = new[] { "figure", "person", "people", "man", "ragdoll", "stickman" },
        [ItemCategory.Firearms] = new[] { "gun", "weapon", "shoot", "pistol" },
        [ItemCategory.Explosives] = new[] { "bomb", "explosive", "explode", "boom", "weapon" },
        [ItemCategory.Melee] = new[] { "weapon", "hit", "heavy" },
        [ItemCategory.Tools] = new[] { "tool", "weapon" },
        [ItemCategory.Devices] = new[] { "device", "machine", "electric" },
        [ItemCategory.Hazards] = new[] { "hazard", "danger", "trap" },
        [ItemCategory.Creatures] = new[] { "creature", "monster", "animal" },
        [ItemCategory.Contraptions] = new[] { "contraption", "playground", "toy" },
        [ItemCategory.Consumables] = new[] { "heal", "medicine", "drink", "syringe" },
        [ItemCategory.Wearables] = new[] { "wear", "clothes", "hat" },
    };

    private static readonly Dictionary<string, string[]> ByTemplate = new(StringComparer.Ordinal)
    {
        ["sword"] = new[] { "knife", "blade", "cut" },
        ["sword2"] = new[] { "knife", "blade", "cut" },
        ["ledenica"] = new[] { "knife", "ice", "cut" },
        ["makaze"] = new[] { "knife", "blade", "cut" },
        ["suriken"] = new[] { "knife", "blade", "ninja" },
        ["cirkular"] = new[] { "blade", "cut" },
        ["Laser3"] = new[] { "cut" },
        ["bureFire"] = new[] { "fire", "burn", "flame" },
        ["vatra1"] = new[] { "fire", "burn", "flame" },
        ["vatra2"] = new[] { "fire", "burn", "flame" },
        ["BacacPlamena"] = new[] { "fire", "burn", "flame", "gun" },
        ["upaljac"] = new[] { "fire", "burn", "flame" },
        ["lava"] = new[] { "fire", "burn", "hot" },
        ["Dalekovod"] = new[] { "shock", "electric" },
        ["tesla"] = new[] { "shock", "electric" },
        ["soker"] = new[] { "shock", "electric", "taser" },
        ["kiselina"] = new[] { "poison" },
        ["spric1"] = new[] { "kill" },
        ["pill"] = new[] { "poison", "kill" },
        ["tnt"] = new[] { "dynamite" },
    };

    /// <summary>Does <paramref name="typed"/> start one of the entry's plain words? Case does not matter.</summary>
    public static bool Starts(CatalogueEntry entry, ReadOnlySpan<char> typed)
    {
        if (typed.Length < Shortest) return false;
        if (ByCategory.TryGetValue(entry.Category, out var words) && AnyStarts(words, typed)) return true;
        return ByTemplate.TryGetValue(entry.Template, out var own) && AnyStarts(own, typed);
    }

    private static bool AnyStarts(string[] words, ReadOnlySpan<char> typed)
    {
        foreach (var w in words)
            if (w.AsSpan().StartsWith(typed, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
