using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Devices;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Items.Devices.MachineScene;

namespace Ragbox.Tests.Items.Devices;

/// <summary>The flamethrower: aiming and showing its flame while held, and burning.</summary>
public class FlamethrowerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_it_aims_at_the_nearest_part_and_shows_its_flame_from_the_press_to_the_release(bool withFigure)
    {
        var h = Empty();
        stick? s = withFigure ? h.Standing("Stick2", 5f) : null;
        var gun = h.Spawn("BacacPlamena", new Vector2(0, 0));
        var rule = gun.GetComponent<BacacPlamena>()!;
        var flame = gun.GetChild(0);
        h.Step(2);
        Assert.False(flame.ActiveSelf);
        h.PressAt(gun.Position);
        // The flame shows on the frame the press is taken.
        Assert.True(flame.ActiveSelf);
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            var target = h.Display.getNearestStick(gun.Position);
            if (target == null)
            {
                Assert.Equal(0f, rule.Aim);
                continue;
            }
            var to = target.Position - gun.Position;
            // Turned during the frame towards where the part was then; the drag moves both a little after.
            Assert.Equal(MathF.Atan2(to.Y, to.X) * 57.29578f, gun.Rotation, 5f);
        }
        Assert.True(flame.ActiveSelf);
        if (withFigure) Assert.True(rule.Aim < 0 && rule.Aim > -45, $"aim {rule.Aim}");
        h.ReleaseAt(gun.Position);
        Assert.False(flame.ActiveSelf);
        h.AssertNoErrors();
    }

    [Fact]
    public void Aimed_at_a_standing_figure_its_flame_burns_2_health_with_a_cry_and_a_roar()
    {
        var h = Empty();
        var s = h.Standing("Stick", 3f);
        var gun = h.Spawn("BacacPlamena", s.Part(1)!.Position + new Vector2(-2.4f, 0));
        h.PressAt(gun.Position);
        h.Step(10);
        Assert.True(s.health < stick.MaxHealth && s.health % 2 == 0, $"health {s.health}");
        Assert.True(h.Audio.CountOf("flame_burst") >= 1);
        Assert.True(h.Audio.History.Count(p => p.Entity == s.Entity.Name && p.Clip is "cry1" or "cry2") >= 1);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, true)]   // tagged "noPress" and held: no aim, no flame, but the hot nozzle still burns
    [InlineData(false, true)]  // lying on the floor, not held
    [InlineData(false, false)] // a limp figure: nothing
    public void The_nozzle_burns_a_standing_figure_it_touches_held_or_not_and_a_noPress_one_still_burns(bool noPress, bool standing)
    {
        var h = Empty();
        var s = h.Standing("Stick3", 0f);
        if (!standing) s.stayOff();
        int healthBefore = s.health;
        var gun = h.Spawn("BacacPlamena", new Vector2(-3f, 0f));
        var rule = gun.GetComponent<BacacPlamena>()!;
        if (noPress)
        {
            gun.Tag = "noPress";
            h.PressAt(gun.Position);
            // Held, but it stays as it is.
            h.Step(5);
            Assert.False(gun.GetChild(0).ActiveSelf);
            Assert.Equal(0f, rule.Aim);
            h.ReleaseAt(gun.Position);
        }
        // Laid with its nozzle against the figure's shin.
        var shin = s.Part(8)!.Position;
        gun.Position = shin - FlamethrowerTemplates.Nozzle;
        gun.Rotation = 0;
        h.Step(2);

        // Each part that comes in cries out and roars; the cool-down lets only the first burn count.
        Assert.Equal(standing ? healthBefore - BacacPlamena.BurnDamage : healthBefore, s.health);
        int roars = h.Audio.CountOf("flame_burst");
        Assert.True(standing ? roars >= 1 : roars == 0, $"{roars} roars");
        Assert.Equal(roars, h.Audio.History.Count(p => p.Entity == s.Entity.Name && p.Clip is "cry1" or "cry2"));
        Assert.False(gun.GetChild(0).ActiveSelf);
        h.AssertNoErrors();
    }
}
