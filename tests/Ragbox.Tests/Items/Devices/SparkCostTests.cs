using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Items.Devices;

/// <summary>What the sparks of a shock cost the garbage collector, frame after frame.</summary>
public class SparkCostTests
{
    // Frames of a device shocking a figure, all of the frame included, allocate less than a byte
    // a spark (a damage's cool-down routine is all there is) unless the spark pool grows to a
    // bigger crowd or the test's sound recorder grows. Copies of the spark template, as sparks
    // once were, cost about 165 bytes a spark even when reused.
    [Theory]
    [InlineData("Dalekovod")]
    [InlineData("Laptop")]
    public void A_device_shocking_a_figure_frame_after_frame_makes_no_garbage_per_spark(string device)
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

        var pool = h.Display.sparks!;
        long bytes = 0, sparks = 0, most = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            int capacity = pool.Capacity, heard = h.Audio.History.Capacity;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The test's recorder keeps every sound ever played; its list growing is not the game's.
            if (pool.Capacity != capacity || h.Audio.History.Capacity != heard) continue;
            bytes += spent;
            most = Math.Max(most, spent);
            // A spark made this frame has not aged yet.
            foreach (var s in h.Sparks())
                if (s.Age == 0) sparks++;
        }

        Assert.True(sparks >= 60 * 4, $"only {sparks} sparks in 60 frames");
        Assert.True(bytes < sparks, $"{bytes} bytes in 60 frames of {sparks} sparks, {most} in the worst frame");
        h.AssertNoErrors();
    }
}
