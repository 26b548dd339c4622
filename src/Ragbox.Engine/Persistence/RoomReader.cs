using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Puts a saved room into a freshly built scene of the same kind (never into the room on screen:
/// the caller swaps scenes only when this returns). Built entities are found by their path and
/// keep what the builder gave them that a room does not hold (button actions); the rest is made
/// anew. Then:
///   - a field in the file takes its saved value; a field the file lacks (a field added since)
///     keeps the value of the new scene, or of the entity's template for a copy;
///   - a component a copy lacks that its saved template had was removed in the room (a torn-off
///     hinge) and stays removed; one the saved template had not is new, and the copy gets it;
///   - a built entity keeps the components its builder gave it (in an undo, those the snapshot
///     lacks go);
///   - a component type this game no longer has is skipped and named in the notes.
/// Game behaviours come back without their creation and enable hooks; bodies, colliders and
/// joints are built again in the saved poses, with the saved motion and joint frames.
/// </summary>
public static class RoomReader
{
    /// <param name="sameSession">
    /// The snapshot comes from this very scene (undo): everything it does not hold goes, whatever
    /// made it. Otherwise (a file, into a freshly built scene) built entities it lacks are taken as
    /// new in the game and stay.
    /// </param>
    public static IReadOnlyList<string> Restore(Scene scene, JsonObject room, bool sameSession = false)
    {
        try
        {
            return new Restorer(scene, room, sameSession).Run();
        }
        catch (Exception ex) when (ex is not RoomFileException)
        {
            throw new RoomFileException($"The room could not be put back: {ex.Message}", ex);
        }
    }

    private sealed class Restorer(Scene scene, JsonObject room, bool sameSession)
    {
        private readonly List<string> notes = new();
        private Entity?[] entities = Array.Empty<Entity?>();
        private Component?[] components = Array.Empty<Component?>();
        private readonly HashSet<Entity> reused = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Entity, Entity> templateOf = new(ReferenceEqualityComparer.Instance);

        public IReadOnlyList<string> Run()
        {
            var savedScene = room["scene"]?.GetValue<string>();
            if (savedScene != scene.Name) throw new RoomFileException($"This room belongs to scene '{savedScene}', not '{scene.Name}'.");
            var entityNodes = Arr(room, "entities");
            var componentNodes = Arr(room, "components");
            var knownTypes = new HashSet<string>(Arr(room, "componentTypes").Select(n => n!.GetValue<string>()), StringComparer.Ordinal);

            var act = scene.Activation;
            act.Quiet = true;
            try
            {
                var freshPaths = RoomPaths.Of(scene);
                var byPath = new Dictionary<string, Entity>(StringComparer.Ordinal);
                foreach (var (e, p) in freshPaths) byPath[p] = e;
                var everyPath = new Dictionary<string, Entity>(byPath, StringComparer.Ordinal);

                // Everything built goes down (quietly), and bodies are freed so the world is rebuilt
                // in the saved order.
                foreach (var r in scene.Roots.ToArray()) r.SetActive(false);
                foreach (var e in freshPaths.Keys)
                    if (e.Body is { body: { } b } rb)
                    {
                        scene.Physics.DestroyBody(b);
                        rb.body = null;
                    }
                scene.Routines.Clear();
                scene.Removal.Delayed.Clear();

                // Entities: found by path or made, parents first.
                // Entities: built ones found by path; copies (spawned things, the figures placed at
                // start) made anew in the order they were first made, so searches by tag and the
                // physics world keep the saved order.
                entities = new Entity?[entityNodes.Count];
                var order = Enumerable.Range(0, entityNodes.Count)
                    .OrderBy(i => entityNodes[i]!["id"] is { } id ? long.Parse(id.GetValue<string>(), CultureInfo.InvariantCulture) : i).ToArray();
                foreach (int i in order)
                {
                    var n = (JsonObject)entityNodes[i]!;
                    int parentKey = n["parent"]!.GetValue<int>();
                    if (parentKey >= i) throw new RoomFileException("The room's entities are out of order.");
                    var name = n["name"]!.GetValue<string>();
                    bool isCopy = n["template"] != null;
                    Entity e;
                    if (!isCopy && n["path"]?.GetValue<string>() is { } path && byPath.TryGetValue(path, out var found) && found.TemplateSource == null)
                    {
                        byPath.Remove(path);
                        e = found;
                        reused.Add(e);
                        e.Name = name;
                    }
                    else e = scene.CreateEntity(name, null, active: false);
                    e.Tag = n["tag"]?.GetValue<string>() ?? "Untagged";
                    e.Layer = n["layer"]?.GetValue<int>() ?? 0;
                    e.LocalPosition = Vec(n["pos"]);
                    e.LocalRotation = ValueCodec.ReadFloat(n["rot"]);
                    e.LocalScale = Vec(n["scale"]);
                    e.LocalTilt = Vec(n["tilt"]);
                    if (n["template"]?.GetValue<string>() is { } tp && everyPath.TryGetValue(tp, out var template))
                    {
                        templateOf[e] = template;
                        e.TemplateSource = template;
                    }
                    entities[i] = e;
                }
                // Then the tree as saved: parents, and children and roots in their saved order.
                for (int i = 0; i < entities.Length; i++)
                {
                    var e = entities[i]!;
                    int parentKey = entityNodes[i]!["parent"]!.GetValue<int>();
                    var parent = parentKey >= 0 ? entities[parentKey] : null;
                    if (e.Parent != parent) e.SetParent(parent, keepWorldPose: false);
                    if (parent != null)
                    {
                        parent.DetachChildRaw(e);
                        parent.AttachChildRaw(e);
                    }
                    else
                    {
                        scene.Registry.RemoveRoot(e);
                        scene.Registry.AddRoot(e);
                    }
                }
                // Copies the builder made that the room no longer has (a starting figure that was
                // deleted) go. Built entities that are not copies stay: the player cannot remove
                // walls or buttons, so one the file lacks is new in the game (a button added since).
                var leftovers = new HashSet<Entity>(byPath.Values, ReferenceEqualityComparer.Instance);
                foreach (var leftover in leftovers)
                    if (leftover.IsAlive && (sameSession || leftover.TemplateSource != null) && (leftover.Parent == null || !leftovers.Contains(leftover.Parent)))
                        scene.Remove(leftover);

                // Components: matched by type and order on built entities, made for the rest.
                components = new Component?[componentNodes.Count];
                for (int i = 0; i < entityNodes.Count; i++)
                {
                    var e = entities[i]!;
                    var n = (JsonObject)entityNodes[i]!;
                    var takenFresh = new HashSet<Component>(ReferenceEqualityComparer.Instance);
                    var built = reused.Contains(e) ? e.Components.ToArray() : System.Array.Empty<Component>();
                    foreach (var keyNode in Arr(n, "components"))
                    {
                        int key = keyNode!.GetValue<int>();
                        if (key < 0 || key >= componentNodes.Count) throw new RoomFileException("The room names a component it does not hold.");
                        var cn = (JsonObject)componentNodes[key]!;
                        var typeName = cn["type"]!.GetValue<string>();
                        var type = ValueCodec.FindType(typeName);
                        if (type == null || !type.IsSubclassOf(typeof(Component)) || type.IsAbstract)
                        {
                            notes.Add($"A {typeName} on '{e.Name}' was skipped: this game has no such component.");
                            continue;
                        }
                        Component? c = null;
                        foreach (var fresh in built)
                            if (fresh.GetType() == type && takenFresh.Add(fresh)) { c = fresh; break; }
                        if (c == null)
                        {
                            c = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type));
                            e.AddComponent(c);
                        }
                        components[key] = c;
                    }
                    // What the builder gave a built entity and the room lacks: in an undo, the player's
                    // own doing, and it goes; from a file, new in the game (no rule takes a component the
                    // builder gave from a wall, a button or a template), and it stays, so a template
                    // part given a second picture since keeps it and hands it on to old copies.
                    if (sameSession)
                        foreach (var fresh in built)
                            if (!takenFresh.Contains(fresh) && knownTypes.Contains(ValueCodec.TypeName(fresh.GetType())))
                                e.RemoveComponent(fresh);
                }

                // Copies take what their template has that the file does not: values first, then
                // components added to the game since the room was saved.
                var remap = BuildTemplateRemap();
                var savedTemplates = SavedComponentCounts(entityNodes, componentNodes, freshPaths);
                foreach (var (e, template) in templateOf)
                {
                    if (reused.Contains(e)) continue;
                    savedTemplates.TryGetValue(template, out var savedCounts);
                    var counts = new Dictionary<Type, int>();
                    foreach (var tc in template.Components)
                    {
                        var t = tc.GetType();
                        counts.TryGetValue(t, out int ord);
                        counts[t] = ord + 1;
                        var mine = Nth(e, t, ord);
                        if (mine != null) FieldWalker.Copy(tc, mine, remap);
                        else if (GainedSince(t, ord, savedCounts, knownTypes))
                        {
                            var added = (Component)Activator.CreateInstance(t, nonPublic: true)!;
                            FieldWalker.Copy(tc, added, remap);
                            e.AddComponent(added);
                        }
                    }
                }

                AddChildrenNewSince(entityNodes, freshPaths, remap);

                // Routines before fields (fields may name them); their code runs only from the next frame.
                var assets = AssetIndex(scene);
                var baseCodec = new LoadCodec(entities, components, System.Array.Empty<Routine?>(), assets);
                var routineNodes = Arr(room, "routines");
                var clock = (JsonObject)room["clock"]!;
                RestoreClock(clock);
                var routines = new Routine?[routineNodes.Count];
                for (int i = 0; i < routineNodes.Count; i++)
                    routines[i] = RoutineCodec.Read((JsonObject)routineNodes[i]!, scene, components, baseCodec, notes);
                var codec = new LoadCodec(entities, components, routines, assets);

                for (int key = 0; key < components.Length; key++)
                {
                    var c = components[key];
                    if (c == null) continue;
                    var cn = (JsonObject)componentNodes[key]!;
                    RestoreFields(c, cn["fields"] as JsonObject, codec);
                    switch (c)
                    {
                        case Collider col when cn["colliderId"] is { } id:
                            col.id = id.GetValue<int>();
                            break;
                        case HingeJoint h when cn["frame"] is JsonArray f && f.Count == 5:
                            h.restoredFrame = (new System.Numerics.Vector2(ValueCodec.ReadFloat(f[0]), ValueCodec.ReadFloat(f[1])),
                                new System.Numerics.Vector2(ValueCodec.ReadFloat(f[2]), ValueCodec.ReadFloat(f[3])), ValueCodec.ReadFloat(f[4]));
                            break;
                    }
                }

                RestorePhysicsSettings((JsonObject)room["physics"]!);
                ulong randomState = ulong.Parse(room["random"]!.GetValue<string>(), CultureInfo.InvariantCulture);
                ulong? seed = room["seed"] is not { } seedNode ? null
                    : seedNode is JsonValue v && v.TryGetValue(out string? text) && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong parsed) ? parsed
                    : throw new RoomFileException("The room's seed is not a whole number from 0 to 18446744073709551615.");
                int cam = room["mainCamera"]?.GetValue<int>() ?? -1;
                scene.MainCamera = cam >= 0 && cam < components.Length ? components[cam] as Rendering.Camera : scene.MainCamera;

                // Nothing is in the world now: bodies come up numbered as in a new world.
                SolverState.FreshBroadPhase(scene.Physics.RawWorld);
                // Up again, in the saved order: bodies, colliders, joints, then behaviours (quietly).
                for (int i = 0; i < entities.Length; i++)
                    entities[i]!.SetActiveRaw(entityNodes[i]!["active"]!.GetValue<bool>());
                foreach (var r in scene.Roots.ToArray()) scene.Activation.Refresh(r);
                // A joint to a body under a later root (a rope between two figures) found no body
                // to hold when its own tree came up; now every body is there.
                foreach (var c in components)
                    if (c is JointBase { joint: null, enabledHooked: true } jb && jb.IsActiveAndEnabled) jb.OnEngineActivate();

                for (int key = 0; key < components.Length; key++)
                {
                    var c = components[key];
                    if (c == null) continue;
                    var cn = (JsonObject)componentNodes[key]!;
                    if (c is RigidBody rb && cn["body"] is JsonObject b) RestoreMotion(rb, b);
                    if (c is JointBase jb && cn["impulses"] is JsonObject imp) SolverState.SetJointImpulses(jb.joint, imp, codec);
                    bool wasCreated = cn["created"]?.GetValue<bool>() ?? false;
                    if (wasCreated && !c.created)
                    {
                        // Made active once and switched off since: its creation hook is not run again.
                        c.created = true;
                        if (!c.IsEnginePart) scene.Loop.Enlist(c);
                    }
                    if (!c.IsEnginePart) c.started = cn["started"]?.GetValue<bool>() ?? c.started;
                }

                foreach (var n in Arr(room, "removals"))
                {
                    int k = n!["entity"]!.GetValue<int>();
                    if (k >= 0 && k < entities.Length && entities[k] is { IsAlive: true } e)
                        scene.Removal.Delayed.Add((e, ValueCodec.ReadDouble(n["due"])));
                }
                var physics = (JsonObject)room["physics"]!;
                if (physics["contacts"] is JsonArray contacts) SolverState.RestoreContacts(scene.Physics.RawWorld, contacts, codec);
                if (physics["lastStepRate"] is { } rate) SolverState.SetLastStepRate(scene.Physics.RawWorld, ValueCodec.ReadFloat(rate));
                long step = long.Parse(physics["step"]!.GetValue<string>(), CultureInfo.InvariantCulture);
                scene.Physics.StepIndex = step;
                scene.Physics.Contacts.RestoreTouching(Arr(physics, "touching").Select(p => ulong.Parse(p!.GetValue<string>(), CultureInfo.InvariantCulture)), step);
                int pointerKey = room["pointerTarget"]?.GetValue<int>() ?? -1;
                scene.Pointer.Restore(pointerKey >= 0 && pointerKey < entities.Length ? entities[pointerKey] : null);
                scene.Removal.Flush();
                // Last: bringing the room up must not use up the draws it was saved with.
                scene.Random.State = randomState;
                if (seed is { } kept) scene.Random.Seed = kept;
            }
            finally
            {
                act.Quiet = false;
            }
            return notes;
        }

        /// <summary>
        /// A child a template part has now but had not when the room was saved (the file holds the
        /// templates too) is new in the game: the copies of that part get it. Every copied part,
        /// however deep, knows its template part, so this holds at any depth. A child the saved
        /// template had and a copy lacks was removed in the room, and stays removed with all under it.
        /// </summary>
        private void AddChildrenNewSince(JsonArray entityNodes, Dictionary<Entity, string> freshPaths, Dictionary<object, object> remap)
        {
            var savedPaths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in entityNodes)
                if (n?["path"]?.GetValue<string>() is { } p) savedPaths.Add(p);
            foreach (var (e, template) in templateOf.ToArray())
            {
                if (reused.Contains(e) || !freshPaths.TryGetValue(template, out var templatePath) || !savedPaths.Contains(templatePath)) continue;
                var seen = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var child in template.Children.ToArray())
                {
                    if (!child.IsAlive) continue;
                    seen.TryGetValue(child.Name, out int ordinal);
                    seen[child.Name] = ordinal + 1;
                    if (savedPaths.Contains($"{templatePath}/{child.Name.Replace("/", "//")}#{ordinal}")) continue;
                    var copy = TemplateCopier.Copy(scene, child, e.TransformPoint(child.LocalPosition), e.Rotation + child.LocalRotation, e);
                    copy.Name = child.Name;
                    // References to the template (the figure it belongs to) point at this copy instead.
                    foreach (var part in RoomPaths.Subtree(copy))
                        foreach (var c in part.Components) FieldWalker.Copy(c, c, remap);
                    notes.Add($"'{e.Name}' got the part '{child.Name}' its template has gained since the room was saved.");
                }
            }
        }

        /// <summary>
        /// How many components of each type every template part had when the room was saved (the
        /// file holds the templates too), by the fresh template part.
        /// </summary>
        private Dictionary<Entity, Dictionary<string, int>> SavedComponentCounts(JsonArray entityNodes, JsonArray componentNodes, Dictionary<Entity, string> freshPaths)
        {
            var byPath = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
            foreach (var n in entityNodes)
                if (n?["path"]?.GetValue<string>() is { } p && n["template"] == null) byPath.TryAdd(p, (JsonObject)n);
            var result = new Dictionary<Entity, Dictionary<string, int>>(ReferenceEqualityComparer.Instance);
            foreach (var template in templateOf.Values)
            {
                if (result.ContainsKey(template) || !freshPaths.TryGetValue(template, out var path) || !byPath.TryGetValue(path, out var node)) continue;
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var k in Arr(node, "components"))
                {
                    int key = k!.GetValue<int>();
                    if (key < 0 || key >= componentNodes.Count || componentNodes[key]?["type"]?.GetValue<string>() is not { } type) continue;
                    counts.TryGetValue(type, out int c);
                    counts[type] = c + 1;
                }
                result[template] = counts;
            }
            return result;
        }

        /// <summary>
        /// A template's component a copy lacks is new in the game when the saved template had no
        /// such one (then the copy gets it); when the saved template had it, the room took it off
        /// the copy (a torn-out hinge) and it stays off. Without the saved template, a component of
        /// a type the saved room had nowhere is the new one.
        /// </summary>
        private static bool GainedSince(Type t, int ordinal, Dictionary<string, int>? savedCounts, HashSet<string> knownTypes)
        {
            var name = ValueCodec.TypeName(t);
            if (savedCounts == null) return !knownTypes.Contains(name);
            return !savedCounts.TryGetValue(name, out int had) || had <= ordinal;
        }

        private Dictionary<object, object> BuildTemplateRemap()
        {
            var remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var (e, template) in templateOf)
            {
                if (reused.Contains(e)) continue;
                remap[template] = e;
                var counts = new Dictionary<Type, int>();
                foreach (var tc in template.Components)
                {
                    var t = tc.GetType();
                    counts.TryGetValue(t, out int ord);
                    counts[t] = ord + 1;
                    if (Nth(e, t, ord) is { } mine) remap[tc] = mine;
                }
            }
            return remap;
        }

        private static Component? Nth(Entity e, Type t, int ordinal)
        {
            foreach (var c in e.Components)
                if (c.GetType() == t && ordinal-- == 0) return c;
            return null;
        }

        private void RestoreFields(Component c, JsonObject? fields, LoadCodec codec)
        {
            if (fields == null) return;
            var type = c.GetType();
            foreach (var (f, key) in RoomWriter.Saved(type))
            {
                if (!fields.TryGetPropertyValue(key, out var node)) continue;
                if (codec.TryRead(node, f.FieldType, out var value)) f.SetValue(c, value);
                else notes.Add($"{type.Name}.{f.Name} on '{c.Entity.Name}' kept its new value: the saved one does not fit.");
            }
        }

        private void RestoreClock(JsonObject clock)
        {
            var t = scene.Time;
            t.TimeScale = ValueCodec.ReadFloat(clock["timeScale"]);
            float fixedStep = ValueCodec.ReadFloat(clock["fixedDeltaTime"]);
            if (fixedStep > 0) t.FixedDeltaTime = fixedStep;
            t.MaxStepsPerFrame = clock["maxStepsPerFrame"]?.GetValue<int>() ?? t.MaxStepsPerFrame;
            t.DeltaTime = ValueCodec.ReadFloat(clock["deltaTime"]);
            t.UnscaledDeltaTime = ValueCodec.ReadFloat(clock["unscaledDeltaTime"]);
            t.GameTime = ValueCodec.ReadDouble(clock["gameTime"]);
            t.RealTime = ValueCodec.ReadDouble(clock["realTime"]);
            t.FrameCount = long.Parse(clock["frameCount"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            t.FixedStepCount = long.Parse(clock["fixedStepCount"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            t.Accumulator = ValueCodec.ReadFloat(clock["accumulator"]);
            t.Paused = clock["paused"]?.GetValue<bool>() ?? false;
        }

        private void RestorePhysicsSettings(JsonObject physics)
        {
            scene.Physics.Gravity = Vec(physics["gravity"]);
            var filter = scene.Physics.Filter;
            var layers = Arr(physics, "ignoredLayers");
            for (int i = 0; i < filter.IgnoredLayerBits.Length; i++)
                filter.IgnoredLayerBits[i] = i < layers.Count ? layers[i]!.GetValue<uint>() : 0;
            filter.IgnoredPairs.Clear();
            foreach (var p in Arr(physics, "ignoredPairs")) filter.IgnoredPairs.Add(ulong.Parse(p!.GetValue<string>(), CultureInfo.InvariantCulture));
            int counter = physics["colliderCounter"]?.GetValue<int>() ?? 0;
            foreach (var c in components)
                if (c is Collider col) counter = Math.Max(counter, col.id);
            scene.Physics.ColliderIdCounter = counter;
        }

        private static void RestoreMotion(RigidBody rb, JsonObject b)
        {
            var body = rb.body;
            if (body == null) return;
            body.SetTransform(Vec(b["pos"]).ToA(), ValueCodec.ReadFloat(b["rot"]));
            body.LinearVelocity = Vec(b["vel"]).ToA();
            body.AngularVelocity = ValueCodec.ReadFloat(b["spin"]);
            if (!(b["awake"]?.GetValue<bool>() ?? true)) body.Awake = false;
            else if (b["rest"] is { } rest) SolverState.SetSleepTime(body, ValueCodec.ReadFloat(rest));
            // Through the component, so a step split in parts gives the push in each part too.
            if (b["force"] is { } force) rb.AddForce(Vec(force));
            if (b["torque"] is { } torque) rb.AddTorque(ValueCodec.ReadFloat(torque));
        }

        private static Dictionary<string, object> AssetIndex(Scene scene)
        {
            var index = new Dictionary<string, object>(StringComparer.Ordinal);
            void Add(object? v, int depth)
            {
                if (v == null || depth > 3) return;
                if (AssetKeys.IsAsset(v.GetType())) index.TryAdd(AssetKeys.Of(v), v);
                else if (v is Array a && !a.GetType().GetElementType()!.IsValueType) foreach (var x in a) Add(x, depth + 1);
                else if (v is System.Collections.IList l && ValueCodec.IsListType(v.GetType())) foreach (var x in l) Add(x, depth + 1);
            }
            foreach (var e in RoomPaths.TreeOrder(scene))
                foreach (var c in e.Components)
                    foreach (var f in FieldWalker.Fields(c.GetType()))
                        if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) Add(f.GetValue(c), 0);
            return index;
        }

        private static JsonArray Arr(JsonObject o, string key) => o[key] as JsonArray ?? throw new RoomFileException($"The room has no '{key}'.");

        private static System.Numerics.Vector2 Vec(JsonNode? n) =>
            n is JsonArray a && a.Count == 2 ? new(ValueCodec.ReadFloat(a[0]), ValueCodec.ReadFloat(a[1])) : throw new RoomFileException("A position in the room is damaged.");
    }
}
