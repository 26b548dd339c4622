using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Turns field values into JSON and back, for the same fields the template copy walks.
///
///   numbers, flags, strings      as themselves; floats that are not finite as "Infinity", "-Infinity", "NaN";
///                                64-bit integers as strings; enums by name
///   entity / component / routine {"$e": n} / {"$c": n} / {"$r": n}, indexes into the room's tables
///   shared asset                 {"$a": key} (see <see cref="AssetKeys"/>)
///   array, List&lt;T&gt;             JSON array
///   struct or plain object       JSON object of its fields by name, with "$t" when the value's type
///                                is not the field's type
///   compiler-made object         (a routine's iterator, a closure) {"$g": n, "$t": type, fields...},
///                                then {"$gref": n} where it appears again
///   delegate                     {"$d": method, "$dt": declaring type, "$target": value}
/// Whatever cannot be written is left out and listed in <see cref="SaveCodec.Skipped"/>; on loading,
/// a field left out keeps the value the new scene (or the entity's template) gives it.
/// </summary>
internal static class ValueCodec
{
    public static readonly object Skip = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> typeNames = new();

    public static string TypeName(Type t) => typeNames.GetOrAdd(t, static x => $"{x.FullName}, {x.Assembly.GetName().Name}");

    public static bool IsGenerated(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    public static bool IsListType(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Fields of a plain value (struct or object), base types included.</summary>
    public static FieldInfo[] ValueFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        return list.ToArray();
    }

    public static JsonNode Number(float v) => float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture));
    public static JsonNode Number(double v) => double.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number as the writer wrote it: a JSON number, or "NaN"/"Infinity"/"-Infinity" as a string.</summary>
    public static float ReadFloat(JsonNode? n) => (float)ReadDouble(n);

    public static double ReadDouble(JsonNode? n)
    {
        if (n is not JsonValue v) throw new FormatException("not a number");
        if (v.TryGetValue<string>(out var s))
            return s switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw new FormatException("not a number"),
            };
        return v.GetValue<double>();
    }
}

/// <summary>
/// Reading side of <see cref="ValueCodec"/>. It builds only what <see cref="RoomTypes"/> allows and
/// takes only numbers the game can have: anything else throws <see cref="RoomFileException"/>,
/// which refuses the whole room. A value that is harmless but no longer fits its field (a field
/// whose type changed since) leaves the field as it is.
/// </summary>
/// <param name="routineCount">Routines the room holds: while they are being read themselves, <paramref name="routines"/> is empty, and a reference to one reads as none.</param>
internal sealed class LoadCodec(IReadOnlyList<Entity?> entities, IReadOnlyList<Component?> components,
    IReadOnlyList<Routine?> routines, IReadOnlyDictionary<string, object> assets, int routineCount = -1)
{
    private readonly Dictionary<int, object> generated = new();

    /// <summary>
    /// Numbers and nulls are held to what the game produces. Off for an undo, whose snapshot this
    /// very game made in memory: whatever its room held a moment ago comes back as it was, rather
    /// than an undo refused halfway. The allow-list of types and calls holds either way.
    /// </summary>
    public bool CheckNumbers { get; init; } = true;

    // Where the value being read sits, for the message of a refusal.
    private string where = "";
    private bool infinityAllowed;
    private (double min, double max)? range;

    /// <summary>Reads a value of <paramref name="type"/>; false leaves the field as it is.</summary>
    /// <param name="where">What the value is, for the player's message if it refuses the room ("stick.health on 'Stick(Clone)'").</param>
    public bool TryRead(JsonNode? node, Type type, out object? value, string where = "a value", FieldInfo? field = null)
    {
        this.where = where;
        infinityAllowed = field?.IsDefined(typeof(MayBeInfiniteAttribute), false) ?? false;
        range = field?.GetCustomAttribute<SavedRangeAttribute>() is { } r ? (r.Min, r.Max) : null;
        try
        {
            value = Read(node, type, 0);
            return !ReferenceEquals(value, ValueCodec.Skip);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException
                                   or KeyNotFoundException or IndexOutOfRangeException or InvalidCastException or MissingMethodException
                                   or NotSupportedException or System.Text.Json.JsonException or TargetInvocationException)
        {
            value = null;
            return false;
        }
    }

    private RoomFileException Refuse(string what) => new($"The room cannot be loaded: {what} ({where}).");

    private object? Read(JsonNode? node, Type type, int depth)
    {
        if (depth > RoomLimits.MaxDepth) throw Refuse("values nested too deep");
        if (node == null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                return CheckNumbers ? throw Refuse($"nothing where a {RoomTypes.Describe(type)} belongs") : Activator.CreateInstance(type);
            return null;
        }
        if (node is JsonObject o)
        {
            if (o.TryGetPropertyValue("$e", out var e)) return Pick(entities, e, "entity");
            if (o.TryGetPropertyValue("$c", out var c)) return Pick(components, c, "component");
            if (o.TryGetPropertyValue("$r", out var r)) return Pick(routines, r, "routine", routineCount);
            if (o.TryGetPropertyValue("$a", out var a))
                return assets.TryGetValue(a!.GetValue<string>(), out var asset) && type.IsInstanceOfType(asset) ? asset : ValueCodec.Skip;
            if (o.TryGetPropertyValue("$gref", out var gr)) return generated[gr!.GetValue<int>()];
            if (o.TryGetPropertyValue("$d", out _)) return ReadDelegate(o, type, depth);
            var actual = type;
            if (o.TryGetPropertyValue("$t", out var tn))
            {
                actual = RoomTypes.Require(tn is JsonValue tv && tv.TryGetValue<string>(out var name) ? name : null, where);
                if (!RoomTypes.IsBuildable(actual)) throw Refuse($"{RoomTypes.Quote(actual.FullName)} is not a value a room holds");
            }
            else if (!type.IsValueType && !RoomTypes.IsBuildable(type))
                throw Refuse($"a {RoomTypes.Quote(type.FullName)} is not a value a room holds");
            if (!type.IsAssignableFrom(actual) && !(Nullable.GetUnderlyingType(type) is { } u && u.IsAssignableFrom(actual)))
                throw new InvalidCastException($"{actual.Name} is not a {type.Name}");
            object target = RuntimeHelpers.GetUninitializedObject(Nullable.GetUnderlyingType(actual) ?? actual);
            if (o.TryGetPropertyValue("$g", out var g))
            {
                if (!ValueCodec.IsGenerated(target.GetType())) throw Refuse($"{RoomTypes.Quote(actual.FullName)} is not made by the compiler");
                generated[g!.GetValue<int>()] = target;
            }
            foreach (var f in ValueCodec.ValueFields(target.GetType()))
            {
                if (!o.TryGetPropertyValue(f.Name, out var fn)) continue;
                var v = Read(fn, f.FieldType, depth + 1);
                if (!ReferenceEquals(v, ValueCodec.Skip)) f.SetValue(target, v);
            }
            CheckWait(target);
            return target;
        }
        if (node is JsonArray arr)
        {
            if (arr.Count > RoomLimits.MaxListItems) throw Refuse("a list longer than a room holds");
            if (type.IsArray)
            {
                if (type.GetArrayRank() != 1) throw new InvalidCastException("arrays of more than one dimension");
                var elem = type.GetElementType()!;
                var result = Array.CreateInstance(elem, arr.Count);
                for (int i = 0; i < arr.Count; i++)
                {
                    var v = Read(arr[i], elem, depth + 1);
                    if (ReferenceEquals(v, ValueCodec.Skip)) return ValueCodec.Skip;
                    result.SetValue(v, i);
                }
                return result;
            }
            if (ValueCodec.IsListType(type))
            {
                var elem = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type, arr.Count)!;
                foreach (var item in arr)
                {
                    var v = Read(item, elem, depth + 1);
                    if (ReferenceEquals(v, ValueCodec.Skip)) return ValueCodec.Skip;
                    list.Add(v);
                }
                return list;
            }
            throw new InvalidCastException($"An array is not a {type.Name}");
        }
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(bool)) return node.GetValue<bool>();
        if (t == typeof(string))
        {
            var s = node.GetValue<string>();
            if (s.Length > RoomLimits.MaxStringLength) throw Refuse("a text longer than a room holds");
            return s;
        }
        if (t == typeof(float)) return (float)Number(ValueCodec.ReadDouble(node), float.MaxValue);
        if (t == typeof(double)) return Number(ValueCodec.ReadDouble(node), double.MaxValue);
        if (t == typeof(int)) return node.GetValue<int>();
        if (t == typeof(short)) return node.GetValue<short>();
        if (t == typeof(byte)) return node.GetValue<byte>();
        if (t == typeof(sbyte)) return node.GetValue<sbyte>();
        if (t == typeof(ushort)) return node.GetValue<ushort>();
        if (t == typeof(uint)) return node.GetValue<uint>();
        if (t == typeof(char)) return node.GetValue<string>() is { Length: 1 } one ? one[0] : throw new FormatException("not one character");
        if (t == typeof(long)) return long.Parse(node.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (t == typeof(ulong)) return ulong.Parse(node.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture);
        if (t.IsEnum)
        {
            var s = node.GetValue<string>();
            // By name only: a number would give a value the game never has.
            if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-' || !Enum.TryParse(t, s, ignoreCase: false, out var ev)) throw new FormatException($"no {t.Name} {s}");
            if (!t.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(t, ev)) throw new FormatException($"no {t.Name} {s}");
            return ev;
        }
        if (t == typeof(object)) return ValueCodec.Skip;
        throw new InvalidCastException($"A plain value is not a {type.Name}");
    }

    /// <summary>A number the game can have: finite (unless the field means infinity), and in the field's range.</summary>
    private double Number(double v, double typeMax)
    {
        if (!CheckNumbers) return v;
        if (double.IsNaN(v)) throw Refuse("a number that is not a number (NaN)");
        if (double.IsInfinity(v))
        {
            if (!infinityAllowed) throw Refuse("an infinite number");
            return v;
        }
        if (Math.Abs(v) > Math.Min(typeMax, RoomLimits.MaxFieldMagnitude)) throw Refuse($"the number {v.ToString("G4", CultureInfo.InvariantCulture)}, far past anything the game has");
        if (range is { } r && (v < r.min || v > r.max)) throw Refuse($"the number {v.ToString("G4", CultureInfo.InvariantCulture)}, outside {r.min.ToString(CultureInfo.InvariantCulture)} to {r.max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    // A wait is one of the engine's kinds, with a wait the game could have.
    private void CheckWait(object value)
    {
        switch (value)
        {
            case WaitSeconds ws when CheckNumbers && !(ws.Seconds >= 0 && ws.Seconds <= RoomLimits.MaxWait):
                throw Refuse("a wait of a length no routine waits");
            case WaitCondition wc when wc.Condition == null:
                throw Refuse("a wait for no condition");
        }
    }

    private object ReadDelegate(JsonObject o, Type type, int depth)
    {
        if (!typeof(Delegate).IsAssignableFrom(type) || type == typeof(Delegate) || type == typeof(MulticastDelegate))
            throw Refuse("a call where the game keeps none");
        var declaring = RoomTypes.Require(o["$dt"] is JsonValue dv && dv.TryGetValue<string>(out var dt) ? dt : null, where);
        var name = o["$d"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : "";
        var sig = o["$sig"] is JsonValue sv && sv.TryGetValue<string>(out var sg) ? sg : "";
        var method = RoomTypes.DelegateMethod(declaring, name, sig)
            ?? throw Refuse($"a call to {RoomTypes.Quote(name)} of {RoomTypes.Quote(declaring.FullName)}, which is not one of the game's own");
        // The target is the very object the method belongs to: a component, or a closure of its code.
        if (!o.TryGetPropertyValue("$target", out var tn) || tn == null) throw Refuse("a call without the object it belongs to");
        object? target = Read(tn, declaring, depth + 1);
        if (ReferenceEquals(target, ValueCodec.Skip)) return ValueCodec.Skip;
        if (target == null || !declaring.IsInstanceOfType(target)) throw Refuse("a call on an object it does not belong to");
        return Delegate.CreateDelegate(type, target, method);
    }

    private object? Pick<T>(IReadOnlyList<T?> table, JsonNode? key, string what, int count = -1) where T : class
    {
        int index = key is JsonValue v && v.TryGetValue<int>(out int i) ? i : -1;
        if (index < 0 || index >= Math.Max(count, table.Count)) throw Refuse($"{(what[0] is 'e' ? "an" : "a")} {what} the room does not hold");
        return index < table.Count ? table[index] : null;
    }
}

/// <summary>How a room file names a type ("Namespace.Type, Assembly"), for tools and tests.</summary>
public static class RoomFileTypeName
{
    public static string Of(Type t) => ValueCodec.TypeName(t);
}
