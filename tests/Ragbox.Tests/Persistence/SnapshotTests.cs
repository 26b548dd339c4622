using System.Numerics;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Physics;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>Snapshots of a room: what they write, and that they keep the moment they were taken.</summary>
public sealed class SnapshotTests
{
    /// <summary>
    /// An engine room: two boxes on a hinge, a rope to a third, one of them carrying a component
    /// with a field of every kind, a removed entity it still points at, and two routines running.
    /// </summary>
    internal static SceneHarness EveryKindRoom()
    {
        var h = SceneHarness.Empty();
        var s = h.Scene;
        var floor = s.CreateEntity("floor");
        floor.Position = new Vector2(0, -3);
        floor.AddComponent(new Collider { Shape = ShapeDef.Box(20, 1) });
        var a = s.CreateEntity("a");
        a.AddComponent(new RigidBody { Mass = 2 });
        a.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
        var b = s.CreateEntity("b");
        b.Position = new Vector2(0.6f, 0);
        b.AddComponent(new RigidBody());
        b.AddComponent(new Collider { Shape = ShapeDef.Box(0.5f, 0.5f) });
        b.AddComponent(new HingeJoint { ConnectedBody = a.Body, Anchor = new Vector2(-0.3f, 0), UseLimits = true, LowerAngle = -10, UpperAngle = 10 });
        var c = s.CreateEntity("c");
        c.Position = new Vector2(3, 1);
        c.AddComponent(new RigidBody());
        c.AddComponent(new Collider { Shape = ShapeDef.Circle(0.3f) });
        c.AddComponent(new DistanceJoint { ConnectedBody = b.Body, MaxDistance = 2 });
        var gone = s.CreateEntity("gone");
        var kinds = a.AddComponent(new EveryValueKind());
        h.Step();
        kinds.Begin(b, gone);
        s.Remove(gone);
        h.Step(20);
        return h;
    }

    /// <summary>
    /// Every kind of value is written exactly as the room files already on players' disks have it
    /// (the fixture was written by the game before snapshots were split into a copy and an
    /// encoding): numbers, non-finite floats, 64-bit integers, enums, references, removed
    /// references, assets, arrays, lists, structs, records, closures met twice, delegates, a
    /// routine waiting on a closure, and the values that cannot be written.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_is_written_as_room_files_have_it()
    {
        var h = EveryKindRoom();
        var room = RoomWriter.Capture(h.Scene, out var skipped);
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", "every-value-kind.json")).TrimEnd('\n');
        Assert.Equal(expected, WriterPart(room, skipped));
        h.AssertNoErrors();
    }

    /// <summary>What of a room depends on the room writer alone: the test components, the routines and what could not be written.</summary>
    internal static string WriterPart(JsonObject room, IReadOnlyList<string> skipped)
    {
        var part = new JsonObject
        {
            ["components"] = new JsonArray(room["components"]!.AsArray()
                .Where(c => c!["type"]!.GetValue<string>().EndsWith(", Ragbox.Tests", StringComparison.Ordinal))
                .Select(c => c!.DeepClone()).ToArray()),
            ["routines"] = room["routines"]!.DeepClone(),
            ["skipped"] = new JsonArray(skipped.Select(x => (JsonNode)JsonValue.Create(x)).ToArray()),
        };
        return part.ToJsonString();
    }
}
