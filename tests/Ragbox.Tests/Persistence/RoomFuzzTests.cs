using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Persistence;

/// <summary>
/// Real rooms spoilt at random, in their values, their type names and their structure, then loaded
/// from a file with a valid checksum: whatever the spoiling, the load refuses the room or gives one
/// that plays on. No case throws anything but a refusal, hangs, or loads a body that is not finite.
/// </summary>
public sealed class RoomFuzzTests(ITestOutputHelper output)
{
    /// <summary>Cases a run tries: about 30 s of the suite on this machine.</summary>
    public const int Cases = 80;

    /// <summary>Longest one case may take, load and a few frames: the endless clock took minutes.</summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(10);

    /// <summary>One change to a room: what kind, at which node, and a choice among the kind's values.</summary>
    public readonly record struct Mutation(int Kind, int Node, int Choice);

    // Kinds 0 to 9 below; 10 to 14 are kind 0 aimed at the bodies in play, the clock and the world,
    // where one bad number once spread to the whole room, so a third of all changes go there.
    private const int Kinds = 15;

    public static readonly Gen<Mutation[]> Mutations =
        Gen.Select(Gen.Int[0, Kinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, n, c) => new Mutation(k, n, c)).Array[1, 3];

    // Rooms to spoil: two figures, one roped to a barrel and one in its damage cool-down, a gun and a bottle.
    private static readonly Lazy<JsonObject[]> rooms = new(() =>
    {
        var h = SceneHarness.Play(startingFigures: false);
        var a = h.PlaceFigure("Stick", new Vector2(-2, RoomBuilder.FloorTop));
        h.PlaceFigure("Stick4", new Vector2(2, RoomBuilder.FloorTop));
        GameScenes.Place(h.Scene, "bure2", new Vector2(6, RoomBuilder.FloorTop + 1));
        GameScenes.Place(h.Scene, "gun1", new Vector2(-6, RoomBuilder.FloorTop + 1));
        h.Step(10);
        SceneHarness.StickOf(a).minusHealth(2);
        h.Step(2);
        var first = RoomWriter.Capture(h.Scene);
        SceneHarness.StickOf(a).stayOff();
        h.StepSeconds(0.5f);
        return [first, RoomWriter.Capture(h.Scene)];
    });

    private static readonly string[] typeNames =
    [
        "System.Diagnostics.Process, System.Diagnostics.Process",
        "System.Diagnostics.ProcessStartInfo, System.Diagnostics.Process",
        "System.IO.FileInfo, System.Private.CoreLib",
        "System.Object, System.Private.CoreLib",
        "System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib",
        "Ragbox.Engine.Core.WaitTask, Ragbox.Engine",
        "Ragbox.Engine.Core.WaitCondition, Ragbox.Engine",
        "Ragbox.Engine.Persistence.RoomLibrary, Ragbox.Engine",
        "Ragbox.Game.Figure.stick, Ragbox.Game",
        "Ragbox.Game.Figure.stick, System.Private.CoreLib",
        "Ragbox.Engine.Physics.RigidBody, Ragbox.Engine",
        "System.Numerics.Vector2, System.Private.CoreLib",
        "",
    ];

    private static readonly JsonNode?[] numbers =
        ["NaN", "NaN", "Infinity", "-Infinity", 1e30, -1e30, 1e30, 1e10, -1, 0, int.MaxValue, 1e-7, 0.5, 3, "12345678901234567890"];

    /// <summary>The room with the mutations made, as the file's bytes (a room the JSON cannot hold goes as text, for the parser to refuse).</summary>
    public static byte[] Spoil(JsonObject original, Mutation[] mutations)
    {
        var room = (JsonObject)original.DeepClone();
        string? raw = null;
        foreach (var m in mutations)
        {
            var nodes = new List<(JsonNode? node, JsonNode parent, string? key, int index)>();
            Collect(room, nodes);
            // Uniform picks would nearly always land in template data: one pick in five goes
            // anywhere, the others to the room's own parts, type names, routines and the top level.
            // A number goes where a number was, a type name where a name was: those reach past the parser.
            var pool = m.Kind switch
            {
                0 => Numeric(Pool(room, nodes, m.Node % 2)),
                >= 10 => Numeric(Pool(room, nodes, 5)),
                1 => Pool(room, nodes, 2),
                _ => Pool(room, nodes, m.Node % 5),
            };
            var (node, parent, key, index) = pool[m.Node / 5 % pool.Count];
            JsonNode? Other() => nodes[m.Choice % nodes.Count].node?.DeepClone();
            JsonNode? replacement;
            switch (m.Kind)
            {
                case 0 or >= 10: replacement = numbers[m.Choice % numbers.Length]?.DeepClone(); break;
                case 1: replacement = typeNames[m.Choice % typeNames.Length]; break;
                case 2: replacement = null; break;
                case 3:
                    // Taken out altogether.
                    if (parent is JsonObject po) po.Remove(key!);
                    else ((JsonArray)parent).RemoveAt(index);
                    continue;
                case 4:
                    if (parent is JsonArray pa) { pa.Insert(index, node?.DeepClone()); continue; }
                    replacement = Other();
                    break;
                case 5: replacement = Other(); break;
                case 6:
                    replacement = node?.DeepClone();
                    for (int i = 0; i < 1 + m.Choice % 80; i++) replacement = new JsonArray(replacement);
                    break;
                case 7:
                    replacement = (m.Choice % 5) switch { 0 => JsonValue.Create(true), 1 => new JsonObject(), 2 => new JsonArray(), 3 => JsonValue.Create("x"), _ => JsonValue.Create(7) };
                    break;
                case 8:
                    replacement = new JsonObject { [new[] { "$e", "$c", "$r", "$gref", "$a" }[m.Choice % 5]] = m.Choice % 3000 - 2 };
                    break;
                default:
                    // A key named twice: only text can hold it.
                    raw ??= room.ToJsonString();
                    // One time in four the room's own top level, where nothing but the parser stands before the reader.
                    int at = m.Choice % 4 == 0 ? 0 : raw.IndexOf('{', (int)((long)m.Choice * raw.Length / int.MaxValue));
                    if (at > 0) raw = raw[..(at + 1)] + "\"tag\":1,\"tag\":2," + raw[(at + 1)..].TrimStart();
                    continue;
            }
            if (parent is JsonObject o) o[key!] = replacement;
            else ((JsonArray)parent)[index] = replacement;
        }
        // Written as text, deeper than the game's own writer goes; a comma a key added before "}" leaves is the parser's to refuse.
        raw ??= room.ToJsonString(new System.Text.Json.JsonSerializerOptions { MaxDepth = 4096 });
        return HostileEnvelope(Encoding.UTF8.GetBytes(raw));
    }

    private static byte[] HostileEnvelope(byte[] json)
    {
        var header = $"RAGBOX ROOM\nformat {RoomFile.CurrentFormat}\nlength {json.Length}\nsha256 {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(json))}\n\n";
        return Encoding.ASCII.GetBytes(header).Concat(json).ToArray();
    }

    private static readonly HashSet<string> partKeys = ["pos", "rot", "scale", "tilt", "vel", "spin", "force", "torque", "rest", "frame", "parent", "components", "owner", "elapsed"];
    private static readonly HashSet<string> typeKeys = ["type", "$t", "$dt", "$d", "$sig", "method", "code"];

    private static List<(JsonNode?, JsonNode, string?, int)> Pool(JsonObject room, List<(JsonNode? node, JsonNode parent, string? key, int index)> nodes, int which)
    {
        var routines = room["routines"];
        var clock = room["clock"];
        var physics = room["physics"];
        // The pairs and lists of the room's parts (a position's two numbers), as well as the parts themselves.
        var parts = new HashSet<JsonNode>(nodes.Where(n => n.key != null && (partKeys.Contains(n.key) || n.key == "gravity") && n.node != null).Select(n => n.node!), ReferenceEqualityComparer.Instance);
        var pool = which switch
        {
            1 => nodes.Where(n => n.key != null && partKeys.Contains(n.key) || n.parent == clock || n.parent == physics || parts.Contains(n.parent)).ToList(),
            2 => nodes.Where(n => n.key != null && typeKeys.Contains(n.key)).ToList(),
            3 => nodes.Where(n => Under(n.parent, routines)).ToList(),
            4 => nodes.Where(n => n.parent == room).ToList(),
            // The bodies in play, the clock and the world: where one bad number spreads to the whole room.
            5 => nodes.Where(n => Under(n.parent, clock) || Under(n.parent, physics) || n.parent is JsonObject p && p.Parent is JsonObject c && c["body"] == p
                                  || n.parent.Parent is JsonObject b && b.Parent is JsonObject c2 && c2["body"] == b).ToList(),
            _ => nodes,
        };
        return pool.Count > 0 ? pool : nodes;
    }

    private static List<(JsonNode?, JsonNode, string?, int)> Numeric(List<(JsonNode? node, JsonNode parent, string? key, int index)> pool)
    {
        var numeric = pool.Where(n => n.node is JsonValue v && (v.TryGetValue<double>(out _) || v.TryGetValue<string>(out var s) && s is "NaN" or "Infinity" or "-Infinity")).ToList();
        return numeric.Count > 0 ? numeric : pool;
    }

    private static bool Under(JsonNode? n, JsonNode? root)
    {
        for (; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private static void Collect(JsonNode n, List<(JsonNode?, JsonNode, string?, int)> into)
    {
        switch (n)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToArray())
                {
                    into.Add((v, o, k, -1));
                    if (v != null) Collect(v, into);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    into.Add((a[i], a, null, i));
                    if (a[i] is { } v) Collect(v, into);
                }
                break;
        }
    }

    /// <summary>What became of one spoilt room.</summary>
    public enum Outcome { Refused, Loaded }

    /// <summary>Loads the spoilt room and plays it a few frames; throws for a case that fails: an exception other than a refusal, a hang, a body not finite.</summary>
    public static Outcome Try(byte[] file)
    {
        var clock = Stopwatch.StartNew();
        SceneHarness? loaded = null;
        try
        {
            RoomStore.Load(RoomFile.Decode(file), _ => (loaded = SceneHarness.Play()).Scene, out _);
        }
        catch (RoomFileException)
        {
            return Outcome.Refused;
        }
        AssertFinite(loaded!.Scene, "on loading");
        for (int i = 0; i < 10; i++)
        {
            loaded.Step();
            if (clock.Elapsed > Hang) throw new TimeoutException($"the room took {clock.Elapsed.TotalSeconds:0} s for its load and {i + 1} frames");
        }
        AssertFinite(loaded.Scene, "10 frames after loading");
        return Outcome.Loaded;
    }

    private static void AssertFinite(Scene scene, string when)
    {
        foreach (var e in RoomRoundTrip.Paths(scene))
            if (e.e.Body is { IsSimulated: true } b && b.Entity == e.e)
                Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Velocity.X) && float.IsFinite(b.Velocity.Y)
                            && float.IsFinite(b.AngularVelocity), $"{e.path} is not finite {when}: {b.Position} {b.Velocity}");
    }

    [Fact]
    public void No_spoilt_room_throws_hangs_or_loads_a_body_that_is_not_finite()
    {
        int refused = 0, loaded = 0;
        Gen.Select(Gen.Int[0, 1], Mutations).Sample(c =>
        {
            if (Try(Spoil(rooms.Value[c.Item1], c.Item2)) == Outcome.Refused) Interlocked.Increment(ref refused);
            else Interlocked.Increment(ref loaded);
        }, iter: Cases, threads: 1, print: c => $"room {c.Item1}, mutations {string.Join(", ", c.Item2)}");
        output.WriteLine($"{refused + loaded} spoilt rooms: {refused} refused, {loaded} loaded and played on");
        // Both ways are taken: the spoiling reaches what the reader checks and what it keeps.
        Assert.True(refused > 0 && loaded > 0, $"{refused} refused, {loaded} loaded");
    }
}
