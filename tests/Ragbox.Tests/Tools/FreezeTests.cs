/*
 * Checks that frozen things resist gravity and blasts, and that the frozen state survives saving,
 * undo and redo, and copying into another room. Each test selects a thing with a click, presses F,
 * lets game time run and compares positions from before and after. Space toggles the pause, so the
 * tests must keep track of whether time is standing still before they press it. Things are looked
 * up again after a load, an undo or a room change, because references taken earlier may belong to
 * the previous state of the scene.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Persistence;
using static Ragbox.Tests.Tools.SelectionTests;

namespace Ragbox.Tests.Tools;

/// <summary>Freezing chosen things in place: they hold against gravity and blasts, are marked, and stay frozen through a save and an undo.</summary>
public sealed class FreezeTests
{
    /// <summary>
    /// Children without a body are left out, as they have no physics position to compare.
    /// </summary>
    private static Vector2[] PartPositions(Entity figure) => figure.Children.Where(c => c.Body != null).Select(c => c.Body!.Position).ToArray();

    /// <summary>
    /// The largest distance that a single part has moved. Parts are paired by index, so the figure
    /// must list its children in the same order as when the positions were taken, and it needs at
    /// least one part with a body.
    /// </summary>
    private static float Drift(Vector2[] before, Entity figure) =>
        before.Zip(PartPositions(figure), Vector2.Distance).Max();

    /// <summary>
    /// Finds a figure by where its torso is, which also works after a load. Single makes the test
    /// fail if no figure, or more than one, stands within one unit of x.
    /// </summary>
    private static Entity FigureNear(SceneHarness h, float x) =>
        h.Scene.FindWithTag("stick").Single(f => MathF.Abs(Torso(f).X - x) < 1f);

    [Theory]
    // claim: a frozen figure holds still through the blast that throws its unfrozen neighbour
    [InlineData(false)]
    // claim: the same after the room is saved and loaded while paused
    [InlineData(true)]
    public void A_frozen_figure_stays_where_it_is_when_a_barrel_goes_off_beside_it(bool saveAndLoad)
    {
        var (h, figs) = ThreeFigures();
        // Paused: frozen while time stands still, then let go on.
        h.Input.PressKey(Key.Space);
        h.Step();
        Assert.True(h.Scene.Time.Paused);
        Click(h, Torso(figs[1]));
        Keys(h, Key.F);
        Assert.True(Things.IsFrozen(figs[1]));
        // Freezing is done by body kind: each part that has a body turns kinematic, so forces no
        // longer move it.
        Assert.All(figs[1].Children.Where(c => c.Body != null), c => Assert.Equal(BodyKind.Kinematic, c.Body!.Kind));
        Assert.Contains(h.Scene.Drawables.Marks, m => m.Color == Selection.FrozenColour);

        if (saveAndLoad)
        {
            var (loaded, notes) = RoomRoundTrip.SaveAndLoad(h);
            Assert.Empty(notes);
            // From here on the test runs against the loaded room, so figs must not be used any
            // more.
            h = loaded;
            h.Step();
            Assert.True(Things.IsFrozen(FigureNear(h, 0f)), "the figure came back unfrozen");
            Assert.Contains(h.Scene.Drawables.Marks, m => m.Color == Selection.FrozenColour);
            // Whether or not the loaded room comes back paused, it is paused after this block. The
            // Space press further down is a toggle and would otherwise stop time instead of
            // starting it.
            if (!h.Scene.Time.Paused)
            {
                h.Input.PressKey(Key.Space);
                h.Step();
            }
        }
        var frozen = FigureNear(h, 0f);
        var free = FigureNear(h, 4f);
        var frozenAt = PartPositions(frozen);
        var freeAt = PartPositions(free);
        // The barrel stands at x = 2, halfway between the frozen figure near 0 and the free one
        // near 4, so both are about equally exposed to the blast.
        GameScenes.Place(h.Scene, "bure2", new Vector2(2f, RoomBuilder.FloorTop + 0.8f));
        h.Step();
        Assert.True(GameScenes.PrimeBarrelAt(h.Scene, new Vector2(2f, RoomBuilder.FloorTop + 0.8f)));
        h.Input.PressKey(Key.Space); // time goes on
        h.Step();
        Assert.False(h.Scene.Time.Paused);
        h.StepSeconds(3f);

        // The free figure is the control: without its movement, a blast that never happened would
        // pass as a successful freeze.
        Assert.True(Drift(freeAt, free) > 1f, $"the unfrozen figure moved only {Drift(freeAt, free)}");
        Assert.True(Drift(frozenAt, frozen) < 0.02f, $"the frozen figure moved {Drift(frozenAt, frozen)}");
        h.AssertNoErrors();
    }

    [Fact]
    public void F_again_lets_go_and_the_thing_falls_and_undo_and_redo_bring_each_state_back()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var safe = GameScenes.Place(h.Scene, "sef", new Vector2(0, 1.5f))!;
        h.Input.PressKey(Key.Space); // paused, so it is frozen where it was put
        h.Step();
        Click(h, safe.Position);
        Assert.Equal(new[] { safe }, Chosen(h).Chosen);
        Keys(h, Key.F);
        Assert.True(Things.IsFrozen(safe));
        h.Input.PressKey(Key.Space);
        h.StepSeconds(1f);
        // Put at 1.5, so it may sink by at most 0.05 during a full second of running time.
        Assert.True(safe.Position.Y > 1.45f, $"the frozen safe fell to {safe.Position.Y}");
        // The frozen safe can still be dragged to another place, and stays there frozen.
        h.PressAt(safe.Position);
        h.DragTo(safe.Position + new Vector2(3, 2), 20);
        h.ReleaseAt(safe.Position);
        h.StepSeconds(0.5f);
        var putAt = safe.Position;
        // The drag started near (0, 1.5) and went by (3, 2), which gives (3, 3.5).
        Assert.True(Vector2.Distance(putAt, new Vector2(3, 3.5f)) < 0.3f, $"the frozen safe was carried to {putAt}");
        Assert.True(Things.IsFrozen(safe));

        Click(h, safe.Position);
        Keys(h, Key.F);
        Assert.False(Things.IsFrozen(safe));
        Assert.Equal(BodyKind.Dynamic, safe.Body!.Kind);
        h.StepSeconds(1.5f);
        Assert.True(safe.Position.Y < RoomBuilder.FloorTop + 1.5f, $"the freed safe did not fall: {safe.Position.Y}");

        // Undo the unfreeze: frozen up there again; redo: free again.
        Keys(h, Key.Z, ctrl: true);
        h.Step();
        // Looked up by name rather than through the old reference, since undo may put a new entity
        // in its place. Single also shows that undo left no second safe behind.
        var back = h.Scene.Roots.Single(r => r.Name == "sef(Clone)");
        Assert.True(Things.IsFrozen(back));
        Assert.True(Vector2.Distance(back.Position, putAt) < 0.1f);
        h.StepSeconds(1f);
        Assert.True(Vector2.Distance(back.Position, putAt) < 0.1f, "the frozen safe fell after the undo");
        Keys(h, Key.Y, ctrl: true);
        h.Step();
        Assert.False(Things.IsFrozen(h.Scene.Roots.Single(r => r.Name == "sef(Clone)")));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_copy_pasted_in_another_room_of_the_same_run_keeps_its_kind_and_frozen_state()
    {
        // The same services go to the session and to each harness, so input and whatever is
        // carried between scenes stay shared across the room changes.
        var services = SceneHarness.Services(out var input, out _, out _);
        var session = new Ragbox.Desktop.SceneSession(services);
        var h = SceneHarness.Over(session.Load(GameScenes.PlayIndex), services);
        h.Step(30);
        var figure = h.Scene.FindWithTag("stick").OrderBy(f => Torso(f).X).First();
        var kind = figure.Name;
        Click(h, Torso(figure));
        Keys(h, Key.F);
        Keys(h, Key.C, ctrl: true);

        // To the menu and into a fresh room.
        session.Load(GameScenes.MenuIndex);
        var menu = SceneHarness.Over(session.Current!, services);
        menu.Step(5);
        h = SceneHarness.Over(session.Load(GameScenes.PlayIndex), services);
        h.Step(30);
        int before = h.Scene.FindWithTag("stick").Count;
        var where = new Vector2(-9f, 2f);
        h.PointerTo(where);
        Keys(h, Key.V, ctrl: true);
        // Relies on the pasted figure coming after those that were there before; Single then
        // proves that exactly one was added.
        var pasted = h.Scene.FindWithTag("stick").Skip(before).Single();
        Assert.Equal(kind, pasted.Name);
        Assert.True(Things.IsFrozen(pasted));
        Assert.True(Things.Bounds(pasted, out var min, out var max));
        Assert.True(Vector2.Distance((min + max) / 2, where) < 0.5f, $"pasted round {(min + max) / 2}");
        h.StepSeconds(1f);
        // The lower edge is compared, as it would move first if the copy began to fall.
        Assert.True(Things.Bounds(pasted, out var min2, out _) && MathF.Abs(min2.Y - min.Y) < 0.02f, "the frozen copy fell");
        h.AssertNoErrors();
    }
}
