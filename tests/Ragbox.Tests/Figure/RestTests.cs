/*
 * Checks both halves of resting: figures that land on each other must settle and fall asleep, and
 * a sleeping figure must wake when it is grabbed, pushed, hit, made limp or moved. Both tests run
 * the real scene frame by frame and judge it by the speed and the awake state of the bodies of the
 * figures' parts.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Figure;

/// <summary>Standing figures come to rest, sleep, and wake when something acts on them.</summary>
public class RestTests
{
    /// <summary>
    /// Takes the top speed over the parts of all the figures, so one twitching limb counts as
    /// movement. Dead parts are left out; at least one must be alive, as Max throws on an empty
    /// sequence.
    /// </summary>
    private static float FastestPart(IEnumerable<stick> figures) =>
        figures.SelectMany(s => s.childrens).Where(c => c.IsAlive).Max(c => c.Entity.Body!.Velocity.Length());

    /// <summary>
    /// A single awake part makes this false.
    /// </summary>
    private static bool AllAsleep(stick s) => s.childrens.All(c => !c.Entity.Body!.IsAwake);

    [Theory]
    [InlineData("stack of four")]
    [InlineData("dropped on a head")]
    public void Figures_that_fall_on_each_other_are_still_within_three_seconds_and_then_sleep(string scene)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var figures = new List<stick>();
        if (scene == "stack of four")
        {
            // Feet start 3.3 units apart, at 0, 3.3, 6.6 and 9.9 above the floor, so the upper
            // three drop onto those below.
            string[] kinds = { "Stick", "Stick2", "Stick5", "stickman" };
            for (int i = 0; i < kinds.Length; i++)
                figures.Add(SceneHarness.StickOf(h.PlaceFigure(kinds[i], new Vector2(0, RoomBuilder.FloorTop + i * 3.3f))));
        }
        else
        {
            figures.Add(SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop))));
            // The first figure gets a second to stand before the other falls on it, slightly off
            // centre.
            h.StepSeconds(1);
            figures.Add(SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(0.05f, RoomBuilder.FloorTop + 5f))));
        }

        // Watch 10 s: when did anything last fall or slide (over 2 units/s), and when did it last move at all?
        const float still = 0.05f;
        double lastFast = 0, lastMoving = 0;
        for (int f = 0; f < 600; f++)
        {
            h.Step();
            float v = FastestPart(figures);
            double t = h.Scene.Time.GameTime;
            // Anything over 2 is also over the still limit, so lastMoving is never behind lastFast
            // and their difference is the settling time. Last fast at 1.5 s and last moving at 4.0
            // s gives 2.5 s, which passes.
            if (v > 2f) lastFast = t;
            if (v > still) lastMoving = t;
        }
        Assert.True(lastMoving - lastFast <= 3.0, $"came down at {lastFast:0.00} s, still moving at {lastMoving:0.00} s");
        Assert.True(lastMoving < 7.0, $"still moving at {lastMoving:0.00} s");
        Assert.All(figures, s => Assert.True(s.stay && s.joint));
        Assert.All(figures, s => Assert.True(AllAsleep(s), "a still figure sleeps"));
        h.AssertNoErrors();
    }

    public enum Wake { Grabbed, Pushed, Touched, Limp, Moved }

    [Theory]
    [InlineData(Wake.Grabbed)]
    [InlineData(Wake.Pushed)]
    [InlineData(Wake.Touched)]
    [InlineData(Wake.Limp)]
    [InlineData(Wake.Moved)]
    public void A_standing_figure_at_rest_sleeps_and_wakes_when_something_acts_on_it(Wake cause)
    {
        var h = SceneHarness.Play(startingFigures: false);
        var s = SceneHarness.StickOf(h.PlaceFigure("Stick6", new Vector2(0, RoomBuilder.FloorTop)));
        h.StepSeconds(3);
        // The figure must be asleep first, or the wake check would pass without any cause.
        Assert.True(AllAsleep(s), "still for 3 s, it sleeps");
        var chest = s.childrens[1].Entity;
        var head = s.childrens[0].Entity;
        var before = chest.Position;
        bool woke = false;
        // Latches woke on any frame, since the figure may be asleep again by the end of the run.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                h.Step();
                woke |= s.childrens.Any(c => c.Entity.Body!.IsAwake);
            }
        }

        switch (cause)
        {
            case Wake.Grabbed:
                h.PressAt(chest.Position);
                // Read before the drag, so the press alone has to wake the chest.
                woke = chest.Body!.IsAwake;
                h.DragTo(chest.Position + new Vector2(2, 1), 20);
                break;
            case Wake.Pushed:
                chest.Body!.AddForce(new Vector2(3000, 0));
                Run(20);
                break;
            case Wake.Touched:
                var crate = EntityBuilder.Create(h.Scene, "crate", active: false)
                    .Sprite(new Sprite("fx/foam", 0.6f, 0.6f), 20).Collider(ShapeDef.Box(0.6f, 0.6f)).Body(3f).Entity;
                // Placed while inactive, then switched on 2 units above the head, so it has to
                // fall to touch the figure.
                crate.Position = head.Position + new Vector2(0.1f, 2f);
                crate.SetActive(true);
                Run(40);
                break;
            case Wake.Limp:
                s.stayOff();
                Run(90);
                break;
            case Wake.Moved:
                s.Entity.Position += new Vector2(3, 2);
                Run(40);
                break;
        }
        Assert.True(woke, $"{cause}: it slept on");
        // Waking is not enough where the cause should also move the figure; for a touch, waking is
        // the whole check.
        switch (cause)
        {
            case Wake.Grabbed or Wake.Pushed:
                Assert.True(Vector2.Distance(chest.Position, before) > 0.3f, $"{cause}: the chest stayed at {chest.Position}");
                break;
            case Wake.Limp:
                Assert.True(chest.Position.Y < before.Y - 0.5f, $"killed, it collapses (chest at {chest.Position}, was {before})");
                break;
            case Wake.Moved:
                // The root was lifted by 2, so ending less than 1 above the old height means the
                // chest came down again.
                Assert.True(chest.Position.Y < before.Y + 1f, $"moved into the air, it falls (chest at {chest.Position})");
                break;
        }
        h.AssertNoErrors();
    }
}
