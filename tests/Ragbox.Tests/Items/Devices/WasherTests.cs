/*
 * Drives the washing machine through simulated pointer drags and checks what it swallows, when it
 * throws a copy out, and what it leaves alone. Room builds a scene with one settled machine,
 * DragInto pulls a figure into it until washGo turns true, and the tests then step the scene and
 * read the rule, the figure list and the sound history. The pointer is shared state: DragInto
 * leaves it pressed, so it has to be released before another figure is picked up.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The washing machine: swallowing a dragged figure and throwing out a limp copy.</summary>
public class WasherTests
{
    private const float WasherHeight = 0.84f;

    /// <summary>
    /// The 30 steps let the machine come to rest, since callers measure their drag targets from its
    /// position.
    /// </summary>
    private static (SceneHarness h, Entity washer, wash rule) Room(ulong seed = 1)
    {
        var h = Empty(seed);
        var washer = h.Spawn("wash", new Vector2(0, Floor + WasherHeight));
        h.Step(30);
        return (h, washer, washer.GetComponent<wash>()!);
    }

    /// <summary>Carries the figure by its chest into the machine's side until the machine swallows it or 2 s pass.</summary>
    private static void DragInto(SceneHarness h, stick s, Entity washer, wash rule)
    {
        // The chest is first brought to the right of the machine, so the pull that follows goes
        // through its right side to a point 0.3 left of its centre.
        h.CarryChest(s, washer.Position + new Vector2(2.2f, 0.5f), 20);
        var target = h.ToScreen(washer.Position + new Vector2(-0.3f, 0.5f));
        var start = h.Input.PointerScreen;
        // The pointer reaches the target at step 30 and then waits there for up to 90 more.
        // Nothing reports a failed drag, so callers assert washGo themselves.
        for (int i = 1; i <= 120 && !rule.washGo; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, target, Math.Min(1f, i / 30f)));
            h.Step();
        }
    }

    [Theory]
    [InlineData(1UL, "Stick3", 2)]
    [InlineData(7UL, "stickman", 6)] // the lightest build: its neck holds the throw too
    [InlineData(3UL, "Stick5", 4)]
    public void A_dragged_figure_is_swallowed_with_the_drag_ended_and_a_limp_copy_is_thrown_out_of_the_top_after_1_5_s(ulong seed, string kind, int kindIndex)
    {
        var (h, washer, rule) = Room(seed);
        var s = h.Standing(kind, 4f);
        var figure = s.Entity;
        var d = h.Display;
        DragInto(h, s, washer, rule);

        Assert.True(rule.washGo, "the machine did not take the figure");
        // All washing time below is counted from this frame, the one on which DragInto saw washGo.
        double inAt = h.Scene.Time.GameTime;
        Assert.False(figure.IsAlive);
        Assert.DoesNotContain(figure, d.globalList);
        // The drag ended before the figure went: nothing is held, the anchor holds nothing.
        Assert.Null(d.pressedInst);
        Assert.Null(d.mouseHinge!.GetComponent<HingeJoint>()!.ConnectedBody);
        h.Step();
        Assert.True(washer.FindChild("shell")!.GetComponent<WashDrum>()!.Spinning);

        // A second figure dragged in while it washes is left alone.
        var other = h.Standing("Stick", -4f);
        // The pointer is still down from the first drag, so it is let go before the second figure
        // is picked up. This whole detour must take under 1.5 s, or the copy would come out before
        // the loop below looks for it.
        h.Input.Release(h.Input.PointerScreen);
        h.Step();
        h.CarryChest(other, washer.Position + new Vector2(-1.05f, 0.6f), 30);
        h.Step(10);
        Assert.True(other.Entity.IsAlive);
        h.Input.Release(h.Input.PointerScreen);
        h.Step();

        Entity? copy = null;
        while (copy == null && h.Scene.Time.GameTime < inAt + 2.0)
        {
            h.Step();
            // The swallowed figure has left globalList and the bystander is a "Stick", so this
            // exact name can only match the copy.
            copy = d.globalList.FirstOrDefault(e => e.IsAlive && e.Name == kind + "(Clone)");
            if (copy == null) continue;
            // Out on the first frame past 1.5 s of washing, 1.5 above the machine, limp, crying.
            double washed = h.Scene.Time.GameTime - inAt;
            Assert.InRange(washed, 1.5, 1.5 + 2 * SceneHarness.Frame + 1e-6);
            var cs = SceneHarness.StickOf(copy);
            Assert.False(cs.stay);
            Assert.Equal(h.Display.stickId[kindIndex], cs.myCopy);
            Assert.InRange(copy.Position.Y - washer.Position.Y, 1.3f, 1.6f);
            Assert.InRange(MathF.Abs(copy.Position.X - washer.Position.X), 0f, 0.2f);
            Assert.Equal(1, h.Audio.History.Count(p => p.Entity == copy.Name && p.Clip is "cry1" or "cry2"));
            Assert.Equal(1, h.Audio.CountOf("wash_done"));
        }
        Assert.NotNull(copy);
        Assert.False(rule.washGo);
        // Thrown up and to one side, in one piece.
        h.Step(2);
        // Measured only two frames after the copy appears, while the throw still outweighs gravity
        // and contacts.
        var v = MeanVelocity(SceneHarness.StickOf(copy!));
        Assert.True(v.Y > 0.8f, $"not thrown up: {v}");
        Assert.True(MathF.Abs(v.X) > 1.5f && MathF.Abs(v.X) > v.Y, $"not thrown sideways: {v}");
        h.StepSeconds(2.5f);
        Assert.True(copy.IsAlive);
        Assert.True(SceneHarness.StickOf(copy).joint);

        // Empty again: the second figure goes in now.
        DragInto(h, other, washer, rule);
        Assert.True(rule.washGo);
        Assert.False(other.Entity.IsAlive);
        h.AssertNoErrors();
    }

    /// <summary>The velocity of the figure's centre of mass.</summary>
    private static Vector2 MeanVelocity(stick s)
    {
        // Weighting by mass keeps a light, flailing limb from passing for the motion of the whole
        // figure. Parts that are missing or have no body are skipped; with no body at all the
        // result is NaN, which fails the comparisons made on it.
        Vector2 momentum = default;
        float mass = 0;
        for (int i = 0; i < s.childrens.Length; i++)
            if (s.Part(i)?.Body is { } b)
            {
                momentum += b.Velocity * b.SimulatedMass;
                mass += b.SimulatedMass;
            }
        return momentum / mass;
    }

    [Theory]
    [InlineData("thrown at it")]
    [InlineData("pushed in by a held item")]
    [InlineData("machine itself held")]
    public void A_figure_that_is_not_dragged_in_by_its_own_part_is_not_swallowed(string how)
    {
        var (h, washer, rule) = Room();
        // The figure stands nearer when the machine is the thing being moved, so that the drag
        // brings the two together.
        var s = h.Standing("Stick2", how == "machine itself held" ? 1.9f : 3f);
        switch (how)
        {
            case "thrown at it":
                h.CarryChest(s, washer.Position + new Vector2(3f, 2f), 10);
                // Four steps make a fast swing, and letting go short of the machine leaves the
                // figure to fly on unheld.
                h.DragTo(washer.Position + new Vector2(1f, 0.5f), 4);
                h.Input.Release(h.Input.PointerScreen);
                h.Step(90);
                break;
            case "pushed in by a held item":
                var barrel = h.Spawn("tnt", new Vector2(5f, Floor + 0.3f));
                h.Step(20);
                h.PressAt(barrel.Position);
                // The barrel goes to the far side of the figure first, so that the next drag
                // pushes the figure ahead of it towards the machine.
                h.DragTo(s.Part(1)!.Position + new Vector2(0.3f, 0), 20);
                h.DragTo(washer.Position + new Vector2(0.9f, 0.3f), 40);
                h.Step(30);
                break;
            case "machine itself held":
                h.PressAt(washer.Position + new Vector2(0, 0.3f));
                h.DragTo(s.Part(1)!.Position, 30);
                h.Step(30);
                break;
        }
        Assert.False(rule.washGo);
        Assert.True(s.Entity.IsAlive);
        h.AssertNoErrors();
    }
}
