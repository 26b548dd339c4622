using Ragbox.Engine.Core;
using Ragbox.Game.Content;

namespace Ragbox.Game.Packs;

/// <summary>
/// On the main camera: the packs the play scene was built with and the inventory lines they
/// gave. Never saved: a loaded room is checked against the packs the game has now.
/// </summary>
public sealed class InstalledPacks : Component
{
    [Transient] public PackShelf shelf = PackShelf.Empty;
    [Transient] public List<CatalogueEntry> lines = new();

    /// <summary>The item list's lines and buttons as this scene built them, which a loaded room's own do not replace.</summary>
    [Transient] public CatalogueEntry[] listEntries = [];
    [Transient] public Entity[] listItems = [];

    public static InstalledPacks? Of(Scene scene) => scene.MainCamera?.Entity.GetComponent<InstalledPacks>();
}
