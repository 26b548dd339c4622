/*
 * Builds the play scene, turns the drawings of each non-figure inventory template into one text
 * key, and reports entries whose keys collide.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Content;

/// <summary>Things with different names in the inventory look different in the room.</summary>
public class ItemLookTests
{
    [Fact]
    public void No_two_inventory_things_are_drawn_alike()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var templates = h.Scene.Roots.First(r => r.Name == "Templates");
        // A thing's look: the drawings on its entity tree with their sizes and tints, in tree order.
        static void Look(Entity e, List<string> into)
        {
            // Position is not part of the key, so two things that differ only in where their parts
            // sit count as alike. An entity without a sprite adds nothing, but its children are
            // still visited.
            if (e.GetComponent<SpriteRenderer>() is { Sprite: { } s } r)
                into.Add($"{s.Art}:{r.DrawSize}:{e.LocalScale}:{r.Color}:{r.FlipX}:{r.FlipY}");
            foreach (var c in e.Children) Look(c, into);
        }
        var seen = new Dictionary<string, string>();
        var clashes = new List<string>();
        foreach (var entry in InventoryCatalogue.Entries)
        {
            if (GameScenes.FigureKinds.Contains(entry.Template)) continue;
            var template = templates.FindChild(entry.Template);
            Assert.NotNull(template);
            var parts = new List<string>();
            Look(template!, parts);
            // Without this skip, templates with no drawing would share the empty key and clash.
            if (parts.Count == 0) continue;
            string look = string.Join("|", parts);
            // The first label stays stored, so a third lookalike is also reported against the
            // first.
            if (seen.TryGetValue(look, out var other)) clashes.Add($"'{entry.Label}' is drawn exactly like '{other}'");
            else seen[look] = entry.Label;
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }
}
