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

    public static Type? FindType(string name)
    {
        var t = Type.GetType(name, throwOnError: false);
        if (t != null) return t;
        int comma = name.IndexOf(',');
        var full = comma < 0 ? name : name[..comma];
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (asm.GetType(full, throwOnError: false) is { } found) return found;
        return null;
    }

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

    public static float ReadFloat(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s)
        ? float.Parse(s, CultureInfo.InvariantCulture) : n!.GetValue<float>();

    public static double ReadDouble(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s)
        ? double.Parse(s, CultureInfo.InvariantCulture) : n!.GetValue<double>();
}

/// <summary>Reading side of <see cref="ValueCodec"/>.</summary>
internal sealed class LoadCodec(IReadOnlyList<Entity?> entities, IReadOnlyList<Component?> components,
    IReadOnlyList<Routine?> routines, IReadOnlyDictionary<string, object> assets)
{
    private readonly Dictionary<int, object> generated = new();

    /// <summary>Reads a value of <paramref name="type"/>; false leaves the field as it is.</summary>
    public bool TryRead(JsonNode? node, Type type, out object? value)
    {
        try
        {
            value = Read(node, type);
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

    private object? Read(JsonNode? node, Type type)
    {
        if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (node is JsonObject o)
        {
            if (o.TryGetPropertyValue("$e", out var e)) return Pick(entities, e!.GetValue<int>());
            if (o.TryGetPropertyValue("$c", out var c)) return Pick(components, c!.GetValue<int>());
            if (o.TryGetPropertyValue("$r", out var r)) return Pick(routines, r!.GetValue<int>());
            if (o.TryGetPropertyValue("$a", out var a))
                return assets.TryGetValue(a!.GetValue<string>(), out var asset) && type.IsInstanceOfType(asset) ? asset : ValueCodec.Skip;
            if (o.TryGetPropertyValue("$gref", out var gr)) return generated[gr!.GetValue<int>()];
            if (o.TryGetPropertyValue("$d", out _)) return ReadDelegate(o, type);
            var actual = type;
            if (o.TryGetPropertyValue("$t", out var tn))
                actual = ValueCodec.FindType(tn!.GetValue<string>()) ?? throw new InvalidOperationException($"Unknown type {tn}");
            if (!type.IsAssignableFrom(actual) && !(Nullable.GetUnderlyingType(type) is { } u && u.IsAssignableFrom(actual)))
                throw new InvalidCastException($"{actual.Name} is not a {type.Name}");
            object target = RuntimeHelpers.GetUninitializedObject(Nullable.GetUnderlyingType(actual) ?? actual);
            if (o.TryGetPropertyValue("$g", out var g)) generated[g!.GetValue<int>()] = target;
            foreach (var f in ValueCodec.ValueFields(target.GetType()))
            {
                if (!o.TryGetPropertyValue(f.Name, out var fn)) continue;
                var v = Read(fn, f.FieldType);
                if (!ReferenceEquals(v, ValueCodec.Skip)) f.SetValue(target, v);
            }
            return target;
        }
        if (node is JsonArray arr)
        {
            if (type.IsArray)
            {
                var elem = type.GetElementType()!;
                var result = Array.CreateInstance(elem, arr.Count);
                for (int i = 0; i < arr.Count; i++)
                {
                    var v = Read(arr[i], elem);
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
                    var v = Read(item, elem);
                    if (ReferenceEquals(v, ValueCodec.Skip)) return ValueCodec.Skip;
                    list.Add(v);
                }
                return list;
            }
            throw new InvalidCastException($"An array is not a {type.Name}");
        }
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(bool)) return node.GetValue<bool>();
        if (t == typeof(string)) return node.GetValue<string>();
        if (t == typeof(float)) return ValueCodec.ReadFloat(node);
        if (t == typeof(double)) return ValueCodec.ReadDouble(node);
        if (t == typeof(int)) return node.GetValue<int>();
        if (t == typeof(short)) return node.GetValue<short>();
        if (t == typeof(byte)) return node.GetValue<byte>();
        if (t == typeof(sbyte)) return node.GetValue<sbyte>();
        if (t == typeof(ushort)) return node.GetValue<ushort>();
        if (t == typeof(uint)) return node.GetValue<uint>();
        if (t == typeof(char)) return node.GetValue<string>()[0];
        if (t == typeof(long)) return long.Parse(node.GetValue<string>(), CultureInfo.InvariantCulture);
        if (t == typeof(ulong)) return ulong.Parse(node.GetValue<string>(), CultureInfo.InvariantCulture);
        if (t.IsEnum) return Enum.Parse(t, node.GetValue<string>());
        if (t == typeof(object)) return ValueCodec.Skip;
        throw new InvalidCastException($"A plain value is not a {type.Name}");
    }

    private object ReadDelegate(JsonObject o, Type type)
    {
        var declaring = ValueCodec.FindType(o["$dt"]!.GetValue<string>()) ?? throw new InvalidOperationException("Unknown delegate type");
        var name = o["$d"]!.GetValue<string>();
        var sig = o["$sig"]?.GetValue<string>() ?? "";
        var method = declaring.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .FirstOrDefault(m => m.Name == name && string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) == sig)
            ?? throw new InvalidOperationException($"No method {name}");
        object? target = o.TryGetPropertyValue("$target", out var tn) ? Read(tn, typeof(object)) : null;
        if (ReferenceEquals(target, ValueCodec.Skip)) return ValueCodec.Skip;
        return method.IsStatic ? Delegate.CreateDelegate(type, method) : Delegate.CreateDelegate(type, target, method);
    }

    private static object? Pick<T>(IReadOnlyList<T?> table, int index) where T : class =>
        index >= 0 && index < table.Count ? table[index] : null;
}

/// <summary>How a room file names a type ("Namespace.Type, Assembly"), for tools and tests.</summary>
public static class RoomFileTypeName
{
    public static string Of(Type t) => ValueCodec.TypeName(t);
}
