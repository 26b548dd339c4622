using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// A whole room as it was at one moment, read out of the scene by <see cref="RoomWriter.Freeze"/>
/// and no longer tied to it: the game may go on changing, removing and adding things while this is
/// turned into the room's JSON by <see cref="Encode()"/> on another thread. It never reads the game.
/// </summary>
public sealed class FrozenRoom
{
    internal string SceneName = "";
    internal int BuildIndex;

    internal float TimeScale, FixedDeltaTime, DeltaTime, UnscaledDeltaTime, Accumulator;
    internal int MaxStepsPerFrame;
    internal double GameTime, RealTime;
    internal long FrameCount, FixedStepCount;
    internal bool Paused;
    internal ulong Random;
    internal ulong Seed;

    internal Vector2 Gravity;
    internal uint[] IgnoredLayers = [];
    internal ulong[] IgnoredPairs = [];
    internal int ColliderCounter;
    internal long Step;
    internal List<ulong> Touching = new();
    internal FrozenContact[] Contacts = [];
    internal float LastStepRate;

    /// <summary>
    /// Like the other entity links these are whole numbers, and -1 stands until one is set. The -1
    /// is written to the room as it is, not left out.
    /// </summary>
    internal int PointerTarget = -1, MainCamera = -1;

    internal FrozenEntity[] Entities = [];
    internal FrozenComponent[] Components = [];
    internal FrozenRoutine[] Routines = [];
    internal (int entity, double due)[] Removals = [];
    /// <summary>The room's tables as the freeze made them: only read after it, on any thread.</summary>
    internal Dictionary<Entity, int> EntityKeys = new(ReferenceEqualityComparer.Instance);
    /// <summary>The components in walk order, as <see cref="Components"/> holds their copies.</summary>
    internal List<Component> ComponentTable = new();
    private Dictionary<Component, int>? componentKeys;

    /// <summary>Each component's key, made once on the worker that first writes the room.</summary>
    internal Dictionary<Component, int> ComponentKeys => LazyInitializer.EnsureInitialized(ref componentKeys, () =>
    {
        var keys = new Dictionary<Component, int>(ComponentTable.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < ComponentTable.Count; i++) keys[ComponentTable[i]] = i;
        return keys;
    });

    /// <summary>What the freeze could not keep, in walk order.</summary>
    internal List<string> Skipped = new();

    internal FrozenRoom() { }

    /// <summary>The room's JSON, exactly as a capture at the moment of the freeze would have written it.</summary>
    public JsonObject Encode() => Encode(out _);

    /// <param name="skipped">Values that could not be written ("Type.field: reason").</param>
    public JsonObject Encode(out IReadOnlyList<string> skipped)
    {
        // Hands out the freeze's own list, not a copy. Encoding adds nothing to it.
        skipped = Skipped;
        // The tree is parsed from the text, so both forms of the room come from the one writer
        // below. The depth of 256 matches what RoomFile.Decode accepts; the parser's default of 64
        // would refuse deeply nested field values.
        return (JsonObject)JsonNode.Parse(ToJson(), documentOptions: new JsonDocumentOptions { MaxDepth = 256 })!;
    }

    /// <summary>The room's JSON as UTF-8 text, as the room file holds it.</summary>
    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        // The writer keeps output back until it is flushed, and disposing it does that. Reading
        // the buffer inside the using could miss the end of the room.
        using (var w = new Utf8JsonWriter(buffer)) WriteTo(w);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the room's JSON; on any thread.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // Which game wrote the room, for whoever looks into a file that misbehaves; readers need not care.
        w.WriteString("game", Ragbox.Engine.Platform.GameVersion.Text);
        w.WriteString("scene", SceneName);
        w.WriteNumber("buildIndex", BuildIndex);
        w.WriteStartObject("clock");
        Number(w, "timeScale", TimeScale);
        Number(w, "fixedDeltaTime", FixedDeltaTime);
        w.WriteNumber("maxStepsPerFrame", MaxStepsPerFrame);
        Number(w, "deltaTime", DeltaTime);
        Number(w, "unscaledDeltaTime", UnscaledDeltaTime);
        Number(w, "gameTime", GameTime);
        Number(w, "realTime", RealTime);
        w.WriteString("frameCount", FrameCount.ToString(CultureInfo.InvariantCulture));
        w.WriteString("fixedStepCount", FixedStepCount.ToString(CultureInfo.InvariantCulture));
        Number(w, "accumulator", Accumulator);
        w.WriteBoolean("paused", Paused);
        w.WriteEndObject();
        w.WriteString("random", Random.ToString(CultureInfo.InvariantCulture));
        w.WriteString("seed", Seed.ToString(CultureInfo.InvariantCulture));

        w.WriteStartObject("physics");
        Vec(w, "gravity", Gravity);
        w.WriteStartArray("ignoredLayers");
        foreach (var bits in IgnoredLayers) w.WriteNumberValue(bits);
        w.WriteEndArray();
        w.WriteStartArray("ignoredPairs");
        foreach (var p in IgnoredPairs) w.WriteStringValue(p.ToString(CultureInfo.InvariantCulture));
        w.WriteEndArray();
        w.WriteNumber("colliderCounter", ColliderCounter);
        w.WriteString("step", Step.ToString(CultureInfo.InvariantCulture));
        w.WriteStartArray("touching");
        foreach (var p in Touching) w.WriteStringValue(p.ToString(CultureInfo.InvariantCulture));
        w.WriteEndArray();
        w.WriteStartArray("contacts");
        foreach (var c in Contacts)
        {
            w.WriteStartObject();
            w.WriteNumber("a", c.A);
            w.WriteNumber("b", c.B);
            w.WriteNumber("ia", c.ChildA);
            w.WriteNumber("ib", c.ChildB);
            w.WritePropertyName("manifold");
            SaveCodec.Write(w, c.Manifold, typeof(nkast.Aether.Physics2D.Collision.Manifold));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Number(w, "lastStepRate", LastStepRate);
        w.WriteEndObject();

        w.WriteNumber("pointerTarget", PointerTarget);
        w.WriteNumber("mainCamera", MainCamera);
        var knownTypes = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in Components) knownTypes.Add(c.Facts.TypeName);
        w.WriteStartArray("componentTypes");
        foreach (var t in knownTypes) w.WriteStringValue(t);
        w.WriteEndArray();

        var paths = Paths();
        w.WriteStartArray("entities");
        for (int i = 0; i < Entities.Length; i++)
        {
            ref readonly var e = ref Entities[i];
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("id", e.Id.ToString(CultureInfo.InvariantCulture));
            w.WriteString("path", paths[i]);
            w.WriteString("tag", e.Tag);
            w.WriteNumber("layer", e.Layer);
            w.WriteBoolean("active", e.Active);
            w.WriteNumber("parent", e.Parent);
            Vec(w, "pos", e.Position);
            Number(w, "rot", e.Rotation);
            Vec(w, "scale", e.Scale);
            Vec(w, "tilt", e.Tilt);
            w.WriteStartArray("components");
            for (int c = 0; c < e.ComponentCount; c++) w.WriteNumberValue(e.FirstComponent + c);
            w.WriteEndArray();
            if (e.Template >= 0) w.WriteString("template", paths[e.Template]);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("components");
        foreach (var c in Components) c.WriteTo(w, this);
        w.WriteEndArray();
        w.WriteStartArray("routines");
        foreach (var r in Routines) r.WriteTo(w);
        w.WriteEndArray();
        w.WriteStartArray("removals");
        foreach (var (e, due) in Removals)
        {
            w.WriteStartObject();
            w.WriteNumber("entity", e);
            Number(w, "due", due);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Separate from the double overload so that a float is not widened on the way to the codec:
    /// 0.1f as a double is 0.10000000149011612.
    /// </summary>
    internal static void Number(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        SaveCodec.Number(w, v);
    }

    internal static void Number(Utf8JsonWriter w, string name, double v)
    {
        w.WritePropertyName(name);
        SaveCodec.Number(w, v);
    }

    /// <summary>
    /// Writes a two-element array, x then y, with no property names inside.
    /// </summary>
    internal static void Vec(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        SaveCodec.Number(w, v.X);
        SaveCodec.Number(w, v.Y);
        w.WriteEndArray();
    }

    /// <summary>Each entity's path: its name and how many earlier live siblings share it, from the root down.</summary>
    private string[] Paths()
    {
        var paths = new string[Entities.Length];
        var seen = new Dictionary<(int parent, string name), int>();
        for (int i = 0; i < Entities.Length; i++)
        {
            ref readonly var e = ref Entities[i];
            // A missing key leaves n at 0, so the first sibling of a name gets #0 and the next #1.
            // The parent is part of the key, so equal names under different parents are counted
            // apart.
            seen.TryGetValue((e.Parent, e.Name), out int n);
            seen[(e.Parent, e.Name)] = n + 1;
            // A slash in a name is doubled to tell it from the separator: "a/b" becomes "a//b#0".
            // Two entities "Box" under the root "Room" become "Room#0/Box#0" and "Room#0/Box#1".
            var own = e.Name.Replace("/", "//") + "#" + n.ToString(CultureInfo.InvariantCulture);
            // Reads the parent's finished path, so a parent must stand before its children in
            // Entities. Otherwise the parent's part would still be null and drop out of the path.
            paths[i] = e.Parent >= 0 ? paths[e.Parent] + "/" + own : own;
        }
        return paths;
    }
}

/// <summary>
/// Parent and Template are indexes into the room's Entities, negative for none; FirstComponent is
/// an index into its Components.
/// </summary>
internal struct FrozenEntity
{
    public string Name, Tag;
    public long Id;
    public int Layer, Parent, Template, FirstComponent, ComponentCount;
    public bool Active;
    public Vector2 Position, Scale, Tilt;
    public float Rotation;
}

internal struct FrozenContact
{
    public int A, B, ChildA, ChildB;
    /// <summary>The manifold, boxed: a struct of plain values.</summary>
    public object Manifold;
}

/// <summary>Body motion as a room keeps it.</summary>
internal struct FrozenBody
{
    public Vector2 Position, Velocity, Force;
    public float Rotation, Spin, Rest, Torque;
    public bool Awake, Enabled;
}

/// <summary>What a joint's solver starts its next step from: a hinge's impulse (a vector, boxed) and its motor's, or a rope's; and the limit's state.</summary>
internal sealed class FrozenImpulses(bool hinge, object impulse, float motor, int? limit)
{
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject("impulses");
        if (hinge)
        {
            w.WritePropertyName("impulse");
            // A hinge's impulse is written by its run-time type, so it must not be null.
            SaveCodec.Write(w, impulse, impulse.GetType());
            FrozenRoom.Number(w, "motor", motor);
        }
        else FrozenRoom.Number(w, "impulse", (float)impulse);
        if (limit is { } l) w.WriteNumber("limit", l);
        w.WriteEndObject();
    }
}

internal sealed class FrozenComponent
{
    public ComponentFacts Facts = null!;
    public int Entity;
    public bool Created, Started;
    /// <summary>A block copy of the component made at the freeze, read for its plain fields; null when it has none.</summary>
    public object? Copy;
    /// <summary>Frozen values of the fields that are not plain, in the order of <see cref="ComponentFacts.Mutable"/>; <see cref="ValueCodec.Skip"/> for one left out.</summary>
    public object?[] Values = [];
    public FrozenBody? Body;
    public int? ColliderId;
    public float[]? Frame;
    public FrozenImpulses? Impulses;

    public void WriteTo(Utf8JsonWriter w, FrozenRoom room)
    {
        w.WriteStartObject();
        w.WriteString("type", Facts.TypeName);
        w.WriteNumber("entity", Entity);
        w.WriteBoolean("created", Created);
        w.WriteBoolean("started", Started);
        w.WriteStartObject("fields");
        var keys = Facts.Keys;
        object?[]? plain = null;
        if (Copy != null)
        {
            plain = new object?[keys.Length];
            Facts.Read(Copy, plain);
        }
        for (int i = 0; i < keys.Length; i++)
        {
            int slot = Facts.MutableSlot[i];
            var value = slot < 0 ? plain![i] : Values[slot];
            if (ReferenceEquals(value, ValueCodec.Skip)) continue;
            w.WritePropertyName(keys[i]);
            switch (Facts.Kinds[i])
            {
                case CopiedKind.Entity:
                    Ref(w, "$e", value is Entity e && room.EntityKeys.TryGetValue(e, out int ek) ? ek : -1);
                    break;
                case CopiedKind.Component:
                    Ref(w, "$c", value is Component c && room.ComponentKeys.TryGetValue(c, out int ck) ? ck : -1);
                    break;
                default:
                    SaveCodec.Write(w, value, Facts.Fields[i].FieldType);
                    break;
            }
        }
        w.WriteEndObject();
        if (Body is { } b)
        {
            w.WriteStartObject("body");
            FrozenRoom.Vec(w, "pos", b.Position);
            FrozenRoom.Number(w, "rot", b.Rotation);
            FrozenRoom.Vec(w, "vel", b.Velocity);
            FrozenRoom.Number(w, "spin", b.Spin);
            w.WriteBoolean("awake", b.Awake);
            FrozenRoom.Number(w, "rest", b.Rest);
            w.WriteBoolean("enabled", b.Enabled);
            if (b.Force != Vector2.Zero || b.Torque != 0)
            {
                FrozenRoom.Vec(w, "force", b.Force);
                FrozenRoom.Number(w, "torque", b.Torque);
            }
            w.WriteEndObject();
        }
        else if (ColliderId is { } id) w.WriteNumber("colliderId", id);
        else if (Frame is { } f)
        {
            w.WriteStartArray("frame");
            foreach (var x in f) SaveCodec.Number(w, x);
            w.WriteEndArray();
        }
        Impulses?.WriteTo(w);
        w.WriteEndObject();
    }

    // As the codec writes a reference; none for one that was not in the room.
    private static void Ref(Utf8JsonWriter w, string kind, int key)
    {
        if (key < 0)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber(kind, key);
        w.WriteEndObject();
    }
}

/// <summary>
/// One routine: its owner, the names that identify its method, its captured arguments and, when
/// HasState is set, where it stood.
/// </summary>
internal sealed class FrozenRoutine
{
    public int Owner;
    public string Type = "", Method = "", Code = "";
    public float Elapsed;
    public bool SameFrame;
    public System.Reflection.FieldInfo[] ArgFields = [];
    /// <summary>In the order of <see cref="ArgFields"/>; <see cref="ValueCodec.Skip"/> for one left out.</summary>
    public object?[] Args = [];
    public bool HasState;
    public object? State, Wait;

    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("owner", Owner);
        w.WriteString("type", Type);
        w.WriteString("method", Method);
        w.WriteString("code", Code);
        FrozenRoom.Number(w, "elapsed", Elapsed);
        w.WriteBoolean("sameFrame", SameFrame);
        w.WriteStartObject("args");
        for (int i = 0; i < ArgFields.Length; i++)
        {
            // Args is matched to ArgFields by position, and the field's name becomes the property
            // name.
            if (ReferenceEquals(Args[i], ValueCodec.Skip)) continue;
            w.WritePropertyName(ArgFields[i].Name);
            SaveCodec.Write(w, Args[i], ArgFields[i].FieldType);
        }
        w.WriteEndObject();
        // A separate flag is needed because State may itself be null: with the flag set a null
        // state is still written, and without it both state and wait are absent.
        if (HasState)
        {
            w.WritePropertyName("state");
            SaveCodec.Write(w, State, typeof(object));
            w.WritePropertyName("wait");
            SaveCodec.Write(w, Wait, typeof(Core.Wait));
        }
        w.WriteEndObject();
    }
}
