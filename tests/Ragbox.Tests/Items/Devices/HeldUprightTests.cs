using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Items.Devices;

/// <summary>Held items that turn to the nearest figure keep the right way up, whichever side the figure is on.</summary>
public class HeldUprightTests
{
    public static TheoryData<string, float> Cases => new()
    {
        // item, side of the figure (-1 left, +1 right)
        { "Fen", -1f }, { "Fen", 1f },
        { "Usisivac", -1f }, { "Usisivac", 1f },
        { "Truba", -1f }, { "Truba", 1f },
        { "BacacPlamena", -1f }, { "BacacPlamena", 1f },
        { "cif", -1f }, { "cif", 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_held_item_aimed_at_a_figure_is_drawn_with_its_top_up_and_stays_so_when_let_go(string template, float side)
    {
        var h = ExplosiveScene.Empty();
        h.Scene.Physics.Gravity = Vector2.Zero;
        var at = new Vector2(0, RoomBuilder.FloorTop + 3f);
        h.PlaceFigure("Stick", new Vector2(side * 5f, RoomBuilder.FloorTop));
        var item = h.Spawn(template, at);
        h.Step();
        h.PressAt(item.Position);
        h.DragTo(at + new Vector2(0, 0.3f), 10);

        // It points at the figure...
        float aim = item.Rotation;
        Assert.True(side < 0 ? MathF.Abs(aim) > 90f : MathF.Abs(aim) < 90f, $"{template} points at {aim:0} degrees, away from the figure");
        // ...with the top of its drawing (its handle, trigger and nozzle where they belong) above its centre.
        Vector2 Up() => item.TransformPoint(new Vector2(0, 1)) - item.Position;
        Assert.True(Up().Y > 0.5f, $"{template} aimed {(side < 0 ? "left" : "right")} hangs upside down (its top points {Up()})");

        // Let go, it keeps the way it was held: drawing and outline turned over together, nothing flips back in the air.
        var before = item.LocalScale;
        h.ReleaseAt(item.Position);
        h.Step(5);
        Assert.Equal(before, item.LocalScale);
        h.AssertNoErrors();
    }
}
