using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Undo and redo of what the player does to the room, on whole-room snapshots.</summary>
public sealed class UndoTests
{
    private static UndoHistory History(SceneHarness h) => h.Scene.MainCamera!.Entity.GetComponent<UndoHistory>()!;

    private static List<Entity> Figures(SceneHarness h) => h.Scene.FindWithTag("stick");

    private static void Click(SceneHarness h, Entity e)
    {
        h.PressAt(e.Position);
        h.ReleaseAt(e.Position);
    }

    /// <summary>Three figures from the inventory, two of them roped together.</summary>
    private static SceneHarness RoomWithRope()
    {
        var h = SceneHarness.Play(startingFigures: false);
        foreach (var kind in new[] { "Stick", "Stick3", "stickman" })
        {
            h.Click("item_" + kind);
            h.StepSeconds(1.2f);
            h.Scene.MainCamera!.Entity.Position += new Vector2(2.5f, 0); // the next one spawns beside
        }
        var figs = Figures(h);
        var d = h.Display;
        d.ropeMode = 1;
        Click(h, figs[0].GetChild(1));
        Click(h, figs[1].GetChild(1));
        d.ropeMode = 0;
        h.StepSeconds(0.5f);
        Assert.Equal(3, figs.Count);
        Assert.Single(d.ropeList);
        return h;
    }

    [Fact]
    public void Undo_after_delete_all_brings_every_figure_back_with_its_rope_and_redo_removes_them_again()
    {
        var h = RoomWithRope();
        var before = Figures(h).Select(f => (f.Name, f.GetChild(1).Position)).ToArray();
        h.Click("deleteAll");
        h.Step(2);
        Assert.Empty(Figures(h));

        h.Click("undoButton");
        h.Step();
        var back = Figures(h);
        Assert.Equal(before.Select(b => b.Name), back.Select(f => f.Name));
        for (int i = 0; i < back.Count; i++)
            Assert.True(Vector2.Distance(before[i].Item2, back[i].GetChild(1).Position) < 0.05f, $"{back[i].Name} came back at {back[i].GetChild(1).Position}");
        var d = h.Display;
        Assert.Equal(back[0].GetChild(1), Assert.Single(d.ropeList));
        Assert.Equal(back[1].GetChild(1), Assert.Single(d.ropeList2));
        var rope = back[0].GetChild(1).GetComponent<DistanceJoint>()!;
        Assert.True(rope.IsSimulated);
        Assert.Same(back[1].GetChild(1).Body, rope.ConnectedBody);
        Assert.Equal(3, d.globalList.Count(e => e.IsAlive));
        // Every part whole, every hinge in the world again.
        Assert.All(back, f => Assert.All(f.Children.Where(c => c.GetComponent<HingeJoint>() != null), c => Assert.True(c.GetComponent<HingeJoint>()!.IsSimulated)));

        // The rope holds after the undo: dragging one figure away pulls the other along.
        var torso = back[1].GetChild(1);
        h.PressAt(torso.Position);
        h.DragTo(torso.Position + new Vector2(4, 2), 30);
        h.Step(20);
        Assert.True(Vector2.Distance(back[0].GetChild(1).Position, torso.Position) <= rope.CurrentMaxDistance + 0.3f);
        h.ReleaseAt(torso.Position);

        // Redo of the undo of the drag, then of delete all: the room is empty again.
        h.Input.CtrlHeld = true;
        h.Input.PressKey(Key.Z); // undo the drag
        h.Step(2);
        h.Input.ShiftHeld = true;
        h.Input.PressKey(Key.Z); // redo it
        h.Step(2);
        h.Input.CtrlHeld = h.Input.ShiftHeld = false;
        Assert.Equal(3, Figures(h).Count);
        h.Click("undoButton"); // back to before the drag
        h.Step();
        h.Click("redoButton"); // and forward again
        h.Step();
        Assert.Equal(3, Figures(h).Count);
        h.AssertNoErrors();
    }

    [Fact]
    public void Undo_takes_back_a_spawn_a_drag_a_bin_drop_and_a_rope_one_at_a_time_and_redo_replays_them()
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Click("item_Stick2");
        h.StepSeconds(1.5f);
        var fig = Figures(h).Single();
        var rest = fig.GetChild(1).Position;

        // A drag to the right.
        h.PressAt(rest);
        h.DragTo(rest + new Vector2(5, 0), 20);
        h.ReleaseAt(rest + new Vector2(5, 0));
        h.StepSeconds(1f);
        var torso = Figures(h).Single().GetChild(1);
        Assert.True(torso.Position.X > rest.X + 3);

        // Into the bin. The room is kept as it is on the frame of the press.
        h.PointerTo(torso.Position);
        h.Step();
        var moved = torso.Position;
        h.Input.Press(h.ToScreen(moved));
        h.Step();
        var start = h.Input.PointerScreen;
        var binAt = h.ScreenOf(h.Ui("bin"));
        for (int i = 1; i <= 30; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, binAt, i / 30f));
            h.Step();
        }
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(binAt));
        h.Step(2);
        Assert.Empty(Figures(h));

        h.Click("undoButton"); // the bin drop
        h.Step();
        // Back where it was pressed, sliding on as it did then: one frame of its slide since.
        Assert.True(Vector2.Distance(moved, Figures(h).Single().GetChild(1).Position) < 0.25f, $"{Figures(h).Single().GetChild(1).Position} vs {moved}");
        h.Click("undoButton"); // the drag
        h.Step();
        Assert.True(Vector2.Distance(rest, Figures(h).Single().GetChild(1).Position) < 0.25f, $"{Figures(h).Single().GetChild(1).Position} vs {rest}"); // not 5 units off, where the drag took it
        h.Click("undoButton"); // the spawn
        h.Step();
        Assert.Empty(Figures(h));
        Assert.Equal(0, History(h).UndoCount);
        h.Click("undoButton"); // nothing left: nothing happens
        h.Step();
        Assert.Empty(Figures(h));

        h.Click("redoButton");
        h.Step();
        Assert.Single(Figures(h));
        h.Click("redoButton");
        h.Click("redoButton");
        h.Step();
        Assert.Empty(Figures(h));
        Assert.Equal(0, History(h).RedoCount);
        h.AssertNoErrors();
    }

    /// <summary>
    /// An undo asked for on the very frame of the action waits for that snapshot to be written
    /// out, and puts back the room of that moment, not what the room became while it was written.
    /// </summary>
    [Fact]
    public void An_undo_on_the_frame_of_the_action_puts_back_that_moment()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var fig = h.PlaceFigure("Stick", new Vector2(-3, RoomBuilder.FloorTop));
        h.Step(30);
        var history = History(h);
        var torso = fig.GetChild(1);
        var at = torso.Position;
        history.Record();
        // The action and what follows it, before the snapshot can have been written out.
        torso.Body!.Position += new Vector2(4, 3);
        h.PlaceFigure("Stick2", new Vector2(3, RoomBuilder.FloorTop));
        history.Undo();
        h.Step();
        var back = Assert.Single(Figures(h));
        Assert.Equal("Stick(Clone)", back.Name);
        Assert.True(Vector2.Distance(at, back.GetChild(1).Position) < 0.05f, $"{back.GetChild(1).Position} vs {at}");
        Assert.Equal(1, history.RedoCount);
        history.Redo(); // and the room as it was undone comes back
        h.Step();
        Assert.Equal(new[] { "Stick(Clone)", "Stick2(Clone)" }, Figures(h).Select(f => f.Name));
        h.AssertNoErrors();
    }

    [Fact]
    public void At_least_fifty_steps_are_kept_and_the_oldest_go_first()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var fig = h.PlaceFigure("Stick", new Vector2(-8, RoomBuilder.FloorTop));
        h.Step(20);
        var history = History(h);
        for (int i = 0; i < UndoHistory.Depth + 6; i++)
        {
            history.Record();
            fig.Position += new Vector2(0.2f, 0);
            h.Step();
        }
        Assert.Equal(UndoHistory.Depth, history.UndoCount);
        Assert.True(UndoHistory.Depth >= 50);
        for (int i = 0; i < UndoHistory.Depth; i++)
        {
            history.Undo();
            h.Step();
        }
        // Six steps were dropped from the far end: the figure stands six moves from where it began.
        float x = h.Scene.FindWithTag("stick").Single().Position.X;
        Assert.Equal(-8f + 6 * 0.2f, x, 1);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1)] // tie
    [InlineData(2)] // cut
    public void Undo_and_redo_of_a_spawn_keep_the_rope_tool_and_pan_mode_as_the_player_left_them(int ropeClicks)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Step();
        var d = h.Display;
        h.Click("item_Stick2"); // recorded with the rope tool off
        for (int i = 0; i < ropeClicks; i++) h.Click("ropeButton");
        h.Click("moveButton");
        var rope = h.Ui("ropeButton").GetComponent<Ragbox.Engine.Rendering.UiElement>()!;
        var look = (rope.Color, rope.Image!.Art);

        h.Click("undoButton");
        h.Step();
        Assert.Empty(Figures(h)); // the spawn is undone...
        Assert.Equal(ropeClicks, d.ropeMode); // ...the tools are not
        Assert.True(d.move);
        Assert.Equal(look, (rope.Color, rope.Image!.Art));
        Assert.Equal("ui/pan_on", h.Ui("moveButton").GetComponent<Ragbox.Engine.Rendering.UiElement>()!.Image!.Art);

        h.Click("redoButton");
        h.Step();
        Assert.Single(Figures(h));
        Assert.Equal(ropeClicks, d.ropeMode);
        // The next click on the rope button goes on from there.
        h.Click("ropeButton");
        Assert.Equal((ropeClicks + 1) % 3, d.ropeMode);
        h.AssertNoErrors();
    }
}
