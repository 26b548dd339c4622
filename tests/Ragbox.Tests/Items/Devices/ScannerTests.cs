using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The scanner belt and its arch, and the security gate.</summary>
public class ScannerTests
{
    /// <summary>The scanner's centre above the floor: its legs rest on the floor.</summary>
    private const float BeltHeight = 0.33f;

    [Fact]
    public void The_scanning_arch_cuts_only_the_parts_at_even_places_of_a_whole_figure_that_enters_it()
    {
        var h = Empty();
        var scanner = h.Spawn("Skener", new Vector2(0, Floor + BeltHeight));
        h.Step(30);
        var s = h.Standing("Stick4", -6f);
        // Lifted over the arch and let down into it.
        float archX = SoundDeviceTemplates.ArchX;
        h.CarryChest(s, new Vector2(archX, Floor + 6f), 30);
        h.Step(40); // held still until it hangs quietly, so it drops straight down
        var hingedBefore = Enumerable.Range(0, s.childrens.Length).Select(i => s.Part(i)!.GetComponent<HingeJoint>() != null).ToArray();
        h.Input.Release(h.Input.PointerScreen);
        for (int i = 0; i < 120 && s.joint; i++) h.Step();

        Assert.False(s.joint);
        Assert.True(s.timer);
        Assert.False(s.stay);
        for (int i = 0; i < s.childrens.Length; i++)
        {
            bool hinged = s.Part(i)!.GetComponent<HingeJoint>() != null;
            Assert.True(hinged == (hingedBefore[i] && i % 2 == 1), $"part {i}: hinge {(hinged ? "kept" : "gone")}");
        }
        var splash = Assert.Single(h.Splashes());
        Assert.InRange(MathF.Abs(splash.Position.X - scanner.Position.X - archX), 0f, 0.9f);
        Assert.Equal(1, h.Cries(scanner));
        Assert.Equal(1, h.Audio.CountOf("scanner"));
        h.StepSeconds(2.1f);
        Assert.False(s.Entity.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_belt_carries_the_parts_lying_on_it_to_the_left_at_6_units_a_second()
    {
        var h = Empty();
        var scanner = h.Spawn("Skener", new Vector2(0, Floor + BeltHeight));
        h.Step(30);
        // A limp figure dropped flat on the right end of the belt, clear of the arch.
        var s = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(2f, Floor + 1.2f)));
        s.stayOff();
        var carried = new HashSet<int>();
        float startX = s.Part(1)!.Position.X;
        for (int i = 0; i < 150 && s.joint; i++)
        {
            h.Step();
            for (int k = 0; k < s.childrens.Length; k++)
                if (s.Part(k)?.Body is { } b && b.Velocity.X == -Skener.BeltSpeed) carried.Add(k);
        }
        // The parts that touched it left the belt at exactly its speed, and it rode into the arch within 2.5 s.
        Assert.True(carried.Count >= 2, $"only parts {string.Join(",", carried)} moved at belt speed");
        Assert.False(s.joint, "the figure never reached the arch");
        Assert.True(s.Part(1)!.Position.X < startX, $"the figure was not carried left: {startX} -> {s.Part(1)!.Position.X}");
        // Nothing but body parts is carried: the belt itself stays put.
        Assert.InRange(MathF.Abs(scanner.Position.X), 0f, 0.05f);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 0.33f)]   // set down on the figure's legs
    [InlineData(0f, 1.5f)]    // dropped onto it from the inventory's spawn height
    [InlineData(2.6f, 0.33f)] // its right end against the figure's side
    public void A_scanner_put_down_on_or_against_a_figure_carries_only_what_lies_on_its_top(float offset, float height)
    {
        var h = Empty();
        var s = h.Standing("Stick4", 0f);
        h.Step();
        var scanner = h.Spawn("Skener", new Vector2(offset, Floor + height));
        var wrong = new List<string>();
        var path = new List<float> { scanner.Position.X };
        for (int i = 0; i < 240; i++)
        {
            h.Step();
            if (i % 60 == 59) path.Add(scanner.Position.X);
            for (int k = 0; k < s.childrens.Length; k++)
            {
                if (s.Part(k) is not { IsAlive: true, Body: { } body } part || body.Velocity.X != -Skener.BeltSpeed) continue;
                // Carried at belt speed while not above the belt's top (0.27 over its middle, in its own frame).
                var local = scanner.InverseTransformPoint(part.Position);
                if (local.Y < BeltTop && wrong.Count < 5) wrong.Add($"frame {i}: part {k} at ({local.X:0.00}, {local.Y:0.00}) on the scanner");
            }
        }
        Assert.True(wrong.Count == 0, "parts under or beside the belt were carried:\n" + string.Join("\n", wrong));
        // Settling off the figure moves it a little; it does not creep on.
        Assert.True(MathF.Abs(path[^1] - path[1]) < 0.5f, $"the scanner crept: x by the second {string.Join(" -> ", path.Select(x => x.ToString("0.00")))}");
        h.AssertNoErrors();
    }

    /// <summary>The top of the belt's box over the scanner's middle, in its own frame.</summary>
    private const float BeltTop = 0.27f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_security_gate_tears_a_whole_figure_with_a_shock_and_leaves_a_torn_one_alone(bool alreadyTorn)
    {
        var h = Empty();
        var s = h.Standing("stickman", 0f);
        if (alreadyTorn) s.deleteJoints();
        h.Step();
        var gate = h.Spawn("ScannerKiller", new Vector2(0, Floor + 1.47f));
        h.Step(2);

        Assert.False(s.joint);
        Assert.Equal(0, Hinged(s));
        int shocks = h.Audio.History.Count(p => p.Entity == s.Entity.Name && p.Clip is "cry3" or "cry4");
        Assert.Equal(alreadyTorn ? 0 : 1, shocks);
        Assert.Equal(alreadyTorn ? 0 : 1, h.Audio.History.Count(p => p.Entity == gate.Name && p.Clip == "laser"));
        Assert.Equal(alreadyTorn ? 0 : 1, h.Splashes().Count);
        h.AssertNoErrors();
    }
}
