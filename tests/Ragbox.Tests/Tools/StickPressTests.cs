/*
 * Checks what a press on an item does: grabbing and dragging it, tying and cutting ropes, and
 * showing buttons, along with bottle bursts and the removal of parts. Most tests place boxes
 * carrying a stickPress through Item, press them with the pointer, and read the outcome from the
 * harness's Display, which holds the pressed item, the mouse hinge and the rope state. ropeMode
 * must be set before the clicks it governs: 1 ties and 2 cuts. ropeList and ropeList2 are
 * parallel, with the first and second end of a rope at the same index.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Grabbing, the drag anchor, the rope tool and the bottle burst.</summary>
public class StickPressTests
{
    /// <summary>A crate-like item resting at <paramref name="x"/> on the floor (or floating when static).</summary>
    private static Entity Item(SceneHarness h, string name, float x, bool body = true, float y = RoomBuilder.FloorTop + 0.5f)
    {
        // The name is more than a label: bottles, charges and switches are told apart by it. The
        // template stays inactive, so only the copy placed below acts in the scene.
        var b = EntityBuilder.Create(h.Scene, name, active: false)
            .Sprite(new Sprite("fx/foam", 1, 1), 20)
            .Collider(ShapeDef.Box(1, 1));
        // Without a body the item can still be pressed, but it cannot be dragged or serve as a
        // rope's end.
        if (body) b.Body(1f);
        var template = b.With(new stickPress()).Entity;
        var copy = h.Scene.Instantiate(template, new Vector2(x, y));
        // The copy comes from an inactive template, so it has to be switched on. A bottle has
        // burst by the time this method returns, with no step needed.
        copy.SetActive(true);
        return copy;
    }

    private static stickPress Press(Entity e) => e.GetComponent<stickPress>()!;

    private static void Click(SceneHarness h, Entity e)
    {
        h.PressAt(e.Position);
        // The position is read again, so the release follows the item if the press moved it.
        h.ReleaseAt(e.Position);
    }

    [Fact]
    public void Nothing_is_grabbed_while_the_item_list_is_open()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var crate = Item(h, "crate", 0);
        h.Step(10);
        h.Display.invList!.SetActive(true);
        h.PressAt(crate.Position);
        Assert.False(Press(crate).press);
        Assert.Null(h.Display.pressedInst);
    }

    [Fact]
    public void An_item_without_a_body_is_held_but_does_not_move()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var sign = Item(h, "sign", 0, body: false, y: 0);
        h.PressAt(sign.Position);
        Assert.True(Press(sign).press);
        Assert.Same(sign, h.Display.pressedInst);
        // The item counts as held, but the hinge is joined to nothing, so the drag moves only the
        // anchor.
        Assert.Null(h.Display.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
        h.DragTo(new Vector2(3, 3), 10);
        Assert.Equal(Vector2.Zero, sign.Position);
    }

    [Fact]
    public void The_anchor_holds_its_own_collider_even_when_another_lies_on_top()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var stranger = Item(h, "stranger", 0.3f, body: true, y: 0); // overlaps the grab point and comes first in a point query
        var below = Item(h, "below", 0, body: true, y: 0);
        below.Body!.UseGravity = false;
        // With gravity off both boxes stay at height 0, under the pointer.
        stranger.Body!.UseGravity = false;
        // The boxes overlap, and would push each other apart if they could collide.
        h.Scene.Physics.IgnoreCollision(below.GetComponent<Collider>()!, stranger.GetComponent<Collider>()!);
        Press(stranger).Enabled = false; // the stranger is not grabbable, but it is under the pointer first
        // Inside both boxes: below spans -0.5 to 0.5 across and stranger -0.2 to 0.8.
        h.PressAt(new Vector2(0.1f, 0));
        Assert.Same(below.Body, h.Display.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
    }

    /// <summary>
    /// A null leaves that axis unchecked: for the pointer at (40, 0) only X is compared, and it
    /// must stop at 25. The sides are not mirror images, as the left limit is -25.18.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 25f, null)]
    [InlineData(0f, -20f, null, -5.7f)]
    [InlineData(-40f, 30f, -25.18f, 17.76f)]
    public void The_anchor_stops_at_the_room_limits(float px, float py, float? expectX, float? expectY)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Scene.MainCamera!.OrthographicSize = 30; // so the pointer can reach far points
        h.PointerTo(new Vector2(px, py));
        h.Step(30);
        var anchor = h.Display.mouseHinge!.Position;
        if (expectX is { } x) Assert.Equal(x, anchor.X, 2);
        if (expectY is { } y) Assert.Equal(y, anchor.Y, 2);
    }

    [Fact]
    public void Rope_mode_one_ties_one_rope_and_refuses_a_second_from_the_same_first_end()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = Item(h, "a", -3); var b = Item(h, "b", 0); var c = Item(h, "c", 3);
        h.Step(20);
        var d = h.Display;
        d.ropeMode = 1;
        Click(h, a);
        // A second click on the same item neither ties it to itself nor drops the pick, so the
        // click on b still completes a rope from a.
        Click(h, a);
        Click(h, b);
        Assert.Equal(new[] { a }, d.ropeList);
        Assert.Equal(new[] { b }, d.ropeList2);
        var joint = a.GetComponent<DistanceJoint>()!;
        Assert.Same(b.Body, joint.ConnectedBody);
        // The rope takes the distance between its ends when tied, here from -3 to 0.
        Assert.Equal(3f, joint.CurrentMaxDistance, 1);
        var line = a.GetComponent<LineRenderer>()!;
        Assert.Equal(("ui", 50, 0.05f, 0.05f), (line.SortingLayer, line.SortingOrder, line.StartWidth, line.EndWidth));
        Assert.Null(d.preesedInstRope1);

        Click(h, a);
        Click(h, c); // a already carries a line: cancelled
        Assert.Single(d.ropeList);
        Assert.Null(d.preesedInstRope1);
        Assert.Null(d.preesedInstRope2);

        // The rope holds: dragging b away drags a along.
        h.PressAt(b.Position);
        h.DragTo(new Vector2(8, 2), 30);
        h.Step(20);
        // b is pulled far beyond the rope's length of 3, so a must have followed; the extra 0.2
        // allows for some stretch.
        Assert.True(Vector2.Distance(a.Position, b.Position) <= 3.2f);
        h.AssertNoErrors();
    }

    [Fact]
    public void Rope_mode_two_cuts_every_rope_of_the_pressed_item_in_one_press()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = Item(h, "a", -3); var b = Item(h, "b", 0); var c = Item(h, "c", 3); var e = Item(h, "e", 6);
        h.Step(20);
        var d = h.Display;
        d.ropeMode = 1;
        Click(h, a); Click(h, c);
        Click(h, b); Click(h, c);
        // The ropes are now a to c, b to c and e to a. c is the second end of two, while a is a
        // first end in one and a second end in another.
        Click(h, e); Click(h, a);
        Assert.Equal(3, d.ropeList.Count);
        d.ropeMode = 2;
        Click(h, c);
        // Both ropes at c go in one press. The rope from e stays, although its other end, a, has
        // just lost its own joint.
        Assert.Equal(new[] { e }, d.ropeList);
        Assert.Equal(new[] { a }, d.ropeList2);
        // Joint and line sit on a rope's first end, so cutting at c has to clear them from a and
        // b.
        Assert.Null(a.GetComponent<DistanceJoint>());
        Assert.Null(b.GetComponent<LineRenderer>());
        Assert.NotNull(e.GetComponent<DistanceJoint>());
    }

    [Fact]
    public void A_removed_pick_counts_as_nothing_and_an_end_without_a_body_cancels_the_tie()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = Item(h, "a", -3); var b = Item(h, "b", 0); var sign = Item(h, "sign", 3, body: false, y: 0);
        h.Step(20);
        var d = h.Display;
        d.ropeMode = 1;
        Click(h, a);
        h.Scene.Remove(a);
        Click(h, b); // b becomes the first pick instead of tying to a ghost
        Assert.Same(b, d.preesedInstRope1);
        Assert.Empty(d.ropeList);
        // The refused tie also clears the first pick, so the next click would start a new rope.
        Click(h, sign);
        Assert.Empty(d.ropeList);
        Assert.Null(d.preesedInstRope1);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]  // second end removed: line and joint go from the first end
    [InlineData(false)] // first end removed: the entry is dropped
    public void A_rope_whose_end_is_removed_is_cleaned_up_on_the_next_frame(bool removeSecond)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = Item(h, "a", -3); var b = Item(h, "b", 0); var c = Item(h, "c", 3);
        h.Step(20);
        var d = h.Display;
        d.ropeMode = 1;
        Click(h, a); Click(h, b);
        // Both ropes end at b. Removing b therefore empties the lists, while removing a drops only
        // the first entry and must leave c and b paired at the same index.
        Click(h, c); Click(h, b);
        h.Scene.Remove(removeSecond ? b : a);
        h.Step();
        if (removeSecond)
        {
            Assert.Empty(d.ropeList);
            Assert.Null(a.GetComponent<DistanceJoint>());
            Assert.Null(a.GetComponent<LineRenderer>());
        }
        else
        {
            Assert.Equal(new[] { c }, d.ropeList);
            Assert.Equal(new[] { b }, d.ropeList2);
        }
        h.AssertNoErrors();
    }

    [Fact]
    public void The_rope_line_follows_its_ends()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = Item(h, "a", -3); var b = Item(h, "b", 0);
        h.Step(20);
        h.Display.ropeMode = 1;
        Click(h, a); Click(h, b);
        // Out of rope mode, so the next press drags b without picking it as an end.
        h.Display.ropeMode = 0;
        h.PressAt(b.Position);
        h.DragTo(new Vector2(2, 1), 20);
        h.ReleaseAt(new Vector2(2, 1));
        h.Step(90);
        var line = a.GetComponent<LineRenderer>()!;
        Assert.True(Vector2.Distance(line.StartPoint, a.Position) < 0.05f);
        Assert.True(Vector2.Distance(line.EndPoint, b.Position) < 0.05f);
        Assert.True(Vector2.Distance(line.EndPoint, new Vector2(0, 0)) > 1f, "the line moved with its end");
    }

    [Theory]
    [InlineData(true, false)]  // a body part takes its figure with it
    [InlineData(false, true)]  // unless it was set to go alone
    public void Removing_a_body_part_removes_its_figure_unless_it_goes_alone(bool destroyFather, bool figureStays)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figure = h.PlaceFigure("Stick6", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(10);
        var arm = figure.GetChild(4);
        // The flag works against its name: true lets the part go alone and the figure stays, false
        // takes the figure along.
        Press(arm).destroyFather = destroyFather;
        h.Scene.Remove(arm);
        // Checked before any step, so the figure has to go within the Remove call itself.
        Assert.Equal(figureStays, figure.IsAlive);
        h.Step(10);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("bottle1", "fizz(Clone)")]
    [InlineData("bottle2", "foam(Clone)")]
    [InlineData("bottle3", null)]
    public void A_bottle_scatters_six_or_seven_copies_of_its_effect_for_seven_seconds(string bottle, string? effect)
    {
        var counts = new HashSet<int>();
        // The number of copies varies with the seed, so eight seeds are played and their counts
        // gathered.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            var h = SceneHarness.Play(startingFigures: false, seed: seed);
            var item = Item(h, bottle, 2, y: 0);
            var copies = h.Scene.Roots.Where(r => r.Name == effect).ToList();
            if (effect == null)
            {
                // The bottle is itself an instantiated copy, so it is left out of the search. With
                // no effect there is nothing to count, and one seed is enough.
                Assert.DoesNotContain(h.Scene.Roots, r => r.Name.EndsWith("(Clone)") && r != item);
                return;
            }
            counts.Add(copies.Count);
            Assert.All(copies, c => Assert.True(Vector2.Distance(c.Position, new Vector2(2, 0)) < 0.01f));
            // Alive at 6.9 s and gone at 7.1 s, which brackets the seven seconds.
            h.StepSeconds(6.9f);
            Assert.All(copies, c => Assert.True(c.IsAlive));
            h.StepSeconds(0.2f);
            Assert.All(copies, c => Assert.False(c.IsAlive));
        }
        Assert.Subset(new HashSet<int> { 6, 7 }, counts);
        // Together with the subset check this demands that both 6 and 7 came up; a constant count
        // would fail.
        Assert.Equal(2, counts.Count);
    }

    [Theory]
    [InlineData("tnt", "c4Button")]
    [InlineData("prekidac1", "switch1Button")]
    [InlineData("prekidac2", "switch2Button")]
    public void Pressing_a_charge_or_switch_shows_its_button_and_remembers_it(string name, string button)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var item = Item(h, name, 0);
        h.Step(20);
        var d = h.Display;
        // Shown beforehand so that the press has a visible button to hide.
        d.chestButton!.SetActive(true);
        h.PressAt(item.Position);
        Assert.False(d.chestButton.ActiveSelf); // other buttons are hidden first
        Assert.True(h.Scene.Roots.First(r => r.Name == "Interface").FindChild(button)!.ActiveSelf);
        var remembered = name switch { "tnt" => d.globalC4Go, "prekidac1" => d.globalSwitch1, _ => d.globalSwitch2 };
        Assert.Same(item, remembered);
    }
}
