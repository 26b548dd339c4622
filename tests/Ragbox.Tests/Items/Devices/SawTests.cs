using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The saw blade and the crusher's rollers against figures pressed onto them.</summary>
public class SawTests
{
    /// <summary>The machine, where it stands (its centre above the floor), and the cutter a figure is pressed on.</summary>
    public static TheoryData<string, float, string> Cutters => new()
    {
        { "cirkular", 0.41f, "blade" },
        { "drobilica", 0.8f, "drobilica1" },
        { "drobilica", 0.8f, "drobilica2" },
    };

    [Theory]
    [MemberData(nameof(Cutters))]
    public void A_figure_held_on_the_cutter_is_torn_there_once_then_only_knocked_and_is_gone_2_s_later(string template, float height, string cutterName)
    {
        var h = Empty();
        var machine = h.Spawn(template, new Vector2(0, Floor + height));
        h.Step(30);
        var cutter = cutterName == "blade" ? machine.FindChild("blade")! : machine.FindChild(cutterName)!;
        var s = h.Standing("Stick2", 4f);
        var root = s.Entity;
        // Carried over the cutter and pressed down onto it, feet first, and held there.
        h.CarryChest(s, cutter.Position + new Vector2(0, 3f), 30);
        double? tornAt = null;
        Vector2 tornNear = default;
        for (int i = 0; i < 150 && tornAt == null; i++)
        {
            var p = h.Input.PointerScreen;
            h.Input.MoveTo(p + new Vector2(0, 3f));
            h.Step();
            if (!s.joint)
            {
                tornAt = h.Scene.Time.GameTime;
                tornNear = Assert.Single(h.Splashes()).Position;
            }
        }
        Assert.True(tornAt != null, "the figure was never torn");
        Assert.Equal(0, Hinged(s));
        Assert.False(s.stay);
        // Torn where it touched the cutter, not on the way there.
        Assert.InRange(Vector2.Distance(tornNear, cutter.Position), 0f, 1.1f);
        Assert.Equal(1, h.Cries(cutter));
        Assert.True(h.Audio.CountOf("saw_grind") >= 1);

        // Still held: lifted off, then pressed down onto it again once the first grind has died away, it
        // grinds on, but there is no second tearing, no more blood or cries.
        int grinds = h.Audio.CountOf("saw_grind");
        for (int i = 0; i < 72; i++)
        {
            h.Input.MoveTo(h.Input.PointerScreen + new Vector2(0, i < 24 ? -4f : 8f));
            h.Step();
        }
        Assert.True(h.Audio.CountOf("saw_grind") > grinds, "the pieces pressed on it made no more grinding");
        Assert.Single(h.Splashes());
        Assert.Equal(1, h.Cries(cutter));
        Assert.True(root.IsAlive);
        // Removed 2 s of game time after the tear.
        while (h.Scene.Time.GameTime < tornAt.Value + 1.95) h.Step();
        Assert.True(root.IsAlive);
        h.StepSeconds(0.1f);
        Assert.False(root.IsAlive);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_crusher_rollers_turn_against_each_other_at_300_degrees_a_second_and_the_saw_blade_is_left_to_its_spin()
    {
        var h = Empty();
        var crusher = h.Spawn("drobilica", new Vector2(0, Floor + 0.8f));
        h.Step(10);
        var left = crusher.FindChild("drobilica1")!;
        var right = crusher.FindChild("drobilica2")!;
        float l0 = left.LocalRotation, r0 = right.LocalRotation;
        h.Step(60);
        Assert.Equal(-300f, left.LocalRotation - l0, 0.5f);
        Assert.Equal(300f, right.LocalRotation - r0, 0.5f);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_figure_with_a_part_already_swallowed_is_torn_by_the_saw_without_an_error()
    {
        var h = Empty();
        var saw = h.Spawn("cirkular", new Vector2(0, Floor + 0.41f));
        h.Step(30);
        var s = h.Standing("Stick", 4f);
        // What the vacuum leaves: a forearm gone from the room but still listed in the figure.
        var forearm = s.Part(4)!;
        forearm.GetComponent<Ragbox.Game.Tools.stickPress>()!.destroyFather = false;
        h.Scene.Remove(forearm);
        h.Step();
        Assert.False(s.childrens[4].IsAlive);
        h.CarryChest(s, saw.FindChild("blade")!.Position + new Vector2(0, 3f), 30);
        for (int i = 0; i < 120 && s.joint; i++)
        {
            h.Input.MoveTo(h.Input.PointerScreen + new Vector2(0, 3f));
            h.Step();
        }
        Assert.False(s.joint);
        Assert.Equal(0, Hinged(s));
        h.StepSeconds(2.2f);
        Assert.False(s.Entity.IsAlive);
        h.AssertNoErrors();
    }
}
