/*
 * Drives the removal bin, the Rotate spinner and the menu scene through SceneHarness with
 * simulated pointer and key input. Input takes effect as the scene steps, so a test sets the
 * pointer or a key, calls Step and then asserts. The bin tests hold a figure by one body part and
 * watch whether the figure stays alive. The menu tests hand in a settings store or a
 * RecordingLoader, so that what the menu stored or asked for can be read back afterwards.
 */
using System.Numerics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>The removal bin, the spinner and the menu scene.</summary>
public class BinAndMenuTests
{
    [Fact]
    public void A_figure_dragged_onto_the_bin_goes_whole_when_let_go_there_and_one_carried_across_it_stays()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        // The figure gets thirty steps to settle, because the press below aims at the arm's
        // position at that moment.
        h.Step(30);
        var arm = figure.GetChild(5);
        h.PressAt(arm.Position);
        Assert.Same(arm, h.Display.pressedInst);
        var binEntity = h.Ui("bin");
        // Taken before the pointer comes near the bin, so both the growth under the pointer and
        // the return to normal are measured against it.
        var scale = binEntity.LocalScale;
        var target = h.ScreenOf(binEntity);
        var start = h.Input.PointerScreen;
        // Across the bin and out the other side: carried past, not dropped in.
        var beyond = target + (target - start) * 0.4f;
        // The path is 1.4 times the distance from start to bin, so the pointer crosses the bin's
        // centre at about i = 28.6 of 40 and ends well past it.
        for (int i = 1; i <= 40; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, beyond, i / 40f));
            h.Step();
        }
        Assert.True(figure.IsAlive, "a figure carried across the bin was removed");
        Assert.Same(arm, h.Display.pressedInst);

        // Back onto the bin: still held while over it, gone when let go there.
        for (int i = 1; i <= 10; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(beyond, target, i / 10f));
            h.Step();
        }
        Assert.True(figure.IsAlive);
        Assert.Equal(scale + new Vector2(0.15f, 0.15f), binEntity.LocalScale); // the pointer is over it
        h.Input.Release(target);
        h.Step();
        Assert.False(figure.IsAlive);
        Assert.All(figure.Children, c => Assert.False(c.IsAlive));
        Assert.Null(h.Display.pressedInst);
        // The joint that carried the arm must have let go of its body as well, not only the
        // display's own record of what is held.
        Assert.Null(h.Anchor().ConnectedBody);
        h.Input.MoveTo(new Vector2(640, 400));
        h.Step(2);
        Assert.Equal(scale, binEntity.LocalScale);
        // A few more steps give any late error from the removed figure time to show before the log
        // is checked.
        h.Step(3);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_thing_let_go_away_from_the_bin_stays_and_a_release_over_it_with_nothing_held_removes_nothing()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(30);
        var chest = figure.GetChild(1);
        h.PressAt(chest.Position);
        var binAt = h.ScreenOf(h.Ui("bin"));
        var near = binAt + new Vector2(0, 120); // below the bin, in mid-air
        // DragTo takes a world point while Release takes a screen point, hence the conversion here
        // and not below.
        h.DragTo(h.Scene.MainCamera!.ScreenToWorld(near), 20);
        h.Input.Release(near);
        h.Step();
        Assert.True(figure.IsAlive);
        // Nothing is held any more, so a full press and release on the bin must leave the figure
        // alone.
        h.Input.MoveTo(binAt); h.Step();
        h.Input.Press(binAt); h.Step();
        h.Input.Release(binAt); h.Step();
        Assert.True(figure.IsAlive);
    }

    [Fact]
    public void The_pointer_entering_the_bin_with_nothing_held_removes_nothing()
    {
        var h = SceneHarness.Play();
        h.Step(10);
        // Starting figures are left on in this test, so there is something the bin could wrongly
        // remove.
        int before = h.Display.globalList.Count(e => e.IsAlive);
        h.Input.MoveTo(h.ScreenOf(h.Ui("bin")));
        h.Step(5);
        Assert.Equal(before, h.Display.globalList.Count(e => e.IsAlive));
    }

    [Fact]
    public void A_spinner_turns_a_hundred_degrees_a_second_about_the_vertical_axis()
    {
        var h = SceneHarness.Empty();
        var e = h.Scene.CreateEntity("spinner");
        // Starting from 30 rather than 0 shows that the turn is added to the existing tilt: 30 +
        // 100 = 130 after one second.
        e.LocalTilt = new Vector2(0, 30);
        var r = e.AddComponent(new Rotate());
        h.Step(60); // one second of game time
        Assert.Equal(new Vector3(0, 130, 0), r.angle, new Vector3Comparer(0.01f));
        Assert.Equal(130f, e.LocalTilt.Y, 2);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// every vector gets the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(null, "ui/mode_0", 1, "ui/mode_1")]
    [InlineData(1, "ui/mode_1", 0, "ui/mode_0")]
    [InlineData(5, "ui/mode_1", 0, "ui/mode_0")]
    public void The_mode_button_shows_and_toggles_the_stored_mode(int? stored, string shown, int afterClick, string shownAfter)
    {
        var settings = new MemorySettingsStore();
        // With null the key stays unset and the button must show mode 0; a stored 5 shows as mode
        // 1 and toggles to 0.
        if (stored is { } s) settings.SetInt("mode", s);
        var h = SceneHarness.Menu(settings);
        var image = h.Ui("ModeButton").GetComponent<UiElement>()!;
        Assert.Equal(shown, image.Image!.Art);
        h.Click("ModeButton");
        Assert.Equal(afterClick, settings.GetInt("mode"));
        Assert.Equal(shownAfter, image.Image!.Art);
    }

    [Theory]
    [InlineData(Ragbox.Engine.Input.Key.Enter, 1, 0)]  // Enter plays
    [InlineData(Ragbox.Engine.Input.Key.Escape, -1, 1)] // Escape quits
    [InlineData(Ragbox.Engine.Input.Key.Space, -1, 0)]
    public void Menu_keys(Ragbox.Engine.Input.Key key, int loads, int quits)
    {
        var loader = new RecordingLoader();
        var h = SceneHarness.Menu(loader: loader);
        h.Step();
        h.Input.PressKey(key);
        h.Step();
        // A negative value in the test data means that no load may be requested at all.
        Assert.Equal(loads < 0 ? Array.Empty<int>() : new[] { loads }, loader.Requests);
        Assert.Equal(quits, loader.Quits);
    }

    [Fact]
    public void The_mode_survives_a_restart_and_play_loads_the_play_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ragbox-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "settings.txt");
            var first = SceneHarness.Menu(new FileSettingsStore(file));
            first.Click("ModeButton");
            var loader = new RecordingLoader();
            // A new store over the same file: the mode can only have come from what the first menu
            // wrote to disk.
            var second = SceneHarness.Menu(new FileSettingsStore(file), loader);
            Assert.Equal("ui/mode_1", second.Ui("ModeButton").GetComponent<UiElement>()!.Image!.Art);
            second.Click("PlayButton");
            Assert.Equal(new[] { 1 }, loader.Requests);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
