using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>Sparks are drawn from the scene's pool, which a saved room keeps without its live sparks.</summary>
public class SparkPoolTests
{
    [Fact]
    public void A_saved_room_keeps_none_of_the_live_sparks_and_after_loading_shocks_spark_again()
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(0, 2)));
        h.Step();
        var d = h.Spawn("Laptop", figure.childrens[1].Entity.Position + new Vector2(0.2f, 0));
        h.Untouchable(d, figure);
        d.Body!.Kind = BodyKind.Static;
        h.Step(2);
        Assert.NotEmpty(h.Sparks());
        int entities = h.Scene.EntityCount;

        var (loaded, _) = Ragbox.Tests.Persistence.RoomRoundTrip.SaveAndLoad(h);
        Assert.Empty(loaded.Sparks());
        Assert.Equal(entities, loaded.Scene.EntityCount);
        loaded.Step(2);
        // The laptop still reaches the figure's parts in the loaded room: four sparks each, over them.
        var sparks = loaded.Sparks();
        Assert.NotEmpty(sparks);
        Assert.Equal(0, sparks.Count % 4);
        var chest = loaded.Scene.Roots.First(r => r.Name == figure.Entity.Name).GetChild(1).Position;
        Assert.All(sparks, s => Assert.InRange(s.Position.Y, chest.Y - 2.5f, chest.Y + 3f));
        loaded.AssertNoErrors();
    }
}
