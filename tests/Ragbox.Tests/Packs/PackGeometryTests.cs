using System.Numerics;
using CsCheck;
using Ragbox.Engine.Physics;
using Ragbox.Game.Packs;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Packs;

/// <summary>
/// Outlines cut into the convex pieces the physics takes: random simple outlines (star-shaped
/// around their centre, so never crossing) give pieces that cover exactly the outline's area, each
/// convex with at most 8 corners, and bodies the physics builds and drops without a fault.
/// </summary>
public sealed class PackGeometryTests
{
    private static readonly Gen<Vector2[]> Stars =
        Gen.Select(Gen.Int[3, PackLimits.MaxOutlinePoints], Gen.Int[0, int.MaxValue], (n, seed) =>
        {
            var rnd = new Random(seed);
            var angles = Enumerable.Range(0, n).Select(_ => rnd.NextDouble() * 2 * Math.PI).Order().ToArray();
            return angles.Select(a => new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * (0.2f + 0.8f * (float)rnd.NextDouble())).ToArray();
        });

    private static float Area(IReadOnlyList<Vector2> p) => MathF.Abs(PackGeometry.Area(p));

    [Fact]
    public void Every_simple_outline_is_cut_into_convex_pieces_that_cover_it_exactly()
    {
        int cut = 0;
        Stars.Sample(pts =>
        {
            if (PackGeometry.Fault(pts) != null) return;
            cut++;
            var pieces = PackGeometry.Shapes(pts);
            Assert.NotEmpty(pieces);
            foreach (var s in pieces)
            {
                Assert.Equal(ShapeKind.Polygon, s.Kind);
                Assert.InRange(s.Points!.Length, 3, 8);
                for (int i = 0; i < s.Points.Length; i++)
                {
                    var (a, b, c) = (s.Points[i], s.Points[(i + 1) % s.Points.Length], s.Points[(i + 2) % s.Points.Length]);
                    Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) >= -1e-6f, "a piece is not convex");
                }
            }
            float whole = Area(pts), sum = pieces.Sum(s => Area(s.Points!));
            // Slivers thinner than the physics can take are left out: at most a hair of the area.
            Assert.True(MathF.Abs(whole - sum) <= 0.01f * whole + 0.002f, $"pieces cover {sum} of {whole}");
        }, iter: 400, threads: 1, print: p => string.Join(" ", p.Select(v => $"({v.X:0.###},{v.Y:0.###})")));
        Assert.True(cut > 100, $"only {cut} outlines were simple enough to cut");
    }

    [Fact]
    public void Bodies_of_cut_outlines_are_built_and_fall_onto_the_floor_without_a_fault()
    {
        var h = SceneHarness.Empty();
        var floor = h.Scene.CreateEntity("floor");
        floor.LocalPosition = new Vector2(0, -3);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(200, 1) });
        int n = 0;
        Stars.Sample(pts =>
        {
            if (PackGeometry.Fault(pts) != null || n >= 40) return;
            var e = h.Scene.CreateEntity("outline" + n);
            e.LocalPosition = new Vector2(-80 + 4 * n++, 0);
            e.AddComponent(new RigidBody { Mass = 1 });
            foreach (var s in PackGeometry.Shapes(pts)) e.AddComponent(new Collider { Shape = s });
        }, iter: 200, threads: 1);
        h.Step(120);
        h.AssertNoErrors();
        foreach (var r in h.Scene.Roots.Where(r => r.Name.StartsWith("outline", StringComparison.Ordinal)))
            Assert.True(r.Body!.IsSimulated && r.Position.Y is > -3f and < 0f, $"{r.Name} is at {r.Position}");
    }
}
