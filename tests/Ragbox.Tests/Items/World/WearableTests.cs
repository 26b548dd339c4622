/*
 * Carries glasses, hats and other wearables onto figures and checks the result through the
 * children of the head, where each child index is a slot and an active child is a worn thing.
 * PutOn does the carrying and reports whether the item was used up; Shown then lists the active
 * slots. Slot 1 belongs to the glasses and goes with the flag naocare, while the other slots
 * tested share the single flag helmet. That is why a second hat is refused but glasses and a hat
 * go together.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>Glasses and hats held against figures: what shows on the head, what is refused, and where it sits.</summary>
public class WearableTests
{
    /// <summary>
    /// Indices come out in ascending order, so expected arrays must be written that way whatever
    /// the order of putting on: glasses and birthdayHat give 1, 7 both ways round.
    /// </summary>
    private static int[] Shown(stick figure)
    {
        var head = figure.Head();
        return Enumerable.Range(0, head.ChildCount).Where(i => head.GetChild(i).ActiveSelf).ToArray();
    }

    /// <summary>Carries the wearable onto the figure's chest and a little on; true when it went on (it is gone).</summary>
    private static bool PutOn(SceneHarness h, stick figure, string template, Func<stick, Entity>? part = null)
    {
        var item = h.Lay(template, 3f, 0.2f);
        var target = (part ?? (f => f.Chest()))(figure);
        h.Carry(item, target.Position, 40);
        // Read before the release, because a wearable goes on during the carry, while still held,
        // and not when it is dropped.
        bool gone = !item.IsAlive;
        // Releases at the point where the pointer already is, so letting go adds no further
        // movement.
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        h.Step(10);
        // A refused item is taken out of the scene so that it cannot get in the way of the next
        // thing put on; the step after it lets the removal settle.
        if (!gone) h.Scene.Remove(item);
        h.Step();
        return gone;
    }

    /// <summary>
    /// The third value says whether the second item goes on. With cowboyHat then policeHat it is
    /// refused and only slot 2 stays shown; with cowboyHat then glasses both 1 and 2 are shown.
    /// </summary>
    [Theory]
    [InlineData("glasses", "birthdayHat", true, new[] { 1, 7 })]
    [InlineData("birthdayHat", "glasses", true, new[] { 1, 7 })]
    [InlineData("cowboyHat", "policeHat", false, new[] { 2 })]
    [InlineData("cowboyHat", "glasses", true, new[] { 1, 2 })]
    [InlineData("glasses", "glasses", false, new[] { 1 })]
    [InlineData("banana", "spartanHat", false, new[] { 12 })]
    [InlineData("glasses", "headphones", true, new[] { 1, 6 })]
    public void One_pair_of_glasses_and_one_hat_each_shown_in_its_own_slot(string first, string second, bool secondGoesOn, int[] shown)
    {
        var (h, figure) = ConsumableScene.WithFigure("Stick3");
        Assert.True(PutOn(h, figure, first));
        Assert.Equal(secondGoesOn, PutOn(h, figure, second));

        Assert.Equal(shown, Shown(figure));
        // Each slot shows the drawing of what was put on: the party hat never shows as glasses.
        var head = figure.Head();
        foreach (var s in shown)
        {
            var art = head.GetChild(s).GetComponent<SpriteRenderer>()!.Sprite!.Art;
            Assert.Equal(Accessories.ArtOfSlot(s), art);
        }
        Assert.Equal(shown.Contains(1), figure.naocare);
        // Anything outside slot 1 counts as headgear here, including headphones in slot 6 and the
        // banana in slot 12.
        Assert.Equal(shown.Any(s => s != 1), figure.helmet);
        // The item vanished or was released while the hand was busy with it, so neither the
        // display nor the pointer's anchor may still hold on to it.
        Assert.Null(h.Display.pressedInst);
        Assert.Null(h.Anchor().ConnectedBody);
        h.AssertNoErrors();
    }

    [Fact]
    public void Headphones_touched_to_a_foot_show_on_the_head_and_a_hat_dropped_on_a_figure_stays_a_hat()
    {
        var (h, figure) = ConsumableScene.WithFigure("Stick5");
        // Touches childrens[10] instead of the chest, showing that the part touched does not
        // decide where the item appears.
        Assert.True(PutOn(h, figure, "headphones", f => f.childrens[10].Entity));
        Assert.Equal(new[] { 6 }, Shown(figure));

        var (h2, bare) = ConsumableScene.WithFigure();
        // The hat is spawned above the head and never held by the pointer, so 120 steps of falling
        // must not put it on.
        var hat = h2.Spawn("cookHat", bare.Head().Position + new Vector2(0, 1.2f));
        h2.Step(120);
        Assert.True(hat.IsAlive);
        Assert.Empty(Shown(bare));
        Assert.False(bare.helmet);
    }

    [Fact]
    public void A_figure_whose_head_has_no_accessories_refuses_hats_and_glasses()
    {
        var (h, figure) = ConsumableScene.WithFigure();
        var head = figure.Head();
        // The children are copied to an array first so that removing them cannot disturb the loop.
        foreach (var slot in head.Children.ToArray()) h.Scene.Remove(slot);
        h.Step();
        Assert.Equal(0, head.ChildCount);
        Assert.False(PutOn(h, figure, "policeHat"));
        Assert.False(PutOn(h, figure, "glasses"));
        Assert.False(figure.helmet);
        Assert.False(figure.naocare);
        h.AssertNoErrors();
    }

    /// <summary>
    /// Deals the wearables out in turn, one to each kind: kind number i gets wearable i modulo the
    /// number of wearables, starting over when they run out. Two fixed pairs are added at the end.
    /// </summary>
    public static TheoryData<string, string> EveryWearableOnEveryKind()
    {
        var data = new TheoryData<string, string>();
        foreach (var look in FigureLook.Kinds)
            data.Add(look.Name, Accessories.Wearables[Array.IndexOf(FigureLook.Kinds, look) % Accessories.Wearables.Length]);
        data.Add("Stick5", "glasses");
        data.Add("stickman2", "spartanHat");
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryWearableOnEveryKind))]
    public void A_worn_thing_sits_on_the_head_at_the_heads_size_and_goes_where_the_head_goes(string kind, string wearable)
    {
        var (h, figure) = ConsumableScene.WithFigure(kind);
        Assert.True(PutOn(h, figure, wearable));
        // Single also proves that exactly one slot is shown.
        var slot = figure.Head().GetChild(Shown(figure).Single());
        var sprite = slot.GetComponent<SpriteRenderer>()!;
        var look = FigureLook.Kinds.Single(k => k.Name == kind);
        float head = 0.64f * look.Height;
        var (x, y, w, hh) = Accessories.ViewBox("wearables/" + wearable);
        // Drawn at this head's scale, and over the head: its box overlaps the head's drawing box.
        Assert.Equal(w * head / Accessories.HeadFrame, sprite.DrawSize.X, 3);
        var rel = slot.Position - figure.Head().Position;
        // Turning the offset back by the head's rotation, converted from degrees to radians, gives
        // a position in the head's own frame. It can then be compared before and after the throw,
        // however the head has turned.
        var local = Vector2.Transform(rel, Matrix3x2.CreateRotation(-figure.Head().Rotation * MathF.PI / 180f));
        // The bounds scale with the head: for a look of height 1 the head is 0.64, so X must lie
        // within 0.64 either way and Y between -0.192 and 0.768.
        Assert.True(MathF.Abs(local.X) < head && local.Y > -head * 0.3f && local.Y < head * 1.2f, $"{wearable} sits at {local} from the head");
        // Thrown about, it stays on: carried with the head.
        h.PressAt(figure.Chest().Position);
        h.DragTo(figure.Chest().Position + new Vector2(-4, 4), 20);
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        h.Step(60);
        var after = Vector2.Transform(slot.Position - figure.Head().Position, Matrix3x2.CreateRotation(-figure.Head().Rotation * MathF.PI / 180f));
        Assert.True(Vector2.Distance(local, after) < 1e-3f, $"moved on the head from {local} to {after}");
        h.AssertNoErrors();
    }
}
