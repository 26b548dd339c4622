using Ragbox.Game.Content.Scenes;

namespace Ragbox.Tests.Figure;

/// <summary>
/// Throwing figures with the pointer, every kind in every row: a hard hit breaks a figure where
/// it hits, a soft one leaves it whole, and the hand never tears it.
/// </summary>
public class HardHitTests
{
    private const int Chest = 1, Head = 0;

    [Theory]
    // target, pointer speed (units/s), grabbed part, joints snap at the target
    [InlineData(ThrowTarget.RightWall, 15f, Chest, false)]
    [InlineData(ThrowTarget.LeftWall, 15f, Chest, false)]
    [InlineData(ThrowTarget.Floor, 15f, Chest, false)]
    [InlineData(ThrowTarget.Ceiling, 15f, Chest, false)]
    [InlineData(ThrowTarget.RightWall, 40f, Chest, true)]
    [InlineData(ThrowTarget.LeftWall, 40f, Chest, true)]
    [InlineData(ThrowTarget.Floor, 40f, Chest, true)]
    [InlineData(ThrowTarget.Ceiling, 40f, Chest, true)]
    [InlineData(ThrowTarget.RightWall, 100f, Chest, true)]
    [InlineData(ThrowTarget.LeftWall, 150f, Chest, true)]
    [InlineData(ThrowTarget.Ceiling, 40f, Head, true)]
    public void A_thrown_figure_breaks_where_it_hits_hard_and_stays_whole_when_it_hits_softly(
        ThrowTarget target, float speed, int grabbed, bool breaks)
    {
        foreach (var kind in GameScenes.FigureKinds)
        {
            var t = ThrowRig.Throw(kind, target, speed, grabbed);
            Assert.True(t.ContactStep >= 0, $"{t}: never reached the {target}");
            Assert.False(t.BrokeInHand, $"{t}: torn in the hand");
            if (!breaks)
            {
                Assert.True(t.Whole, $"{t}: broke in a soft hit");
                continue;
            }
            Assert.False(t.Whole, $"{t}: a hard hit left it whole");
            // At the target: not before the first touch, and within a few steps of it.
            Assert.InRange(t.FirstBreakStep - t.ContactStep, 0, 5);
            Assert.True(t.GapAtFirstBreak < 1.5f, $"{t}: broke {t.GapAtFirstBreak} units from the {target}");
            // It left the hand at about the pointer's speed (run-ups near the floor and ceiling are short).
            if (target is ThrowTarget.RightWall or ThrowTarget.LeftWall)
                Assert.InRange(t.ReleaseSpeed, speed * 0.85f, speed * 1.35f);
            // Carried by the head, it flies head first: the neck goes.
            if (grabbed == Head) Assert.Contains(t.Breaks, b => b.Part == "head");
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(60f)]
    public void Swung_and_let_go_in_open_air_no_joint_breaks_before_it_lands(float speed)
    {
        foreach (var kind in GameScenes.FigureKinds)
        {
            var t = ThrowRig.Throw(kind, ThrowTarget.OpenAir, speed);
            Assert.InRange(t.ReleaseSpeed, speed * 0.75f, speed * 1.35f);
            Assert.False(t.BrokeInHand, $"{t}: torn in the hand");
            Assert.True(t.AnyContactStep >= 0, $"{t}: never landed");
            if (!t.Whole) Assert.True(t.FirstBreakStep >= t.AnyContactStep, $"{t}: broke in the air, step {t.FirstBreakStep}, landed at {t.AnyContactStep}");
        }
    }
}
