using System.Text.Json.Nodes;
using Ragbox.Engine.Persistence;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>Snapshots of rooms large enough to be frozen on several threads.</summary>
public sealed class CrowdedSnapshotTests
{
    private static int ComponentsUnder(Ragbox.Engine.Core.Entity e) => e.Components.Count + e.Children.Sum(ComponentsUnder);

    private static void Collect(JsonNode? n, List<int> defined, List<int> referred)
    {
        switch (n)
        {
            case JsonObject o:
                if (o["$g"] is JsonValue g) defined.Add(g.GetValue<int>());
                if (o["$gref"] is JsonValue r) referred.Add(r.GetValue<int>());
                foreach (var (_, v) in o) Collect(v, defined, referred);
                break;
            case JsonArray a:
                foreach (var v in a) Collect(v, defined, referred);
                break;
        }
    }

    /// <summary>
    /// Compiler-made objects (closures, routine states) are numbered in walk order across the
    /// whole room, once each, however the freeze shares the components out; a closure in the last
    /// of the play room's thousands of components keeps its place and its number.
    /// </summary>
    [Fact]
    public void Closures_in_a_crowded_room_are_numbered_once_in_walk_order()
    {
        var h = SceneHarness.Play();
        var a = h.Scene.CreateEntity("a");
        var gone = h.Scene.CreateEntity("gone");
        var kinds = a.AddComponent(new EveryValueKind());
        h.Step();
        kinds.Begin(h.Scene.Roots[0], gone);
        h.Scene.Remove(gone);
        h.Step(5);
        Assert.True(h.Scene.Roots.Sum(ComponentsUnder) > 2000, "the room is too small to be shared out");

        var room = RoomWriter.Capture(h.Scene, out _);
        var defined = new List<int>();
        var referred = new List<int>();
        Collect(room["components"], defined, referred);
        Collect(room["routines"], defined, referred);
        Assert.NotEmpty(defined);
        Assert.NotEmpty(referred);
        Assert.Equal(Enumerable.Range(0, defined.Count), defined);
        Assert.All(referred, r => Assert.Contains(r, defined));
        // And the same room frozen again writes the same.
        Assert.Equal(room.ToJsonString(), RoomWriter.Capture(h.Scene).ToJsonString());
        h.AssertNoErrors();
    }
}
