using System.Reflection;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>The named body-part places match what the figure templates build, for every kind and the zombie models.</summary>
public class BodyPartTests
{
    private static readonly (string name, int index)[] Places =
        typeof(BodyPart).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(BodyPart.Count))
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!))
            .ToArray();

    [Fact]
    public void Each_named_place_holds_the_part_of_that_name_in_the_parts_list_and_among_the_roots_children()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var d = h.Display;
        var models = d.stickId.Concat(new[] { d.zombie1Real, d.zombie2Real, d.zombie3Real }).ToArray();
        Assert.Equal(Enumerable.Range(0, BodyPart.Count), Places.Select(p => p.index).Order());
        foreach (var root in models)
        {
            var figure = root!.GetComponent<stick>()!;
            Assert.Equal(BodyPart.Count, figure.childrens.Length);
            foreach (var (name, index) in Places)
            {
                var part = figure.Part(index)!;
                // The template names its parts in lower camel case: "head", "armUpperL".
                Assert.Equal(char.ToLowerInvariant(name[0]) + name[1..], part.Name);
                Assert.Same(part, root.GetChild(index));
            }
        }
    }
}
