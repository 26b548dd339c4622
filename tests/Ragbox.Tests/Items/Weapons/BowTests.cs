/*
 * Holds the bow with a simulated pointer and follows its arrows, which are found among the scene's
 * roots by the name "strela(Clone)". Both tests wait 1.3 s after spawning the bow, press on it,
 * then step frame by frame and measure game time from the grab. The first follows one arrow from
 * loosing to removal, the second counts arrows when the grab is or is not repeated.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The bow held by the pointer on real physics: drawing, aiming, the arrow's flight, strike and removal.</summary>
public class BowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_held_bow_aims_at_the_figure_and_its_arrow_leaves_without_touching_it_strikes_once_and_is_gone_after_5_s()
    {
        var h = ExplosiveScene.Empty();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(6f, RoomBuilder.FloorTop)));
        var bow = h.Spawn("luk", new Vector2(-2f, -3.5f));
        // Past the first second, so only the grab's own chain looses arrows.
        h.StepSeconds(1.3f);
        var rule = bow.GetComponent<Luk>()!;
        var sprite = bow.GetComponent<SpriteRenderer>()!;
        Assert.Same(h.Display.luk[0], sprite.Sprite);
        Assert.Empty(rule.chains);
        // The probe goes on the arrow the bow copies from, before anything is loosed, so the
        // flying copy carries one from its first frame.
        rule.strela!.AddComponent(new RocketProbe());
        int healthBefore = figure.health;

        h.PressAt(bow.Position);
        double grabbedAt = h.Scene.Time.GameTime;
        Assert.Same(h.Display.luk[1], sprite.Sprite);
        Assert.True(bow.GetChild(0).ActiveSelf, "drawn: the nocked arrow shows");
        Entity? arrow = null;
        double loosedAt = 0;
        Vector2 bowAtLoose = default;
        // Ninety frames are 1.5 s, enough to pass the expected mark at 1 s and still end if no
        // arrow comes.
        for (int i = 0; i < 90 && arrow == null; i++)
        {
            h.Step();
            arrow = h.Scene.Roots.FirstOrDefault(r => r.Name == "strela(Clone)");
            if (arrow != null)
            {
                loosedAt = h.Scene.Time.GameTime;
                bowAtLoose = bow.Position;
            }
        }
        Assert.NotNull(arrow);
        // Released where the pointer already is, so the bow is not dragged, and well before a
        // second arrow is due.
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        output.WriteLine($"loosed {loosedAt - grabbedAt:0.000}s after the grab, bow turned {bow.Rotation:0.0}");
        Assert.InRange(loosedAt - grabbedAt, 1.0, 1.0 + 2 * SceneHarness.Frame + 1e-4);
        // Turned to the nearest figure part: right and a little down.
        Assert.InRange(rule.rot_z, -30f, 10f);

        var probe = arrow!.GetComponent<RocketProbe>()!;
        var strike = arrow.GetComponent<Strela>()!;
        Assert.Same(bow, strike.father);
        double? struckAt = null;
        // The 6 s limit lies beyond the arrow's lifetime, so an arrow that is never removed ends
        // the loop and fails the range check on goneAt.
        while (arrow.IsAlive && h.Scene.Time.GameTime - loosedAt < 6)
        {
            h.Step();
            if (struckAt == null && strike.contact) struckAt = h.Scene.Time.GameTime;
            if (arrow.IsAlive && h.Scene.Time.GameTime - loosedAt < 4.9) Assert.True(arrow.IsAlive);
        }
        double goneAt = h.Scene.Time.GameTime;

        Assert.DoesNotContain(probe.Begun, b => b.other.Entity == bow);
        Assert.NotNull(struckAt);
        Assert.True(struckAt - loosedAt < 0.5, "the arrow flies straight to the figure");
        // Struck once: 4 health, whatever else it touched afterwards.
        Assert.Equal(healthBefore - Strela.Damage, figure.health);
        // Several parts of the figure may be touched, so contacts are only required to exist,
        // while the health check above proves that one of them counted.
        Assert.True(probe.Begun.Count(b => b.other.Entity.Parent == figure.Entity) >= 1);
        Assert.InRange(goneAt - loosedAt, Strela.Lifetime - SceneHarness.Frame, Strela.Lifetime + 2 * SceneHarness.Frame);
        // Let go, the bow relaxes and its chain ends at the next mark.
        Assert.Same(h.Display.luk[0], sprite.Sprite);
        Assert.False(bow.GetChild(0).ActiveSelf);
        Assert.Empty(rule.chains);
        // The spent arrow is added by hand in case it has left the roots, and Distinct merges it
        // if not; a second arrow would make two entries.
        Assert.Single(h.Scene.Roots.Where(r => r.Name == "strela(Clone)").Append(arrow).Distinct());
        h.AssertNoErrors();
    }

    /// <summary>
    /// One chain looses at about 1 s and 2 s, giving 2 arrows. Regrabbing at about 0.7 s comes
    /// before the first chain's mark, so that chain lives on and a second adds arrows at about 1.7
    /// s and 2.7 s, giving 4.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void Let_go_and_grabbed_again_within_a_second_the_bow_runs_two_chains_and_looses_twice_as_often(bool regrab, int arrows)
    {
        var h = ExplosiveScene.Empty();
        h.PlaceFigure("Stick3", new Vector2(7f, RoomBuilder.FloorTop));
        var bow = h.Spawn("luk", new Vector2(-2f, -3.5f));
        h.StepSeconds(1.3f);
        // Arrows stay in the scene for many frames, so ids are kept in a set to count each one
        // once.
        var loosed = new HashSet<long>();
        void Count()
        {
            foreach (var r in h.Scene.Roots) if (r.Name == "strela(Clone)") loosed.Add(r.Id);
        }

        h.PressAt(bow.Position);
        double grabbedAt = h.Scene.Time.GameTime;
        // Stopping at 2.85 s takes in the last arrow of the second chain but not the first chain's
        // third at 3 s.
        while (h.Scene.Time.GameTime - grabbedAt < 2.85)
        {
            double t = h.Scene.Time.GameTime - grabbedAt;
            // The window is one frame wide and the 0.2 s pause moves time past it, so the regrab
            // happens once.
            if (regrab && t >= 0.5 && t < 0.5 + SceneHarness.Frame)
            {
                h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
                h.StepSeconds(0.2f);
                h.PressAt(bow.Position);
            }
            h.Step();
            Count();
        }

        Assert.Equal(arrows, loosed.Count);
        Assert.Equal(regrab ? 2 : 1, bow.GetComponent<Luk>()!.chains.Count);
        h.AssertNoErrors();
    }
}
