using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Items.Weapons;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>Free bullets of the rifles and the tank, fired by a held gun on real physics.</summary>
public class BulletTests
{
    private static readonly string[] BulletNames = { "metak(Clone)", "pellet(Clone)", "granata(Clone)" };

    private static IEnumerable<Entity> Bullets(GunRoom room) => room.Scene.Roots.Where(r => r.IsAlive && BulletNames.Contains(r.Name));

    public static TheoryData<string, bool> Launchers
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var gun in new[] { "puska1", "puska2", "puska3", "puska4", "puska5", "puska6", "puska7", "puska8", "tank1" })
                foreach (bool loose in new[] { false, true }) data.Add(gun, loose);
            return data;
        }
    }

    /// <summary>
    /// A wall a tenth of a unit thick between the gun and a figure: at full speed a bullet covers
    /// six times that or more in one physics step, and still none ends up behind the wall. The
    /// loose board is a moving body, which only continuous collision of the bullet itself catches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Launchers))]
    public void A_bullet_fired_at_a_thin_wall_never_ends_up_behind_it(string gunName, bool loose)
    {
        var room = new GunRoom();
        const float half = 0.05f;
        var wall = room.Wall(3f, 2 * half, loose: loose);
        var figure = room.Figure("Stick", 6f);
        var gun = room.HeldGun(gunName, 0f);
        var closest = new Dictionary<Entity, float>();
        float fastest = 0;
        for (int i = 0; i < 75; i++)
        {
            room.H.Step();
            float wallX = wall.Position.X;
            foreach (var b in Bullets(room))
            {
                float x = b.Position.X;
                Assert.True(x < wallX + half, $"a bullet of {gunName} went through the wall: x = {x:0.00}");
                closest[b] = Math.Max(closest.GetValueOrDefault(b, float.MinValue), x - wallX);
                fastest = Math.Max(fastest, b.Body!.Velocity.Length());
            }
        }
        Assert.Equal(2, room.Count($"shot_{gunName}"));
        Assert.NotEmpty(closest);
        // Every bullet reached the wall, at a speed that crosses it in one step.
        Assert.All(closest, kv => Assert.True(kv.Value > -0.5f, $"a bullet stopped {-kv.Value:0.00} short of the wall"));
        Assert.True(fastest * 0.02f > 6 * 2 * half, $"bullets too slow to test the wall: {fastest:0.0} units/s");
        Assert.Equal(10, figure.health);
        room.H.AssertNoErrors();
    }

    /// <summary>What the first bullet of a shot does to a standing figure, by the gun that fired it.</summary>
    [Theory]
    [InlineData("puska1", null, false, 4, 1)]
    [InlineData("puska4", null, false, 3, 1)]
    [InlineData("puska7", null, false, 4, 1)]
    [InlineData("tank1", null, false, 10, 1)]
    [InlineData("puska2", null, true, 4, 1)] // the gun is deleted while its bullet flies: it still hurts
    [InlineData("puska6", "rifle(Clone)", false, 0, 1)] // a gun of no known kind: a cry, no damage
    // Six pellets of 3: those landing together meet the figure's 0.1 s cool-down, a late one
    // (off the floor) hurts again.
    [InlineData("puska5", null, false, 3, 2)]
    public void A_bullet_hurts_the_figure_it_strikes_by_the_gun_that_fired_it(string gunName, string? renamed, bool removeGun, int damage, int maxHits)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick2", 4f);
        var gun = room.Spawn(gunName, new Vector2(0, RoomBuilder.FloorTop + GunRoom.ChestHeight));
        if (renamed != null) gun.Name = renamed;
        room.H.PressAt(gun.Position);
        long shot = -1;
        for (int i = 0; i < 40 && shot < 0; i++)
        {
            room.H.Step();
            if (room.Count($"shot_{gunName}") > 0) shot = room.Scene.Time.FrameCount;
        }
        Assert.True(shot > 0, "no shot");
        var fired = Bullets(room).ToList();
        Assert.NotEmpty(fired);
        Assert.All(fired, b => Assert.Same(gun, b.GetComponent<metak1>()!.father));
        if (removeGun) room.Scene.Remove(gun);

        // Let go before the next shot, then watch the first one land.
        if (!removeGun) room.H.ReleaseAt(gun.Position);
        var seen = new HashSet<Entity>();
        var blood = new List<(Vector2 at, bool onFigure)>();
        long hurt = -1;
        for (int i = 0; i < 25; i++)
        {
            room.H.Step();
            foreach (var b in GunTests.NewBlood(room, seen)) blood.Add((b, GunTests.NearFigure(figure, b, 0.6f)));
            if (hurt < 0 && figure.health != 10) hurt = room.Scene.Time.FrameCount;
        }
        int lost = 10 - figure.health;
        Assert.True(damage == 0 ? lost == 0 : lost >= Math.Min(10, damage) && lost % damage == 0 && lost <= damage * maxHits,
            $"health {figure.health}, hurt on frame {hurt - shot} after the shot");
        Assert.True(room.Cries("Stick2(Clone)", shot, long.MaxValue) >= 1, "no cry");
        Assert.Contains(fired, b => b.IsAlive && b.GetComponent<metak1>()!.contact);
        // Blood where a bullet met the figure, soon after the shot: 4 units at its speed.
        Assert.NotEmpty(blood);
        Assert.All(blood, b => Assert.True(b.onFigure, $"blood at {b.at}, away from the figure"));
        if (damage > 0) Assert.InRange(hurt - shot, 1, 12);
        room.H.AssertNoErrors();
    }

    [Fact]
    public void A_bullet_is_gone_after_one_and_a_half_seconds_and_hurts_no_second_figure()
    {
        var room = new GunRoom();
        var first = room.Figure("Stick", 3f);
        var second = room.Figure("Stick3", -3f);
        var gun = room.Spawn("puska1", new Vector2(0, RoomBuilder.FloorTop + GunRoom.ChestHeight));
        room.H.PressAt(gun.Position);
        room.H.StepSeconds(0.52f);
        room.H.ReleaseAt(gun.Position);
        var bullet = Bullets(room).Single();
        long born = room.Scene.Time.FrameCount;
        while (bullet.IsAlive && room.Scene.Time.FrameCount - born < 200) room.H.Step();
        float lived = (room.Scene.Time.FrameCount - born) * Ragbox.Tests.Harness.SceneHarness.Frame;
        Assert.InRange(lived, 1.45f, 1.55f);
        Assert.Equal(6, first.health + second.health - 10);
    }
}
