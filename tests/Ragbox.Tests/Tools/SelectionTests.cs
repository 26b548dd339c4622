using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Choosing things with the mouse, and what the keys do to the chosen ones, through the real pointer input.</summary>
public sealed class SelectionTests
{
    internal static Selection Chosen(SceneHarness h) => h.Scene.MainCamera!.Entity.GetComponent<Selection>()!;

    /// <summary>Three figures standing apart on the floor, settled.</summary>
    internal static (SceneHarness h, Entity[] figures) ThreeFigures()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figures = new[] { -4f, 0f, 4f }.Select(x => h.PlaceFigure("Stick", new Vector2(x, RoomBuilder.FloorTop))).ToArray();
        h.StepSeconds(1f);
        return (h, figures);
    }

    internal static Vector2 Torso(Entity figure) => figure.GetChild(1).Position;

    internal static void Click(SceneHarness h, Vector2 world, bool shift = false)
    {
        h.Input.ShiftHeld = shift;
        h.PressAt(world);
        h.ReleaseAt(world);
        h.Input.ShiftHeld = false;
    }

    internal static void Keys(SceneHarness h, Key key, bool ctrl = false)
    {
        h.Input.CtrlHeld = ctrl;
        h.Input.PressKey(key);
        h.Step();
        h.Input.CtrlHeld = false;
    }

    /// <summary>World box around every solid shape of the thing.</summary>
    internal static (Vector2 min, Vector2 max) BoxOf(Entity thing)
    {
        Assert.True(Things.Bounds(thing, out var min, out var max), $"{thing} has no shapes");
        return (min, max);
    }

    /// <summary>The boxes overlap by more than the touch a copy may start with (resting on something).</summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b)
    {
        const float touch = ThingActions.Skin;
        return a.min.X < b.max.X - touch && b.min.X < a.max.X - touch && a.min.Y < b.max.Y - touch && b.min.Y < a.max.Y - touch;
    }

    [Fact]
    public void A_click_chooses_a_whole_figure_shift_adds_and_takes_out_and_a_click_on_the_empty_room_chooses_nothing()
    {
        var (h, figs) = ThreeFigures();
        var s = Chosen(h);

        // A click on the arm chooses the figure, not the arm; the press grabbed it as ever.
        var arm = figs[0].GetChild(3).Position;
        h.PressAt(arm);
        Assert.NotNull(h.Anchor().ConnectedBody);
        h.ReleaseAt(arm);
        Assert.Equal(new[] { figs[0] }, s.Chosen);
        var mark = Assert.Single(h.Scene.Drawables.Marks);
        var box = BoxOf(figs[0]);
        Assert.True(mark.Min.X < box.min.X && mark.Min.Y < box.min.Y && mark.Max.X > box.max.X && mark.Max.Y > box.max.Y, "the outline does not go round the figure");
        Assert.True(mark.Max.X < Torso(figs[1]).X, "the outline reaches the next figure");

        // A plain click on another replaces the choice; Shift adds; Shift on a chosen one takes it out.
        Click(h, Torso(figs[1]));
        Assert.Equal(new[] { figs[1] }, s.Chosen);
        Click(h, Torso(figs[2]), shift: true);
        Assert.Equal(new[] { figs[1], figs[2] }, s.Chosen);
        Assert.Equal(2, h.Scene.Drawables.Marks.Count);
        Click(h, Torso(figs[1]), shift: true);
        Assert.Equal(new[] { figs[2] }, s.Chosen);

        // A press held past 0.3 s is a grab, not a click: the choice stays.
        h.PressAt(Torso(figs[0]));
        h.StepSeconds(0.5f);
        h.ReleaseAt(Torso(figs[0]));
        Assert.Equal(new[] { figs[2] }, s.Chosen);

        // A click on the empty room clears it.
        Click(h, new Vector2(-1.8f, 2f));
        Assert.Empty(s.Chosen);
        Assert.Empty(h.Scene.Drawables.Marks);
        h.AssertNoErrors();
    }

    [Fact]
    public void An_item_click_still_works_on_a_chosen_item()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var atm = GameScenes.Place(h.Scene, "atm", new Vector2(0, RoomBuilder.FloorTop + 1))!;
        h.StepSeconds(1f);
        var machine = atm.GetComponent<Ragbox.Game.Items.World.ATM>()!;
        Click(h, atm.Position);
        Assert.Equal(new[] { atm }, Chosen(h).Chosen);
        Click(h, atm.Position);
        Click(h, atm.Position, shift: true);
        Assert.Equal(3, machine.clicks);
        h.AssertNoErrors();
    }

    public static TheoryData<string, float, float, int> Boxes => new()
    {
        // claim: a box over the two left figures takes both and leaves the third
        { "two of three", -6f, 5f, 2 },
        // claim: a box that only touches the edge of one arm takes that figure
        { "touching an arm", -3.6f, 5f, 1 },
        // claim: a box over empty floor takes nothing
        { "nothing", 6.5f, 9f, 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Ctrl_and_a_drag_from_the_empty_room_chooses_what_the_box_touches(string claim, float fromX, float toX, int expected)
    {
        var (h, figs) = ThreeFigures();
        if (claim == "two of three") toX = Torso(figs[1]).X + 0.2f;
        if (claim == "touching an arm") toX = BoxOf(figs[0]).max.X - 0.05f;
        var from = new Vector2(fromX, 0f);
        var to = new Vector2(toX, RoomBuilder.FloorTop + 0.5f);
        h.Input.CtrlHeld = true;
        h.PressAt(from);
        Assert.Null(h.Anchor().ConnectedBody);
        h.DragTo(to, 10);
        // The box shows while it is drawn.
        Assert.Contains(h.Scene.Drawables.Marks, m => m.Color == Selection.BoxColour && Vector2.Distance(m.Min, Vector2.Min(from, to)) < 0.05f);
        h.ReleaseAt(to);
        h.Input.CtrlHeld = false;
        var chosen = Chosen(h).Chosen;
        Assert.True(expected == chosen.Count, $"{claim}: chose {chosen.Count}");
        Assert.Equal(figs.Take(expected), chosen);
        Assert.DoesNotContain(h.Scene.Drawables.Marks, m => m.Color == Selection.BoxColour);
        // The camera did not pan.
        Assert.Equal(new Vector2(0, PlayScene.CameraStartY), h.Scene.MainCamera!.Entity.Position);
        h.AssertNoErrors();
    }

    [Fact]
    public void Dragging_one_chosen_figure_carries_the_others_and_undo_puts_them_back()
    {
        var (h, figs) = ThreeFigures();
        Click(h, Torso(figs[0]));
        Click(h, Torso(figs[1]), shift: true);
        var startOther = Torso(figs[0]);
        var startThird = Torso(figs[2]);
        var grab = Torso(figs[1]);
        h.PressAt(grab);
        h.DragTo(grab + new Vector2(3, 4), 30);
        // Part way, the carried figure has moved as far as the pointer.
        var moved = Torso(figs[0]) - startOther;
        Assert.True(Vector2.Distance(moved, new Vector2(3, 4)) < 0.3f, $"the other chosen figure moved {moved}");
        Assert.True(Vector2.Distance(Torso(figs[2]), startThird) < 0.05f, "the figure not chosen moved");
        h.ReleaseAt(grab + new Vector2(3, 4));
        h.Step();

        h.Input.CtrlHeld = true;
        h.Input.PressKey(Key.Z);
        h.Step(2);
        h.Input.CtrlHeld = false;
        var back = h.Scene.FindWithTag("stick").OrderBy(f => f.Id).ToArray();
        Assert.True(Vector2.Distance(Torso(back[0]), startOther) < 0.1f, $"undo left the carried figure at {Torso(back[0])}");
        h.AssertNoErrors();
    }

    [Fact]
    public void Delete_removes_the_chosen_things_and_undo_brings_them_back()
    {
        var (h, figs) = ThreeFigures();
        Click(h, Torso(figs[0]));
        Click(h, Torso(figs[2]), shift: true);
        Keys(h, Key.Delete);
        h.Step();
        Assert.Equal(new[] { figs[1] }, h.Scene.FindWithTag("stick"));
        Assert.DoesNotContain(figs[0], h.Display.globalList);

        Keys(h, Key.Z, ctrl: true);
        h.Step();
        Assert.Equal(3, h.Scene.FindWithTag("stick").Count);
        h.AssertNoErrors();
    }

    public static TheoryData<string, string> Duplicates => new()
    {
        // claim: a figure's copy stands beside it, clear of it and of its neighbour
        { "figure between two others", "Stick" },
        { "barrel", "bure2" },
        { "safe", "sef" },
        { "pistol", "gun1" },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Ctrl_D_puts_a_copy_beside_the_thing_never_inside_anything_and_undo_takes_it_back(string claim, string kind)
    {
        var (h, figs) = ThreeFigures();
        var thing = kind == "Stick" ? figs[1] : GameScenes.Place(h.Scene, kind, new Vector2(2f, RoomBuilder.FloorTop + 1f))!;
        h.StepSeconds(1f);
        int before = h.Display.globalList.Distinct().Count();
        var original = BoxOf(thing);
        Click(h, kind == "Stick" ? Torso(thing) : thing.Position);
        Keys(h, Key.D, ctrl: true);

        var copy = h.Display.globalList.Except(figs.Append(thing)).Single();
        Assert.Equal(before + 1, h.Display.globalList.Distinct().Count());
        Assert.Equal(thing.Name, copy.Name);
        Assert.Equal(new[] { copy }, Chosen(h).Chosen);
        // Beside it, and on the first frame already clear of every other thing.
        var made = BoxOf(copy);
        foreach (var other in h.Display.globalList.Where(t => t != copy).Distinct())
            Assert.False(Overlap(made, BoxOf(other)), $"{claim}: the copy {made} starts inside {other.Name} {BoxOf(other)}");
        float distance = MathF.Abs((made.min.X + made.max.X) / 2 - (original.min.X + original.max.X) / 2);
        Assert.True(distance < 3 * (original.max.X - original.min.X) + 4f, $"{claim}: the copy is {distance} away");

        // Copies of copies never pile up: five more in a row stay apart.
        for (int i = 0; i < 5; i++) Keys(h, Key.D, ctrl: true);
        var all = h.Display.globalList.Where(e => e.IsAlive).Distinct().Select(BoxOf).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.False(Overlap(all[i], all[j]), $"{claim}: two things start inside each other: {all[i]} and {all[j]}");

        for (int i = 0; i < 6; i++)
        {
            Keys(h, Key.Z, ctrl: true);
            h.Step();
        }
        Assert.Equal(before, h.Display.globalList.Where(e => e.IsAlive).Distinct().Count());
        Keys(h, Key.Y, ctrl: true);
        h.Step();
        Assert.Equal(before + 1, h.Display.globalList.Where(e => e.IsAlive).Distinct().Count());
        h.AssertNoErrors();
    }

    [Fact]
    public void Ctrl_V_pastes_the_copied_things_at_the_pointer_and_undo_takes_them_back()
    {
        var (h, figs) = ThreeFigures();
        Click(h, Torso(figs[0]));
        Click(h, Torso(figs[1]), shift: true);
        Keys(h, Key.C, ctrl: true);
        var where = new Vector2(-3f, 6f);
        h.PointerTo(where);
        Keys(h, Key.V, ctrl: true);
        var pasted = h.Scene.FindWithTag("stick").Except(figs).ToArray();
        Assert.Equal(2, pasted.Length);
        Assert.Equal(pasted, Chosen(h).Chosen);
        Assert.True(ThingActions.GroupBounds(pasted, out var min, out var max));
        Assert.True(Vector2.Distance((min + max) / 2, where) < 0.5f, $"pasted round {(min + max) / 2}, the pointer at {where}");
        // Kept apart as they were copied.
        Assert.True(BoxOf(pasted[1]).min.X - BoxOf(pasted[0]).max.X > 1f);

        Keys(h, Key.Z, ctrl: true);
        h.Step();
        Assert.Equal(3, h.Scene.FindWithTag("stick").Count);
        h.AssertNoErrors();
    }

    [Fact]
    public void Keys_do_nothing_while_the_item_list_takes_typing()
    {
        var (h, figs) = ThreeFigures();
        Click(h, Torso(figs[0]));
        h.Click("thingsButton");
        Assert.True(h.Display.invList!.ActiveInHierarchy);
        Keys(h, Key.F);
        Keys(h, Key.Delete);
        Assert.False(Things.IsFrozen(figs[0]));
        Assert.True(figs[0].IsAlive);
    }
}
