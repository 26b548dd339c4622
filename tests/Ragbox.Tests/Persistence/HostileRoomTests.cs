/*
 * Spoils a real saved room in one place at a time and checks what RoomLibrary.Load makes of it.
 * The room is captured once and shared; each test changes a deep clone through Spoil, SetNumber,
 * SetNull or a case of its own, then turns it back into file bytes. LoadOver writes those bytes
 * into the test's own folder, loads them while another scene is playing, and checks that this
 * scene is unchanged and that no marker file appeared. Three theories expect a refusal with
 * certain words in it, and the last expects the room to load and play on.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Room;
using Ragbox.Game.Figure;
using Ragbox.Tests.Harness;
using Xunit.Abstractions;

namespace Ragbox.Tests.Persistence;

/// <summary>
/// Not a type of the game: what a crafted room would make and call to run something on the
/// player's machine. Here it only leaves a marker file, which must never appear.
/// </summary>
public sealed class MarkerMaker
{
    /// <summary>
    /// Private and without a setter, so only a loader that fills fields by name from the file could
    /// point it at the marker.
    /// </summary>
    private string path = "";

    /// <summary>
    /// Takes no arguments and returns true, so a single call made as a wait's condition would be
    /// enough to leave the file LoadOver looks for.
    /// </summary>
    public bool Make()
    {
        File.WriteAllText(path, "a room ran code");
        return true;
    }
}

/// <summary>
/// Rooms a hostile player could hand out, each with a valid checksum, loaded as the load screen and
/// Continue load them: each is refused whole with a message that says what and where, nothing in
/// it runs, and the room on screen stays as it was.
/// </summary>
public sealed class HostileRoomTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and cannot
    /// see a marker left by another.
    /// </summary>
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ragbox-hostile-" + Guid.NewGuid().ToString("N"))).FullName;
    private string Marker => Path.Combine(dir, "ran.txt");

    public void Dispose()
    {
        // A folder still in use is left behind rather than failing a test whose checks have
        // already passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // One real room to spoil: a figure in its damage cool-down, so a routine stands in a wait.
    private static readonly Lazy<JsonObject> baseRoom = new(() =>
    {
        // Runs once, on first use, and the result is shared by the whole class, so whoever changes
        // the room must clone it first.
        var h = SceneHarness.Play(startingFigures: false);
        var fig = h.PlaceFigure("Stick", new Vector2(0, RoomBuilder.FloorTop));
        h.Step(10);
        // The damage starts the WaitAndCanMinus routine, and the two steps after it bring the
        // routine to the wait that CoolDown's users overwrite.
        SceneHarness.StickOf(fig).minusHealth(2);
        h.Step(2);
        return RoomWriter.Capture(h.Scene);
    });

    /// <summary>
    /// Spells a type as the room file does, so lookups match what was saved and planted type names
    /// have the right form.
    /// </summary>
    private static string Name(Type t) => RoomFileTypeName.Of(t);

    private static JsonArray Components(JsonObject r) => (JsonArray)r["components"]!;

    /// <summary>
    /// Gives the place of the first component of the type that also passes the optional test. That
    /// number is how entities and "$c" references name a component in the file. It throws when
    /// there is none, so a case cannot go on with a room it failed to spoil.
    /// </summary>
    private static int ComponentIndex(JsonObject r, Type type, Func<JsonObject, bool>? also = null)
    {
        var list = Components(r);
        for (int i = 0; i < list.Count; i++)
            if (list[i]!["type"]!.GetValue<string>() == Name(type) && (also == null || also((JsonObject)list[i]!))) return i;
        throw new InvalidOperationException($"no {type.Name} in the room");
    }

    /// <summary>
    /// Hands out the live node of the first such component in file order, so writing to it changes
    /// the room.
    /// </summary>
    private static JsonObject Fields(JsonObject r, Type type) => (JsonObject)Components(r)[ComponentIndex(r, type)]!["fields"]!;

    // The strengths of a figure's joints, not of its template (which never started).
    private static JsonArray Strengths(JsonObject r) => (JsonArray)Components(r)[ComponentIndex(r, typeof(Ragbox.Game.Content.Figures.JointStrength),
        c => c["fields"]!["freeStrength"] is JsonArray { Count: > 0 })]!["fields"]!["freeStrength"]!;

    private static JsonObject Body(JsonObject r) => (JsonObject)Components(r).First(c => c!["body"] != null)!["body"]!;

    private static JsonObject Figure(JsonObject r) => (JsonObject)((JsonArray)r["entities"]!).First(e => e!["name"]!.GetValue<string>() == "Stick(Clone)")!;

    /// <summary>
    /// The routine that the damage in the base room started; First throws if the room was captured
    /// without it.
    /// </summary>
    private static JsonObject CoolDown(JsonObject r) => (JsonObject)((JsonArray)r["routines"]!).First(x => x!["method"]!.GetValue<string>() == "WaitAndCanMinus")!;

    private static JsonObject Clock(JsonObject r) => (JsonObject)r["clock"]!;

    private static JsonObject Floor(JsonObject r)
    {
        var entities = (JsonArray)r["entities"]!;
        // Entities without a "path" give null here, which is not equal to true, so they are passed
        // over.
        int floor = entities.Select((e, i) => (e, i)).First(x => x.e!["path"]?.GetValue<string>()?.StartsWith("Zid#0/", StringComparison.Ordinal) == true).i;
        // An entity lists its components by number, so each number is looked up in the room's
        // component list until one is a Collider.
        int key = entities[floor]!["components"]!.AsArray().Select(k => k!.GetValue<int>()).First(k => Components(r)[k]!["type"]!.GetValue<string>() == Name(typeof(Collider)));
        return (JsonObject)Components(r)[key]!["fields"]!;
    }

    /// <summary>
    /// Wraps the number 1 in one array per level: two levels give [[1]].
    /// </summary>
    private static JsonNode Nested(int levels)
    {
        JsonNode n = JsonValue.Create(1);
        for (int i = 0; i < levels; i++) n = new JsonArray(n);
        return n;
    }

    /// <summary>A call, as a room writes one, to <paramref name="method"/> of <paramref name="declaring"/> on <paramref name="target"/>.</summary>
    private static JsonObject Call(string method, string declaring, JsonNode target, string signature = "") =>
        new() { ["$d"] = method, ["$dt"] = declaring, ["$sig"] = signature, ["$target"] = target };

    /// <summary>
    /// The odd key is the name C# gives the hidden field behind the auto-property Condition; the
    /// saved wait holds its call under that name.
    /// </summary>
    private JsonObject WaitFor(JsonObject call) => new() { ["$t"] = Name(typeof(WaitCondition)), ["<Condition>k__BackingField"] = call };

    /// <summary>A hostile room, how it is made, and the words the player reads about it.</summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "a routine's wait calls a method of a type that is not the game's, on an object whose private field the file sets", "never saves" },
        { "a routine's wait calls a framework method", "never saves" },
        { "a routine's wait calls a method of the game that is not a component's", "not one of the game's own" },
        { "a routine's wait calls a component's method on an object of another kind", "does not belong to" },
        { "a routine's state holds a framework type with its private fields set", "never saves" },
        { "a component's field holds a framework type", "never saves" },
        { "a component's type is a framework type", "not one of the game's components" },
        { "a component's type is the game's, named in a framework assembly", "not one of the game's components" },
        { "a routine is an iterator of another component's type", "not one of its own" },
        { "a routine's wait is not one of the engine's waits", "never saves" },
        { "a top-level key is named twice", "same key twice" },
        { "a key is named twice in a component's fields", "same key twice" },
        { "the endless clock: a 1e-7 s step", "physics step" },
        { "the endless clock: steps per frame without end", "steps per frame" },
        { "more entities than a room holds", "more than 50000 items in \"entities\"" },
        { "a list longer than a room holds", "more than 250000" },
        { "a text longer than a room holds", "a text of more than" },
        { "values nested deeper than a room holds", "nested more than" },
        { "values nested deeper than the parser goes", "nested more than" },
        { "a reference to an entity the room does not hold", "does not hold" },
        { "a component on two entities", "on two entities" },
        { "a game version that is not a short line of text", "game version" },
        { "a wait of a negative time", "no routine waits" },
        { "a file bigger than any room", "too big" },
    };

    /// <summary>
    /// Makes the file bytes for one row of Hostile, whose first text must match a case here word
    /// for word. Cases that a node tree can express edit the clone and leave through
    /// RoomFile.Encode at the end. Those that repeat a key or nest thousands deep edit the JSON
    /// text and seal it with Envelope.
    /// </summary>
    private byte[] Spoil(string how)
    {
        // Without the clone a change would stay in the shared room and spoil the tests that run
        // after it.
        var r = (JsonObject)baseRoom.Value.DeepClone();
        switch (how)
        {
            case "a routine's wait calls a method of a type that is not the game's, on an object whose private field the file sets":
                // The target is built from the file with its private path set to Marker, so a
                // loader that bound and asked this condition would leave the file.
                CoolDown(r)["wait"] = WaitFor(Call(nameof(MarkerMaker.Make), Name(typeof(MarkerMaker)),
                    new JsonObject { ["$t"] = Name(typeof(MarkerMaker)), ["path"] = Marker }));
                break;
            case "a routine's wait calls a framework method":
                // Component 0 exists, so the target can be found and the declaring type is what is
                // left to refuse.
                CoolDown(r)["wait"] = WaitFor(Call(nameof(GC.Collect), Name(typeof(GC)), new JsonObject { ["$c"] = 0 }));
                break;
            case "a routine's wait calls a method of the game that is not a component's":
                // RoomLibrary is one of the game's own types but not a component, so belonging to
                // the game is not enough for a call to be taken.
                CoolDown(r)["wait"] = WaitFor(Call(nameof(RoomLibrary.WaitForWrites), Name(typeof(RoomLibrary)),
                    new JsonObject { ["$t"] = Name(typeof(RoomLibrary)), ["<Folder>k__BackingField"] = dir }));
                break;
            case "a routine's wait calls a component's method on an object of another kind":
                // The method and the target are both the game's own; only the pairing is wrong, a
                // method of stick on a RigidBody.
                CoolDown(r)["wait"] = WaitFor(Call(nameof(stick.stayOff), Name(typeof(stick)), new JsonObject { ["$c"] = ComponentIndex(r, typeof(RigidBody)) }));
                break;
            case "a routine's state holds a framework type with its private fields set":
                // This is the iterator's field for the value it last yielded, so the foreign
                // object sits inside a routine's state rather than in its wait.
                CoolDown(r)["state"]!["<>2__current"] = new JsonObject
                {
                    ["$t"] = "System.Diagnostics.ProcessStartInfo, System.Diagnostics.Process",
                    ["_fileName"] = "touch",
                    ["_arguments"] = Marker,
                };
                break;
            case "a component's field holds a framework type":
                Fields(r, typeof(stick))["myCopy"] = new JsonObject { ["$t"] = "System.IO.FileInfo, System.Private.CoreLib", ["FullPath"] = Marker };
                break;
            case "a component's type is a framework type":
                Components(r)[ComponentIndex(r, typeof(stick))]!["type"] = "System.Diagnostics.Process, System.Diagnostics.Process";
                break;
            case "a component's type is the game's, named in a framework assembly":
                // The full name is right and only the assembly is wrong, so a check of the name
                // alone would let it through.
                Components(r)[ComponentIndex(r, typeof(stick))]!["type"] = "Ragbox.Game.Figure.stick, System.Private.CoreLib";
                break;
            case "a routine is an iterator of another component's type":
            {
                // The type comes from another routine in the same room, so it is one the game does
                // save, but not one that belongs to WaitAndCanMinus.
                var other = ((JsonArray)r["routines"]!).First(x => x!["method"]!.GetValue<string>() != "WaitAndCanMinus")!;
                CoolDown(r)["type"] = other["type"]!.GetValue<string>();
                break;
            }
            case "a routine's wait is not one of the engine's waits":
                CoolDown(r)["wait"] = new JsonObject { ["$t"] = "System.Threading.Tasks.Task, System.Private.CoreLib" };
                break;
            case "a top-level key is named twice":
                // A JsonObject cannot hold a key twice, so the text is edited: the opening brace
                // is cut off with [1..] and a new start with its own "scene" goes in front.
                return Envelope(Encoding.UTF8.GetBytes("{\"scene\":\"Menu\"," + r.ToJsonString()[1..]));
            case "a key is named twice in a component's fields":
            {
                var json = r.ToJsonString();
                // Points just past the opening brace of the first "fields" object. The inserted
                // text ends in a comma, so that object must already hold at least one field.
                int at = json.IndexOf("\"fields\":{", StringComparison.Ordinal) + "\"fields\":{".Length;
                return Envelope(Encoding.UTF8.GetBytes(json[..at] + "\"health\":1,\"health\":2," + json[at..]));
            }
            case "the endless clock: a 1e-7 s step":
                // With this step a frame of 1/60 second would ask for about 166,667 physics steps,
                // and the raised limit below would allow them all. The refusal is expected to name
                // the step, not the limit.
                Clock(r)["fixedDeltaTime"] = 1e-7;
                Clock(r)["maxStepsPerFrame"] = int.MaxValue;
                break;
            case "the endless clock: steps per frame without end":
                // The step itself stays as saved, so the limit alone must be enough to refuse the
                // room.
                Clock(r)["maxStepsPerFrame"] = int.MaxValue;
                break;
            case "more entities than a room holds":
            {
                // The extra entities carry the usual keys but no parent and no components, so
                // their number is what stands out. The loop ends one past the limit, at 50001 for
                // a limit of 50000. Each needs its own clone, because a JsonNode can have only one
                // parent.
                var entities = (JsonArray)r["entities"]!;
                var plain = new JsonObject
                {
                    ["name"] = "extra", ["id"] = "0", ["tag"] = "Untagged", ["layer"] = 0, ["active"] = false, ["parent"] = -1,
                    ["pos"] = new JsonArray(0, 0), ["rot"] = 0, ["scale"] = new JsonArray(1, 1), ["tilt"] = new JsonArray(0, 0), ["components"] = new JsonArray(),
                };
                while (entities.Count <= RoomLimits.MaxEntities) entities.Add(plain.DeepClone());
                break;
            }
            case "a list longer than a room holds":
            {
                // Also stops one item past the limit, so it tests the edge and not just a huge
                // list.
                var pairs = (JsonArray)r["physics"]!["ignoredPairs"]!;
                while (pairs.Count <= RoomLimits.MaxListItems) pairs.Add("1");
                break;
            }
            case "a text longer than a room holds":
                Figure(r)["name"] = new string('a', RoomLimits.MaxStringLength + 1);
                break;
            case "values nested deeper than a room holds":
                Fields(r, typeof(stick))["health"] = Nested(RoomLimits.MaxDepth + 10);
                break;
            case "values nested deeper than the parser goes":
            {
                var json = r.ToJsonString();
                // The 5000 brackets are written straight into the text, as the first field of the
                // first component that has "fields".
                int at = json.IndexOf("\"fields\":{", StringComparison.Ordinal) + "\"fields\":{".Length;
                return Envelope(Encoding.UTF8.GetBytes(json[..at] + "\"deep\":" + new string('[', 5000) + new string(']', 5000) + "," + json[at..]));
            }
            case "a reference to an entity the room does not hold":
                // Far more than the 50000 entities a room may hold, so no entity can have this
                // number.
                Fields(r, typeof(stick))["myCopy"] = new JsonObject { ["$e"] = 999_999 };
                break;
            case "a component on two entities":
            {
                // The component stays with its owner and is also listed on the first entity, so
                // two entities claim the same number.
                var key = ComponentIndex(r, typeof(stick));
                ((JsonArray)((JsonArray)r["entities"]!)[0]!["components"]!).Add(key);
                break;
            }
            case "a game version that is not a short line of text":
                // Breaks the rule twice, with a line break and with 40 more characters; a plain
                // "0.19.0" is accepted in the Harmless cases.
                r["game"] = "0.19.0\n" + new string('9', 40);
                break;
            case "a wait of a negative time":
                CoolDown(r)["wait"]!["<Seconds>k__BackingField"] = -5;
                break;
            case "a file bigger than any room":
                // An empty array is a signal: LoadOver then makes the oversized file itself, so no
                // such array has to be held in memory.
                return Array.Empty<byte>();
            default:
                // A row added to Hostile without a case here fails at once instead of testing an
                // unspoiled room.
                throw new ArgumentException(how);
        }
        return RoomFile.Encode(r);
    }

    /// <summary>Kinds of number a room holds, each with its place in the file.</summary>
    public static TheoryData<string, string> Numbers()
    {
        var data = new TheoryData<string, string>();
        string[] kinds =
        [
            "an entity's position", "an entity's rotation", "an entity's scale", "a body's position", "a body's rotation",
            "a body's velocity", "a body's spin", "a body's push", "gravity", "the time scale", "the physics step",
            "the frame time", "the game time", "the step accumulator", "a routine's time waited", "a wait's seconds",
            "a number field", "a vector field", "a number in a list field", "a mass", "a camera's size", "a hinge frame",
            "a joint's break force", "the last step's rate",
        ];
        // The "or" belongs to the pattern and binds before the &&, so the two named kinds lose
        // only their Infinity row and keep NaN and 1e30. That makes 24 kinds times 3 values, less
        // 2, or 70 rows.
        foreach (var kind in kinds)
            foreach (var value in new[] { "NaN", "Infinity", "1e30" })
                // A joint that never breaks has an infinite break force, and its figure a copy of it.
                if (!(kind is "a joint's break force" or "a number in a list field" && value == "Infinity")) data.Add(kind, value);
        return data;
    }

    /// <summary>
    /// Puts the value at the one place that the kind names; a kind listed in Numbers without a case
    /// here throws.
    /// </summary>
    private static void SetNumber(JsonObject r, string kind, JsonNode? v)
    {
        // Gives a copy without a parent, since a node already placed in one tree cannot be placed
        // in another.
        JsonNode? V() => v?.DeepClone();
        switch (kind)
        {
            case "an entity's position": Figure(r)["pos"]![0] = V(); break;
            case "an entity's rotation": Figure(r)["rot"] = V(); break;
            case "an entity's scale": Figure(r)["scale"]![1] = V(); break;
            case "a body's position": Body(r)["pos"]![1] = V(); break;
            case "a body's rotation": Body(r)["rot"] = V(); break;
            case "a body's velocity": Body(r)["vel"]![0] = V(); break;
            case "a body's spin": Body(r)["spin"] = V(); break;
            // Writes the whole pair instead of one element, so it works whether or not the saved
            // body had a push.
            case "a body's push": Body(r)["force"] = new JsonArray(V(), 0); break;
            case "gravity": r["physics"]!["gravity"]![1] = V(); break;
            case "the time scale": Clock(r)["timeScale"] = V(); break;
            case "the physics step": Clock(r)["fixedDeltaTime"] = V(); break;
            case "the frame time": Clock(r)["deltaTime"] = V(); break;
            case "the game time": Clock(r)["gameTime"] = V(); break;
            case "the step accumulator": Clock(r)["accumulator"] = V(); break;
            case "a routine's time waited": CoolDown(r)["elapsed"] = V(); break;
            case "a wait's seconds": CoolDown(r)["wait"]!["<Seconds>k__BackingField"] = V(); break;
            case "a number field": Fields(r, typeof(stick))["deathingTimer"] = V(); break;
            case "a vector field": Fields(r, typeof(UiElement))["Position"] = new JsonObject { ["X"] = V(), ["Y"] = 0 }; break;
            case "a number in a list field": Strengths(r)[0] = V(); break;
            case "a mass": Fields(r, typeof(RigidBody))["Mass"] = V(); break;
            case "a camera's size": Fields(r, typeof(Camera))["OrthographicSize"] = V(); break;
            // Takes the first hinge saved with a "frame", since a hinge without one has no element
            // to change.
            case "a hinge frame": Components(r)[ComponentIndex(r, typeof(HingeJoint), c => c["frame"] != null)]!["frame"]![2] = V(); break;
            case "a joint's break force": Fields(r, typeof(HingeJoint))["breakForce"] = V(); break;
            case "the last step's rate": r["physics"]!["lastStepRate"] = V(); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// JSON has no number form for NaN or Infinity, so those go in as texts, while 1e30 is a true
    /// number. It is finite even as a float, so a check for finite values alone would not refuse
    /// it.
    /// </summary>
    private static JsonNode NumberNode(string value) => value == "1e30" ? JsonValue.Create(1e30) : JsonValue.Create(value);

    /// <summary>Fields and parts of a room, for a null put where each is.</summary>
    public static TheoryData<string, string> Nulls() => new()
    {
        { "an entity's position", "a pair of numbers is missing" },
        { "a body's velocity", "a pair of numbers is missing" },
        { "the clock", "missing" },
        { "a component's type", "a text is missing" },
        { "a routine's state", "missing" },
        { "a number field", "nothing where a number belongs" },
        { "a vector field", "nothing where a Vector2 belongs" },
        { "a colour field", "nothing where a Rgba belongs" },
        { "a list field", "nothing where a list of Collider belongs" },
        { "the floor's shape", "nothing where a ShapeDef belongs" },
        { "a number in a list field", "nothing where a number belongs" },
    };

    /// <summary>
    /// Leaves the key in place with null as its value, which differs from a key that is absent. The
    /// words expected for each place stand in Nulls.
    /// </summary>
    private static void SetNull(JsonObject r, string where)
    {
        switch (where)
        {
            case "an entity's position": Figure(r)["pos"] = null; break;
            case "a body's velocity": Body(r)["vel"] = null; break;
            case "the clock": r["clock"] = null; break;
            case "a component's type": Components(r)[ComponentIndex(r, typeof(stick))]!["type"] = null; break;
            // The loader meets a state that is the number 1 where it needs an object, along with
            // null arguments.
            case "a routine's state": CoolDown(r)["state"]!["<>4__this"] = null; CoolDown(r)["args"] = null; CoolDown(r)["state"] = JsonValue.Create(1); break;
            case "a number field": Fields(r, typeof(stick))["deathingTimer"] = null; break;
            case "a vector field": Fields(r, typeof(UiElement))["Position"] = null; break;
            case "a colour field": Fields(r, typeof(SpriteRenderer))["Color"] = null; break;
            case "a list field": Fields(r, typeof(stick))["childrens"] = null; break;
            case "the floor's shape": Floor(r)["Shape"] = null; break;
            case "a number in a list field": Strengths(r)[0] = null; break;
            default: throw new ArgumentException(where);
        }
    }

    /// <summary>
    /// Seals JSON text that RoomFile.Encode could not be given as a tree. Length and hash are taken
    /// over the very bytes that follow the header, so both match and the refusal must come from
    /// what the JSON says.
    /// </summary>
    private static byte[] Envelope(byte[] json)
    {
        var header = $"RAGBOX ROOM\nformat {RoomFile.CurrentFormat}\nlength {json.Length}\nsha256 {Convert.ToHexStringLower(SHA256.HashData(json))}\n\n";
        return Encoding.ASCII.GetBytes(header).Concat(json).ToArray();
    }

    /// <summary>Loads <paramref name="bytes"/> as the load screen does, over a room with a figure on screen; the message, or null when it loaded.</summary>
    private (string? refusal, SceneHarness? loaded) LoadOver(byte[] bytes, string name = "hostile")
    {
        var rooms = new RoomLibrary(dir) { Log = new MemoryLog() };
        var path = rooms.PathOf(name);
        if (bytes.Length == 0)
        {
            // A sparse file just past the size limit: nothing of it is ever read.
            using var fs = new FileStream(path, FileMode.Create);
            // One byte past the limit, so the edge itself is tested.
            fs.SetLength(RoomLimits.MaxFileBytes + 1);
        }
        else File.WriteAllBytes(path, bytes);
        // This scene plays before, during and after the load; its entity count, its figure and its
        // error log show whether the load disturbed it.
        var current = SceneHarness.Play(startingFigures: false, rooms: rooms);
        var figure = current.PlaceFigure("Stick3", new Vector2(4, RoomBuilder.FloorTop));
        current.Step(3);
        int before = current.Scene.EntityCount;
        SceneHarness? loaded = null;
        // Load returns only a scene, so the callback also keeps the harness it makes, which a
        // caller needs to step the loaded room.
        var scene = rooms.Load(path, _ => (loaded = SceneHarness.Play()).Scene);
        // The room on screen goes on as it was, whatever the file did.
        current.Step(3);
        Assert.Equal(before, current.Scene.EntityCount);
        Assert.True(figure.IsAlive);
        current.AssertNoErrors();
        // Checked whether the room was refused or loaded, so the Harmless cases are held to it
        // too.
        Assert.False(File.Exists(Marker), "the room ran code");
        output.WriteLine(scene == null ? $"refused: {rooms.Message}" : "loaded");
        // One of the two results is always null. A refusal drops the harness even if the callback
        // ran, and a refusal without a message still gives a text, so it counts as refused and
        // then fails the check of its words.
        return scene == null ? (rooms.Message ?? "(no message)", null) : (null, loaded);
    }

    /// <summary>
    /// Goes through the rows of Hostile: Spoil makes the bytes, LoadOver does the shared checks,
    /// and the words must appear in the message in any letter case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_room_is_refused_whole_with_its_reason_and_nothing_in_it_runs(string how, string words)
    {
        var (refusal, _) = LoadOver(Spoil(how));
        Assert.True(refusal != null, $"{how}: the room loaded");
        Assert.Contains(words, refusal, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_the_game_never_has_refuses_the_room(string kind, string value)
    {
        var r = (JsonObject)baseRoom.Value.DeepClone();
        SetNumber(r, kind, NumberNode(value));
        var (refusal, _) = LoadOver(RoomFile.Encode(r));
        Assert.True(refusal != null, $"{value} in {kind}: the room loaded");
        // These are pieces of the message: .NET prints 1e30 as "1E+30", while the infinite value
        // is expected as a word.
        Assert.Contains(value switch { "NaN" => "(NaN)", "Infinity" => "infinite", _ => "1E+30" }, refusal);
    }

    /// <summary>
    /// Pairs with the Harmless cases: null is refused for numbers, vectors, colours and lists, but
    /// accepted there for an entity reference and a picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nulls))]
    public void A_null_where_the_room_needs_a_value_refuses_it(string where, string words)
    {
        var r = (JsonObject)baseRoom.Value.DeepClone();
        SetNull(r, where);
        var (refusal, _) = LoadOver(RoomFile.Encode(r));
        Assert.True(refusal != null, $"a null in {where}: the room loaded");
        Assert.Contains(words, refusal);
    }

    /// <summary>What a room may hold and still load: each goes in, and the room plays on without an error.</summary>
    public static TheoryData<string> Harmless() => new()
    {
        "an entity reference taken away (the thing was removed)",
        "a picture taken away",
        "a joint that never breaks",
        "the game's version as saved by a newer build",
        "a routine named after a method that is not a routine",
        "a component type the game no longer has",
    };

    /// <summary>
    /// Guards against checks that are too strict: each change is one the loader must accept, and
    /// the room must then run without logging errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Harmless))]
    public void A_room_with_only_what_the_game_itself_writes_loads_and_plays_on(string what)
    {
        var r = (JsonObject)baseRoom.Value.DeepClone();
        switch (what)
        {
            case "an entity reference taken away (the thing was removed)": Fields(r, typeof(stick))["healthBar"] = null; break;
            case "a picture taken away": Fields(r, typeof(SpriteRenderer))["Sprite"] = null; break;
            // The row that Numbers leaves out: Infinity, written as a text, is a proper value for
            // a break force.
            case "a joint that never breaks": Fields(r, typeof(HingeJoint))["breakForce"] = "Infinity"; break;
            case "the game's version as saved by a newer build": r["game"] = "0.19.0"; break;
            case "a routine named after a method that is not a routine":
                CoolDown(r)["code"] = "0000000000000000";
                // Names a real method of stick that is not an iterator. Had the loader called it,
                // the figure would have lost its joints, which the check of joint below would
                // show.
                CoolDown(r)["method"] = nameof(stick.deleteJoints);
                break;
            // The assembly is the game's and only the type is unknown, which is accepted, unlike
            // the framework types among the Hostile cases.
            case "a component type the game no longer has": Components(r)[ComponentIndex(r, typeof(stick))]!["type"] = "Ragbox.Game.Figure.stickGone, Ragbox.Game"; break;
        }
        var (refusal, loaded) = LoadOver(RoomFile.Encode(r));
        Assert.True(refusal == null, $"{what}: refused: {refusal}");
        // Half a second of play lets the restored routines and physics run, so trouble that
        // appears only in motion is logged before the check.
        loaded!.StepSeconds(0.5f);
        loaded.AssertNoErrors();
        // SingleOrDefault throws if two figures have this name, so the room must hold the saved
        // figure exactly once.
        var figure = loaded.Scene.FindWithTag("stick").SingleOrDefault(f => f.Name == "Stick(Clone)");
        Assert.NotNull(figure);
        // A method named by the file that is not a routine is never called: the figure keeps its joints.
        if (what.StartsWith("a routine named", StringComparison.Ordinal)) Assert.True(SceneHarness.StickOf(figure!).joint);
        // Looks at root entities with a simulated body; a NaN or infinite value in their X
        // position or speed would mean a bad number got through the load.
        foreach (var e in loaded.Scene.Roots)
            if (e.Body is { IsSimulated: true } b) Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Velocity.X), $"{e.Name} is not finite");
    }
}
