using System.Collections;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// How a running timed routine survives a save.
///
/// A routine is a C# iterator: the compiler turns it into an object whose fields are its resume
/// point (the state number), its arguments and its locals. The room keeps that object field by
/// field, with the wait it stands in (seconds and the time gathered so far, or a condition) and
/// the routine's name, its arguments and a fingerprint of its code (the iterator's field layout and
/// the size of its compiled body).
///
/// Loading a routine whose fingerprint matches the running game puts it back exactly: a figure
/// 1 s into a 2 s wait goes on 1 s after the load. When the code changed since the file was
/// written (a file from an older game, whatever its format), or the wait cannot be kept (a wait
/// for a download), the routine starts again from its beginning with its saved arguments, on the
/// first frame after the load; its owner's fields are as saved, so a cool-down simply runs its full
/// length again. A routine whose method no longer exists is dropped and named in the load notes.
/// </summary>
internal static class RoutineCodec
{
    /// <summary>A running routine copied for a snapshot, through the room's shared <paramref name="codec"/>.</summary>
    public static FrozenRoutine Freeze(Routine r, Func<Component, int> componentKey, SaveCodec codec, long frameCount)
    {
        var bodyType = r.Body.GetType();
        var facts = Facts(bodyType);
        var values = new object?[facts.fields.Length];
        TypeFacts.Of(bodyType).Read(r.Body, values, 0);
        var frozen = new FrozenRoutine
        {
            Owner = componentKey(r.Owner),
            Type = facts.type,
            Method = facts.method,
            Code = facts.code,
            Elapsed = r.Elapsed,
            SameFrame = r.StartedFrame == frameCount,
        };
        var argFields = new List<FieldInfo>();
        var args = new List<object?>();
        for (int i = 0; i < facts.fields.Length; i++)
        {
            var f = facts.fields[i];
            if (f.Name.StartsWith('<')) continue;
            argFields.Add(f);
            args.Add(codec.Freeze(values[i], f.FieldType, $"{bodyType.Name}.{f.Name}"));
        }
        frozen.ArgFields = argFields.ToArray();
        frozen.Args = args.ToArray();
        if (facts.generated && r.Current is not WaitTask)
        {
            var state = codec.Freeze(r.Body, typeof(object), bodyType.Name);
            var wait = r.Current == null ? null : codec.Freeze(r.Current, typeof(Wait), bodyType.Name + ".wait");
            if (!ReferenceEquals(state, ValueCodec.Skip) && !ReferenceEquals(wait, ValueCodec.Skip))
            {
                frozen.HasState = true;
                frozen.State = state;
                frozen.Wait = wait;
            }
        }
        return frozen;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (string type, string method, string code, bool generated, FieldInfo[] fields)> facts = new();

    // The fingerprint hashes the iterator's code: worked out once per iterator type.
    private static (string type, string method, string code, bool generated, FieldInfo[] fields) Facts(Type bodyType) => facts.GetOrAdd(bodyType,
        static t => (ValueCodec.TypeName(t), MethodName(t), Fingerprint(t), ValueCodec.IsGenerated(t), TypeFacts.Of(t).Fields));

    /// <summary>
    /// Puts a routine back; null when it cannot be (named in <paramref name="notes"/>). A routine is
    /// only ever an iterator of its owner's own type, waiting in one of the engine's waits; a room
    /// that names anything else is refused (<see cref="RoomFileException"/>).
    /// </summary>
    public static Routine? Read(JsonObject o, Scene scene, IReadOnlyList<Component?> components, LoadCodec codec, List<string> notes)
    {
        int ownerKey = o["owner"] is JsonValue ov && ov.TryGetValue<int>(out int ok) ? ok : -1;
        var owner = ownerKey >= 0 && ownerKey < components.Count ? components[ownerKey] : null;
        var method = o["method"] is JsonValue mv && mv.TryGetValue<string>(out var m) ? m : "";
        if (method.Length > RoomLimits.MaxTypeNameLength) throw new RoomFileException("The room cannot be loaded: a routine's name is too long.");
        if (owner == null)
        {
            notes.Add($"Routine {method} was dropped: its component is not in the room.");
            return null;
        }
        var typeName = o["type"] is JsonValue tv && tv.TryGetValue<string>(out var tn) ? tn : null;
        var type = RoomTypes.Require(typeName, $"routine {method} of {owner}");
        if (!RoomTypes.IsRoutineOf(type, owner.GetType()))
            throw new RoomFileException($"The room cannot be loaded: routine {RoomTypes.Quote(method)} of {owner} is not one of its own.");
        long frame = scene.Time.FrameCount;
        if (o["state"] is JsonObject state && o["code"]?.GetValue<string>() == Fingerprint(type))
        {
            string where = $"routine {method} of {owner}";
            if (state["$t"]?.GetValue<string>() != typeName) throw new RoomFileException($"The room cannot be loaded: the state of {where} is of another type.");
            if (codec.TryRead(state, type, out var body, where) && body is IEnumerator iterator
                && codec.TryRead(o["wait"], typeof(Wait), out var wait, where + ", its wait"))
            {
                bool sameFrame = o["sameFrame"]?.GetValue<bool>() ?? false;
                float elapsed = ValueCodec.ReadFloat(o["elapsed"]);
                if (codec.CheckNumbers && !(elapsed >= 0 && elapsed <= RoomLimits.MaxWait)) throw new RoomFileException($"The room cannot be loaded: {where} has waited for an impossible time.");
                return scene.Routines.Restore(owner, iterator, wait as Wait, elapsed, sameFrame ? frame : frame - 1);
            }
        }
        var restarted = Restart(owner, method, o["args"] as JsonObject, codec);
        if (restarted == null)
        {
            notes.Add($"Routine {method} of {owner} was dropped: the game has no such routine any more.");
            return null;
        }
        notes.Add($"Routine {method} of {owner} starts again: its code changed since the room was saved.");
        // A bare wait of one frame: it begins on the first frame after the load, not during it.
        return scene.Routines.Restore(owner, restarted, null, 0, frame);
    }

    private static IEnumerator? Restart(Component owner, string method, JsonObject? args, LoadCodec codec)
    {
        for (var t = owner.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || !RoomTypes.IsRoutineMethod(m)) continue;
                var ps = m.GetParameters();
                var values = new object?[ps.Length];
                bool ok = true;
                for (int i = 0; i < ps.Length && ok; i++)
                {
                    if (args != null && args.TryGetPropertyValue(ps[i].Name!, out var node) && codec.TryRead(node, ps[i].ParameterType, out var v, $"routine {method} of {owner}")) values[i] = v;
                    else if (ps[i].HasDefaultValue) values[i] = ps[i].DefaultValue;
                    else ok = false;
                }
                if (!ok) continue;
                // An iterator method only makes its state object: none of its code runs until the next frame.
                try { return m.Invoke(owner, values) as IEnumerator; }
                catch (TargetInvocationException) { return null; }
            }
        return null;
    }

    /// <summary>"WaitAndCanMinus" from the compiler's "&lt;WaitAndCanMinus&gt;d__12".</summary>
    private static string MethodName(Type iterator)
    {
        var n = iterator.Name;
        int close = n.IndexOf('>');
        return n.StartsWith('<') && close > 1 ? n[1..close] : n;
    }

    /// <summary>The iterator's fields (names and types) and the length of its compiled body.</summary>
    internal static string Fingerprint(Type iterator)
    {
        var sb = new StringBuilder();
        foreach (var f in ValueCodec.ValueFields(iterator)) sb.Append(f.Name).Append(':').Append(f.FieldType.FullName).Append(';');
        var moveNext = iterator.GetMethod("MoveNext", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        sb.Append(moveNext?.GetMethodBody()?.GetILAsByteArray()?.Length ?? -1);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }
}
