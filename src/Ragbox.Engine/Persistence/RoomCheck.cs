/*
 * Validates a parsed room without changing it or returning anything: it either finishes or throws
 * at the first thing that breaks a rule. Control runs in two passes. A generic walk bounds the
 * whole tree, then a second pass goes through the room's named parts, each with its own method.
 * Those methods lean on small readers at the end of the class, which take a node, the place to
 * name in the message and often a range. Optional values are tested with "is { }" before a reader
 * is called, so a missing key and a JSON null both pass there, while a required one reaches the
 * reader as null and is refused.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Checks the shape and numbers of a room's JSON before anything is built from it: every count,
/// size and depth bounded, every key the reader needs there and of its kind, every number of the
/// room's own parts (clock, physics, entities, bodies, routines, removals) finite and in the range
/// the game itself produces (<see cref="RoomLimits"/>). Field values are checked as they are read
/// (<see cref="LoadCodec"/>), and the room that went in once more before it is shown
/// (<see cref="BuiltRoomCheck"/>). Throws <see cref="RoomFileException"/> saying what and where.
/// </summary>
internal static class RoomCheck
{
    /// <summary>Longest value of the "game" key: the version of the game that saved the room.</summary>
    public const int MaxGameVersionLength = 32;

    /// <summary>
    /// Returns normally only when both passes went through. A refusal made by the checks leaves as
    /// it is, with its reason and place; the listed exceptions of the JSON and number code are
    /// turned into a RoomFileException that keeps them as the inner one.
    /// </summary>
    public static void Check(JsonObject room)
    {
        try
        {
            // The walk goes first because the later pass loops over lists and recurses into
            // impulses, relying on depth and sizes already being bounded. Opening each object here
            // also brings out a key met twice before any key is looked up.
            Walk(room, 0, "the room");
            Top(room);
        }
        catch (RoomFileException) { throw; }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // A key met twice is only found when the object is first opened; a value of the wrong kind when it is read.
            throw new RoomFileException(ex is ArgumentException && ex.Message.Contains("key", StringComparison.OrdinalIgnoreCase)
                ? "The room cannot be loaded: it names the same key twice in one place."
                : "The room cannot be loaded: a value in it is not of the kind it should be.", ex);
        }
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Refuse(...)", which also
    /// works inside a conditional or ?? expression.
    /// </summary>
    private static RoomFileException Refuse(string what, string where) => new($"The room cannot be loaded: {what} ({where}).");

    // Every node once: depth, list lengths, text lengths, and numbers a float can hold.
    private static void Walk(JsonNode? n, int depth, string where)
    {
        // The room itself is depth 0, so a node at exactly MaxDepth still passes. The test comes
        // before the children are visited, which bounds the recursion too.
        if (depth > RoomLimits.MaxDepth) throw Refuse($"it is nested more than {RoomLimits.MaxDepth} levels deep", where);
        // A JSON null matches no case and passes; whether a null is allowed in a place is decided
        // by the readers of the second pass.
        switch (n)
        {
            case JsonObject o:
                // Count is compared before the loop, so an oversized object is refused without
                // visiting its values.
                if (o.Count > RoomLimits.MaxListItems) throw Refuse("an object with more keys than a room holds", where);
                foreach (var (k, v) in o)
                {
                    if (k.Length > RoomLimits.MaxTypeNameLength) throw Refuse("a key longer than a room holds", where);
                    Walk(v, depth + 1, where);
                }
                break;
            case JsonArray a:
                if (a.Count > RoomLimits.MaxListItems) throw Refuse($"a list of more than {RoomLimits.MaxListItems} items", where);
                foreach (var v in a) Walk(v, depth + 1, where);
                break;
            case JsonValue v:
                // Text is tried first, so a number written as a string is held to the text limit
                // only. True and false are neither text nor double and pass. The negated
                // comparison matters: NaN compares false with everything, so "> float.MaxValue"
                // would let it through.
                if (v.TryGetValue<string>(out var s))
                {
                    if (s.Length > RoomLimits.MaxStringLength) throw Refuse($"a text of more than {RoomLimits.MaxStringLength} characters", where);
                }
                else if (v.TryGetValue<double>(out var d) && !(Math.Abs(d) <= float.MaxValue))
                    throw Refuse("a number no room holds", where);
                break;
        }
    }

    private static void Top(JsonObject room)
    {
        // A room without this key passes. When it is there it must be at most 32 characters from
        // space to "~", so a line break, a tab or an accented letter is refused.
        if (room["game"] is { } game)
        {
            // The version of the game that saved the room; kept for people, not read.
            if (game is not JsonValue gv || !gv.TryGetValue<string>(out var version) || version.Length > MaxGameVersionLength || version.Any(c => c < ' ' || c > '~'))
                throw Refuse("its game version is not a short line of text", "\"game\"");
        }
        Text(room["scene"], "\"scene\"");
        Int(room["buildIndex"], "\"buildIndex\"", 0, 1000);
        ULong(room["random"], "\"random\"");
        // The lists are fetched before anything that points into them, since their counts are the
        // upper bounds for the indexes checked below.
        var entities = List(room, "entities", RoomLimits.MaxEntities);
        var components = List(room, "components", RoomLimits.MaxComponents);
        var routines = List(room, "routines", RoomLimits.MaxRoutines);
        foreach (var t in List(room, "componentTypes", RoomLimits.MaxComponents)) Text(t, "\"componentTypes\"");
        // An index of -1 stands for none. With 3 components, -1 to 2 pass; with an empty list only
        // -1 does. The camera is an index into the components, the pointer target one into the
        // entities.
        if (room["mainCamera"] is { } cam) Int(cam, "\"mainCamera\"", -1, components.Count - 1);
        if (room["pointerTarget"] is { } pt) Int(pt, "\"pointerTarget\"", -1, entities.Count - 1);
        Clock(Obj(room["clock"], "\"clock\""));
        Physics(Obj(room["physics"], "\"physics\""));

        // One flag per component, shared by the Entity calls below, so that a component claimed by
        // one entity is refused when it is claimed again.
        var owned = new bool[components.Count];
        for (int i = 0; i < entities.Count; i++) Entity(Obj(entities[i], $"entity {i}"), i, entities.Count, owned);
        for (int i = 0; i < components.Count; i++) Component(Obj(components[i], $"component {i}"), i);
        for (int i = 0; i < routines.Count; i++) Routine(Obj(routines[i], $"routine {i}"), i, components.Count);
        foreach (var r in List(room, "removals", RoomLimits.MaxEntities))
        {
            var o = Obj(r, "a removal");
            Int(o["entity"], "a removal", -1, entities.Count - 1);
            Num(o["due"], "a removal's time", 0, RoomLimits.MaxClock);
        }
    }

    private static void Clock(JsonObject c)
    {
        Num(c["timeScale"], "the clock's time scale", 0, RoomLimits.MaxTimeScale);
        Num(c["fixedDeltaTime"], "the clock's physics step", RoomLimits.MinFixedStep, RoomLimits.MaxFixedStep);
        // Optional, unlike the times around it: a room without it passes.
        if (c["maxStepsPerFrame"] is { } steps) Int(steps, "the clock's steps per frame", 1, RoomLimits.MaxStepsPerFrame);
        Num(c["deltaTime"], "the clock's frame time", 0, RoomLimits.MaxFrameTime);
        Num(c["unscaledDeltaTime"], "the clock's frame time", 0, RoomLimits.MaxFrameTime);
        Num(c["gameTime"], "the clock's game time", 0, RoomLimits.MaxClock);
        Num(c["realTime"], "the clock's real time", 0, RoomLimits.MaxClock);
        Long(c["frameCount"], "the clock's frame count");
        Long(c["fixedStepCount"], "the clock's step count");
        // The bound is the longest frame at the highest time scale, the most game time one frame
        // can add.
        Num(c["accumulator"], "the clock's step accumulator", 0, RoomLimits.MaxFrameTime * RoomLimits.MaxTimeScale);
        if (c["paused"] is { } p) Bool(p, "the clock's pause");
    }

    private static void Physics(JsonObject p)
    {
        Vec(p["gravity"], "gravity", RoomLimits.MaxGravity);
        var layers = List(p, "ignoredLayers", 32);
        // These masks use all 32 bits, so the range goes up to uint.MaxValue, beyond int. Int
        // clamps what it returns, but only its range check counts here and the result is dropped.
        foreach (var l in layers) Int(l, "the ignored layers", 0, uint.MaxValue);
        foreach (var pair in List(p, "ignoredPairs", RoomLimits.MaxListItems)) ULong(pair, "the ignored pairs");
        if (p["colliderCounter"] is { } cc) Int(cc, "the collider counter", 0, int.MaxValue);
        Long(p["step"], "the physics step count");
        foreach (var t in List(p, "touching", RoomLimits.MaxListItems)) ULong(t, "the touching pairs");
        // The list may be missing. Its length needs no test here because the walk has bounded it,
        // and a contact's manifold gets no check beyond that walk.
        if (p["contacts"] is { } contacts)
        {
            if (contacts is not JsonArray list) throw Refuse("its contacts are not a list", "physics");
            foreach (var n in list)
            {
                var o = Obj(n, "a contact");
                Int(o["a"], "a contact", 0, int.MaxValue);
                Int(o["b"], "a contact", 0, int.MaxValue);
                Int(o["ia"], "a contact", 0, int.MaxValue);
                Int(o["ib"], "a contact", 0, int.MaxValue);
            }
        }
        // A rate is one over a step's length, so the shortest step gives the highest rate; the
        // extra 1 leaves room for rounding at that limit.
        if (p["lastStepRate"] is { } rate) Num(rate, "the last step's rate", 0, 1 / RoomLimits.MinFixedStep + 1);
    }

    /// <summary>
    /// Checks entity i of count and marks its components in owned, which must be the same array for
    /// the whole room.
    /// </summary>
    private static void Entity(JsonObject e, int i, int count, bool[] owned)
    {
        string where = $"entity {i}";
        Text(e["name"], where);
        if (e["id"] is { } id) Long(id, where);
        if (e["path"] is { } path) Text(path, where);
        if (e["tag"] is { } tag) Text(tag, where);
        if (e["template"] is { } template) Text(template, where);
        if (e["layer"] is { } layer) Int(layer, where, 0, 31);
        // Required, like the parent, position, rotation, scale and tilt below; the optional values
        // above may be left out.
        Bool(e["active"], where);
        // Parents come before their children.
        if (Int(e["parent"], where, -1, int.MaxValue) >= i) throw Refuse("the room's entities are out of order", where);
        // Vec's range is symmetric, so a negative scale, as a mirrored entity has, passes as long
        // as its size is within the limit.
        Vec(e["pos"], where + "'s position", RoomLimits.MaxPosition);
        Num(e["rot"], where + "'s rotation", -RoomLimits.MaxAngle, RoomLimits.MaxAngle);
        Vec(e["scale"], where + "'s scale", RoomLimits.MaxScale);
        Vec(e["tilt"], where + "'s tilt", RoomLimits.MaxAngle);
        foreach (var k in List(e, "components", 1024))
        {
            // When the room has no components the upper bound is -1, so any key is refused before
            // it can index the array.
            int key = Int(k, where + "'s components", 0, owned.Length - 1);
            // The flag also catches a key listed twice within one entity, with the same message.
            if (owned[key]) throw Refuse($"component {key} is on two entities", where);
            owned[key] = true;
        }
    }

    /// <summary>
    /// Checks the frame around a component. The type is only measured, not looked up, and the
    /// fields need only be an object, since their values are checked when they are read.
    /// </summary>
    private static void Component(JsonObject c, int i)
    {
        string where = $"component {i}";
        var type = Text(c["type"], where);
        if (type.Length > RoomLimits.MaxTypeNameLength) throw Refuse("a type name longer than any of the game's", where);
        if (c["created"] is { } created) Bool(created, where);
        if (c["started"] is { } started) Bool(started, where);
        if (c["fields"] is { } fields) Obj(fields, where + "'s fields");
        if (c["colliderId"] is { } cid) Int(cid, where, 0, int.MaxValue);
        if (c["frame"] is { } frame)
        {
            // The count is exact because the frame is a bare list, whose numbers are told apart by
            // position alone.
            if (frame is not JsonArray f || f.Count != 5) throw Refuse("a hinge frame that is not five numbers", where);
            foreach (var x in f) Num(x, where + "'s hinge frame", -RoomLimits.MaxPosition, RoomLimits.MaxPosition);
        }
        if (c["impulses"] is { } imp) Finite(Obj(imp, where + "'s impulses"), where + "'s impulses");
        if (c["body"] is { } b)
        {
            var body = Obj(b, where + "'s body");
            Vec(body["pos"], where + "'s body position", RoomLimits.MaxPosition);
            Num(body["rot"], where + "'s body rotation", -RoomLimits.MaxAngle, RoomLimits.MaxAngle);
            Vec(body["vel"], where + "'s body velocity", RoomLimits.MaxSpeed);
            // Compared with MaxSpin as it stands, whereas BuiltRoomCheck converts the limit to
            // degrees and allows twice as much.
            Num(body["spin"], where + "'s body spin", -RoomLimits.MaxSpin, RoomLimits.MaxSpin);
            if (body["awake"] is { } awake) Bool(awake, where);
            if (body["rest"] is { } rest) Num(rest, where + "'s rest time", 0, RoomLimits.MaxClock);
            // The writer leaves out force and torque when both are zero, so neither may be
            // required.
            if (body["force"] is { } force) Vec(force, where + "'s push", (float)RoomLimits.MaxFieldMagnitude);
            if (body["torque"] is { } torque) Num(torque, where + "'s push", -RoomLimits.MaxFieldMagnitude, RoomLimits.MaxFieldMagnitude);
        }
    }

    /// <summary>
    /// The owner is an index into the components, or -1 for none; type and method are required
    /// texts, not resolved here.
    /// </summary>
    private static void Routine(JsonObject r, int i, int components)
    {
        string where = $"routine {i}";
        Int(r["owner"], where, -1, components - 1);
        Text(r["type"], where);
        Text(r["method"], where);
        if (r["code"] is { } code) Text(code, where);
        if (r["elapsed"] is { } elapsed) Num(elapsed, where + "'s time waited", 0, RoomLimits.MaxWait);
        if (r["sameFrame"] is { } same) Bool(same, where);
        if (r["state"] is { } state) Obj(state, where + "'s state");
        if (r["args"] is { } args) Obj(args, where + "'s arguments");
    }

    // Solver impulses: finite wherever they are, and within what a step can push.
    private static void Finite(JsonNode? n, string where)
    {
        switch (n)
        {
            case JsonObject o:
                foreach (var (_, v) in o) Finite(v, where);
                break;
            case JsonArray a:
                foreach (var v in a) Finite(v, where);
                break;
            // Booleans are skipped; other values go to Num, which also refuses text, so "NaN" or
            // "Infinity" cannot get in as a string.
            case JsonValue v when !v.TryGetValue<bool>(out _):
                Num(v, where, -RoomLimits.MaxFieldMagnitude, RoomLimits.MaxFieldMagnitude);
                break;
        }
    }

    /// <summary>
    /// A key that is missing, null or not a list is refused alike, so an empty list has to be
    /// written as [].
    /// </summary>
    private static JsonArray List(JsonObject o, string key, int max)
    {
        if (o[key] is not JsonArray a) throw Refuse($"it has no list \"{key}\"", "the room");
        if (a.Count > max) throw Refuse($"more than {max} items in \"{key}\"", "the room");
        return a;
    }

    private static JsonObject Obj(JsonNode? n, string where) => n as JsonObject ?? throw Refuse("a part of it is missing or not an object", where);

    private static string Text(JsonNode? n, string where) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Refuse("a text is missing or not a text", where);

    private static void Bool(JsonNode? n, string where)
    {
        if (n is not JsonValue v || !v.TryGetValue<bool>(out _)) throw Refuse("a yes-or-no is missing or not one", where);
    }

    /// <summary>
    /// Bounds are long so that a caller can pass uint.MaxValue. A fraction such as 2.5 is not a
    /// long and is refused. The callers that use the result keep their range within int, so the
    /// clamp does not alter what they get.
    /// </summary>
    private static int Int(JsonNode? n, string where, long min, long max)
    {
        if (n is not JsonValue v || !v.TryGetValue<long>(out long x)) throw Refuse("a whole number is missing or not one", where);
        if (x < min || x > max) throw Refuse($"the number {x} is out of range", where);
        return (int)Math.Clamp(x, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Counts are kept as strings, since many JSON readers hold numbers as doubles and lose digits
    /// above 2^53. NumberStyles.None takes digits only: "12" passes, while "-12", " 12" and an
    /// unquoted 12 are refused.
    /// </summary>
    private static void Long(JsonNode? n, string where)
    {
        if (n is not JsonValue v || !v.TryGetValue<string>(out var s) || !long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw Refuse("a count is missing or not a count", where);
    }

    /// <summary>
    /// As Long, but up to 18446744073709551615, which the random state and the pair keys may need.
    /// </summary>
    private static void ULong(JsonNode? n, string where)
    {
        if (n is not JsonValue v || !v.TryGetValue<string>(out var s) || !ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw Refuse("a number is missing or not one", where);
    }

    /// <summary>A finite number in [min, max]; the writer's "NaN" and "Infinity" never belong in the room's own parts.</summary>
    private static double Num(JsonNode? n, string where, double min, double max)
    {
        // Text is caught first only to give a clearer reason; without this it would still be
        // refused below as not a number.
        if (n is JsonValue s && s.TryGetValue<string>(out var text))
            throw Refuse(text is "NaN" ? "a number that is not a number (NaN)" : text.Contains("Infinity", StringComparison.Ordinal) ? "an infinite number" : "a number is not one", where);
        if (n is not JsonValue v || !v.TryGetValue<double>(out double x)) throw Refuse("a number is missing or not one", where);
        // Written as a negated "inside" test so that NaN, for which both comparisons are false, is
        // refused.
        if (!(x >= min && x <= max))
            throw Refuse($"the number {x.ToString("G4", CultureInfo.InvariantCulture)} is outside {min.ToString("G4", CultureInfo.InvariantCulture)} to {max.ToString("G4", CultureInfo.InvariantCulture)}", where);
        return x;
    }

    /// <summary>
    /// Bounds each part on its own, not the length: with max 10, (10, 10) passes though it is about
    /// 14.1 long.
    /// </summary>
    private static void Vec(JsonNode? n, string where, double max)
    {
        if (n is not JsonArray a || a.Count != 2) throw Refuse("a pair of numbers is missing or not a pair", where);
        Num(a[0], where, -max, max);
        Num(a[1], where, -max, max);
    }
}
