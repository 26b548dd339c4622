/*
 * Follows a 'place' line from script text to a thing in the room. ScriptParser turns the line into
 * an action whose Text is already the template id, with PlaceableName.Resolve as the lookup tested
 * directly, so an unknown name fails while parsing and not when its frame comes. ScriptRunner then
 * applies the actions of a given frame to the scene. The tests cover accepted spellings, refused
 * lines, names that might clash, and one run in a real scene.
 */
using System.Numerics;
using Ragbox.Desktop;
using Ragbox.Engine.Input;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Desktop;

/// <summary>A script places a thing by its template id or by the name the inventory shows, and a wrong name says what was meant.</summary>
public sealed class PlaceByNameTests
{
    /// <summary>
    /// Letter case and runs of spaces make no difference, in the verb or the name. A name of
    /// several words needs quotes so that it counts as one argument, and a # after the arguments
    /// starts a comment.
    /// </summary>
    [Theory]
    [InlineData("place bure2 2 -5", "bure2")]
    [InlineData("place BURE2 2 -5", "bure2")]
    [InlineData("place barrel 2 -5", "bure2")]
    [InlineData("place \"Barrel\" 2 -5", "bure2")]
    [InlineData("place \"red tee\" 2 -5", "Stick")]
    [InlineData("place \"Great   sword\" 2 -5", "sword2")]
    [InlineData("place \"Tesla coil\" 2 -5", "tesla")]
    [InlineData("PLACE Stick3 2 -5", "Stick3")]
    [InlineData("place stickman2 2 -5 # the lumberjack", "stickman2")]
    [InlineData("place \"Lumberjack\" 2 -5", "stickman2")]
    public void A_thing_is_placed_by_its_template_or_its_inventory_name_in_any_case(string line, string template)
    {
        // The leading 7 is the frame the action belongs to, not part of the command.
        var action = Assert.Single(ScriptParser.Parse("7 " + line));
        Assert.Equal((ScriptVerb.Place, template, new Vector2(2, -5)), (action.Verb, action.Text, action.Point));
    }

    [Theory]
    [InlineData("place \"Red barel\" 2 -5", "unknown figure kind or item 'Red barel'; the closest: \"Barrel\" (bure2)")]
    [InlineData("place tesal 2 -5", "\"Tesla coil\" (tesla)")]
    [InlineData("place \"Red tee 2 -5", "opening quote has no closing quote")]
    [InlineData("place \"\" 2 -5", "the name to place is empty")]
    [InlineData("place \"Red tee\" 2", "'place' takes 3 arguments (a name, WX and WY), got 2")]
    [InlineData("place", "'place' takes 3 arguments (a name, WX and WY), got 0")]
    [InlineData("place \"Red tee\" 2 x", "WY must be a number")]
    public void A_bad_place_line_is_refused_with_its_line_number_and_the_reason(string line, string reason)
    {
        // The bad line is third in the text, after a comment and a good line, so the 3 expected
        // below shows that comments count as lines and that the frame number 9 is not what gets
        // reported.
        var ex = Assert.Throws<FormatException>(() => ScriptParser.Parse("# a comment\n7 move 1 1\n9 " + line, "demo.txt"));
        Assert.StartsWith("demo.txt:3: ", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void An_unknown_name_lists_the_three_nearest_and_a_name_past_the_limit_is_refused_unread()
    {
        var ex = Assert.Throws<FormatException>(() => ScriptParser.Parse("1 place bur3 0 0"));
        // Each suggestion reads like "Barrel" (bure2), so splitting on the closing bracket and
        // comma gives one piece per suggestion.
        Assert.Equal(PlaceableName.Suggestions, ex.Message.Split("the closest: ")[1].Split("), ").Length);
        Assert.Contains("(bure2)", ex.Message);

        // One character over the limit, and the line below makes it longer still; the message must
        // give the limit without echoing the long name.
        var longName = new string('x', PlaceableName.MaxLength + 1);
        ex = Assert.Throws<FormatException>(() => ScriptParser.Parse($"1 place \"{longName} and more\" 0 0"));
        Assert.Contains($"names are at most {PlaceableName.MaxLength}", ex.Message);
        Assert.DoesNotContain(longName, ex.Message);
    }

    [Fact]
    public void Every_template_and_every_inventory_name_names_its_own_thing_and_no_other()
    {
        foreach (var template in GameScenes.PlaceableNames)
        {
            Assert.Equal(template, PlaceableName.Resolve(template));
            Assert.Equal(template, PlaceableName.Resolve(template.ToUpperInvariant()));
        }
        // Guards the catalogue: a new label that reads like another thing's template or label
        // would place the wrong thing, and this fails with both named.
        foreach (var e in InventoryCatalogue.Entries)
            Assert.True(PlaceableName.Resolve(e.Label.ToLowerInvariant()) == e.Template,
                $"the inventory name '{e.Label}' of {e.Template} places {PlaceableName.Resolve(e.Label.ToLowerInvariant())}: another thing's template or name reads the same");
        // A placed barrel is called TemplateNames.RedBarrel in the scene, but a script must use
        // its template or its label.
        Assert.True(PlaceableName.Resolve(TemplateNames.RedBarrel) == null, "a copy's name is not a name to place by");
    }

    [Fact]
    public void A_script_line_with_an_inventory_name_puts_that_thing_in_the_room()
    {
        // Without the starting figures the room's list holds just what the script puts there, so
        // it can be compared whole.
        var h = SceneHarness.Play(startingFigures: false);
        h.Step();
        var runner = new ScriptRunner(ScriptParser.Parse("1 place \"Red tee\" 0 -4\n1 place barrel 3 -4.9\n"));
        var input = new InputState();
        // Both lines belong to frame 1, so this one call places both, in script order.
        runner.Apply(1, input, h.Scene, new List<string>(), h.Log);
        h.Step();
        var placed = h.Display.globalList.Where(e => e.IsAlive).Select(e => e.Name).ToArray();
        // The names are those of the placed copies, so the barrel placed from bure2 shows up as
        // RedBarrel.
        Assert.Equal(new[] { TemplateNames.Stick, TemplateNames.RedBarrel }, placed);
    }
}
