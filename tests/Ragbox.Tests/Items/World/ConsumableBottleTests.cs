using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>The two bottles spawned from the inventory beside a figure: the burst of their effect, on real physics.</summary>
public class ConsumableBottleTests
{

    private static List<Entity> Copies(SceneHarness h, string effect) => h.Scene.Roots.Where(r => r.Name == effect && r.IsAlive).ToList();

    [Theory]
    [InlineData("bottle1", "fizz(Clone)", "soda_fizz", false)] // the soda's bubbles float up
    [InlineData("bottle2", "foam(Clone)", "cork_pop", true)]   // the bubbly's foam falls to the floor
    public void A_bottle_from_the_inventory_opens_with_six_or_seven_copies_of_its_effect_that_pass_the_figure_and_go_after_seven_seconds(
        string bottle, string effect, string sound, bool falls)
    {
        var counts = new HashSet<int>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var h = SceneHarness.Play(startingFigures: false, seed: seed);
            // The figure stands in the middle of the view, so the bottle appears right beside it.
            var figure = SceneHarness.StickOf(h.PlaceFigure("Stick", new Vector2(0.2f, RoomBuilder.FloorTop)));
            h.Step(30);
            float health = figure.health;
            h.Ui("item_" + bottle).GetComponent<createInstance>()!.OnClickCreate();
            var item = Assert.Single(h.Display.globalList, e => e.Name == bottle + "(Clone)");
            var spawnPoint = item.Position;
            Assert.True(Vector2.Distance(spawnPoint, figure.Entity.Position) < 1.5f, $"the bottle appeared at {spawnPoint}, away from the figure");

            // Made with the bottle, where it appears, and not in the delete-all list themselves.
            var copies = Copies(h, effect);
            counts.Add(copies.Count);
            Assert.All(copies, c => Assert.True(Vector2.Distance(c.Position, spawnPoint) < 0.01f, $"{effect} at {c.Position}"));
            Assert.All(copies, c => Assert.DoesNotContain(c, h.Display.globalList));
            h.Step();
            Assert.Equal(1, h.Audio.CountOf(sound));

            h.StepSeconds(3f);
            // Spread out, and gone past or through the figure without a knock.
            Assert.True(copies.Select(c => c.Position.X).Max() - copies.Select(c => c.Position.X).Min() > 0.3f, "the copies stayed in a heap");
            if (falls) Assert.All(copies, c => Assert.InRange(c.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 0.5f));
            else Assert.All(copies, c => Assert.True(c.Position.Y > spawnPoint.Y, $"a bubble sank to {c.Position.Y}"));
            Assert.True(figure.stay, "the figure was knocked down");
            Assert.Equal(health, figure.health);
            // The bottle itself lies on the floor, whole.
            Assert.InRange(item.Position.Y, RoomBuilder.FloorTop, RoomBuilder.FloorTop + 0.6f);

            h.StepSeconds(3.85f); // 6.9 s since the bottle appeared
            Assert.All(copies, c => Assert.True(c.IsAlive, "a copy went before its 7 s"));
            h.StepSeconds(0.2f);
            Assert.All(copies, c => Assert.False(c.IsAlive, "a copy outlived its 7 s"));
            Assert.True(item.IsAlive);
            Assert.Equal(1, h.Audio.CountOf(sound));
            h.AssertNoErrors();
        }
        Assert.Equal(new HashSet<int> { 6, 7 }, counts);
    }
}
