/*
 * Plays the nunchaku against a standing figure in a stepped scene, and then checks that its two
 * pieces live and die together. The first two tests watch the figure's health after each step and
 * record a hit whenever it changes, so damage, place and spacing are read from the outcome. The
 * last test grabs one piece with the pointer, removes the nunchaku by the bin or through its other
 * piece, and looks for anything still holding on to it.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The nunchaku: hurts by speed, held or not, once per cool-down; its pieces go together.</summary>
public class MeleeNunchakuTests
{
    /// <summary>
    /// Both the point the grabbed piece is dragged to and the middle of the circle it is then swung
    /// on, so the swing starts without a long jump.
    /// </summary>
    private static readonly Vector2 SwingCentre = new(0, RoomBuilder.FloorTop + 2f);

    [Theory]
    [InlineData(8f, true)]   // about 12 units a second at the head
    [InlineData(0.8f, false)] // a slow touch
    public void Dropped_on_a_standing_figure_it_hurts_by_4_only_when_it_arrives_fast(float heightAboveHead, bool hurts)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(30);
        var head = figure.Entity.GetChild(0);
        // The drop starts one unit higher than the given height, and slightly to one side of the
        // head.
        var nunchaku = h.Spawn("nuncake", head.Position + new Vector2(0.05f, heightAboveHead + 1f));
        int blood = h.Scene.Roots.Count(r => r.Name == "blood(Clone)");
        // The position is taken in the step where health changed, because the nunchaku has moved
        // on by the time the checks run.
        var hits = new List<(Vector2 at, int health)>();
        int last = figure.health;
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            if (figure.health != last) hits.Add((nunchaku.GetChild(1).Position, figure.health));
            last = figure.health;
        }
        if (!hurts)
        {
            Assert.Empty(hits);
            Assert.Equal(blood, h.Scene.Roots.Count(r => r.Name == "blood(Clone)"));
            return;
        }
        // Exactly one change of health in all 150 steps: a second hit while the nunchaku lies on
        // the figure would fail here.
        var hit = Assert.Single(hits);
        Assert.Equal(stick.MaxHealth - nuncake.Damage, hit.health);
        // It hurt where it met the figure, not on the way down.
        Assert.True(figure.Entity.Children.Where(c => c.Body != null).Min(c => Vector2.Distance(c.Position, hit.at)) < 1.2f);
        Assert.True(h.Scene.Roots.Count(r => r.Name == "blood(Clone)") > blood);
        // The "or" belongs to the pattern after "is", so the entity must match for either cry.
        Assert.Contains(h.Audio.History, p => p.Entity == figure.Entity.Name && p.Clip is "cry1" or "cry2");
        h.AssertNoErrors();
    }

    [Fact]
    public void Thrashed_through_a_figure_it_hurts_by_4_at_most_once_every_quarter_second()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(1.6f, RoomBuilder.FloorTop)));
        var nunchaku = h.Spawn("nuncake", new Vector2(-1f, RoomBuilder.FloorTop + 1f));
        h.Step(40);
        var piece = nunchaku.GetChild(0);
        h.PressAt(piece.Position);
        Assert.Same(piece, h.Display.pressedInst);
        h.DragTo(SwingCentre, 15);
        var hits = new List<(double at, int drop)>();
        int last = figure.health;
        // Stops early once the figure no longer stands, since later blows would say nothing about
        // the damage of a hit.
        for (int i = 0; i < 240 && figure.stay; i++)
        {
            // Half a radian a step makes a full circle in about 12.6 steps.
            h.PointerTo(SwingCentre + new Vector2(MathF.Cos(i * 0.5f), MathF.Sin(i * 0.5f)) * 0.7f);
            h.Step();
            if (figure.health != last) hits.Add((h.Scene.Time.GameTime, last - figure.health));
            last = figure.health;
        }
        // With fewer than two hits the spacing loop below would have nothing to compare.
        Assert.True(hits.Count >= 2, $"only {hits.Count} hits");
        // The last hit is left out, as it may be the one that ended the loop and its drop may
        // differ from an ordinary hit's.
        Assert.All(hits.Take(hits.Count - 1), x => Assert.Equal(nuncake.Damage, x.drop));
        for (int i = 1; i < hits.Count; i++)
            Assert.True(hits[i].at - hits[i - 1].at > nuncake.CoolDown, $"hits {hits[i].at - hits[i - 1].at:F3} s apart");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, true)]  // the held piece into the bin
    [InlineData(1, true)]
    [InlineData(1, false)] // the other piece removed by a rule while the first is held
    public void Removing_one_piece_removes_the_whole_nunchaku_and_lets_go_of_it(int heldPiece, bool intoBin)
    {
        var h = ExplosiveScene.Empty();
        var nunchaku = h.Spawn("nuncake", new Vector2(0, RoomBuilder.FloorTop + 1.2f));
        h.Step(40);
        var held = nunchaku.GetChild(heldPiece);
        // With two children, 1 - heldPiece is the index of the other one: 0 gives 1 and 1 gives 0.
        var other = nunchaku.GetChild(1 - heldPiece);
        h.PressAt(held.Position);
        Assert.Same(held, h.Display.pressedInst);
        if (intoBin)
        {
            var target = h.ScreenOf(h.Ui("bin"));
            var start = h.Input.PointerScreen;
            // Thirty even moves carry the piece to the bin; the loop ends sooner if the nunchaku
            // is already gone on the way.
            for (int i = 1; i <= 30 && nunchaku.IsAlive; i++)
            {
                h.Input.MoveTo(Vector2.Lerp(start, target, i / 30f));
                h.Step();
            }
            h.Input.Release(target); // let go over the bin
            h.Step();
        }
        else
        {
            h.Scene.Remove(other);
            h.Step();
        }
        Assert.False(nunchaku.IsAlive);
        Assert.False(held.IsAlive);
        Assert.False(other.IsAlive);
        Assert.Null(h.Display.pressedInst);
        // The pointer's hinge must be let go as well, or it would stay joined to the body of a
        // removed piece.
        Assert.Null(h.Display.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.DoesNotContain(h.Display.globalList, e => e.IsAlive && e.Name == "nuncake(Clone)");
        // Releasing the pointer and clearing the room afterwards must both cope with the piece
        // that is gone.
        h.Input.Release(h.Input.PointerScreen);
        h.Step(5);
        h.Click("deleteAll");
        h.Step(5);
        h.AssertNoErrors();
    }
}
