using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>What the sparks of a shock cost the garbage collector, frame after frame.</summary>
public class SparkCostTests
{
    /// <summary>
    /// Bytes a frame may allocate per spark it makes, all else of the frame included. A spark is
    /// still a new entity (about 165 bytes a spark measured here); its components come from earlier
    /// sparks. New components for every spark cost about 380, the first way of copying over 1000.
    /// </summary>
    private const long BytesPerSpark = 250;

    [Theory]
    [InlineData("Dalekovod")]
    [InlineData("Laptop")]
    public void A_device_shocking_a_figure_frame_after_frame_makes_little_garbage_per_spark(string device)
    {
        var h = DeviceScene.Floating();
        var figure = SceneHarness.StickOf(h.PlaceFigure("Stick3", new Vector2(0, 2)));
        h.Step();
        var chest = figure.childrens[1].Entity;
        var d = h.Spawn(device, chest.Position + new Vector2(0.2f, 0));
        h.Untouchable(d, figure);
        d.Body!.Kind = BodyKind.Static;
        // The figure is held where it is, so the device keeps reaching it.
        foreach (var part in figure.childrens)
            if (part is { IsAlive: true } && part.Entity.Body is { } body) body.Kind = BodyKind.Static;
        // A few tenths of a second first: the first sparks are built, later ones reuse their parts.
        h.Step(30);
        // The game compiles its copiers on a worker once a scene is shown; on a busy machine that
        // worker may not have run yet, and copies by reflection would be counted as the sparks' cost.
        var components = new List<Ragbox.Engine.Core.Component>();
        foreach (var root in h.Scene.Roots) root.GetComponentsInChildren(components);
        foreach (var type in components.Select(c => c.GetType()).Distinct()) Ragbox.Engine.Core.FieldWalker.CompileNow(type);

        long bytes = 0, sparks = 0, lastId = h.Scene.Roots[^1].Id;
        for (int frame = 0; frame < 60; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var r in h.Scene.Roots)
                if (r.Id > lastId && r.Name == "struja(Clone)") sparks++;
            lastId = h.Scene.Roots[^1].Id;
        }

        Assert.True(sparks >= 60 * 4, $"only {sparks} sparks in 60 frames");
        Assert.True(bytes <= sparks * BytesPerSpark, $"{bytes} bytes for {sparks} sparks: {bytes / sparks} a spark");
        h.AssertNoErrors();
    }
}
