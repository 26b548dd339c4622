using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>Held firearms on real physics: aiming, the firing cycle, the hit zone's damage.</summary>
public class GunTests
{
    private const float Dt = SceneHarness.Frame;

    [Fact]
    public void A_held_gun_turns_to_the_nearest_figure_and_fires_once_more_than_half_a_second_is_held()
    {
        var room = new GunRoom();
        var near = room.Figure("Stick", -4f);
        room.Figure("Stick2", 9f);
        var gun = room.HeldGun("gun1", 0f, RoomBuilder.FloorTop + 3.5f);
        long pressFrame = room.Scene.Time.FrameCount;
        var flash = gun.GetChild(0);
        var zone = gun.GetChild(1);

        long shot = -1;
        for (int i = 0; i < 40 && shot < 0; i++)
        {
            room.H.Step();
            // Every held frame the barrel points at the nearest part of the nearer figure.
            var target = room.H.Display.getNearestStick(gun.Position)!;
            Assert.Same(near.Entity, target.Parent);
            var d = target.Position - gun.Position;
            float want = MathF.Atan2(d.Y, d.X) * puska.RadToDeg;
            Assert.True(MathF.Abs(DeltaAngle(gun.Rotation, want)) < 3f, $"gun at {gun.Rotation:0.0} deg, target at {want:0.0} deg");
            if (room.Count("shot_gun1") > 0) shot = room.Scene.Time.FrameCount;
        }
        Assert.True(shot > 0, "the held gun never fired");
        // The press frame already counts as held.
        float held = (shot - pressFrame + 1) * Dt;
        Assert.True(held > 0.5f - 1e-4f && held <= 0.5f + Dt * 1.01f, $"fired after {held:0.000} s held");
        // Pointing left, the gun is mirrored so it is the right way up, its outline with it:
        // the grip's side of the collider hangs below the barrel.
        Assert.True(gun.LocalScale.Y < 0);
        var outline = gun.GetComponent<Ragbox.Engine.Physics.Collider>()!;
        Assert.True(outline.ContainsPoint(gun.TransformPoint(new Vector2(0, -0.4f))) && gun.TransformPoint(new Vector2(0, -0.4f)).Y < gun.Position.Y);

        // The shot: flash and hit zone on at once; the zone goes after 0.05 s, the flash after 0.1 s.
        Assert.True(flash.ActiveSelf && zone.ActiveSelf);
        var zoneOff = FramesUntil(room, () => !zone.ActiveSelf);
        var flashOff = zoneOff + FramesUntil(room, () => !flash.ActiveSelf);
        Assert.InRange(zoneOff * Dt, 0.05f, 0.05f + 2 * Dt);
        Assert.InRange(flashOff * Dt, 0.1f, 0.1f + 2 * Dt);
        room.H.AssertNoErrors();
    }

    [Fact]
    public void Time_not_held_does_not_count_towards_the_next_shot()
    {
        var room = new GunRoom();
        room.Figure("Stick", 5f);
        var gun = room.HeldGun("sniper", 0f);
        room.H.StepSeconds(0.3f);
        room.H.ReleaseAt(gun.Position);
        float stored = gun.GetComponent<puska>()!.timer;
        room.H.StepSeconds(1.5f);
        Assert.Equal(0, room.Count("shot_sniper"));
        Assert.Equal(stored, gun.GetComponent<puska>()!.timer);

        room.H.PressAt(gun.Position);
        long pressed = room.Scene.Time.FrameCount;
        int frames = FramesUntil(room, () => room.Count("shot_sniper") > 0, 60);
        // The press frame itself counts as held; only the time still missing is waited for.
        float heldAgain = (room.Scene.Time.FrameCount - pressed + 1) * Dt;
        Assert.InRange(stored + heldAgain, 0.5f, 0.5f + 2 * Dt);
        Assert.True(frames > 0);
    }

    [Theory]
    [InlineData("noPress", false, false)]
    [InlineData("noz", true, false)]
    [InlineData("lampa", true, false)]
    [InlineData("gun", true, true)]
    public void The_tag_decides_whether_a_held_item_aims_and_fires(string tag, bool aims, bool fires)
    {
        var room = new GunRoom();
        room.Figure("Stick", 4f);
        var gun = room.Spawn("gun1", new Vector2(0, RoomBuilder.FloorTop + 4.5f));
        gun.Tag = tag;
        room.H.PressAt(gun.Position);
        room.H.StepSeconds(1.2f);
        var target = room.H.Display.getNearestStick(gun.Position)!;
        var d = target.Position - gun.Position;
        float want = MathF.Atan2(d.Y, d.X) * puska.RadToDeg;
        Assert.Equal(aims, MathF.Abs(DeltaAngle(gun.Rotation, want)) < 3f);
        Assert.Equal(fires, room.Count("shot_gun1") > 0);
    }

    /// <summary>
    /// The hit zone crosses the upper arm, the chest and the far arm: every part in it makes the
    /// figure cry, but the figure takes one hit per shot, each with its blood on the figure.
    /// </summary>
    [Theory]
    [InlineData("gun1", 4)]
    [InlineData("sniper", 6)]
    public void A_shot_through_several_parts_hurts_the_standing_figure_once(string gunName, int damage)
    {
        var room = new GunRoom();
        var figure = room.Figure("Stick3", 3.5f);
        var gun = room.HeldGun(gunName, 0f);
        var seenBlood = new HashSet<Entity>();
        var health = new List<(long frame, int health)>();
        var blood = new List<Vector2>();
        int last = figure.health;
        for (int i = 0; i < 80; i++)
        {
            room.H.Step();
            if (figure.health != last) health.Add((room.Scene.Time.FrameCount, figure.health));
            last = figure.health;
            // Where each splash appears, before its droplets fly off.
            blood.AddRange(NewBlood(room, seenBlood));
        }
        var shots = room.FramesOf($"shot_{gunName}").ToList();
        Assert.True(shots.Count == 2, "shots " + string.Join(", ", shots));
        Assert.True(health.Count == 2, string.Join(", ", health) + " shots " + string.Join(", ", shots));
        int cries = 0;
        for (int k = 0; k < 2; k++)
        {
            // Within the 0.05 s the zone is live, by exactly one gun's damage.
            Assert.InRange(health[k].frame - shots[k], 0, 3);
            Assert.Equal(Math.Max(0, 10 - damage * (k + 1)), health[k].health);
            cries += room.Cries("Stick3(Clone)", shots[k], shots[k] + 3);
        }
        Assert.True(cries > 2, $"{cries} cries in two shots: the zone never crossed several parts");
        Assert.Equal(2, blood.Count);
        Assert.All(blood, b => Assert.True(NearFigure(figure, b, 0.2f), $"blood at {b}, figure at {figure.childrens[1].Entity.Position}"));
        room.H.AssertNoErrors();
    }

    [Fact]
    public void A_limp_figure_only_bleeds_and_a_gun_of_another_kind_only_makes_it_cry()
    {
        var room = new GunRoom();
        var limp = room.Figure("Stick", 3.5f);
        limp.stayOff();
        room.H.Step(60);
        var gun = room.HeldGun("gun1", 0f, RoomBuilder.FloorTop + 0.5f);
        int cries = room.Cries("Stick(Clone)", 0, long.MaxValue);
        var seen = new HashSet<Entity>();
        // Where each splash lands, against the figure as it lies on that frame: the shots push it along.
        var blood = new List<(Vector2 at, bool onFigure)>();
        for (int i = 0; i < 66; i++)
        {
            room.H.Step();
            foreach (var b in NewBlood(room, seen)) blood.Add((b, NearFigure(limp, b, 0.2f)));
        }
        Assert.Equal(2, room.Count("shot_gun1"));
        Assert.Equal(0, limp.health);
        Assert.Equal(cries, room.Cries("Stick(Clone)", 0, long.MaxValue));
        // Blood through the figure's own cool-down: at least one splash, never one per part.
        Assert.InRange(blood.Count, 1, 2);
        Assert.All(blood, b => Assert.True(b.onFigure, $"blood at {b.at}"));

        // A rifle carries no hit zone damage of its own: dressed as one, the pistol's zone only scares.
        var room2 = new GunRoom();
        var standing = room2.Figure("Stick", 3.5f);
        var other = room2.Spawn("gun1", new Vector2(0, RoomBuilder.FloorTop + GunRoom.ChestHeight));
        other.Name = "puska1(Clone)";
        room2.H.PressAt(other.Position);
        room2.H.StepSeconds(0.6f);
        Assert.Equal(1, room2.Count("shot_gun1"));
        Assert.True(room2.Cries("Stick(Clone)", 0, long.MaxValue) >= 1);
        Assert.Equal(10, standing.health);
        Assert.Empty(room2.Roots("blood(Clone)"));
    }

    /// <summary>
    /// The rocket's zone crosses the whole figure and one behind it and is live for 0.1 s, yet
    /// each shot sets off one blast, on the nearer figure: that figure dies (a plain kind), the pop star behind the
    /// launcher is thrown by the same blast but unhurt.
    /// </summary>
    [Fact]
    public void The_rocket_launcher_sets_off_one_blast_per_shot_where_it_meets_the_figure()
    {
        var room = new GunRoom();
        var target = room.Figure("Stick", 3f);
        // Further along the same line, inside the zone's reach: the rocket meets the nearer one.
        room.Figure("Stick2", 9f);
        var bystander = room.Figure("Stick4", -3.5f);
        var gun = room.HeldGun("weapon6", 0f);
        var seen = new HashSet<Entity>();
        var blasts = new List<(long frame, Vector2 at, bool onTarget)>();
        var bystanderChest = bystander.childrens[1].Entity;
        float bystanderStart = bystanderChest.Position.X;
        float thrown = 0;
        bool diedAtFirst = false;
        long rocketGone = -1, rocketBack = -1;
        for (int i = 0; i < 190; i++)
        {
            room.H.Step();
            bool loaded = gun.GetChild(0).ActiveSelf;
            if (!loaded && rocketGone < 0) rocketGone = room.Scene.Time.FrameCount;
            if (loaded && rocketGone > 0 && rocketBack < 0) rocketBack = room.Scene.Time.FrameCount;
            foreach (var e in room.Roots("explosion(Clone)"))
                if (seen.Add(e)) blasts.Add((room.Scene.Time.FrameCount, e.Position, NearFigure(target, e.Position, 0.3f)));
            if (blasts.Count == 1 && !diedAtFirst) diedAtFirst = !target.stay;
            thrown = Math.Max(thrown, bystanderStart - bystanderChest.Position.X);
        }
        var shots = room.FramesOf("shot_weapon6").ToList();
        Assert.Equal(2, shots.Count);
        Assert.True(blasts.Count == 2, $"{blasts.Count} blasts for 2 shots");
        for (int k = 0; k < 2; k++)
        {
            Assert.InRange(blasts[k].frame - shots[k], 0, 6);
            Assert.True(blasts[k].onTarget, $"blast {k} at {blasts[k].at}, not on the figure");
        }
        Assert.Equal(2, room.Count("explosion", "hitZone"));
        Assert.True(diedAtFirst, "the figure the rocket met did not die in its blast");
        Assert.True(bystander.stay && bystander.health == 10, "the pop star was hurt");
        Assert.True(thrown > 0.2f, $"the pop star was not thrown: {thrown:0.00}");
        // The rocket leaves the tube with the shot; the next shows half a second later.
        Assert.Equal(shots[0], rocketGone);
        Assert.InRange((rocketBack - rocketGone) * Dt, 0.5f, 0.5f + 2 * Dt);
        room.H.AssertNoErrors();
    }

    /// <summary>Positions of blood splashes that appeared since the last call.</summary>
    internal static IEnumerable<Vector2> NewBlood(GunRoom room, HashSet<Entity> seen)
    {
        foreach (var b in room.Roots("blood(Clone)"))
            if (seen.Add(b)) yield return b.Position;
    }

    internal static bool NearFigure(Ragbox.Game.Figure.stick figure, Vector2 p, float tolerance) =>
        figure.childrens.Any(c => c.IsAlive && Vector2.Distance(c.Entity.Position, p) < tolerance);

    internal static float DeltaAngle(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static int FramesUntil(GunRoom room, Func<bool> condition, int max = 30)
    {
        for (int i = 1; i <= max; i++)
        {
            room.H.Step();
            if (condition()) return i;
        }
        Assert.Fail("it never happened");
        return -1;
    }
}
