using System.Runtime.CompilerServices;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// Writing side of <see cref="ValueCodec"/>, in two halves so a snapshot costs the game loop little.
///
/// <see cref="Freeze"/> runs on the game loop: it walks a value as the room file writes it and keeps
/// a copy the game can no longer change. References become their keys in the room's tables at
/// once, lists and arrays of anything mutable are copied item by item, compiler-made objects get
/// their numbers in walk order, and plain objects are read field by field. Values that cannot
/// change are kept as they are: numbers, strings, enums, shared assets (their key is made later
/// from what they were built with), structs and arrays of structs made of those only.
///
/// <see cref="Write"/> writes the frozen copy as JSON, on any thread: it never touches the game.
/// </summary>
internal sealed class SaveCodec(Func<Entity, int> entityKey, Func<Component, int> componentKey, Func<Routine, int> routineKey)
{
    public const int MaxDepth = 32;

    private readonly Dictionary<object, int> generated = new(ReferenceEqualityComparer.Instance);
    // Where the walk stands, for the message of a value that cannot be written; joined only then.
    private readonly List<string> where = new();

    /// <summary>How many compiler-made objects the walk has numbered.</summary>
    public int GeneratedCount => generated.Count;

    /// <summary>"Type.field: reason" for each value that could not be written.</summary>
    public List<string> Skipped { get; } = new();

    /// <summary>Set when a value inside a routine could not be written, so the routine is kept by restart instead.</summary>
    public bool Lossy { get; set; }

    /// <summary>The frozen copy of a value of a field declared as <paramref name="declared"/>, or <see cref="ValueCodec.Skip"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public object? Freeze(object? value, Type declared, string at, int depth = 0)
    {
        where.Add(at);
        try { return Freeze(value, declared, depth); }
        finally { where.RemoveAt(where.Count - 1); }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private object? Freeze(object? value, Type declared, int depth)
    {
        if (value == null) return null;
        if (depth > MaxDepth) return Fail("nested too deep");
        switch (value)
        {
            case string or float or bool or int or double or long or Enum or short or byte or sbyte or ushort or uint or char or ulong:
                return value;
            case Entity en:
            {
                // One the room does not hold (a passing effect left out) is none, as a removed one is:
                // a key of -1 would make the whole room refused when read.
                if (!en.IsAlive) return null;
                int k = entityKey(en);
                return k < 0 ? null : new FrozenRef("$e", k);
            }
            case Component c:
            {
                if (!c.IsAlive) return null;
                int k = componentKey(c);
                return k < 0 ? null : new FrozenRef("$c", k);
            }
            case Routine r:
            {
                int k = routineKey(r);
                return k < 0 ? null : new FrozenRef("$r", k);
            }
            case Delegate del: return FreezeDelegate(del, depth);
            case Task: return Fail("a task cannot outlive the game");
        }
        var t = value.GetType();
        var info = TypeFacts.Of(t);
        if (info.IsAsset) return value;
        if (value is Array array)
        {
            if (array.Rank != 1) return Fail("arrays of more than one dimension");
            var elem = t.GetElementType()!;
            if (TypeFacts.Of(elem).IsPlain && depth + 1 + TypeFacts.Of(elem).Nesting <= MaxDepth) return array.Clone();
            var items = new object?[array.Length];
            if (array is object?[] refs)
            {
                for (int i = 0; i < refs.Length; i++)
                    if (ReferenceEquals(items[i] = Freeze(refs[i], elem, depth + 1), ValueCodec.Skip)) return ValueCodec.Skip;
            }
            else
            {
                for (int i = 0; i < items.Length; i++)
                    if (ReferenceEquals(items[i] = Freeze(array.GetValue(i), elem, depth + 1), ValueCodec.Skip)) return ValueCodec.Skip;
            }
            return new FrozenArray(items, elem);
        }
        if (info.ListElement is { } listElem)
        {
            var list = (IList)value;
            if (TypeFacts.Of(listElem).IsPlain && depth + 1 + TypeFacts.Of(listElem).Nesting <= MaxDepth)
            {
                var copy = Array.CreateInstance(listElem, list.Count);
                list.CopyTo(copy, 0);
                return copy;
            }
            var items = new object?[list.Count];
            for (int i = 0; i < items.Length; i++)
                if (ReferenceEquals(items[i] = Freeze(list[i], listElem, depth + 1), ValueCodec.Skip)) return ValueCodec.Skip;
            return new FrozenArray(items, listElem);
        }
        if (info.IsGenerated)
        {
            if (generated.TryGetValue(value, out int id)) return new FrozenGeneratedRef(id);
            id = generated.Count;
            generated[value] = id;
            return FreezeFields(value, info, info.Name, id, depth);
        }
        if (value is IEnumerable or IEnumerator) return Fail($"collection type {t.Name}");
        if (info.NotData) return Fail($"{t.Name} is neither data nor an asset");
        // A boxed struct is already a copy of its own, and one of plain values cannot change.
        if (info.IsPlain && depth + info.Nesting <= MaxDepth) return value;
        return FreezeFields(value, info, t != declared ? info.Name : null, -1, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private object FreezeFields(object value, TypeFacts info, string? typeName, int generatedId, int depth)
    {
        var fields = info.Fields;
        var values = new object?[fields.Length];
        info.Read(value, values, 0);
        for (int i = 0; i < fields.Length; i++)
        {
            if (info.PlainFields[i] && depth + 1 + TypeFacts.Of(fields[i].FieldType).Nesting <= MaxDepth) continue;
            where.Add(fields[i].Name);
            var w = Freeze(values[i], fields[i].FieldType, depth + 1);
            where.RemoveAt(where.Count - 1);
            if (ReferenceEquals(w, ValueCodec.Skip)) return ValueCodec.Skip;
            values[i] = w;
        }
        return new FrozenObject(typeName, generatedId, info, values);
    }

    private object FreezeDelegate(Delegate del, int depth)
    {
        if (!del.HasSingleTarget) return Fail("a delegate with several targets");
        var target = del.Target;
        if (target != null && target is not Component && !TypeFacts.Of(target.GetType()).IsGenerated)
            return Fail($"a delegate on {target.GetType().Name}");
        var method = MethodFacts.Of(del.Method);
        if (target == null) return new FrozenDelegate(method, null);
        where.Add("target");
        var w = Freeze(target, typeof(object), depth + 1);
        where.RemoveAt(where.Count - 1);
        if (ReferenceEquals(w, ValueCodec.Skip) || w == null) return ValueCodec.Skip;
        return new FrozenDelegate(method, w);
    }

    private object Fail(string reason)
    {
        Skipped.Add($"{string.Join(".", where)}: {reason}");
        Lossy = true;
        return ValueCodec.Skip;
    }

    /// <summary>
    /// Writes a frozen value as the JSON the room file has always had; runs on any thread and never
    /// fails: everything that could not be written was left out at the freeze.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? v, Type declared)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case float f: Number(w, f); return;
            case double d: Number(w, d); return;
            case int i: w.WriteNumberValue(i); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case ushort us: w.WriteNumberValue(us); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case long l: w.WriteStringValue(l.ToString(CultureInfo.InvariantCulture)); return;
            case ulong ul: w.WriteStringValue(ul.ToString(CultureInfo.InvariantCulture)); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case FrozenRef r:
                w.WriteStartObject();
                w.WriteNumber(r.Key, r.Index);
                w.WriteEndObject();
                return;
            case FrozenGeneratedRef g:
                w.WriteStartObject();
                w.WriteNumber("$gref", g.Id);
                w.WriteEndObject();
                return;
            case FrozenArray a:
                w.WriteStartArray();
                foreach (var item in a.Items) Write(w, item, a.Element);
                w.WriteEndArray();
                return;
            case FrozenObject o:
                w.WriteStartObject();
                if (o.GeneratedId >= 0) w.WriteNumber("$g", o.GeneratedId);
                if (o.TypeName != null) w.WriteString("$t", o.TypeName);
                foreach (int i in o.Facts.WriteOrder)
                {
                    w.WritePropertyName(o.Facts.Fields[i].Name);
                    Write(w, o.Values[i], o.Facts.Fields[i].FieldType);
                }
                w.WriteEndObject();
                return;
            case FrozenDelegate d:
                w.WriteStartObject();
                w.WriteString("$d", d.Method.Name);
                w.WriteString("$dt", d.Method.DeclaringType);
                w.WriteString("$sig", d.Method.Signature);
                if (d.Target != null)
                {
                    w.WritePropertyName("$target");
                    Write(w, d.Target, typeof(object));
                }
                w.WriteEndObject();
                return;
            case Array array:
            {
                // A copy of an array or list of plain values.
                var elem = array.GetType().GetElementType()!;
                w.WriteStartArray();
                foreach (var item in array) Write(w, item, elem);
                w.WriteEndArray();
                return;
            }
        }
        var t = v.GetType();
        var info = TypeFacts.Of(t);
        if (info.IsAsset)
        {
            w.WriteStartObject();
            w.WriteString("$a", AssetKeys.Of(v));
            w.WriteEndObject();
            return;
        }
        // A struct of plain values, boxed at the freeze: read from that private copy.
        w.WriteStartObject();
        if (t != declared) w.WriteString("$t", info.Name);
        foreach (int i in info.WriteOrder)
        {
            var f = info.Fields[i];
            w.WritePropertyName(f.Name);
            Write(w, f.GetValue(v), f.FieldType);
        }
        w.WriteEndObject();
    }

    public static void Number(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    public static void Number(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A reference frozen to its key: "$e", "$c" or "$r" and the index in the room's table.</summary>
internal sealed class FrozenRef(string key, int index)
{
    public readonly string Key = key;
    public readonly int Index = index;
}

/// <summary>A compiler-made object met again: its number.</summary>
internal sealed class FrozenGeneratedRef(int id)
{
    public readonly int Id = id;
}

/// <summary>An array or list copied item by item, each frozen.</summary>
internal sealed class FrozenArray(object?[] items, Type element)
{
    public readonly object?[] Items = items;
    public readonly Type Element = element;
}

/// <summary>An object read field by field: a plain object ("$t" when it is not the field's type) or a compiler-made one (numbered).</summary>
internal sealed class FrozenObject(string? typeName, int generatedId, TypeFacts facts, object?[] values)
{
    public readonly string? TypeName = typeName;
    public readonly int GeneratedId = generatedId;
    public readonly TypeFacts Facts = facts;
    /// <summary>In the order of <see cref="TypeFacts.Fields"/>.</summary>
    public readonly object?[] Values = values;
}

internal sealed class FrozenDelegate(MethodFacts method, object? target)
{
    public readonly MethodFacts Method = method;
    public readonly object? Target = target;
}

/// <summary>How a room names a delegate's method, worked out once per method.</summary>
internal sealed class MethodFacts
{
    private static readonly ConcurrentDictionary<MethodInfo, MethodFacts> cache = new();

    public readonly string Name;
    public readonly string DeclaringType;
    public readonly string Signature;

    private MethodFacts(MethodInfo m)
    {
        Name = m.Name;
        DeclaringType = ValueCodec.TypeName(m.DeclaringType!);
        Signature = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));
    }

    public static MethodFacts Of(MethodInfo m) => cache.GetOrAdd(m, static x => new MethodFacts(x));
}
