using System.Numerics;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Game.Content.Scenes;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Persistence;

/// <summary>Shared steps of the room tests: save a harness's room, load it into a fresh play scene, compare.</summary>
internal static class RoomRoundTrip
{
    /// <summary>Saves through the real file format and loads into a new harness built the same way.</summary>
    public static (SceneHarness loaded, IReadOnlyList<string> notes) SaveAndLoad(SceneHarness original, string? path = null)
    {
        var bytes = RoomFile.Encode(RoomWriter.Capture(original.Scene, out var skipped));
        Assert.True(skipped.Count == 0, "not saved: " + string.Join("; ", skipped));
        if (path != null) File.WriteAllBytes(path, bytes);
        var room = RoomFile.Decode(bytes);
        SceneHarness? loaded = null;
        RoomStore.Load(room, _ =>
        {
            loaded = SceneHarness.Play(seed: 99);
            return loaded.Scene;
        }, out var notes);
        return (loaded!, notes);
    }

    /// <summary>World pose of every live body, by entity path.</summary>
    public static Dictionary<string, (Vector2 pos, float rot)> Poses(Scene scene)
    {
        var result = new Dictionary<string, (Vector2, float)>();
        foreach (var (e, path) in Paths(scene))
            if (e.Body is { IsSimulated: true } b) result[path] = (b.Position, b.Rotation);
        return result;
    }

    public static IEnumerable<(Entity e, string path)> Paths(Scene scene)
    {
        return Walk(scene.Roots, "");
    }

    private static IEnumerable<(Entity, string)> Walk(IReadOnlyList<Entity> list, string prefix)
    {
        var seen = new Dictionary<string, int>();
        foreach (var e in list)
        {
            if (!e.IsAlive) continue;
            seen.TryGetValue(e.Name, out int n);
            seen[e.Name] = n + 1;
            var p = prefix + e.Name + "#" + n;
            yield return (e, p);
            foreach (var x in Walk(e.Children, p + "/")) yield return x;
        }
    }

    /// <summary>The room written again from the loaded scene equals the one written from the original, field by field.</summary>
    public static void AssertSameRoom(Scene original, Scene loaded) => AssertSameRoom(RoomWriter.Capture(original), RoomWriter.Capture(loaded));

    /// <summary>Two rooms' JSON equal field by field, but for creation numbers and the solver's contact list.</summary>
    public static void AssertSameRoom(JsonObject a, JsonObject b)
    {
        // The solver's contact list is rebuilt in its own order; its effect shows in the motion checks.
        ((JsonObject)a["physics"]!).Remove("contacts");
        ((JsonObject)b["physics"]!).Remove("contacts");
        var diffs = new List<string>();
        Diff(a, b, "", diffs);
        Assert.True(diffs.Count == 0, $"{diffs.Count} differences, first: " + string.Join("\n", diffs.Take(15)));
    }

    private static void Diff(JsonNode? a, JsonNode? b, string where, List<string> diffs)
    {
        if (diffs.Count > 40) return;
        switch (a)
        {
            case JsonObject oa when b is JsonObject ob:
                foreach (var (k, v) in oa)
                {
                    if (k == "id") continue; // creation numbers: only their order is kept, and the order is compared
                    if (!ob.ContainsKey(k)) { diffs.Add($"{Where(where, k)}: missing after load"); continue; }
                    Diff(v, ob[k], Where(where, k), diffs);
                }
                foreach (var (k, _) in ob) if (!oa.ContainsKey(k)) diffs.Add($"{Where(where, k)}: only after load");
                return;
            case JsonArray xa when b is JsonArray xb:
                if (xa.Count != xb.Count) { diffs.Add($"{where}: {xa.Count} items before, {xb.Count} after"); return; }
                for (int i = 0; i < xa.Count; i++) Diff(xa[i], xb[i], $"{where}[{i}]", diffs);
                return;
            default:
                var sa = a?.ToJsonString();
                var sb = b?.ToJsonString();
                if (sa != sb) diffs.Add($"{where}: {sa} before, {sb} after");
                return;
        }
    }

    private static string Where(string w, string k) => w.Length == 0 ? k : w + "." + k;

    /// <summary>Steps both rooms and checks every body stays with its twin.</summary>
    public static void AssertMovesAlike(SceneHarness original, SceneHarness loaded, float seconds, float tolerance)
    {
        original.StepSeconds(seconds);
        loaded.StepSeconds(seconds);
        var a = Poses(original.Scene);
        var b = Poses(loaded.Scene);
        Assert.Equal(a.Keys.OrderBy(k => k), b.Keys.OrderBy(k => k));
        float worst = 0;
        string worstAt = "";
        foreach (var (k, (pos, _)) in a)
        {
            float d = Vector2.Distance(pos, b[k].pos);
            if (d > worst) { worst = d; worstAt = k; }
        }
        Assert.True(worst <= tolerance, $"{worstAt} is {worst:0.0000} units from its twin after {seconds} s");
        original.AssertNoErrors();
        loaded.AssertNoErrors();
    }
}
