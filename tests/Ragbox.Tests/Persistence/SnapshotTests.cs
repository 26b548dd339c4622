using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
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

    /// <summary>Rooms to freeze: the engine room with every kind of value, the saved-room states of two figures, and the play room with every item.</summary>
    public static TheoryData<string> Rooms()
    {
        var data = new TheoryData<string> { "every kind", "every item" };
        foreach (string state in RoomSaveTests.RoomStates()) data.Add(state);
        return data;
    }

    private static SceneHarness Build(string room, out Action change)
    {
        switch (room)
        {
            case "every kind":
            {
                var h = EveryKindRoom();
                var k = h.Scene.Roots.First(e => e.Name == "a").GetComponent<EveryValueKind>()!;
                change = () =>
                {
                    // Every container the snapshot read, changed in place, and a removal.
                    k.entityList.Add(k.Entity);
                    k.floats[0] = 9;
                    k.points[0] = new Vector2(9, 9);
                    k.words[0] = "changed";
                    k.entities[1] = k.Entity;
                    k.pairs[0] = new Pair { count = 99 };
                    k.path.Add(Vector2.One);
                    k.nested[0].Add(3);
                    k.holder.counts!.Add(6);
                    k.tuning.gain = 2;
                    k.tuning.tags.Add("slow");
                    ((Func<int>)k.closure!)(); // the closure's captured local counts on
                    k.text = "changed";
                    h.Scene.Remove(h.Scene.Roots.First(e => e.Name == "c"));
                    h.Step(10);
                };
                return h;
            }
            case "every item":
            {
                var h = SceneHarness.Play();
                var entries = InventoryCatalogue.Entries;
                for (int i = 0; i < entries.Length; i++)
                {
                    // Two rows across the room, clear of the walls.
                    float span = 2 * RoomBuilder.WallInnerX - 4;
                    float x = -RoomBuilder.WallInnerX + 2 + span * ((i / 2) + 0.5f) / ((entries.Length + 1) / 2);
                    GameScenes.Place(h.Scene, entries[i].Template, new Vector2(x, RoomBuilder.FloorTop + 1.5f + (i % 2) * 3f));
                }
                h.StepSeconds(1f);
                change = () => ChangeFigures(h);
                return h;
            }
            default:
            {
                var h = SceneHarness.Play(startingFigures: false);
                var a = h.PlaceFigure("Stick", new Vector2(-0.8f, RoomBuilder.FloorTop));
                var b = h.PlaceFigure("Stick4", new Vector2(1.2f, RoomBuilder.FloorTop));
                h.Step(10);
                RoomSaveTests.Prepare(h, room, a, b);
                change = () => ChangeFigures(h);
                return h;
            }
        }
    }

    // A figure dragged off, another spawned into the list of the room's things, one removed, and play goes on.
    private static void ChangeFigures(SceneHarness h)
    {
        var figures = h.Scene.FindWithTag("stick");
        figures[0].GetChild(1).Body!.Position += new Vector2(0, 2);
        int listed = h.Display.globalList.Count;
        h.PlaceFigure("Stick3", new Vector2(4, RoomBuilder.FloorTop));
        Assert.Equal(listed + 1, h.Display.globalList.Count);
        h.Scene.Remove(figures[^1]);
        h.Step(30);
    }

    /// <summary>
    /// A snapshot is the room at the moment it was taken, however the room goes on while it is
    /// written out on a worker thread: an undo must never give back a mix of two moments. The file
    /// written from the snapshot afterwards is the very file written at that moment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public async Task A_snapshot_is_the_room_at_its_moment_while_the_room_goes_on(string room)
    {
        var h = Build(room, out var change);
        var atMoment = Encoding.UTF8.GetString(RoomFile.Encode(RoomWriter.Capture(h.Scene, out var skipped)));
        var frozen = RoomWriter.Freeze(h.Scene);

        var writing = Task.Run(() => RoomFile.Encode(frozen));
        change();
        var later = Encoding.UTF8.GetString(await writing);
        // Written again after the changes, from the same copy, once the worker is surely done.
        var again = Encoding.UTF8.GetString(RoomFile.Encode(frozen));

        Assert.Equal(atMoment, later);
        Assert.Equal(atMoment, again);
        Assert.NotEqual(atMoment, Encoding.UTF8.GetString(RoomFile.Encode(RoomWriter.Freeze(h.Scene))));
        if (room != "every kind") Assert.Empty(skipped);
        h.AssertNoErrors();
    }

    /// <summary>The autosave freezes the room when it is due and writes it while play goes on: the file is that moment.</summary>
    [Fact]
    public void The_background_autosave_writes_the_room_as_it_was_when_it_was_due()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ragbox-snapshot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rooms = new RoomLibrary(dir);
            var h = Build("live", out var change);
            var atMoment = RoomFile.Encode(RoomWriter.Freeze(h.Scene));
            var figures = h.Scene.FindWithTag("stick").Select(f => f.Name).ToArray();
            rooms.AutosaveInBackground(h.Scene);
            change();
            rooms.WaitForWrites();
            Assert.Equal(atMoment, File.ReadAllBytes(rooms.AutosavePath));
            Assert.Null(rooms.Message); // quiet when it worked
            var loaded = RoomStore.Load(rooms.AutosavePath, _ => SceneHarness.Play(seed: 99).Scene, out var notes);
            Assert.Empty(notes);
            Assert.NotEqual(figures, h.Scene.FindWithTag("stick").Select(f => f.Name));
            Assert.Equal(figures, loaded.FindWithTag("stick").Select(f => f.Name)); // as before the spawn and the removal
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A background autosave that cannot be written says so; the game goes on and the next one tries again.</summary>
    [Fact]
    public void A_background_autosave_the_disk_refuses_is_told_not_taken_for_done()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "ragbox-snapshot-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the rooms folder should be");
        try
        {
            var rooms = new RoomLibrary(blocker);
            var h = SceneHarness.Play(startingFigures: false);
            h.Step();
            int before = rooms.MessageNumber;
            rooms.AutosaveInBackground(h.Scene);
            h.Step();
            rooms.WaitForWrites();
            Assert.Equal(before + 1, rooms.MessageNumber);
            Assert.StartsWith("The room could not be autosaved", rooms.Message);
            Assert.False(File.Exists(rooms.AutosavePath));
            rooms.AutosaveInBackground(h.Scene); // does not hang on the failed one
            rooms.WaitForWrites();
            Assert.Equal(before + 2, rooms.MessageNumber);
            h.AssertNoErrors();
        }
        finally
        {
            File.Delete(blocker);
        }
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
