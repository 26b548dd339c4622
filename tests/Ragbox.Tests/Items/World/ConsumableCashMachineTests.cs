using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>The cash machine clicked with the pointer: every fourth click pays out, the money lasts until delete all.</summary>
public class ConsumableCashMachineTests
{
    private static (SceneHarness h, Entity atm) Machine()
    {
        var h = SceneHarness.Play(startingFigures: false);
        var atm = h.Lay("atm", 2f, 1.8f);
        return (h, atm);
    }

    /// <summary>Where the machine's front is under the pointer: the middle of its body.</summary>
    private static Vector2 Face(Entity atm) => atm.Position + new Vector2(0, -0.8f);

    private static void Click(SceneHarness h, Entity atm, int heldFrames = 2)
    {
        h.PressAt(Face(atm));
        h.Step(heldFrames);
        h.ReleaseAt(Face(atm));
        h.Step(3);
    }

    private static Entity[] Money(SceneHarness h) => h.Scene.Roots.Where(r => r.Name == "money(Clone)" && r.IsAlive).ToArray();

    [Fact]
    public void Every_fourth_click_pays_out_sound_at_once_money_above_the_machine_after_the_wait_and_delete_all_clears_it()
    {
        var (h, atm) = Machine();
        for (int i = 1; i <= 3; i++) Click(h, atm);
        Assert.Equal(3, h.Audio.CountOf("beep"));
        Assert.Equal(3, atm.GetComponent<ATM>()!.clicks);
        h.StepSeconds(2f);
        Assert.Equal(0, h.Audio.CountOf("payout"));
        Assert.Empty(Money(h));

        // The fourth: the payout sound on the release frame, the money 1.2 s of game time later.
        h.PressAt(Face(atm));
        h.Step();
        long clickFrame = h.Scene.Time.FrameCount + 1;
        h.ReleaseAt(Face(atm));
        var payout = Assert.Single(h.Audio.History, p => p.Clip == "payout");
        Assert.Equal(clickFrame, payout.Frame);
        Assert.Equal(0, atm.GetComponent<ATM>()!.clicks);
        var origin = atm.Position;
        h.Step(68); // 1.15 s after the click
        Assert.Empty(Money(h));
        h.Step(8);  // 1.28 s
        var cash = Assert.Single(Money(h));
        Assert.InRange(cash.Position.X - origin.X, -0.32f, 0.32f);
        Assert.InRange(cash.Position.Y - origin.Y, -0.3f, 1.05f);
        Assert.Contains(cash, h.Display.globalList);
        Assert.Equal(1, h.Audio.CountOf("cash"));

        // Four more clicks pay again; quick clicking keeps both payouts.
        for (int i = 0; i < 4; i++) Click(h, atm);
        h.StepSeconds(1.3f);
        Assert.Equal(2, Money(h).Length);
        // The money lands and stays in the room.
        h.StepSeconds(2f);
        Assert.All(Money(h), m => Assert.True(m.Position.Y > Ragbox.Game.Content.Room.RoomBuilder.FloorTop - 0.1f, $"money fell through the floor: {m.Position}"));

        h.Click("deleteAll");
        h.Step(2);
        Assert.Empty(Money(h));
        Assert.False(atm.IsAlive);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("drag", 0, 20, false)]
    [InlineData("long press", 0, 30, false)]
    [InlineData("a quick press", 3, 2, false)]
    [InlineData("a quick press", 3, 2, true)]
    [InlineData("long press", 0, 30, true)] // half a second is long, however slowly the room moves
    public void Only_a_quick_press_without_a_drag_counts_as_a_click(string what, int expected, int frames, bool slowMotion)
    {
        var (h, atm) = Machine();
        for (int i = 0; i < 3; i++)
        {
            if (slowMotion) h.Display.StartSlowMotion();
            h.PressAt(Face(atm));
            if (what == "drag") h.DragTo(Face(atm) + new Vector2(1.5f, 1f), frames);
            else h.Step(frames);
            h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
            h.Step(60);
        }
        Assert.Equal(expected, atm.GetComponent<ATM>()!.clicks);
        Assert.Equal(expected, h.Audio.CountOf("beep"));
        h.AssertNoErrors();
    }
}
