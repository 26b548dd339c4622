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

    /// <summary>Builds a fresh scene by build index.</summary>
    public static Scene Build(int buildIndex, SceneServices services) => buildIndex switch
    {
        PlayIndex => PlayScene.Build(services),
        MenuIndex => MenuScene.Build(services),
        _ => throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}."),
    };

    /// <summary>Figure kinds that automation can place, by template name.</summary>
    public static IReadOnlyList<string> FigureKinds { get; } = FigureLook.Kinds.Select(k => k.Name).ToArray();

    /// <summary>
    /// Places a copy of the inventory template <paramref name="template"/> (a figure kind or an
    /// item, e.g. "gun1") at a world point, registered as if spawned from the inventory; null when
    /// the scene has no such template.
    /// </summary>
    public static Entity? PlaceItem(Scene scene, string template, Vector2 position)
    {
        if (FigureKinds.Contains(template)) return PlaceFigure(scene, template, position);
        var d = scene.MainCamera?.Entity.GetComponent<display>();
        var source = scene.Roots.FirstOrDefault(r => r.Name == "Templates" && r.IsAlive)?.FindChild(template);
        if (d == null || source == null || !InventoryCatalogue.Entries.Any(e => e.Template == template)) return null;
        var copy = scene.Instantiate(source, position);
        d.globalList.Add(copy);
        copy.SetActive(true);
        return copy;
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
