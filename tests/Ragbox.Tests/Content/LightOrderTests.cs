/*
 * Compares sorting orders in the built play scene, where a higher order is drawn in front. For
 * each light-giving item the required order is backdrop, light, floor, then the item's body, and
 * the light must also lie behind the figures.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>Light thrown by a lamp, torch or beacon falls on the back wall: behind the floor and whoever stands in it.</summary>
public class LightOrderTests
{
    [Theory]
    [InlineData("Svetlo")]     // the lamp's cone
    [InlineData("lampa")]      // the torch's beam
    [InlineData("svetionik")]  // the beacon's two beams
    public void Light_is_drawn_behind_the_room_and_in_front_of_the_backdrop(string item)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var templates = h.Scene.Roots.First(r => r.Name == "Templates");
        var template = templates.FindChild(item);
        Assert.NotNull(template);

        var floor = h.Scene.Roots.First(r => r.Name == "Zid").FindChild("floor")!.GetComponent<SpriteRenderer>()!;
        var backdrop = h.Scene.Roots.First(r => r.Name == "bg1").GetComponent<SpriteRenderer>()!;
        // Keeps the lowest order over the sprites of all figure kinds, so a light below it is
        // behind every figure part, not just behind most of them.
        int figureLowest = int.MaxValue;
        foreach (var kind in GameScenes.FigureKinds)
            foreach (var r in Sprites(templates.FindChild(kind)!)) figureLowest = Math.Min(figureLowest, r.SortingOrder);

        // Light sprites are recognised by "light" in their art name, case-sensitive; the item's
        // other sprites are treated as its body.
        var lights = Sprites(template!).Where(r => r.Sprite!.Art.Contains("light")).ToList();
        // Without this check the loop below would pass on an empty list.
        Assert.True(lights.Count > 0, $"{item} draws no light of its own, apart from its body");
        foreach (var light in lights)
        {
            Assert.True(light.SortingOrder < floor.SortingOrder, $"{item}'s {light.Sprite!.Art} is drawn over the floor");
            Assert.True(light.SortingOrder < figureLowest, $"{item}'s {light.Sprite!.Art} is drawn over figures");
            Assert.True(light.SortingOrder > backdrop.SortingOrder, $"{item}'s {light.Sprite!.Art} is hidden by the backdrop");
        }
        // The thing itself still lies on the floor, in front of it.
        foreach (var body in Sprites(template!).Except(lights))
            Assert.True(body.SortingOrder > floor.SortingOrder, $"{item}'s {body.Sprite!.Art} is drawn behind the floor");
    }

    /// <summary>
    /// Walks the entity and its descendants, parents first. Only renderers with a sprite are
    /// collected, which is why callers may dereference Sprite without a null check.
    /// </summary>
    private static List<SpriteRenderer> Sprites(Entity e)
    {
        var into = new List<SpriteRenderer>();
        void Walk(Entity x)
        {
            if (x.GetComponent<SpriteRenderer>() is { Sprite: not null } r) into.Add(r);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(e);
        return into;
    }
}
