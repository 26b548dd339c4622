using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The swung weapons and the nunchaku, held with the pointer and swung into figures.</summary>
public class MeleeTests
{
    private static readonly Vector2 SwingCentre = new(0, RoomBuilder.FloorTop + 2f);

    /// <summary>A figure standing within the weapon's reach of the swing centre, and the weapon grabbed at its grip and brought there.</summary>
    private static (SceneHarness h, stick figure, Entity weapon) HeldBeside(string weapon, float gripOffset, float figureX, bool limp = false)
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(figureX, RoomBuilder.FloorTop)));
        var item = h.SpawnOnFloor(weapon, -1f, 0.15f);
        // The weapon has to settle first: the grip is found by adding an unrotated X offset to its
        // position, which only fits a weapon lying level.
        h.Step(40);
        if (limp)
        {
            // Going limp gets 90 steps of its own before the grab, which keeps the collapse apart
            // from the speeds measured during the swing.
            figure.stayOff();
            h.Step(90);
        }
        h.PressAt(item.Position + new Vector2(gripOffset, 0));
        // A press that missed would leave the hand empty, and a test expecting no harm would then
        // pass without a weapon.
        Assert.Same(item, h.Display.pressedInst);
        h.DragTo(SwingCentre, 20);
        return (h, figure, item);
    }

    /// <summary>The hand circles the swing centre, about three turns a second, so the weapon whips round through the figure.</summary>
    private static void Whip(SceneHarness h, int frame) =>
        h.PointerTo(SwingCentre + new Vector2(MathF.Cos(frame * 0.35f), MathF.Sin(frame * 0.35f)) * 0.6f);

    /// <summary>
    /// The pattern "cry1" or "cry2" is matched as one unit, so the entity name must fit for both
    /// clips. The count covers the whole audio history, which is why callers compare it with an
    /// earlier count.
    /// </summary>
    private static int Cries(SceneHarness h, stick figure) =>
        h.Audio.History.Count(p => p.Entity == figure.Entity.Name && p.Clip is "cry1" or "cry2");

    /// <summary>
    /// Measures to the positions of the parts, not to their edges, and skips children without a
    /// body. At least one part must have a body, since Min throws on an empty sequence.
    /// </summary>
    private static float NearestPart(stick figure, Vector2 p) =>
        figure.Entity.Children.Where(c => c.Body != null).Min(c => Vector2.Distance(c.Position, p));

    [Theory]
    [InlineData("pendrek", -0.6f, 2f, false)]
    [InlineData("makaze", -0.3f, 1.5f, false)]
    [InlineData("sok", 0f, 1.1f, true)]
    [InlineData("pegla", -0.2f, 1.35f, true)]
    public void A_whip_faster_than_450_degrees_a_second_knocks_the_figure_away_and_hurts_or_kills_it_where_it_lands(string weapon, float grip, float figureX, bool kills)
    {
        var (h, figure, item) = HeldBeside(weapon, grip, figureX);
        var pendrek = item.GetComponent<Pendrek>()!;
        int blood = h.Scene.Roots.Count(r => r.Name == "blood(Clone)");
        int cries = Cries(h, figure);
        float chestX = figure.Entity.GetChild(1).Position.X;
        int hitFrame = -1;
        // At 0.35 radians a frame, 120 frames make 42 radians, between six and seven turns. The
        // loop ends on the frame of the first hit, so a second one cannot add to the damage or
        // cries checked below.
        for (int i = 0; i < 120 && hitFrame < 0; i++)
        {
            Whip(h, i);
            h.Step();
            // A hit shows either as lost health or as the figure no longer standing; until one of
            // them happens there is nothing to check.
            if (figure.health == stick.MaxHealth && figure.stay) continue;
            hitFrame = i;
            // The hit lands as the weapon, spinning fast, reaches the figure.
            Assert.True(MathF.Abs(pendrek.spinBeforeStep) > Pendrek.MinSpin, $"hit at {pendrek.spinBeforeStep:F0} degrees a second");
            Assert.True(NearestPart(figure, item.Position) < 1.4f, $"hit from {NearestPart(figure, item.Position):F2} away");
        }
        Assert.True(hitFrame >= 0, "the whip never hit");
        Assert.Equal(!kills, figure.stay);
        if (!kills)
        {
            Assert.Equal(stick.MaxHealth - Pendrek.Damage, figure.health);
            Assert.True(h.Scene.Roots.Count(r => r.Name == "blood(Clone)") > blood, "no blood at the hit");
        }
        Assert.Equal(cries + 1, Cries(h, figure));
        Assert.Contains(h.Audio.History, p => p.Entity == item.Name);
        Assert.True(item.GetComponent<Pendrek>()!.hitSparks!.AliveCount > 0, "no sparks at the hit");
        // Knocked away from the weapon, whole: the knock itself tears nothing.
        h.Step(6);
        // The difference is signed: the figure stands to the right of the swing centre at X 0, so
        // being knocked away means a larger X.
        Assert.True(figure.Entity.GetChild(1).Position.X - chestX > 0.15f, "the figure was not knocked away");
        if (!kills) Assert.True(figure.stay && figure.joint);
        h.AssertNoErrors();
    }

    /// <summary>
    /// A whip meets two to four parts of the figure in the step it lands; that is one hit, and the
    /// chest is thrown back at one knock's speed (about 8.5 units a second, with what the swung
    /// weapon's own weight adds), not at two to four (18 to 33).
    /// </summary>
    [Theory]
    [InlineData("pendrek", -0.6f, 2f)]
    [InlineData("makaze", -0.3f, 1.5f)]
    [InlineData("sok", 0f, 1.1f)]
    [InlineData("pegla", -0.2f, 1.35f)]
    public void A_hit_knocks_the_figure_once_however_many_of_its_parts_the_swing_meets(string weapon, float grip, float figureX)
    {
        var (h, figure, item) = HeldBeside(weapon, grip, figureX);
        var chest = figure.Entity.GetChild(1);
        int hitFrame = -1;
        for (int i = 0; i < 120 && hitFrame < 0; i++)
        {
            Whip(h, i);
            h.Step();
            if (figure.health < stick.MaxHealth || !figure.stay) hitFrame = i;
        }
        Assert.True(hitFrame >= 0, "the whip never hit");
        // Let go at once, so the hand's own shove after the hit does not count.
        h.ReleaseAt(h.Scene.MainCamera!.Entity.Position);
        float fastest = chest.Body!.Velocity.Length();
        for (int i = 0; i < 3; i++)
        {
            h.Step();
            fastest = MathF.Max(fastest, chest.Body.Velocity.Length());
        }
        Assert.InRange(fastest, 3f, 15f);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("pendrek", -0.6f, 2f)]
    [InlineData("pegla", -0.2f, 1.35f)]
    public void A_slow_drag_through_a_figure_does_nothing(string weapon, float grip, float figureX)
    {
        var (h, figure, item) = HeldBeside(weapon, grip, figureX);
        var pendrek = item.GetComponent<Pendrek>()!;
        int cries = Cries(h, figure);
        h.Step(40); // the hand holds still until the weapon hangs quietly
        float maxSpin = 0, closest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            // The hand moves 0.03 a frame and ends 2.97 to the right of the centre, beyond both
            // starting places, 2 and 1.35.
            h.PointerTo(SwingCentre + new Vector2(i * 0.03f, 0));
            h.Step();
            maxSpin = MathF.Max(maxSpin, MathF.Abs(pendrek.spinBeforeStep));
            closest = MathF.Min(closest, NearestPart(figure, item.Position));
        }
        // This and the next check keep the test honest: the weapon did come close, and it stayed
        // at or under the spin limit while doing so.
        Assert.True(closest < 0.8f, $"the drag never reached the figure ({closest:F2})");
        Assert.True(maxSpin <= Pendrek.MinSpin, $"spun at {maxSpin:F0} degrees a second");
        Assert.Equal(stick.MaxHealth, figure.health);
        Assert.True(figure.stay);
        Assert.Equal(cries, Cries(h, figure));
        h.AssertNoErrors();
    }

    [Fact]
    public void A_whip_on_a_limp_figure_only_knocks_it()
    {
        // A limp figure folds up where it falls: it is stood nearer the swing than the standing
        // ones, so what lies there is within the whip's reach.
        var (h, figure, item) = HeldBeside("pendrek", -0.6f, 1.2f, limp: true);
        int cries = Cries(h, figure);
        int blood = h.Scene.Roots.Count(r => r.Name == "blood(Clone)");
        float fastest = 0;
        for (int i = 0; i < 120; i++)
        {
            Whip(h, i);
            h.Step();
            foreach (var part in figure.Entity.Children)
                if (part.Body != null) fastest = MathF.Max(fastest, part.Body.Velocity.Length());
        }
        Assert.True(fastest > 6f, $"never knocked (fastest part {fastest:F1})");
        Assert.Equal(0, figure.health);
        Assert.Equal(cries, Cries(h, figure));
        Assert.Equal(blood, h.Scene.Roots.Count(r => r.Name == "blood(Clone)"));
        h.AssertNoErrors();
    }
}
