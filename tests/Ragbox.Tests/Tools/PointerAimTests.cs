using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Game.Items.World;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Tools;

/// <summary>Aiming a held item at the pointer with Alt, instead of at the nearest figure.</summary>
public sealed class PointerAimTests
{
    private static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X) * 57.29578f;

    private static float Off(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    [Theory]
    // claim: a held pistol turns to the pointer with Alt, back to the figure without
    [InlineData("gun1", 0f, false)]
    [InlineData("luk", 0f, false)]
    [InlineData("BacacPlamena", 0f, false)]
    [InlineData("Fen", 0f, false)]
    [InlineData("cif", 0f, false)]
    [InlineData("spric1", spric.NeedleTurn, false)]
    [InlineData("sword", 0f, false)]
    // claim: the same while time stands still (the paused hand carries what it holds itself)
    [InlineData("gun1", 0f, true)]
    public void With_Alt_a_held_item_points_at_the_pointer_and_stays_in_the_hand(string template, float turn, bool paused)
    {
        var h = SceneHarness.Play(startingFigures: false);
        h.Scene.Time.Paused = paused;
        h.PlaceFigure("Stick", new Vector2(5f, RoomBuilder.FloorTop));
        var item = GameScenes.Place(h.Scene, template, new Vector2(-2f, 0f)) ?? throw new InvalidOperationException(template);
        h.Step();
        h.PressAt(item.Position);
        h.Step(20);
        float towardsFigure = Angle(h.Scene.FindWithTag("stick")[0].GetChild(1).Position - item.Position);
        Assert.True(Off(item.Rotation - turn, towardsFigure) < 20f, $"{template} held without Alt points at {item.Rotation}, not at the figure ({towardsFigure})");

        h.Input.AltHeld = true;
        h.Step();
        var held = item.Position;
        var aimAt = held + new Vector2(-3f, 3f);
        h.DragTo(aimAt, 20);
        h.Step(10);
        Assert.True(Vector2.Distance(item.Position, held) < 0.6f, $"{template} followed the pointer while aimed: {held} to {item.Position}");
        float towardsPointer = Angle(aimAt - item.Position);
        Assert.True(Off(item.Rotation - turn, towardsPointer) < 10f, $"{template} points at {item.Rotation}, the pointer is at {towardsPointer}");

        // Alt up: the hand goes to the pointer again and the item turns back to the figure.
        h.Input.AltHeld = false;
        h.Step(30);
        Assert.True(Vector2.Distance(item.Position, aimAt) < 1.5f, $"{template} did not come back to the pointer");
        towardsFigure = Angle(h.Scene.FindWithTag("stick")[0].GetChild(1).Position - item.Position);
        Assert.True(Off(item.Rotation - turn, towardsFigure) < 20f, $"{template} did not turn back to the figure");
        h.AssertNoErrors();
    }
}
