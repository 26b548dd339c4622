using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;
using static Ragbox.Tests.Tools.SelectionTests;

namespace Ragbox.Tests.Tools;

/// <summary>The right-click menu on a thing, through the real right button and the menu's own buttons.</summary>
public sealed class ThingMenuTests
{
    private static void RightClick(SceneHarness h, Vector2 world, Vector2? releaseAt = null, int frames = 1)
    {
        h.PointerTo(world);
        h.Step();
        h.Input.SecondaryDown = h.Input.SecondaryHeld = true;
        h.Step();
        if (releaseAt is { } to) h.DragTo(to, frames);
        h.Input.SecondaryUp = true;
        h.Input.SecondaryHeld = false;
        h.Step();
    }

    private static Entity Panel(SceneHarness h) => h.Ui("thingMenu");

    public static TheoryData<string, string, Action<Entity, SceneHarness>> Rows => new()
    {
        // claim: Kill leaves the figure limp for good
        { "Kill", "menuKill", (f, h) => Assert.False(SceneHarness.StickOf(f).stay) },
        // claim: Heal brings a hurt figure back to full health
        { "Heal", "menuHeal", (f, h) => Assert.Equal(stick.MaxHealth, SceneHarness.StickOf(f).health) },
        // claim: Freeze freezes it
        { "Freeze", "menuFreeze", (f, h) => Assert.True(Things.IsFrozen(f)) },
        // claim: Delete removes it
        { "Delete", "menuDelete", (f, h) => Assert.False(f.IsAlive) },
        // claim: Duplicate puts a second figure of its kind in the room
        { "Duplicate", "menuDuplicate", (f, h) => Assert.Equal(4, h.Scene.FindWithTag("stick").Count) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_right_click_on_a_figure_opens_the_menu_and_each_row_does_its_job_as_one_undo_step(string claim, string row, Action<Entity, SceneHarness> check)
    {
        var (h, figs) = ThreeFigures();
        SceneHarness.StickOf(figs[1]).minusHealth(4);
        h.Step(10);
        RightClick(h, Torso(figs[1]));
        Assert.True(Panel(h).ActiveSelf, "no menu");
        Assert.Equal(new[] { figs[1] }, Chosen(h).Chosen);
        // It opens at the pointer.
        var frame = h.Scene.InterfaceLayout().Bounds(Panel(h).GetComponent<Ragbox.Engine.Rendering.UiElement>()!);
        var pointer = h.ToScreen(Torso(figs[1]));
        // Its corner at the pointer, moved up only as far as it takes to stay in the window.
        Assert.True(MathF.Abs(frame.X - pointer.X) < 1f && frame.Y <= pointer.Y + 1f && frame.Y + frame.Height >= pointer.Y, $"{claim}: the menu is at {frame}, the pointer at {pointer}");
        Assert.True(frame.Y + frame.Height <= h.Scene.InterfaceLayout().ScreenHeight + 0.5f, $"{claim}: the menu runs off the window");
        Assert.True(h.Ui("menuHeal").ActiveSelf && h.Ui("menuKill").ActiveSelf);
        int undo = h.Scene.MainCamera!.Entity.GetComponent<UndoHistory>()!.UndoCount;

        h.Click(h.Ui(row), reveal: false);
        h.Step();
        Assert.False(Panel(h).ActiveSelf, $"{claim}: the menu stayed open");
        check(figs[1], h);
        Assert.Equal(undo + 1, h.Scene.MainCamera!.Entity.GetComponent<UndoHistory>()!.UndoCount);
        h.AssertNoErrors();
    }

    [Fact]
    public void A_right_drag_pans_and_opens_nothing_and_an_item_menu_has_no_figure_rows()
    {
        var (h, figs) = ThreeFigures();
        var cam = h.Scene.MainCamera!.Entity;
        var start = cam.Position;
        var at = Torso(figs[0]);
        RightClick(h, at, releaseAt: at + new Vector2(2f, 0), frames: 10);
        Assert.False(Panel(h).ActiveSelf, "a right drag opened the menu");
        Assert.True(cam.Position.X < start.X - 1f, $"the view did not pan: {cam.Position}");

        var barrel = GameScenes.Place(h.Scene, "bure2", new Vector2(cam.Position.X, RoomBuilder.FloorTop + 0.8f))!;
        h.StepSeconds(0.5f);
        RightClick(h, barrel.Position);
        Assert.True(Panel(h).ActiveSelf);
        Assert.True(FindRow(h, "menuFreeze").ActiveSelf && FindRow(h, "menuDuplicate").ActiveSelf);
        Assert.True(FindRow(h, "menuDelete").ActiveSelf);
        Assert.False(FindRow(h, "menuHeal").ActiveSelf);
        Assert.False(FindRow(h, "menuKill").ActiveSelf);

        // A left press in the room closes it, and nothing happened to the barrel.
        Click(h, new Vector2(cam.Position.X - 3f, 2f));
        Assert.False(Panel(h).ActiveSelf);
        Assert.True(barrel.IsAlive);
        h.AssertNoErrors();
    }

    private static Entity FindRow(SceneHarness h, string name) => Panel(h).Children.Single(c => c.Name == name);
}
