using Ragbox.Game.Content;

namespace Ragbox.Game.Packs;

/// <summary>
/// The packs the game has: every folder under the packs folder read at start (and again on
/// "reload packs"), the good ones kept, the bad ones refused with their problems. A bad pack never
/// keeps a good one beside it from loading, and reading never throws.
/// </summary>
public sealed class PackShelf
{
    public static readonly PackShelf Empty = new([], []);

    public IReadOnlyList<LoadedPack> Packs { get; }
    public IReadOnlyList<PackProblem> Problems { get; }

    public PackShelf(IReadOnlyList<LoadedPack> packs, IReadOnlyList<PackProblem> problems)
    {
        Packs = packs;
        Problems = problems;
    }

    /// <summary>Where packs live: $XDG_DATA_HOME/ragbox/packs, else ~/.local/share/ragbox/packs.</summary>
    public static string DefaultFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "ragbox", "packs");
    }

    /// <summary>Reads every pack folder in <paramref name="folder"/>, in name order; a missing folder is no packs.</summary>
    public static PackShelf Load(string folder)
    {
        var packs = new List<LoadedPack>();
        var problems = new List<PackProblem>();
        string[] dirs;
        try
        {
            dirs = Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new PackShelf([], [new PackProblem("", folder, 0, 0, $"the packs folder could not be read: {ex.Message}")]);
        }
        Array.Sort(dirs, StringComparer.Ordinal);
        foreach (var dir in dirs)
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith('.')) continue;
            if (packs.Count >= PackLimits.MaxPacks)
            {
                problems.Add(new PackProblem(name, ".", 0, 0, $"left out: more than {PackLimits.MaxPacks} packs (limit: packs)"));
                continue;
            }
            // Names differing only in case would give the inventory two lines it cannot tell apart.
            if (packs.Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)))
            {
                problems.Add(new PackProblem(name, ".", 0, 0, "another pack already has this name (in other letter case); rename one of the folders"));
                continue;
            }
            try { packs.Add(PackReader.Read(dir)); }
            catch (PackException ex) { problems.Add(ex.Problem); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A reader fault of ours must cost the player one pack, never the game.
                problems.Add(new PackProblem(name, PackReader.JsonFile, 0, 0, $"the pack could not be read ({ex.GetType().Name}: {ex.Message})"));
            }
        }
        return new PackShelf(packs, problems);
    }

    /// <summary>The inventory's lines for the pack things, each marked with its pack.</summary>
    public IEnumerable<CatalogueEntry> Entries() =>
        Packs.SelectMany(p => p.Things.Select(t => new CatalogueEntry(p.TemplateOf(t), $"{t.Label} [{p.Name}]", InventoryCatalogue.LastPage, "", t.Category)));

    /// <summary>What the player reads after the packs were read: how many, and the first refusal in full, so they know what to fix.</summary>
    public string Summary()
    {
        int things = Packs.Sum(p => p.Things.Count);
        var text = Packs.Count == 0 && Problems.Count == 0 ? "No packs of things installed."
            : $"Packs: {Packs.Count} loaded ({things} thing{(things == 1 ? "" : "s")})";
        if (Problems.Count > 0)
            text += $", {Problems.Count} refused. First: {Problems[0]}";
        else if (Packs.Count > 0) text += ".";
        return text;
    }

    public LoadedPack? Find(string name) => Packs.FirstOrDefault(p => p.Name == name);
}
