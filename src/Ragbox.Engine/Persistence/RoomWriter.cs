using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Captures a whole scene as the JSON of a room (docs/room-format.md): every live entity in tree
/// order with its components' fields (the walk the template copy uses), bodies with their motion
/// and sleep, the frames of built hinges, collider numbers and ignored pairs, the clock,
/// the random state, delayed removals and running routines.
///
/// In two steps: <see cref="Freeze"/> copies all of that out of the scene on the game loop (a few
/// milliseconds for a full room), and <see cref="FrozenRoom.WriteTo"/> writes the JSON from the
/// copy, on any thread, while the game goes on.
/// </summary>
public static class RoomWriter
{
    public static JsonObject Capture(Scene scene) => Capture(scene, out _);

    /// <param name="skipped">Values that could not be written ("Type.field: reason"); nothing the player made should be here.</param>
    public static JsonObject Capture(Scene scene, out IReadOnlyList<string> skipped) => Freeze(scene).Encode(out skipped);

    /// <summary>The room as it is now, copied out of the scene; call on the game loop.</summary>
    // The freeze and its walk are compiled fully optimised from the start (and ahead, at start-up):
    // the first snapshots come with the player's first grabs, before the runtime's own tiering would
    // have optimised them, and cost 45-57 ms then instead of about 2.
    /// <param name="leaveOutEffects">Leave out passing effects (<see cref="ShortLivedAttribute"/>): for
    /// the snapshots taken during play (undo, the autosave), not for a room the player saves.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static FrozenRoom Freeze(Scene scene, bool leaveOutEffects = false)
    {
        var entities = leaveOutEffects ? RoomPaths.TreeOrder(scene, ShortLivedAttribute.IsPassingEffect) : RoomPaths.TreeOrder(scene);
        var entityKeys = new Dictionary<Entity, int>(entities.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entities.Count; i++) entityKeys[entities[i]] = i;
        var components = new List<Component>(entities.Count * 4);
        var frozenEntities = new FrozenEntity[entities.Count];
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            var comps = e.Components;
            frozenEntities[i] = new FrozenEntity
            {
                Name = e.Name,
                Id = e.Id,
                Tag = e.Tag,
                Layer = e.Layer,
                Active = e.ActiveSelf,
                Parent = e.Parent != null && entityKeys.TryGetValue(e.Parent, out int pk) ? pk : -1,
                Position = e.LocalPosition,
                Rotation = e.LocalRotation,
                Scale = e.LocalScale,
                Tilt = e.LocalTilt,
                FirstComponent = components.Count,
                ComponentCount = comps.Count,
                Template = e.TemplateSource is { IsAlive: true } t && entityKeys.TryGetValue(t, out int tk) ? tk : -1,
            };
            for (int c = 0; c < comps.Count; c++) components.Add(comps[c]);
        }
        var routines = scene.Routines.Pending.ToList();
        var routineKeys = new Dictionary<Routine, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < routines.Count; i++) routineKeys[routines[i]] = i;

        Func<Entity, int> entityKey = e => entityKeys.TryGetValue(e, out int k) ? k : -1;
        // A component's key is its place in its entity's list after the entity's first: no table of
        // every component is made on the game loop (the worker makes one for writing).
        Func<Component, int> componentKey = c =>
        {
            if (c.entity is not { } owner || !entityKeys.TryGetValue(owner, out int ek)) return -1;
            var list = owner.Components;
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], c)) return frozenEntities[ek].FirstComponent + i;
            return -1;
        };
        Func<Routine, int> routineKey = r => routineKeys.TryGetValue(r, out int k) ? k : -1;
        var codec = new SaveCodec(entityKey, componentKey, routineKey);

        // The physics solver's state is read beside the components: nothing changes the room
        // while the freeze runs, and the two walks share nothing.
        var physics = scene.Physics;
        FrozenContact[] contacts = [];
        List<ulong> touching = [];
        ulong[] pairs = [];
        void FreezePhysics()
        {
            pairs = physics.Filter.IgnoredPairs.ToArray();
            Array.Sort(pairs);
            touching = physics.Contacts.TouchingAt(physics.StepIndex);
            contacts = SolverState.Contacts(physics.RawWorld);
        }
        var frozenComponents = FreezeComponents(components, entityKeys, codec, entityKey, componentKey, routineKey, FreezePhysics);

        var frozenRoutines = new FrozenRoutine[routines.Count];
        for (int i = 0; i < routines.Count; i++) frozenRoutines[i] = RoutineCodec.Freeze(routines[i], componentKey, codec, scene.Time.FrameCount);

        var removals = new List<(int, double)>();
        foreach (var (e, due) in scene.Removal.Delayed)
            if (e.IsAlive && entityKeys.TryGetValue(e, out int k)) removals.Add((k, due));

        var filter = scene.Physics.Filter;
        var time = scene.Time;
        var room = new FrozenRoom
        {
            SceneName = scene.Name,
            BuildIndex = scene.BuildIndex,
            TimeScale = time.TimeScale,
            FixedDeltaTime = time.FixedDeltaTime,
            MaxStepsPerFrame = time.MaxStepsPerFrame,
            DeltaTime = time.DeltaTime,
            UnscaledDeltaTime = time.UnscaledDeltaTime,
            GameTime = time.GameTime,
            RealTime = time.RealTime,
            FrameCount = time.FrameCount,
            FixedStepCount = time.FixedStepCount,
            Accumulator = time.Accumulator,
            Paused = time.Paused,
            Random = scene.Random.State,
            Seed = scene.Random.Seed,
            Gravity = scene.Physics.Gravity,
            IgnoredLayers = (uint[])filter.IgnoredLayerBits.Clone(),
            IgnoredPairs = pairs,
            ColliderCounter = scene.Physics.ColliderIdCounter,
            Step = scene.Physics.StepIndex,
            Touching = touching,
            Contacts = contacts,
            LastStepRate = SolverState.LastStepRate(scene.Physics.RawWorld),
            PointerTarget = scene.PointerEntity is { IsAlive: true } pt && entityKeys.TryGetValue(pt, out int ptk) ? ptk : -1,
            MainCamera = scene.MainCamera != null ? componentKey(scene.MainCamera) : -1,
            Entities = frozenEntities,
            Components = frozenComponents,
            Routines = frozenRoutines,
            Removals = removals.ToArray(),
            EntityKeys = entityKeys,
            ComponentTable = components,
            Skipped = codec.Skipped,
        };
        return room;
    }

    /// <summary>Components in one piece of a freeze shared out between threads.</summary>
    private const int ComponentsPerPiece = 1024;

    /// <summary>
    /// Every component's frozen copy, in walk order. A crowded room's components are shared out
    /// between threads in pieces, each with a codec of its own (the room stands still meanwhile,
    /// and the walk only reads it); <paramref name="alongside"/> runs as one more piece. The codec
    /// numbers compiler-made objects in walk order, so should a piece meet one, the components
    /// are walked again in order on this thread and the pieces' work is dropped.
    /// </summary>
    private static FrozenComponent[] FreezeComponents(List<Component> components, Dictionary<Entity, int> entityKeys, SaveCodec codec,
        Func<Entity, int> entityKey, Func<Component, int> componentKey, Func<Routine, int> routineKey, Action alongside)
    {
        var frozen = new FrozenComponent[components.Count];
        int pieces = (components.Count + ComponentsPerPiece - 1) / ComponentsPerPiece;
        if (pieces < 2 || Environment.ProcessorCount < 2)
        {
            for (int i = 0; i < components.Count; i++) frozen[i] = FreezeComponent(components[i], entityKeys[components[i].Entity], codec);
            alongside();
            return frozen;
        }
        var codecs = new SaveCodec[pieces];
        try
        {
            RunPieces();
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count == 1)
        {
            // A fault in the walk reaches the caller as it would from one thread.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerExceptions[0]).Throw();
        }
        void RunPieces() => Parallel.For(0, pieces + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(pieces + 1, Environment.ProcessorCount) }, piece =>
        {
            if (piece == pieces)
            {
                alongside();
                return;
            }
            var own = codecs[piece] = new SaveCodec(entityKey, componentKey, routineKey);
            int end = Math.Min(components.Count, (piece + 1) * ComponentsPerPiece);
            for (int i = piece * ComponentsPerPiece; i < end; i++) frozen[i] = FreezeComponent(components[i], entityKeys[components[i].Entity], own);
        });
        if (codecs.Any(c => c.GeneratedCount > 0))
        {
            for (int i = 0; i < components.Count; i++) frozen[i] = FreezeComponent(components[i], entityKeys[components[i].Entity], codec);
            return frozen;
        }
        foreach (var c in codecs)
        {
            codec.Skipped.AddRange(c.Skipped);
            codec.Lossy |= c.Lossy;
        }
        return frozen;
    }

    /// <summary>
    /// Makes the field readers of these component types now, on the calling thread (a worker):
    /// the first snapshot of a room (the first undo step, the autosave) then does not make a
    /// hundred of them at once on the game loop. A type whose reader cannot be made is left to
    /// the snapshot, which reports it as it always does.
    /// </summary>
    public static void PrepareReaders(IEnumerable<Type> componentTypes)
    {
        foreach (var t in componentTypes)
        {
            try
            {
                var facts = ComponentFacts.Of(t);
                // A reader is compiled by the runtime on its first call: make that call here, on a
                // blank object of the type that nothing else can see, not on the game loop.
                if (t.IsAbstract) continue;
                var blank = RuntimeHelpers.GetUninitializedObject(t);
                facts.Read(blank, new object?[facts.Keys.Length]);
                facts.ReadMutable(blank, new object?[facts.Mutable.Length]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException) { }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static FrozenComponent FreezeComponent(Component c, int entityKey, SaveCodec codec)
    {
        var facts = ComponentFacts.Of(c.GetType());
        // Plain values, assets and references to entities and components are kept by one block
        // copy of the component and read from it on the worker; only the others are walked here.
        var mutable = facts.Mutable;
        var values = mutable.Length == 0 ? [] : new object?[mutable.Length];
        if (mutable.Length > 0) facts.ReadMutable(c, values);
        for (int i = 0; i < values.Length; i++) values[i] = codec.Freeze(values[i], mutable[i].FieldType, facts.MutableKeys[i]);
        var frozen = new FrozenComponent
        {
            Facts = facts, Entity = entityKey, Created = c.created, Started = c.started,
            Copy = facts.AnyCopied ? ComponentFacts.Copy(c) : null, Values = values,
        };
        switch (c)
        {
            case RigidBody rb when rb.body != null:
            {
                var b = rb.body;
                // Pushes given since the last step (a frame with no physics step keeps them for the next).
                var (force, torque) = SolverState.PendingForce(b);
                frozen.Body = new FrozenBody
                {
                    Position = b.Position.ToN(),
                    Rotation = b.Rotation,
                    Velocity = b.LinearVelocity.ToN(),
                    Spin = b.AngularVelocity,
                    Awake = b.Awake,
                    Rest = SolverState.SleepTime(b),
                    Enabled = b.Enabled,
                    Force = force,
                    Torque = torque,
                };
                break;
            }
            case Collider col:
                frozen.ColliderId = col.id;
                break;
            case HingeJoint h when h.BuiltFrame is { } frame:
                frozen.Frame = [frame.localA.X, frame.localA.Y, frame.localB.X, frame.localB.Y, frame.referenceAngle];
                break;
        }
        if (c is JointBase jb) frozen.Impulses = SolverState.JointImpulses(jb.joint);
        return frozen;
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
}
