using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The rocket battery and its missiles on real physics: the click, the volley's timing and forces, the blasts.</summary>
public class RocketTests(ITestOutputHelper output)
{
    private const float BatteryHalf = 0.45f;

    private static bool IsBlast(Entity e) => e.Name == "explosion(Clone)" && e.LocalScale.X == bureExplode.EffectScale;

    [Fact]
    public void A_click_fires_four_missiles_0_4_s_apart_with_falling_force_and_each_bursts_once_on_what_it_meets()
    {
        var h = ExplosiveScene.Empty();
        var battery = h.SpawnOnFloor("raketniSistem1", 22f, BatteryHalf);
        var row = new[] { -6f, -2f, 2f, 6f, 10f, 14f }.Select(x => SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(x, RoomBuilder.FloorTop)))).ToArray();
        h.Step(40);
        var rule = battery.GetComponent<RaketniSistem>()!;
        rule.raketa!.AddComponent(new RocketProbe());

        h.PressAt(battery.Position);
        // The click lands on the release frame; the volley's time starts after it.
        h.ReleaseAt(battery.Position);
        double clickedAt = h.Scene.Time.GameTime;

        var seen = new Dictionary<long, (Entity m, double at, Vector2 v, int left)>();
        var burstAt = new Dictionary<long, Vector2>();
        var blasts = new HashSet<long>();
        for (int frame = 0; frame < 300; frame++)
        {
            h.Step();
            foreach (var r in h.Scene.Roots)
            {
                if (r.Name == "missile1(Clone)" && !seen.ContainsKey(r.Id)) seen[r.Id] = (r, h.Scene.Time.GameTime, Vector2.Zero, rule.d);
                if (IsBlast(r)) blasts.Add(r.Id);
            }
            // The launch push acts in the first physics step after the missile appears.
            foreach (var (id, s) in seen.ToArray())
                if (s.v == Vector2.Zero && s.m.Body!.Velocity != Vector2.Zero) seen[id] = s with { v = s.m.Body.Velocity };
            foreach (var (id, s) in seen)
                if (!burstAt.ContainsKey(id) && s.m.GetComponent<Missile>() is { exploded: true }) burstAt[id] = s.m.Position;
        }

        var shots = seen.Values.OrderBy(s => s.at).ToArray();
        Assert.Equal(4, shots.Length);
        Assert.Equal(0, rule.d);
        Assert.False(rule.fireGo);
        for (int i = 0; i < shots.Length; i++)
        {
            // Each missile on the first frame past another 0.4 s of game time.
            double wait = shots[i].at - (i == 0 ? clickedAt : shots[i - 1].at);
            Assert.InRange(wait, RaketniSistem.Interval, RaketniSistem.Interval + SceneHarness.Frame + 1e-4);
            // Its first step's push: the named force for the missiles left, at our share, for one step.
            float mass = shots[i].m.GetComponent<RigidBody>()!.Mass;
            float expected = RaketniSistem.LaunchForce(shots[i].left) * RaketniSistem.ForceScale * 0.02f / mass;
            var v = shots[i].v;
            output.WriteLine($"missile {i}: mass {mass} left {shots[i].left} speed {v.Length():0.00} expected {expected:0.00} burst at {(burstAt.TryGetValue(shots[i].m.Id, out var b) ? b.ToString() : "-")}");
            Assert.InRange((v - new Vector2(0, -9.81f * 0.02f)).Length(), expected * 0.97f, expected * 1.03f);
            // Thrown away from the point above the pivot: left and up from where it appeared.
            Assert.True(v.X < 0 && v.Y > 0, $"missile {i} flew {v}");
        }
        Assert.Equal(new[] { 3, 2, 1, 0 }, shots.Select(s => s.left));
        float[] speeds = shots.Select(s => s.v.Length()).ToArray();
        Assert.True(speeds[0] > speeds[1] && speeds[1] > speeds[2] && MathF.Abs(speeds[2] - speeds[3]) < 0.05f);

        // Every missile went off once, none at the battery, and every blast has its missile.
        Assert.Equal(4, burstAt.Count);
        Assert.Equal(4, blasts.Count);
        foreach (var s in shots)
        {
            // It never touched its battery, and what set it off belongs to something else.
            var touched = s.m.GetComponent<RocketProbe>()!.Begun;
            Assert.DoesNotContain(touched, c => c.other.Entity == battery || c.other.Entity.Parent == battery);
            Assert.NotNull(touched.First().other.Entity.Parent);
        }
        Assert.Contains(row, f => !f.stay);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(1, 0f, true)]     // a quick click
    [InlineData(15, 0f, true)]    // held for a quarter of a second: still a click
    [InlineData(24, 0f, false)]   // held 0.4 s: a grab, not a click
    [InlineData(6, 1.5f, false)]  // quick, but dragged away
    public void Only_a_quick_click_without_a_drag_starts_the_volley(int heldFrames, float dragBy, bool fires)
    {
        var h = ExplosiveScene.Empty();
        var battery = h.SpawnOnFloor("raketniSistem2", 10f, BatteryHalf);
        h.Step(30);
        var rule = battery.GetComponent<RaketniSistem>()!;
        var at = battery.Position;
        h.PressAt(at);
        if (dragBy > 0) h.DragTo(at + new Vector2(0, dragBy), heldFrames);
        else h.Step(heldFrames - 1);
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        h.StepSeconds(0.5f);
        Assert.Equal(fires, rule.d < 4);
        Assert.Equal(fires, h.Scene.Roots.Any(r => r.Name == "missile2(Clone)"));
    }

    public static TheoryData<string, float[], float[], int[]> RepeatedClicks() => new()
    {
        // A second click 0.2 s into the volley: a second chain beside the first, on the one count,
        // each ending after the missile that empties it; five missiles in all.
        { "second click during the volley", new[] { 0f, 0.2f }, new[] { 0.4f, 0.6f, 0.8f, 1.0f, 1.2f }, new[] { 3, 2, 1, 0, -1 } },
        // Three clicks: three chains, six missiles.
        { "three clicks", new[] { 0f, 0.1f, 0.2f }, new[] { 0.4f, 0.5f, 0.6f, 0.8f, 0.9f, 1.0f }, new[] { 3, 2, 1, 0, -1, -2 } },
        // Once the volley is over a click fires one more, at the weakest force.
        { "a click after the volley", new[] { 0f, 2f }, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 2.4f }, new[] { 3, 2, 1, 0, -1 } },
    };

    [Theory]
    [MemberData(nameof(RepeatedClicks))]
    public void Each_click_starts_a_chain_that_shares_the_battery_s_count(string claim, float[] clicks, float[] firedAt, int[] left)
    {
        var h = ExplosiveScene.Empty();
        var battery = h.SpawnOnFloor("raketniSistem1", 22f, BatteryHalf);
        h.Step(40);
        var rule = battery.GetComponent<RaketniSistem>()!;
        var at = battery.Position;
        double start = -1;
        var shots = new List<(double at, int left)>();
        var seen = new HashSet<long>();
        int next = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            double now = start < 0 ? 0 : h.Scene.Time.GameTime - start;
            if (next < clicks.Length && now >= clicks[next] - 1e-4)
            {
                // A click is a press and a release on the item; the chain's time starts after the release.
                h.PressAt(at);
                h.ReleaseAt(at);
                if (start < 0) start = h.Scene.Time.GameTime;
                next++;
                continue;
            }
            h.Step();
            foreach (var r in h.Scene.Roots)
                if (r.Name == "missile1(Clone)" && seen.Add(r.Id)) shots.Add((h.Scene.Time.GameTime - start, rule.d));
        }
        output.WriteLine($"{claim}: " + string.Join(", ", shots.Select(s => $"{s.at:0.000}s left {s.left}")));
        Assert.Equal(left, shots.Select(s => s.left));
        // Each on the first frame past its chain's 0.4 s (the clicks' own frames lag the plan by up to three frames).
        for (int i = 0; i < firedAt.Length; i++)
            Assert.InRange(shots[i].at, firedAt[i], firedAt[i] + 4 * SceneHarness.Frame + 1e-4);
        Assert.False(rule.fireGo);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_missile_that_meets_the_wall_and_the_floor_in_one_step_bursts_once_there_and_kills_the_plain_figure_beside()
    {
        var h = ExplosiveScene.Empty();
        var plain = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(-26f, RoomBuilder.FloorTop)));
        var other = SceneHarness.StickOf(h.PlaceFigure("Stick5", new Vector2(-24f, RoomBuilder.FloorTop)));
        h.Step(30);
        // Lying on its side, just off the corner, closing on the wall and the floor equally fast.
        var corner = new Vector2(-RoomBuilder.WallInnerX, RoomBuilder.FloorTop);
        var missile = h.Spawn("missile3", corner + new Vector2(0.45f + 0.05f, 0.13f + 0.05f));
        missile.Rotation = 90f;
        var probe = missile.AddComponent(new RocketProbe());
        missile.Body!.Velocity = new Vector2(-8f, -8f);
        int audioBefore = h.Audio.CountOf("explosion");
        var blasts = new HashSet<long>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            foreach (var r in h.Scene.Roots) if (IsBlast(r)) blasts.Add(r.Id);
        }

        var busiest = probe.Busiest(c => c.Entity.Parent != null);
        Assert.True(busiest.count >= 2, "the wall and the floor were met in one step");
        Assert.True(missile.GetComponent<Missile>()!.exploded);
        var blast = Assert.Single(blasts);
        Assert.Equal(1, h.Audio.CountOf("explosion") - audioBefore);
        Assert.False(missile.GetComponent<Collider>()!.Enabled);
        Assert.False(plain.stay);
        Assert.True(other.stay, "the missile kills only the plain kinds");
        h.AssertNoErrors();
    }
}
