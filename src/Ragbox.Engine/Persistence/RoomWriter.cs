using System.Globalization;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Captures a whole scene as the JSON of a room (docs/room-format.md): every live entity in tree
/// order with its components' fields (the walk the template copy uses), bodies with their motion
/// and sleep, the frames of built hinges, collider numbers and ignored pairs, the clock,
/// the random state, delayed removals and running routines.
/// </summary>
public static class RoomWriter
{
    public static JsonObject Capture(Scene scene) => Capture(scene, out _);

    /// <param name="skipped">Values that could not be written ("Type.field: reason"); nothing the player made should be here.</param>
    public static JsonObject Capture(Scene scene, out IReadOnlyList<string> skipped)
    {
        var entities = RoomPaths.TreeOrder(scene);
        var paths = RoomPaths.Of(scene);
        var entityKeys = new Dictionary<Entity, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entities.Count; i++) entityKeys[entities[i]] = i;
        var components = new List<Component>();
        var componentKeys = new Dictionary<Component, int>(ReferenceEqualityComparer.Instance);
        foreach (var e in entities)
            foreach (var c in e.Components)
            {
                componentKeys[c] = components.Count;
                components.Add(c);
            }
        var routines = scene.Routines.Pending.ToList();
        var routineKeys = new Dictionary<Routine, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < routines.Count; i++) routineKeys[routines[i]] = i;

        var codec = new SaveCodec(
            e => entityKeys.TryGetValue(e, out int k) ? k : -1,
            c => componentKeys.TryGetValue(c, out int k) ? k : -1,
            r => routineKeys.TryGetValue(r, out int k) ? k : -1);

        var entityArray = new JsonArray();
        foreach (var e in entities)
        {
            var comps = new JsonArray();
            foreach (var c in e.Components) comps.Add(componentKeys[c]);
            var o = new JsonObject
            {
                ["name"] = e.Name,
                ["id"] = e.Id.ToString(CultureInfo.InvariantCulture),
                ["path"] = paths[e],
                ["tag"] = e.Tag,
                ["layer"] = e.Layer,
                ["active"] = e.ActiveSelf,
                ["parent"] = e.Parent != null && entityKeys.TryGetValue(e.Parent, out int pk) ? pk : -1,
                ["pos"] = Vec(e.LocalPosition),
                ["rot"] = ValueCodec.Number(e.LocalRotation),
                ["scale"] = Vec(e.LocalScale),
                ["tilt"] = Vec(e.LocalTilt),
                ["components"] = comps,
            };
            if (e.TemplateSource is { IsAlive: true } t && paths.TryGetValue(t, out var tp)) o["template"] = tp;
            entityArray.Add(o);
        }

        var componentArray = new JsonArray();
        var knownTypes = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in components)
        {
            var type = c.GetType();
            knownTypes.Add(ValueCodec.TypeName(type));
            componentArray.Add(WriteComponent(c, entityKeys[c.Entity], codec));
        }

        var routineArray = new JsonArray();
        foreach (var r in routines) routineArray.Add(RoutineCodec.Write(r, componentKeys, codec, scene.Time.FrameCount));

        var removals = new JsonArray();
        foreach (var (e, due) in scene.Removal.Delayed)
            if (e.IsAlive && entityKeys.TryGetValue(e, out int k))
                removals.Add(new JsonObject { ["entity"] = k, ["due"] = ValueCodec.Number(due) });

        var filter = scene.Physics.Filter;
        var layers = new JsonArray();
        foreach (var bits in filter.IgnoredLayerBits) layers.Add(bits);
        var pairs = new JsonArray();
        foreach (var p in filter.IgnoredPairs.OrderBy(p => p)) pairs.Add(p.ToString(CultureInfo.InvariantCulture));
        var touching = new JsonArray();
        foreach (var p in scene.Physics.Contacts.TouchingAt(scene.Physics.StepIndex)) touching.Add(p.ToString(CultureInfo.InvariantCulture));

        var time = scene.Time;
        var room = new JsonObject
        {
            ["scene"] = scene.Name,
            ["buildIndex"] = scene.BuildIndex,
            ["clock"] = new JsonObject
            {
                ["timeScale"] = ValueCodec.Number(time.TimeScale),
                ["fixedDeltaTime"] = ValueCodec.Number(time.FixedDeltaTime),
                ["maxStepsPerFrame"] = time.MaxStepsPerFrame,
                ["deltaTime"] = ValueCodec.Number(time.DeltaTime),
                ["unscaledDeltaTime"] = ValueCodec.Number(time.UnscaledDeltaTime),
                ["gameTime"] = ValueCodec.Number(time.GameTime),
                ["realTime"] = ValueCodec.Number(time.RealTime),
                ["frameCount"] = time.FrameCount.ToString(CultureInfo.InvariantCulture),
                ["fixedStepCount"] = time.FixedStepCount.ToString(CultureInfo.InvariantCulture),
                ["accumulator"] = ValueCodec.Number(time.Accumulator),
                ["paused"] = time.Paused,
            },
            ["random"] = scene.Random.State.ToString(CultureInfo.InvariantCulture),
            ["physics"] = new JsonObject
            {
                ["gravity"] = Vec(scene.Physics.Gravity),
                ["ignoredLayers"] = layers,
                ["ignoredPairs"] = pairs,
                ["colliderCounter"] = scene.Physics.ColliderIdCounter,
                ["step"] = scene.Physics.StepIndex.ToString(CultureInfo.InvariantCulture),
                ["touching"] = touching,
                ["contacts"] = SolverState.Contacts(scene.Physics.RawWorld, codec),
                ["lastStepRate"] = ValueCodec.Number(SolverState.LastStepRate(scene.Physics.RawWorld)),
            },
            ["pointerTarget"] = scene.PointerEntity is { IsAlive: true } pt && entityKeys.TryGetValue(pt, out int ptk) ? ptk : -1,
            ["mainCamera"] = scene.MainCamera != null && componentKeys.TryGetValue(scene.MainCamera, out int ck) ? ck : -1,
            ["componentTypes"] = new JsonArray(knownTypes.Select(t => (JsonNode)JsonValue.Create(t)!).ToArray()),
            ["entities"] = entityArray,
            ["components"] = componentArray,
            ["routines"] = routineArray,
            ["removals"] = removals,
        };
        skipped = codec.Skipped;
        return room;
    }

    private static JsonObject WriteComponent(Component c, int entityKey, SaveCodec codec)
    {
        var type = c.GetType();
        var fields = new JsonObject();
        foreach (var (f, key) in Saved(type))
        {
            var w = codec.Write(f.GetValue(c), f.FieldType, key);
            if (ReferenceEquals(w, ValueCodec.Skip)) continue;
            fields[key] = (JsonNode?)w;
        }
        var o = new JsonObject
        {
            ["type"] = ValueCodec.TypeName(type),
            ["entity"] = entityKey,
            ["created"] = c.created,
            ["started"] = c.started,
            ["fields"] = fields,
        };
        switch (c)
        {
            case RigidBody rb when rb.body != null:
            {
                var b = rb.body;
                o["body"] = new JsonObject
                {
                    ["pos"] = Vec(b.Position.ToN()),
                    ["rot"] = ValueCodec.Number(b.Rotation),
                    ["vel"] = Vec(b.LinearVelocity.ToN()),
                    ["spin"] = ValueCodec.Number(b.AngularVelocity),
                    ["awake"] = b.Awake,
                    ["rest"] = ValueCodec.Number(SolverState.SleepTime(b)),
                    ["enabled"] = b.Enabled,
                };
                // Pushes given since the last step (a frame with no physics step keeps them for the next).
                var (force, torque) = SolverState.PendingForce(b);
                if (force != System.Numerics.Vector2.Zero || torque != 0)
                {
                    o["body"]!["force"] = Vec(force);
                    o["body"]!["torque"] = ValueCodec.Number(torque);
                }
                break;
            }
            case Collider col:
                o["colliderId"] = col.id;
                break;
            case HingeJoint h when h.BuiltFrame is { } frame:
                o["frame"] = new JsonArray(ValueCodec.Number(frame.localA.X), ValueCodec.Number(frame.localA.Y),
                    ValueCodec.Number(frame.localB.X), ValueCodec.Number(frame.localB.Y), ValueCodec.Number(frame.referenceAngle));
                break;
        }
        if (c is JointBase jb && SolverState.JointImpulses(jb.joint, codec) is { } impulses) o["impulses"] = impulses;
        return o;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (System.Reflection.FieldInfo, string)[]> saved = new();

    /// <summary>The fields a room keeps of a component type, with their keys. Wiring the builder sets
    /// (button actions) is left out: it comes from the new scene or the template.</summary>
    internal static (System.Reflection.FieldInfo field, string key)[] Saved(Type type) => saved.GetOrAdd(type,
        static t => FieldWalker.Fields(t).Where(f => !IsWiring(f.FieldType)).Select(f => (f, FieldKey(t, f))).ToArray());

    internal static bool IsWiring(Type t) =>
        typeof(Delegate).IsAssignableFrom(t)
        || (ValueCodec.IsListType(t) && typeof(Delegate).IsAssignableFrom(t.GetGenericArguments()[0]))
        || (t.IsArray && typeof(Delegate).IsAssignableFrom(t.GetElementType()));

    /// <summary>A field's key: its name, or "Declaring.name" when a base type has a field of the same name.</summary>
    internal static string FieldKey(Type type, System.Reflection.FieldInfo f)
    {
        foreach (var other in FieldWalker.Fields(type))
            if (other != f && other.Name == f.Name && other.DeclaringType != f.DeclaringType && IsDerived(other.DeclaringType!, f.DeclaringType!))
                return f.DeclaringType!.Name + "." + f.Name;
        return f.Name;
    }

    private static bool IsDerived(Type a, Type b) => a != b && a.IsSubclassOf(b);

    internal static JsonArray Vec(System.Numerics.Vector2 v) => new(ValueCodec.Number(v.X), ValueCodec.Number(v.Y));
}
