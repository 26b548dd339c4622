using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Weapons;

/// <summary>Exploding barrels on real physics: the fuse, the chain, who dies, who flies, slow motion.</summary>
public class BarrelTests
{
    private const float BarrelHalf = 0.6f;

    [Fact]
    public void A_barrel_chain_kills_the_plain_figure_once_throws_the_other_and_slows_time_for_half_a_second()
    {
        var h = ExplosiveScene.Empty();
        // Stick4 left of the first barrel, within reach of both; Stick between the two barrels.
        var stick4 = SceneHarness.StickOf(h.PlaceFigure("Stick4", new Vector2(-3, RoomBuilder.FloorTop)));
        var plain = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(1.75f, RoomBuilder.FloorTop)));
        var first = h.SpawnOnFloor("bure2", 0, BarrelHalf);
        var second = h.SpawnOnFloor("bure2", 3.5f, BarrelHalf);
        h.Step(40);
        var b1 = first.GetComponent<bureExplode>()!;
        var b2 = second.GetComponent<bureExplode>()!;
        var secondStart = second.Position;
        var stick4Chest = stick4.childrens[1].Entity;
        var stick4Start = stick4Chest.Position;

        b1.exp = bureExplode.Primed;
        double primedAt = h.Scene.Time.GameTime;
        double? firstBoom = null, secondBoom = null, slowEnds = null;
        var bloodSeen = new Dictionary<long, (double at, Vector2 where)>();
        float fixedStepAtFirst = 0, secondSpeedAfterPush = 0;
        bool secondPrimedByFirst = false, allInRoom = true, allInView = true;
        int stick4Deaths = 0, plainDeaths = 0;
        bool stick4WasStanding = true, plainWasStanding = true;
        var cam = h.Scene.MainCamera!;

        for (int frame = 0; frame < 240; frame++)
        {
            h.Step();
            double now = h.Scene.Time.GameTime;
            if (firstBoom == null && !first.GetComponent<Collider>()!.Enabled)
            {
                firstBoom = now;
                fixedStepAtFirst = h.Scene.Time.FixedDeltaTime;
                secondPrimedByFirst = b2.exp == bureExplode.Primed;
                secondSpeedAfterPush = second.Body!.Velocity.Length();
            }
            if (secondBoom == null && second.IsAlive && !second.GetComponent<Collider>()!.Enabled) secondBoom = now;
            if (firstBoom != null && slowEnds == null && h.Scene.Time.TimeScale == 1f) slowEnds = now;
            foreach (var r in h.Scene.Roots)
                if (r.Name == "blood(Clone)" && !bloodSeen.ContainsKey(r.Id)) bloodSeen[r.Id] = (now, r.Position);
            if (stick4WasStanding && !stick4.stay) stick4Deaths++;
            if (plainWasStanding && !plain.stay) plainDeaths++;
            stick4WasStanding = stick4.stay;
            plainWasStanding = plain.stay;
            foreach (var s in new[] { stick4, plain })
                foreach (var part in s.childrens)
                    if (part is { IsAlive: true })
                    {
                        allInRoom &= ExplosiveScene.InsideRoom(part.Entity.Position);
                        // While time is slowed, the flight is watched: it must stay in the picture.
                        if (firstBoom != null && slowEnds == null)
                        {
                            var screen = cam.WorldToScreen(part.Entity.Position);
                            allInView &= screen.X >= 0 && screen.X <= cam.PixelWidth && screen.Y >= 0 && screen.Y <= cam.PixelHeight;
                        }
                    }
        }

        Assert.NotNull(firstBoom);
        Assert.NotNull(secondBoom);
        // Fuse: the first frame past 0.2 s of game time after priming (normal speed until then).
        Assert.InRange(firstBoom!.Value - primedAt, 0.2, 0.2 + SceneHarness.Frame + 1e-4);
        Assert.True(secondPrimedByFirst, "the first blast lit the second barrel");
        // The second goes 0.2 s of game time later, now at a quarter speed (one slowed frame of slack).
        Assert.InRange(secondBoom!.Value - firstBoom.Value, 0.2, 0.2 + SceneHarness.Frame * 0.25 + 1e-4);
        // Slow motion started with the first and ends 0.5 s of game time after it; the second did not lengthen it.
        Assert.Equal(0.005f, fixedStepAtFirst, 5);
        Assert.NotNull(slowEnds);
        Assert.InRange(slowEnds!.Value - firstBoom.Value, 0.5, 0.5 + 2 * SceneHarness.Frame * 0.25 + 1e-4);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.Equal(0.02f, h.Scene.Time.FixedDeltaTime, 5);
        // Each barrel went off once: the spent first one is not found (and lit) by the second blast,
        // and the second does not light itself.
        Assert.Equal(2, h.Audio.CountOf("barrel_boom"));
        Assert.Equal(bureExplode.Idle, b1.exp);
        Assert.True(!second.IsAlive || b2.exp == bureExplode.Idle);

        // The push of the first blast came during the slow 0.005 s step: the 14 kg barrel moves at
        // push × share × 0.005 / mass less what floor friction takes over the frame's few slow
        // steps, and not at the four times that a 0.02 s step would give.
        float expected = bureExplode.PushForce * Blast.PushScale * 0.005f / 14f;
        Assert.InRange(secondSpeedAfterPush, expected * 0.5f, expected * 1.1f);
        Assert.True((second.IsAlive ? second.Position : secondStart).X >= secondStart.X - 0.01f, "the second barrel was pushed away from the first");

        // Stick died once, at the first blast, with one splash of blood at one of its parts.
        Assert.Equal(1, plainDeaths);
        Assert.False(plain.stay);
        Assert.Equal(0, plain.health);
        var blood = Assert.Single(bloodSeen.Values);
        Assert.Equal(firstBoom.Value, blood.at, 4);
        // Stick4 is the wrong kind for a barrel: thrown away from both blasts, unhurt.
        Assert.Equal(0, stick4Deaths);
        Assert.True(stick4.stay);
        Assert.Equal(stick.MaxHealth, stick4.health);
        Assert.True(stick4Chest.Position.X < stick4Start.X - 0.5f, $"Stick4 thrown left: {stick4Start} -> {stick4Chest.Position}");
        Assert.True(allInView, "during slow motion the thrown figures stay on screen");
        Assert.True(allInRoom, "nothing thrown left the room");
        h.AssertNoErrors();
    }
}
