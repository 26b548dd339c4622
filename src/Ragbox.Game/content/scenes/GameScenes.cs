using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Content.Scenes;

/// <summary>The game's scenes by build index: 0 the menu, 1 the play scene "SampleScene".</summary>
public static class GameScenes
{
    public const int MenuIndex = 0;
    public const int PlayIndex = 1;
    public const string MenuName = "Menu";
    public const string PlayName = "SampleScene";

    public static int IndexOf(string name) => name switch
    {
        MenuName => MenuIndex,
        PlayName => PlayIndex,
        _ => throw new ArgumentException($"Unknown scene '{name}'. Scenes: {MenuName}, {PlayName}."),
    };

    /// <summary>Builds a fresh scene by build index; <paramref name="catalogue"/> replaces what the play scene's inventory offers.</summary>
    public static Scene Build(int buildIndex, SceneServices services, IReadOnlyList<CatalogueEntry>? catalogue = null,
        Ragbox.Game.Packs.PackShelf? packs = null) => buildIndex switch
    {
        PlayIndex => PlayScene.Build(services, catalogue: catalogue, packs: packs),
        MenuIndex => MenuScene.Build(services),
        _ => throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}."),
    };

    /// <summary>Figure kinds that automation can place, by template name.</summary>
    public static IReadOnlyList<string> FigureKinds { get; } = FigureLook.Kinds.Select(k => k.Name).ToArray();

    /// <summary>Everything automation can place: the figure kinds and every inventory item, by template name.</summary>
    public static IReadOnlyList<string> PlaceableNames { get; } =
        FigureKinds.Concat(InventoryCatalogue.Entries.Select(e => e.Template)).Distinct().ToArray();

    /// <summary>Places a figure or an inventory item as if spawned from the inventory; null outside the play scene.</summary>
    public static Entity? Place(Scene scene, string name, Vector2 position, bool register = true)
    {
        if (FigureKinds.Contains(name)) return PlaceFigure(scene, name, position, register);
        bool packThing = Ragbox.Game.Packs.InstalledPacks.Of(scene)?.lines.Any(l => l.Template == name) == true;
        if (!packThing && !PlaceableNames.Contains(name)) throw new ArgumentException($"Unknown figure kind or item '{name}'. Names: {string.Join(", ", PlaceableNames)}.");
        var d = scene.MainCamera?.Entity.GetComponent<display>();
        var template = scene.Roots.FirstOrDefault(r => r.Name == "Templates")?.FindChild(name);
        if (d == null || template == null) return null;
        var copy = scene.Instantiate(template, position);
        if (register) d.globalList.Add(copy);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Lights the fuse of the exploding barrel at a world point, as a blast reaching it would;
    /// lets a script start a chain without a launcher. False when no barrel is there.
    /// </summary>
    public static bool PrimeBarrelAt(Scene scene, Vector2 point)
    {
        var hits = new List<Ragbox.Engine.Physics.Collider>();
        scene.Physics.OverlapPointAll(point, hits);
        foreach (var c in hits)
            if (c.Entity.GetComponent<Ragbox.Game.Items.Weapons.bureExplode>() is { } barrel)
            {
                barrel.Prime();
                return true;
            }
        return false;
    }

    /// <summary>Places a figure of the given kind in the play scene, as if spawned from the inventory.</summary>
    public static Entity? PlaceFigure(Scene scene, string kind, Vector2 position, bool register = true)
    {
        int index = Array.FindIndex(FigureLook.Kinds, k => k.Name == kind);
        if (index < 0) throw new ArgumentException($"Unknown figure kind '{kind}'. Kinds: {string.Join(", ", FigureKinds)}.");
        var d = scene.MainCamera?.Entity.GetComponent<display>();
        if (d == null || index >= d.stickId.Length) return null;
        var figure = scene.Instantiate(d.stickId[index], position);
        if (register) d.globalList.Add(figure);
        figure.SetActive(true);
        return figure;
    }
}
