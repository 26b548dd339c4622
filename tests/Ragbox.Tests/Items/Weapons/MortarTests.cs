using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>The mortar's firing cycle on real physics: when each shell leaves, which way, and where it bursts.</summary>
public class MortarTests(ITestOutputHelper output)
{
    [Fact]
    public void A_click_fires_right_then_left_and_each_shell_bursts_once_where_it_lands_killing_the_figures_there()
    {
        var h = ExplosiveScene.Empty();
        var mortar = h.SpawnOnFloor("minobacac", 0f, 0.88f);
        var left = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(-7f, RoomBuilder.FloorTop)));
        var right = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(7f, RoomBuilder.FloorTop)));
        h.Step(40);
        var rule = mortar.GetComponent<minobacac>()!;
        var sprite = mortar.GetComponent<SpriteRenderer>()!;
        var sprites = h.Display.spritesMinobacacRaketa;
        rule.raketa!.AddComponent(new RocketProbe());

        h.PressAt(mortar.Position);
        h.ReleaseAt(mortar.Position);
        double clickedAt = h.Scene.Time.GameTime;
        Assert.True(rule.go);

        var shells = new Dictionary<long, (Entity e, double at, Vector2 from, Vector2 v)>();
        var bursts = new Dictionary<long, (double at, Vector2 where)>();
        var shown = new List<int>();
        int blasts = 0;
        var counted = new HashSet<long>();
        for (int frame = 0; frame < 300; frame++)
        {
            h.Step();
            int s = Array.IndexOf(sprites, sprite.Sprite);
            if (shown.Count == 0 || shown[^1] != s) shown.Add(s);
            foreach (var r in h.Scene.Roots)
            {
                if (r.Name == "minobacacRaketa(Clone)" && !shells.ContainsKey(r.Id)) shells[r.Id] = (r, h.Scene.Time.GameTime, r.Position, Vector2.Zero);
                if (r.Name == "explosion(Clone)" && counted.Add(r.Id)) blasts++;
            }
            foreach (var (id, sh) in shells.ToArray())
            {
                if (sh.v == Vector2.Zero && sh.e.IsAlive && sh.e.Body!.Velocity != Vector2.Zero) shells[id] = sh with { v = sh.e.Body.Velocity };
                if (!bursts.ContainsKey(id) && sh.e.GetComponent<minobacacRaketa>() is { exploded: true }) bursts[id] = (h.Scene.Time.GameTime, sh.e.Position);
            }
        }

        var order = shells.Values.OrderBy(s => s.at).ToArray();
        Assert.Equal(2, order.Length);
        foreach (var s in order) output.WriteLine($"shell at {s.at - clickedAt:0.000}s from {s.from} v {s.v} burst {bursts[s.e.Id].where} at {bursts[s.e.Id].at - clickedAt:0.00}s");
        // First to the right after 0.25 s, then to the left after 0.5 s, each on the first frame past its mark.
        Assert.InRange(order[0].at - clickedAt, 0.25, 0.25 + SceneHarness.Frame + 1e-4);
        Assert.InRange(order[1].at - clickedAt, 0.5, 0.5 + SceneHarness.Frame + 1e-4);
        // Seen at the end of its first frame: at its tube's mouth, or one physics step on from it.
        Assert.Equal(mortar.Position + minobacac.RightMouth, order[0].from, new Vector2Comparer(0.3f));
        Assert.Equal(mortar.Position + minobacac.LeftMouth, order[1].from, new Vector2Comparer(0.3f));
        // The push of one step on the shell: (±200, 700) N × 0.02 s over its mass, less a step of gravity.
        float m = Ragbox.Game.Content.Items.RocketTemplates.ShellMass;
        Assert.Equal(new Vector2(4f / m, 14f / m - 0.196f), order[0].v, new Vector2Comparer(0.1f));
        Assert.Equal(new Vector2(-4f / m, 14f / m - 0.196f), order[1].v, new Vector2Comparer(0.1f));
        // The picture: idle, right tube, left tube, idle again; and the cycle is over.
        Assert.Equal(new[] { 0, 1, 2, 0 }, shown);
        Assert.False(rule.go);

        // Each burst once, away from the mortar (never on it), on its own side, inside the view the
        // mortar was spawned in the middle of, and nothing more.
        Assert.Equal(2, bursts.Count);
        Assert.Equal(2, blasts);
        foreach (var s in order)
            Assert.DoesNotContain(s.e.GetComponent<RocketProbe>()!.Begun, c => c.other.Entity == mortar);
        float halfView = Ragbox.Game.Content.Scenes.PlayScene.CameraStartSize * 16f / 9f;
        Assert.InRange(bursts[order[0].e.Id].where.X, 4f, halfView - 1f);
        Assert.InRange(bursts[order[1].e.Id].where.X, -halfView + 1f, -4f);
        Assert.False(left.stay);
        Assert.False(right.stay);
        h.AssertNoErrors();
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
