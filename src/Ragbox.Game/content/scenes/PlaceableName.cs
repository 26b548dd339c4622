namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The names a script may place a thing by: its template id ("bure2", "Stick3") or the name the
/// inventory shows ("Barrel", "Afro"), in any case. A name that is neither is answered with the
/// nearest ones by edit distance (of the whole name, or of one of its words), so a typo shows what
/// was meant.
/// </summary>
public static class PlaceableName
{
    /// <summary>Longest name looked at; the longest real one is far shorter.</summary>
    public const int MaxLength = 64;

    /// <summary>How many near names an unknown one is answered with.</summary>
    public const int Suggestions = 3;

    private sealed record Thing(string Template, string? Label);

    // Every placeable thing once, in the order the inventory lists them (figures first).
    private static readonly Thing[] Things = GameScenes.PlaceableNames
        .Select(t => new Thing(t, InventoryCatalogue.Entries.FirstOrDefault(e => e.Template == t)?.Label))
        .ToArray();

    /// <summary>
    /// The template of the thing <paramref name="name"/> names: a template id as written, else a
    /// template id or an inventory name in any case. Null for anything else, or a name too long.
    /// </summary>
    public static string? Resolve(string name)
    {
        if (name.Length > MaxLength) return null;
        foreach (var t in Things)
            if (t.Template == name) return t.Template;
        foreach (var t in Things)
            if (string.Equals(t.Template, name, StringComparison.OrdinalIgnoreCase)) return t.Template;
        foreach (var t in Things)
            if (t.Label != null && string.Equals(t.Label, name, StringComparison.OrdinalIgnoreCase)) return t.Template;
        return null;
    }

    /// <summary>
    /// The <see cref="Suggestions"/> things nearest to <paramref name="name"/>, each as its inventory
    /// name with its template ("\"Barrel\" (bure2)"), or the template alone for a thing with no
    /// inventory name; the nearer first, ties in inventory order.
    /// </summary>
    public static IReadOnlyList<string> Closest(string name)
    {
        var wanted = (name.Length > MaxLength ? name[..MaxLength] : name).ToLowerInvariant();
        var words = wanted.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // One word of several may be the name ("red barel" for "Barrel"): each word counts too, one edit dearer.
        int Near(string known)
        {
            int d = Distance(wanted, known);
            if (words.Length > 1)
                foreach (var w in words) d = Math.Min(d, Distance(w, known) + 1);
            return d;
        }
        return Things
            .Select((t, i) => (t, i, d: Math.Min(Near(t.Template.ToLowerInvariant()),
                t.Label == null ? int.MaxValue : Near(t.Label.ToLowerInvariant()))))
            .OrderBy(x => x.d).ThenBy(x => x.i)
            .Take(Suggestions)
            .Select(x => x.t.Label == null ? x.t.Template : $"\"{x.t.Label}\" ({x.t.Template})")
            .ToArray();
    }

    /// <summary>Edits (insert, delete, replace one character) that turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    public static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int replace = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(replace, Math.Min(previous[j], current[j - 1]) + 1);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
