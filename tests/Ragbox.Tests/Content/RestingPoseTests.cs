using System.Numerics;
using Ragbox.Game.Content.Room;
using Ragbox.Tests.Harness;
using Ragbox.Tests.Items.Weapons;

namespace Ragbox.Tests.Content;

/// <summary>Pointed things dropped upright do not come to rest balanced on their point.</summary>
public class RestingPoseTests
{
    public static TheoryData<string, float, bool> Cases()
    {
        var data = new TheoryData<string, float, bool>();
        // thing, height of the drop above the floor, long and thin (lies along the floor)
        foreach (var name in new[] { "spric1", "spric4", "luk", "diamond" })
            foreach (var height in new[] { 0.6f, 7f }) // low, and from mid-air
                data.Add(name, height, name != "diamond");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pointed_thing_dropped_upright_ends_up_lying_on_its_side(string name, float height, bool longThin)
    {
        var h = ExplosiveScene.Empty();
        var thing = h.Spawn(name, new Vector2(0, RoomBuilder.FloorTop + height));
        Assert.Equal(0f, thing.Rotation);
        h.StepSeconds(4f);

        float turned = MathF.Abs(Wrap180(thing.Rotation));
        // A syringe or a bow lies along the floor; a diamond rests on a facet, not on its point.
        if (longThin) Assert.True(turned is > 60f and < 120f, $"{name} stands at {thing.Rotation:0} degrees instead of lying down");
        else Assert.True(turned > 10f, $"{name} still balances on its point ({thing.Rotation:0.0} degrees)");
        var body = thing.Body!;
        Assert.True(body.Velocity.Length() < 0.05f && MathF.Abs(body.AngularVelocity) < 3f, $"{name} has not come to rest");
        h.AssertNoErrors();
    }

    private static float Wrap180(float degrees)
    {
        float a = degrees % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }
}
