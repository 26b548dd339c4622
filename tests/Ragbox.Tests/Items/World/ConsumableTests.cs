using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;
using Xunit.Abstractions;

namespace Ragbox.Tests.Items.World;

/// <summary>The pill, the first-aid kit, the drinks and the diamond handed to a figure on real physics.</summary>
public class ConsumableTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("pill", 10 - 5, 1)]
    [InlineData("firstKit", 10, 0)]
    [InlineData("napitak1", 10 - 3, 1)]
    public void A_figure_dragged_onto_a_lying_thing_uses_it_up_stays_in_the_hand_and_falls_free_when_let_go(string template, int health, int cries)
    {
        var (h, figure) = ConsumableScene.WithFigure();
        var item = h.Lay(template, 4f, 0.15f);
        var chest = figure.Chest();
        var part = chest.Position;

        // Up off the floor, across above the thing, and down onto it feet first.
        h.PressAt(part);
        h.DragTo(part + new Vector2(0, 2), 15);
        h.DragTo(new Vector2(item.Position.X, part.Y + 2), 30);
        var over = item.Position;
        h.DragTo(new Vector2(item.Position.X, part.Y - 0.2f), 30);
        h.Step(10);

        Assert.False(item.IsAlive, $"the {template} was not used up");
        Assert.Equal(health, figure.health);
        Assert.Equal(cries, h.Cries());
        // Still in the hand: the anchor holds the chest and the pointer still carries it.
        Assert.Same(chest, h.Display.pressedInst);
        Assert.Same(chest.Body, h.Anchor().ConnectedBody);
        Assert.True(Vector2.Distance(chest.Position, h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen)) < 0.5f);

        h.ReleaseAt(chest.Position);
        Assert.Null(h.Anchor().ConnectedBody);
        Assert.Null(h.Display.pressedInst);
        // Let go, the figure stays in the room while the pointer goes on up and away.
        var letGo = chest.Position;
        h.DragTo(letGo + new Vector2(-3, 5), 30);
        h.Step(30);
        output.WriteLine($"over {over}, let go at {letGo}, chest now {chest.Position}");
        Assert.True(chest.Position.Y < letGo.Y + 0.3f, $"the figure followed the pointer after release: {letGo} -> {chest.Position}");
        Assert.True(MathF.Abs(chest.Position.X - letGo.X) < 1f, $"the figure followed the pointer across: {letGo} -> {chest.Position}");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("pill", 5, true)]
    [InlineData("firstKit", 9, false)]
    [InlineData("napitak1", 7, true)]
    [InlineData("napitak2", 0, true)]
    [InlineData("diamond", 10, false)]
    public void A_held_thing_pressed_on_a_figure_goes_at_the_touch_and_lets_the_anchor_go(string template, int health, bool cries)
    {
        var (h, figure) = ConsumableScene.WithFigure();
        if (template is "firstKit" or "diamond") { figure.health = 3; h.Step(10); }
        var item = h.Lay(template, 3f);
        var chest = figure.Chest();

        h.PressAt(item.Position);
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(chest.Position);
        long goneAt = -1;
        Vector2 lastSeen = item.Position;
        int before = figure.health;
        for (int i = 1; i <= 60 && goneAt < 0; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, Math.Min(1f, i / 40f)));
            h.Step();
            if (item.IsAlive) { lastSeen = item.Position; Assert.Equal(before, figure.health); }
            else goneAt = i;
        }

        Assert.True(goneAt > 0, $"the {template} was never used");
        // Used at the figure, not on the way: it was last seen touching the chest.
        Assert.True(Vector2.Distance(lastSeen, chest.Position) < 0.9f, $"used at {lastSeen}, chest at {chest.Position}");
        Assert.Equal(health, figure.health);
        Assert.Equal(cries ? 1 : 0, h.Cries());
        Assert.Null(h.Display.pressedInst);
        Assert.Null(h.Anchor().ConnectedBody);
        Assert.False(item.GetComponent<stickPress>()!.press);
        // Nothing else is picked up by the hand that let go, and the release is quiet.
        var rest = chest.Position;
        h.DragTo(chest.Position + new Vector2(2, 3), 20);
        h.ReleaseAt(h.Scene.MainCamera!.ScreenToWorld(h.Input.PointerScreen));
        h.Step(20);
        Assert.True(Vector2.Distance(chest.Position, rest) < 1.5f, "the figure was carried off by the freed hand");
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData("pill")]
    [InlineData("firstKit")]
    [InlineData("napitak1")]
    public void A_dead_figure_leaves_the_thing_lying(string template)
    {
        var (h, figure) = ConsumableScene.WithFigure();
        figure.stayOff();
        h.Step(90);
        var item = h.Lay(template, 3f);
        h.Carry(item, figure.Chest().Position, 40);
        h.Step(10);
        Assert.True(item.IsAlive);
        Assert.Equal(0, figure.health);
        Assert.Same(item, h.Display.pressedInst);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_first_aid_kit_tops_up_to_full_and_no_further_and_makes_no_sound()
    {
        var (h, figure) = ConsumableScene.WithFigure();
        figure.health = 8;
        var kit = h.Lay("firstKit", 3f);
        int sounds = h.Audio.History.Count(p => p.Entity == kit.Name);
        h.Carry(kit, figure.Chest().Position, 40);
        h.Step(5);
        Assert.False(kit.IsAlive);
        Assert.Equal(stick.MaxHealth, figure.health);
        Assert.Equal(0, sounds + h.Audio.History.Count(p => p.Entity == kit.Name));
        // The bar is redrawn for full health.
        Assert.Equal(stick.MaxHealth * stick.BarPerHealth, figure.healthBar!.LocalScale.X, 3);
    }

    [Fact]
    public void The_diamond_heals_only_from_the_hand_and_a_limp_figure_stays_limp()
    {
        var (h, figure) = ConsumableScene.WithFigure();
        figure.stayOff();
        h.Step(90);
        // Dropped onto the lying figure from above: nothing.
        var dropped = h.Spawn("diamond", figure.Chest().Position + new Vector2(0, 1.5f));
        h.Step(90);
        Assert.True(dropped.IsAlive);
        Assert.Equal(0, figure.health);

        // Lifted off where it came to rest (it tips off the chest onto the floor beside the figure)
        // and pressed down onto the chest.
        h.Carry(dropped, figure.Chest().Position + new Vector2(0.2f, 1.2f), 30);
        h.DragTo(figure.Chest().Position + new Vector2(0.2f, 0), 30);
        h.Step(5);
        Assert.False(dropped.IsAlive);
        Assert.Equal(Ragbox.Game.Content.Items.ConsumableTemplates.DiamondPlus, figure.health);
        Assert.False(figure.stay);
        Assert.Null(h.Anchor().ConnectedBody);
        h.AssertNoErrors();
    }
}
