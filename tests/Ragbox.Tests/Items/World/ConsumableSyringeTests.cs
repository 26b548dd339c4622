/*
 * Drives syringe items against figures in a simulated play scene and checks what each dose
 * changes, on which figures it has no effect, and when the needle turns. The dose tests build a
 * standing figure through ConsumableScene, lay a syringe on the floor beside it and use Inject to
 * carry it into the chest with the pointer. Inject reports where the dose first showed, and the
 * tests then read the figure's state, sounds and blood. The last two tests skip Inject: one lets a
 * syringe fall without a hand on it, the other holds one at a distance.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The six syringes pressed against figures of every kind and in every state the syringes tell apart.</summary>
public class ConsumableSyringeTests
{
    public static TheoryData<int, string> EverySyringeOnEveryKind()
    {
        // The number is both the value compared with the spric constants and the suffix of the
        // template name, so 3 lays "spric3".
        var data = new TheoryData<int, string>();
        for (int kind = 1; kind <= 6; kind++)
            foreach (var look in FigureLook.Kinds)
                data.Add(kind, look.Name);
        return data;
    }

    /// <summary>What the player sees of the figure, taken before and after a dose.</summary>
    private sealed record Look(Sprite?[] Sprites, Vector2[] Sizes)
    {
        /// <summary>
        /// Both arrays follow the order of childrens, so index i is the same body part in two looks
        /// taken at different times.
        /// </summary>
        public static Look Of(stick f) => new(
            f.childrens.Select(c => c.Entity.GetComponent<SpriteRenderer>()!.Sprite).ToArray(),
            f.childrens.Select(c => c.Entity.GetComponent<SpriteRenderer>()!.DrawSize).ToArray());
    }

    /// <summary>
    /// Skin numbers and model names do not run in parallel: skin 1 is compared with zombie2Real and
    /// skin 2 with zombie1Real, while any other number falls through to zombie3Real.
    /// </summary>
    private static Look ModelLook(SceneHarness h, int skin) => Look.Of((skin switch
    {
        1 => h.Display.zombie2Real,
        2 => h.Display.zombie1Real,
        _ => h.Display.zombie3Real,
    })!.GetComponent<stick>()!);

    /// <summary>
    /// Carries the syringe from where it lies to the figure's chest and on into it; returns how far
    /// the syringe was from the nearest body part on the step the dose showed (blood or a new skin),
    /// or NaN when nothing showed, and where the first blood appeared, from the syringe at that step (NaN when none did).
    /// </summary>
    private static (float distance, Vector2 blood) Inject(SceneHarness h, stick figure, Entity syringe)
    {
        // A change in any one of these values counts as the dose showing, so the same loop serves
        // syringes with quite different effects.
        var before = (figure.stay, figure.stickSkin, figure.joint, figure.deathing, splashes: h.Splashes());
        h.PressAt(syringe.Position);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(figure.Chest().Position);
        // NaN means nothing showed yet. Any less-than check on NaN is false, so a caller's
        // distance limit also fails when the dose never took effect.
        float at = float.NaN;
        var blood = new Vector2(float.NaN);
        for (int i = 1; i <= 60; i++)
        {
            // The pointer arrives at step 40 (step 20 is halfway) and then rests there until step
            // 60, giving the syringe time to catch up. The target is the chest position at the
            // start, not a moving one.
            h.Input.MoveTo(Vector2.Lerp(start, end, Math.Min(1f, i / 40f)));
            h.Step();
            if (float.IsNaN(at) && (figure.stay, figure.stickSkin, figure.joint, figure.deathing, h.Splashes()) != before)
                at = figure.childrens.Where(c => c.IsAlive).Min(c => Vector2.Distance(c.Entity.Position, syringe.Position));
            // Tracked apart from the distance, and only for the first splash. The search is by
            // name, so blood already in the room would be taken for this dose's.
            if (float.IsNaN(blood.X) && h.Scene.Roots.FirstOrDefault(r => r.Name == "blood(Clone)") is { } splash)
                blood = splash.Position - syringe.Position;
        }
        // Releasing at the pointer's current spot lets go without a further move.
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        return (at, blood);
    }

    [Theory]
    [MemberData(nameof(EverySyringeOnEveryKind))]
    public void Each_syringe_does_its_own_thing_to_a_standing_figure_of_each_kind_when_the_needle_gets_there(int kind, string figureKind)
    {
        var (h, figure) = ConsumableScene.WithFigure(figureKind);
        var syringe = h.Lay("spric" + kind, 3f, 0.12f);
        // Taken before the dose, because a new skin replaces the sprites being compared.
        var bare = Look.Of(figure);

        var (distance, blood) = Inject(h, figure, syringe);

        Assert.True(distance < 1.2f, $"the dose showed with the syringe {distance:0.00} from the figure");
        Assert.True(syringe.IsAlive, "a syringe is never used up");
        Assert.True(h.Audio.CountOf("inject") >= 1);
        // Exactly one splash, although the syringe stays pressed on the figure for the rest of the
        // carry.
        Assert.Single(h.Scene.Roots, r => r.Name == "blood(Clone)");
        // Where the needle went in: by the syringe, on the figure.
        Assert.True(blood.Length() < 0.8f, $"blood appeared {blood} from the syringe");
        var now = Look.Of(figure);
        switch (kind)
        {
            case spric.Kill:
                Assert.False(figure.stay);
                Assert.Equal(0, figure.health);
                Assert.Equal(1, h.Cries());
                Assert.Equal(bare.Sprites, now.Sprites);
                break;
            case spric.Zombie1 or spric.Zombie2 or spric.Zombie3:
                // Skins are numbered one below their syringe, so kind 2 gives skin 1.
                int skin = kind - 1;
                Assert.Equal(skin, figure.stickSkin);
                Assert.True(figure.stay);
                Assert.Equal(stick.MaxHealth, figure.health);
                Assert.Equal(ModelLook(h, skin).Sprites, now.Sprites);
                // The new skin is drawn at this figure's own build, not at the model's.
                for (int i = 0; i < bare.Sizes.Length; i++)
                    Assert.True(Vector2.Distance(bare.Sizes[i], now.Sizes[i]) < 1e-4f, $"part {i} drawn {now.Sizes[i]} instead of {bare.Sizes[i]}");
                break;
            case spric.TearApart:
                Assert.False(figure.joint);
                Assert.All(figure.childrens, c => Assert.Null(c.Entity.GetComponent<HingeJoint>()));
                Assert.Equal(1, h.Cries());
                h.StepSeconds(2.2f);
                Assert.False(figure.IsAlive);
                break;
            case spric.SlowDeath:
                Assert.True(figure.deathing);
                Assert.True(figure.stay);
                Assert.Equal(0, h.Cries());
                // The steps left in Inject after the dose also count towards this wait; by its end
                // exactly one tick of damage must have landed.
                h.StepSeconds(1.1f);
                Assert.Equal(stick.MaxHealth - stick.DeathTickDamage, figure.health);
                break;
        }
        h.AssertNoErrors();
    }

    public enum State { Dead, Skin1, SlowDeathRunning }

    /// <summary>
    /// Rows with acts set to true are states the syringe still affects: they expect one splash plus
    /// a new skin or loosened joints. The others expect sound alone.
    /// </summary>
    [Theory]
    [InlineData(spric.Kill, State.Dead, "Stick2", false)]
    [InlineData(spric.Zombie1, State.Skin1, "Stick3", false)]
    [InlineData(spric.Zombie2, State.Skin1, "Stick4", true)]
    [InlineData(spric.Zombie3, State.Dead, "Stick5", true)]
    [InlineData(spric.TearApart, State.Dead, "Stick6", true)]
    [InlineData(spric.SlowDeath, State.SlowDeathRunning, "stickman", false)]
    [InlineData(spric.SlowDeath, State.Dead, "stickman2", false)]
    public void A_syringe_on_a_figure_it_has_nothing_to_do_with_only_sounds(int kind, State state, string figureKind, bool acts)
    {
        var (h, figure) = ConsumableScene.WithFigure(figureKind);
        switch (state)
        {
            case State.Dead: figure.stayOff(); h.Step(90); break;
            case State.Skin1: figure.changeZombie1(); break;
            // The slow death is started without a syringe and left to run, so a second start would
            // show as a deathingCount lower than the one recorded below.
            case State.SlowDeathRunning: figure.deathing = true; h.StepSeconds(2.05f); break;
        }
        var syringe = h.Lay("spric" + kind, 3f, 0.12f);
        // Read after the syringe is laid, since laying it steps the scene and a running slow death
        // goes on meanwhile.
        var before = (figure.stay, figure.stickSkin, figure.joint, figure.deathing, figure.deathingCount, figure.health);
        int cries = h.Cries();

        Inject(h, figure, syringe);

        Assert.True(h.Audio.CountOf("inject") >= 1, "a held syringe always sounds");
        Assert.True(syringe.IsAlive);
        // This is the total in the room, not a difference, so it relies on the setup leaving no
        // blood behind.
        Assert.Equal(acts ? 1 : 0, h.Splashes());
        if (!acts)
        {
            // A running slow death cries on its own ticks.
            if (state != State.SlowDeathRunning) Assert.Equal(cries, h.Cries());
            var after = (figure.stay, figure.stickSkin, figure.joint, figure.deathing, figure.deathingCount, figure.health);
            // Only the count is compared here, because health may keep dropping during the carry.
            if (state == State.SlowDeathRunning)
                Assert.True(figure.deathingCount >= before.deathingCount, "the slow death was started over");
            else Assert.Equal(before, after);
        }
        else if (kind == spric.TearApart) Assert.False(figure.joint); // a limp figure still comes apart
        else Assert.Equal(kind - 1, figure.stickSkin);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_syringe_that_falls_on_a_figure_injects_nothing_and_is_silent()
    {
        var (h, figure) = ConsumableScene.WithFigure();
        // Never pressed with the pointer, so any contact on the way down happens without a hand on
        // it.
        var syringe = h.Spawn("spric1", figure.Head().Position + new Vector2(0, 1.2f));
        h.Step(120);
        Assert.True(figure.stay);
        Assert.Equal(0, h.Audio.CountOf("inject"));
        Assert.Equal(0, h.Splashes());
        Assert.True(syringe.IsAlive);
    }

    [Fact]
    public void A_held_syringe_points_its_needle_at_the_nearest_body_part()
    {
        var (h, figure) = ConsumableScene.WithFigure();
        var syringe = h.Lay("spric2", 3.5f, 0.12f);
        h.PressAt(syringe.Position);
        // Lifts the syringe clear of the floor while keeping it well to the side of the figure;
        // the steps that follow give it time to turn.
        h.DragTo(syringe.Position + new Vector2(0, 1.5f), 20);
        h.Step(10);
        var nearest = h.Display.getNearestStick(syringe.Position)!;
        var toTarget = Vector2.Normalize(nearest.Position - syringe.Position);
        float r = syringe.Rotation * MathF.PI / 180f;
        // At rotation 0 this gives (0, -1), straight down; at 90 degrees it gives (1, 0).
        var needle = new Vector2(MathF.Sin(r), -MathF.Cos(r)); // the local -y axis
        // A dot product of 0.995 between unit vectors allows an error of a little under 6 degrees.
        Assert.True(Vector2.Dot(needle, toTarget) > 0.995f, $"needle {needle} vs target {toTarget}");
        Assert.Equal(0, h.Audio.CountOf("inject"));
    }
}
