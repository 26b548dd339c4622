using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The three laser gates and the magnet.</summary>
public class LaserTests
{
    /// <summary>Gate centre above the floor: its foot rests on the floor and its beam crosses a standing figure's thighs.</summary>
    private const float GateHeight = 0.82f;

    public enum Before { Standing, Limp, Torn }
    /// <summary>
    /// Torn and Dismembered leave the same flags and no hinges; Torn additionally requires one
    /// blood splash and flung pieces. Limp keeps the figure in one piece.
    /// </summary>
    public enum After { Nothing, Torn, Limp, Dismembered }

    [Theory]
    [InlineData("Laser", Before.Standing, After.Torn)]
    [InlineData("Laser", Before.Limp, After.Torn)]
    [InlineData("Laser", Before.Torn, After.Nothing)]
    [InlineData("Laser2", Before.Standing, After.Limp)]
    [InlineData("Laser2", Before.Limp, After.Nothing)]
    [InlineData("Laser3", Before.Standing, After.Dismembered)]
    [InlineData("Laser3", Before.Limp, After.Dismembered)] // limp but in one piece still comes apart
    [InlineData("Laser3", Before.Torn, After.Nothing)]
    public void A_figure_crossing_the_beam_meets_its_gates_rule_at_once(string gate, Before before, After expected)
    {
        var h = Empty();
        var s = h.Standing("Stick6", 0f);
        if (before == Before.Limp) s.stayOff();
        if (before == Before.Torn) s.deleteJoints();
        // One frame passes before hinges and cries are counted, so effects of stayOff or
        // deleteJoints fall into the baseline and not on the gate.
        h.Step();
        int hingedBefore = Hinged(s);
        int cries = h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2");
        // The gate appears right on the figure, so the beam is crossed at once and two frames are
        // enough.
        var g = h.Spawn(gate, new Vector2(0, Floor + GateHeight));
        h.Step(2);

        int newCries = h.Audio.CountOf("cry1") + h.Audio.CountOf("cry2") - cries;
        Assert.Equal(expected == After.Nothing ? 0 : 1, newCries);
        Assert.Equal(expected == After.Nothing ? 0 : 1, h.Audio.CountOf("laser"));
        switch (expected)
        {
            case After.Nothing:
                Assert.Equal(hingedBefore, Hinged(s));
                break;
            case After.Limp:
                Assert.False(s.stay);
                Assert.True(s.joint);
                Assert.Equal(hingedBefore, Hinged(s));
                Assert.False(s.timer);
                break;
            case After.Torn:
            case After.Dismembered:
                Assert.False(s.stay);
                Assert.False(s.joint);
                Assert.True(s.timer);
                Assert.Equal(0, Hinged(s));
                break;
        }
        if (expected == After.Torn)
        {
            // The tearing beam spills blood where the figure crossed it and flings the pieces.
            var splash = Assert.Single(h.Splashes());
            Assert.InRange(MathF.Abs(splash.Position.Y - (g.Position.Y + MachineTemplates.BeamHeight)), 0f, 0.9f);
            // Counts parts moving faster than 1 unit per second; parts or bodies that are null are
            // passed over.
            int flung = Enumerable.Range(0, s.childrens.Length).Count(i => s.Part(i)?.Body is { } b && b.Velocity.Length() > 1f);
            Assert.True(flung >= 4, $"only {flung} pieces flung");
        }
        h.AssertNoErrors();
    }

    /// <summary>
    /// A standing figure carried by its chest sideways into a gate meets what the gate does, the
    /// laser's beam or the security gate's field, before its posts can shove the gate along.
    /// </summary>
    [Theory]
    [InlineData("Laser", GateHeight)]
    [InlineData("Laser2", GateHeight)]
    [InlineData("Laser3", GateHeight)]
    [InlineData("ScannerKiller", 1.47f)]
    public void A_figure_dragged_sideways_into_a_gate_meets_it_and_the_gate_stays_put(string gate, float height)
    {
        var h = Empty();
        var g = h.Spawn(gate, new Vector2(0, Floor + height));
        h.Step(30);
        var put = g.Position;
        var s = h.Standing("Stick", -3f);
        var chest = s.Part(1)!.Position;
        h.PressAt(chest);
        // Carried at 4 units a second until the gate acts; the hand lets go then.
        bool Met() => gate == "Laser2" ? !s.stay : !s.joint;
        for (int i = 1; i <= 60 && !Met(); i++)
        {
            h.PointerTo(chest + new Vector2(i * 4f / 60f, 0));
            h.Step();
        }
        Assert.True(Met(), $"{gate} never acted on the figure");
        Assert.True(MathF.Abs(g.Position.X - put.X) < 0.3f, $"{gate} was shoved from {put} to {g.Position} first");
        h.AssertNoErrors();
    }

    /// <summary>
    /// Sets the magnet's force before any frame runs. The near charge lies 3 units to the right at
    /// the same height, so a pull is purely towards negative X; the far one, 6 units to the left,
    /// is out of reach.
    /// </summary>
    private static (SceneHarness h, Entity magnet, Entity near, Entity far) Floating(float force = 45f)
    {
        var h = Empty();
        h.Scene.Physics.Gravity = Vector2.Zero;
        var m = h.Spawn("magnet", new Vector2(0, 4f));
        m.GetComponent<Ragbox.Game.Items.Devices.magnet>()!.force = force;
        var near = h.Spawn("tnt", new Vector2(3f, 4f));
        var far = h.Spawn("tnt", new Vector2(-6f, 4f));
        return (h, m, near, far);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_magnet_pulls_what_is_in_reach_straight_at_itself_the_same_over_a_second_at_any_frame_rate(float frame)
    {
        var (h, m, near, far) = Floating();
        // The small slack keeps rounding in the summed time from adding an extra frame: 1/60 gives
        // 18 frames and 1/30 gives 9, both 0.3 s.
        for (float t = 0; t < 0.3f - 1e-4f; t += frame) h.Scene.Step(frame);
        var v = near.Body!.Velocity;
        // 45 N given per 1/60 s frame and spent over the 0.02 s steps: 54 N on the 2.5 kg charge.
        float expected = 54f / near.Body.SimulatedMass * 0.3f;
        Assert.InRange(-v.X, expected * 0.85f, expected * 1.15f);
        Assert.InRange(MathF.Abs(v.Y), 0f, 0.05f);
        Assert.InRange(far.Body!.Velocity.Length(), 0f, 1e-4f);
        Assert.InRange(Vector2.Distance(m.Position, new Vector2(0, 4f)), 0f, 1e-3f);
        h.AssertNoErrors();
    }

    /// <summary>A magnet on the floor pulls a figure beside it onto itself and stays where it was put (it used to be shoved off by its catch).</summary>
    [Fact]
    public void A_magnet_on_the_floor_pulls_a_figure_onto_itself_and_stays_put()
    {
        var h = Empty();
        var m = h.Spawn("magnet", new Vector2(0, Floor + 0.56f));
        h.Step(30);
        var put = m.Position;
        var figure = h.PlaceFigure("Stick", new Vector2(2.5f, Floor));
        float farthest = 0;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            farthest = MathF.Max(farthest, Vector2.Distance(m.Position, put));
        }
        Assert.InRange(farthest, 0f, 0.1f);
        Assert.True(MathF.Abs(figure.GetChild(1).Position.X - put.X) < 1.5f, $"the figure was not pulled in: chest at {figure.GetChild(1).Position}");
        h.AssertNoErrors();
    }

    [Fact]
    public void A_magnet_with_a_negative_force_pushes_away_and_a_blood_splash_is_never_pulled()
    {
        var (h, m, near, _) = Floating(force: -45f);
        var splash = h.Scene.Instantiate(h.Display.krvObject!, new Vector2(-2f, 4f));
        splash.SetActive(true);
        // A splash throws its own drops; without the magnet it drifts the same.
        var (h2, _, _, _) = Floating(force: 0f);
        var twin = h2.Scene.Instantiate(h2.Display.krvObject!, new Vector2(-2f, 4f));
        twin.SetActive(true);
        h2.Step(2);
        h.Step(2);
        h.Step(16);
        h2.Step(16);
        Assert.True(near.Body!.Velocity.X > 1f, $"not pushed away: {near.Body.Velocity}");
        Assert.Equal(twin.Position.X, splash.Position.X, 3);
        h.AssertNoErrors();
    }
}
