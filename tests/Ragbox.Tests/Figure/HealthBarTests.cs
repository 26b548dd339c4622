/*
 * Carries a standing figure about the room by one of its parts and checks, after each frame of the
 * ride, that the health bar stays level and close above the head. The pointer does all the moving,
 * so the body swings and turns beneath it by physics alone.
 */
using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>The health bar stays a level bar just over the head, whatever the torso does.</summary>
public class HealthBarTests
{
    [Theory]
    [InlineData(8, "by a foot, upside down")]
    [InlineData(6, "by a hand")]
    [InlineData(1, "by the chest, swung about")]
    public void The_health_bar_stays_level_over_the_head_of_a_carried_figure(int grabbed, string how)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var s = SceneHarness.StickOf(h.PlaceFigure("Stick2", new Vector2(0, RoomBuilder.FloorTop)));
        h.Step(40);
        var bar = s.healthBar!;
        var head = s.childrens[0].Entity;
        var chest = s.childrens[1].Entity;
        h.PressAt(s.childrens[grabbed].Entity.Position);
        var path = new[] { new Vector2(0, 6), new Vector2(-6, 4), new Vector2(5, 8), new Vector2(0, 3) };
        float mostTurned = 0;
        foreach (var p in path)
        {
            // Each leg starts where the pointer was left, so the path has no jumps.
            var from = h.Input.PointerScreen;
            var to = h.ToScreen(p);
            // Counting from 1 makes the last step 25/25 = 1, exactly on the point; four legs give
            // 100 checked frames.
            for (int i = 1; i <= 25; i++)
            {
                h.Input.MoveTo(Vector2.Lerp(from, to, i / 25f));
                h.Step();
                mostTurned = MathF.Max(mostTurned, MathF.Abs(chest.Rotation % 360));
                // The remainder drops whole turns: 361 degrees counts as 1.
                Assert.InRange(bar.Rotation % 360, -2f, 2f);
                // Its left end sits just over the head's centre, a bar's length to the left of its middle.
                var fromHead = bar.Position - head.Position;
                Assert.True(fromHead.Y > 0.3f && fromHead.Y < 0.9f && MathF.Abs(fromHead.X + 0.35f) < 0.3f,
                    $"{how}: bar {bar.Position}, head {head.Position}");
            }
        }
        Assert.True(s.stay);
        h.AssertNoErrors();
    }
}
