/*
 * Checks the scene controller, reached as h.Display: the background chosen from settings, the
 * first collection of figures, the nearest-part lookup and the hiding of action buttons. Each test
 * builds its own scene with SceneHarness.Play, so no state passes between them. What is set up on
 * creation can be read straight after Play, but figures are collected only once Step has run.
 * Tests that count or search turn the starting figures off when only their own entities may affect
 * the result.
 */
using System.Numerics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.SceneControl;

/// <summary>The scene controller on creation and its two services.</summary>
public class DisplayTests
{
    /// <summary>
    /// Stored numbers count from 1 but the arrays count from 0, so a stored 2 expects index 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)] // nothing stored: the first background
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 0)]    // out of range reads as 1, so the background button keeps working
    [InlineData(-1, 0)]
    public void The_stored_background_picks_one_background_and_the_button_colour(int? stored, int expected)
    {
        var settings = new MemorySettingsStore();
        if (stored is { } v) settings.SetInt("bg", v);
        var h = SceneHarness.Play(startingFigures: false, settings: settings);
        var d = h.Display;
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, d.bgs[i].ActiveSelf);
        Assert.Equal(display.BackgroundColours[expected], d.bgButton!.GetComponent<UiElement>()!.Color);
        var cam = h.Scene.MainCamera!;
        // The orthographic size is half the view's height, hence the doubling; the aspect then
        // turns height into width.
        Assert.Equal(2 * cam.OrthographicSize, d.camHeight, 4);
        Assert.Equal(d.camHeight * cam.Aspect, d.camWidth, 4);
    }

    [Fact]
    public void Only_figures_active_before_the_first_step_are_collected()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var standing = h.PlaceFigure("Stick2", new Vector2(-3, RoomBuilder.FloorTop));
        h.Display.globalList.Clear(); // as if it had been placed in the scene, not spawned
        var waiting = h.Scene.Instantiate(h.Display.stickId[0], new Vector2(3, RoomBuilder.FloorTop)); // stays inactive
        h.Step();
        Assert.Equal(new[] { standing }, h.Display.globalList);
        Assert.False(waiting.ActiveSelf);
    }

    [Fact]
    public void The_starting_figures_are_all_in_the_delete_all_list()
    {
        var h = SceneHarness.Play();
        h.Step();
        Assert.Equal(4, h.Display.globalList.Count);
        Assert.All(h.Display.globalList, e => Assert.EndsWith("(Clone)", e.Name));
    }

    [Fact]
    public void Nearest_figure_part_is_nothing_in_an_empty_room_and_the_first_found_on_a_tie()
    {
        var h = SceneHarness.Play(startingFigures: false);
        Assert.Null(h.Display.getNearestStick(Vector2.Zero));

        var first = h.Scene.CreateEntity("a"); first.Tag = "telo1"; first.Position = new Vector2(-2, 0);
        var second = h.Scene.CreateEntity("b"); second.Tag = "telo1"; second.Position = new Vector2(2, 0);
        var far = h.Scene.CreateEntity("c"); far.Tag = "telo1"; far.Position = new Vector2(0, 9);
        var head = h.Scene.CreateEntity("h"); head.Tag = "glava"; head.Position = new Vector2(0, 0.1f);
        // Both first and second are 2 away from the origin, and the tie goes to the one created
        // first. The head is only 0.1 away, but its tag is not telo1, so it must not win.
        Assert.Same(first, h.Display.getNearestStick(Vector2.Zero));
        Assert.Same(second, h.Display.getNearestStick(new Vector2(1.9f, 0)));
        h.Scene.Remove(first);
        Assert.Same(second, h.Display.getNearestStick(Vector2.Zero));
    }

    [Fact]
    public void Hiding_the_action_buttons_touches_exactly_the_five()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var d = h.Display;
        var five = new[] { d.chestButton!, d.upaljacButton!, d.c4Button!, d.switch1Button!, d.switch2Button! };
        var others = new[] { d.zoomI!, d.zoomO!, d.xButton!, d.invBG! };
        // All nine start active, so one found inactive afterwards was switched off by the call
        // under test.
        foreach (var e in five.Concat(others)) e.SetActive(true);
        d.otherButtonsOff();
        Assert.All(five, e => Assert.False(e.ActiveSelf));
        Assert.All(others, e => Assert.True(e.ActiveSelf));
    }
}
