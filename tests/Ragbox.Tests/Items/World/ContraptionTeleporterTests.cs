using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.World;
using Ragbox.Game.Tools;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.World;

/// <summary>The teleporter, with figures dropped and dragged into it on real physics.</summary>
public class ContraptionTeleporterTests
{
    private const float PadX = 10f;

    /// <summary>Which body parts of which figure the engine reported entering the teleporter, by physics step.</summary>
    private sealed class EntryLog : Component
    {
        public readonly List<(long step, Entity figure)> Entries = new();

        protected override void OnOverlapBegin(in ContactInfo overlap)
        {
            if (overlap.Collider.IsTrigger && overlap.OtherEntity.Parent is { Tag: "stick" } figure)
                Entries.Add((Scene.Time.FixedStepCount, figure));
        }
    }

    public static TheoryData<string, bool, bool> Arrivals => new()
    {
        // kind, limp before, teleported
        { "Stick", false, true },
        { "Stick4", true, true },
        { "Stick6", false, true },
        { "stickman", false, false },
        { "stickman2", true, false },
    };

    private static (SceneHarness h, Entity figure, EntryLog log) Drop(string kind, bool limp, bool ruleOn)
    {
        var h = Weapons.ExplosiveScene.Empty();
        var pad = h.Settled("teleporter", PadX, 1.4f);
        pad.GetComponent<Teleporter>()!.Enabled = ruleOn;
        var log = pad.AddComponent(new EntryLog());
        var figure = h.PlaceFigure(kind, pad.Position + new Vector2(0, 1.8f));
        var old = SceneHarness.StickOf(figure);
        if (limp) old.stayOff();
        old.health = limp ? 0 : 3;
        h.StepSeconds(1.5f);
        return (h, figure, log);
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_figure_dropped_in_comes_back_once_as_a_fresh_copy_on_the_line_y_0_limp_if_it_was_limp(string kind, bool limp, bool teleported)
    {
        // The same drop onto a pad whose rule is off: the engine reports both legs entering on one physics step.
        var (_, controlFigure, control) = Drop(kind, limp, ruleOn: false);
        Assert.Contains(control.Entries.GroupBy(e => e.step), g => g.Count(e => e.figure == controlFigure) >= 2);

        var (h, figure, _) = Drop(kind, limp, ruleOn: true);
        int kindIndex = Array.FindIndex(h.Display.stickId, t => t.Name == kind);
        var copies = h.Figures(kind);
        if (!teleported)
        {
            Assert.True(figure.IsAlive, "a figure of another kind went through");
            Assert.Equal(figure, Assert.Single(copies));
            Assert.Equal(0, h.Audio.CountOf("teleport"));
            h.AssertNoErrors();
            return;
        }
        // Both legs entered on one step, yet one copy comes out.
        Assert.False(figure.IsAlive);
        var copy = Assert.Single(copies);
        Assert.Equal(1, h.Audio.CountOf("teleport"));
        var arrived = SceneHarness.StickOf(copy);
        Assert.Equal(!limp, arrived.stay);
        Assert.Equal(limp ? 0 : stick.MaxHealth, arrived.health);
        Assert.Same(h.Display.stickId[kindIndex], arrived.myCopy);
        Assert.True(arrived.joint);
        // Arrived on a whole-number x of -23 to 22 at height 0, then fell to the floor there.
        Assert.Contains(copy, h.Display.globalList);
        Assert.DoesNotContain(figure, h.Display.globalList);
        float x = copy.Position.X;
        Assert.InRange(x, Teleporter.MinX - 0.5f, Teleporter.MaxX + 0.5f);
        Assert.True(copy.GetChild(1).Position.Y < RoomBuilder.FloorTop + 2.5f, $"it did not come down from the line y = 0: chest at {copy.GetChild(1).Position}");
        h.AssertNoErrors();
    }

    [Fact]
    public void A_copy_appears_at_y_0_on_a_whole_x_and_a_held_figure_is_let_go_of_first()
    {
        var h = Weapons.ExplosiveScene.Empty();
        var pad = h.Settled("teleporter", PadX, 1.4f);
        var figure = h.PlaceFigure("Stick2", new Vector2(PadX - 5f, RoomBuilder.FloorTop));
        h.Step(30);
        var chest = figure.GetChild(1);
        h.PressAt(chest.Position);
        Assert.Same(chest, h.Display.pressedInst);

        Entity? copy = null;
        Vector2 appeared = default;
        var start = h.Input.PointerScreen;
        var end = h.ToScreen(pad.Position + new Vector2(0, 0.3f));
        for (int i = 1; i <= 60 && copy == null; i++)
        {
            h.Input.MoveTo(Vector2.Lerp(start, end, Math.Min(1f, i / 40f)));
            h.Step();
            copy = h.Figures("Stick2").FirstOrDefault(f => f != figure);
            if (copy != null) appeared = copy.Position;
        }

        Assert.NotNull(copy);
        Assert.False(figure.IsAlive);
        Assert.Equal(0f, appeared.Y);
        Assert.Equal(MathF.Round(appeared.X), appeared.X);
        // The drag ended before the figure went: nothing points at its removed parts.
        Assert.False(chest.GetComponent<stickPress>()!.press);
        Assert.Null(h.Display.pressedInst);
        Assert.Null(h.Anchor().ConnectedBody);
        h.Step(10);
        h.ReleaseAt(pad.Position);
        h.Step(10);
        Assert.True(copy!.IsAlive);

        // The copy is registered: delete all clears it.
        h.Click("deleteAll");
        h.Step();
        Assert.False(copy.IsAlive);
        h.AssertNoErrors();
    }
}
