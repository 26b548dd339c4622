using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>Lava, spikes and the vent tear a whole figure apart where it touches them, once; the pieces go 2 s later.</summary>
public class HazardTearTests
{
    /// <summary>Template, how high its body's centre sits above the floor, and the top of its tearing zone above the floor.</summary>
    public static TheoryData<string, float, float, bool> Cases()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (bool limp in new[] { false, true })
        {
            data.Add("lava", 0.43f, 0.96f, limp);
            data.Add("siljci", 0.26f, 0.5f, limp);
            data.Add("vent", 0.6f, 1.25f, limp);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_whole_figure_is_torn_apart_on_touching_it_once_and_removed_two_seconds_later(string template, float centre, float zoneTop, bool limp)
    {
        var h = ExplosiveScene.Empty();
        var hazard = h.Spawn(template, new Vector2(0, RoomBuilder.FloorTop + centre + 0.02f));
        h.Step(30);
        float top = RoomBuilder.FloorTop + zoneTop;
        // Feet half a unit over the zone: the figure drops in, standing up or in a heap.
        var root = h.PlaceFigure("Stick5", new Vector2(0, top + 0.5f));
        var figure = SceneHarness.StickOf(root);
        if (limp) figure.stayOff();
        h.Step();
        float lowestAtStart = figure.childrens.Min(c => c.Entity.Position.Y);
        Assert.True(figure.joint);
        Assert.Equal(0, h.DeathCries());

        double? tornAt = null, goneAt = null;
        int tears = 0;
        float lowestAtTear = float.NaN;
        bool wasWhole = true;
        var bloodSeen = new HashSet<long>();
        Vector2? firstBlood = null;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            h.Step();
            double now = h.Scene.Time.GameTime;
            if (root.IsAlive && wasWhole && !figure.joint)
            {
                tears++;
                tornAt ??= now;
                lowestAtTear = figure.childrens.Where(c => c.IsAlive).Min(c => c.Entity.Position.Y);
                Assert.False(figure.stay);
                Assert.Equal(0, HazardScene.Hinges(figure));
                Assert.True(figure.timer);
            }
            if (root.IsAlive) wasWhole = figure.joint;
            if (tornAt != null && goneAt == null && !root.IsAlive) goneAt = now;
            foreach (var r in h.Scene.Roots)
                if (r.Name == "blood(Clone)" && bloodSeen.Add(r.Id)) firstBlood ??= r.Position;
        }

        Assert.Equal(1, tears);
        Assert.NotNull(tornAt);
        // Torn as its soles reached the zone, half a unit down: not on the way, not after sinking in.
        Assert.InRange(lowestAtStart - lowestAtTear, 0.45f, 0.62f);
        Assert.NotNull(goneAt);
        Assert.InRange(goneAt!.Value - tornAt!.Value, stick.RemovalDelay, stick.RemovalDelay + SceneHarness.Frame + 1e-4);
        // Never again: one cry and one of the hazard's own marks, although the pieces lay in it for 2 s.
        Assert.Equal(1, h.DeathCries());
        int bloodMade = bloodSeen.Count;
        switch (template)
        {
            case "lava":
                Assert.Equal(1, h.Audio.CountOf("lava_hiss"));
                Assert.Equal(0, bloodMade);
                break;
            default:
                // Spilled at the part that touched: over the hazard, at its top.
                Assert.Equal(1, bloodMade);
                Assert.InRange(firstBlood!.Value.X, -1.2f, 1.2f);
                Assert.InRange(firstBlood.Value.Y, top - 1f, top + 0.8f);
                break;
        }
        Assert.True(hazard.IsAlive);
        h.AssertNoErrors();
    }
}
