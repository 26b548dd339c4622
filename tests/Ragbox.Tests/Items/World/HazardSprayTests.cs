using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.World;

/// <summary>The spray bottle held next to a figure: it aims, and puffs every 1.5 s while it stays held.</summary>
public class HazardSprayTests
{
    /// <summary>
    /// Grab schedule (seconds after the first press: "r" releases, "g" grabs again) and the puffs it
    /// gives: "k+s" is s seconds after press k (0 the first press, 1 the first grab again, ...).
    /// </summary>
    public static TheoryData<string, string, string> Schedules => new()
    {
        { "held throughout", "", "0+1.5 0+3.0 0+4.5" },
        { "let go before the first puff", "r1.0", "" },
        { "let go and grabbed again within the cycle: still one cycle", "r0.5 g1.0", "0+1.5 0+3.0 0+4.5" },
        { "let go after a puff, the cycle ends; a new grab starts a new one", "r2.0 g3.5", "0+1.5 1+1.5" },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Puffs_come_every_one_and_a_half_seconds_of_holding_and_hurt_the_figure_it_aims_at(string name, string schedule, string puffsWanted)
    {
        var h = ExplosiveScene.Empty();
        // Any kind: the spray does not tell figures apart.
        var root = h.PlaceFigure("stickman", new Vector2(1.3f, RoomBuilder.FloorTop));
        var figure = SceneHarness.StickOf(root);
        var grabAt = new Vector2(0f, RoomBuilder.FloorTop + 2.1f);
        var bottle = h.Spawn("cif", grabAt);
        var zone = bottle.GetChild(1);
        var cif = bottle.GetComponent<Cif>()!;
        h.Step(20);
        Assert.False(zone.ActiveSelf);

        var steps = schedule.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => (grab: s[0] == 'g', at: double.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var wanted = puffsWanted.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => (press: s[0] - '0', after: double.Parse(s[2..], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        h.PressAt(bottle.Position);
        double start = h.Scene.Time.GameTime;
        var presses = new List<double> { 0 };
        var puffs = new List<double>();
        var aimErrors = new List<float>();
        int openFrames = 0, maxOpenRun = 0, run = 0, criesBefore = h.DeathCries();
        bool criedOutsidePuffs = false;
        int next = 0;
        while (h.Scene.Time.GameTime - start < 5.3)
        {
            double t = h.Scene.Time.GameTime - start;
            if (next < steps.Count && t >= steps[next].at)
            {
                if (steps[next].grab)
                {
                    h.PressAt(bottle.Position);
                    presses.Add(h.Scene.Time.GameTime - start);
                }
                else h.ReleaseAt(bottle.Position);
                next++;
                continue;
            }
            bool wasOpen = zone.ActiveSelf;
            int cries = h.DeathCries();
            h.Step();
            if (zone.ActiveSelf)
            {
                openFrames++;
                maxOpenRun = Math.Max(maxOpenRun, ++run);
                if (!wasOpen)
                {
                    puffs.Add(h.Scene.Time.GameTime - start);
                    var target = h.Display.getNearestStick(bottle.Position)!;
                    var d = target.Position - bottle.Position;
                    float want = MathF.Atan2(d.Y, d.X) * Cif.RadToDeg;
                    aimErrors.Add(MathF.Abs(((bottle.Rotation - want) % 360 + 540) % 360 - 180));
                }
            }
            else run = 0;
            if (h.DeathCries() > cries && !zone.ActiveSelf) criedOutsidePuffs = true;
        }

        Assert.True(wanted.Length == puffs.Count, $"{name}: puffs at {string.Join(", ", puffs.Select(p => p.ToString("0.000")))}");
        for (int i = 0; i < wanted.Length; i++)
        {
            double due = presses[wanted[i].press] + wanted[i].after;
            // Strict timers: each wait ends on the first frame past it, so a puff may come a frame late per wait.
            int waits = (int)Math.Round(wanted[i].after / Cif.PuffInterval);
            Assert.InRange(puffs[i], due - 1e-4, due + waits * SceneHarness.Frame + 1e-4);
        }
        // Each puff: the nozzle on the nearest part, the zone open 0.1 s, the figure hurt by 2 with a cry.
        Assert.All(aimErrors, e => Assert.True(e < 1f, $"aimed {e:0.0} degrees off"));
        Assert.InRange(maxOpenRun, 0, (int)MathF.Ceiling(Cif.ZoneOpen / SceneHarness.Frame) + 1);
        Assert.Equal(stick.MaxHealth - Cif.Damage * wanted.Length, figure.health);
        Assert.True(h.DeathCries() - criesBefore >= wanted.Length);
        Assert.False(criedOutsidePuffs, "a cry while the zone was shut");
        Assert.Equal(wanted.Length, h.Audio.CountOf("spray_puff"));
        Assert.True(figure.stay);
        h.AssertNoErrors();
    }
}
