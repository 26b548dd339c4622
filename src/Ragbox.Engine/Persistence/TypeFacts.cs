using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// What the room writer needs to know of a type, worked out once: how it is written, whether its
/// values can change after a snapshot copied them (<see cref="IsPlain"/>), its fields and a fast
/// reader of them.
/// </summary>
internal sealed class TypeFacts
{
    private static readonly ConcurrentDictionary<Type, TypeFacts> cache = new();

    /// <summary>"Namespace.Type, Assembly".</summary>
    public readonly string Name;
    public readonly bool IsAsset;
    public readonly bool IsGenerated;
    /// <summary>The item type of a <c>List&lt;T&gt;</c>; null for any other type.</summary>
    public readonly Type? ListElement;
    /// <summary>A class the room cannot write: no constructor without arguments, not a record, not a wait.</summary>
    public readonly bool NotData;
    /// <summary>
    /// A number, flag, string or enum, or a struct of only such values: a copy of one is a value
    /// the game cannot change any more, so a snapshot keeps it as it is.
    /// </summary>
    public readonly bool IsPlain;
    /// <summary>The fields a plain value or compiler-made object is written with (<see cref="ValueCodec.ValueFields"/>).</summary>
    public readonly FieldInfo[] Fields;

    /// <summary>How many levels of fields a plain value has below it (0 for a number); a value nested too deep is not written.</summary>
    public readonly int Nesting;
    /// <summary>
    /// The fields in the order they are written, each by the last field of its name: a name a
    /// base class uses too is written once, at its first place, with the value of the last.
    /// </summary>
    public readonly int[] WriteOrder;

    private Action<object, object?[], int>? read;
    private bool[]? plainFields;

    /// <summary>Per field of <see cref="Fields"/>: its type is plain.</summary>
    public bool[] PlainFields => plainFields ??= Fields.Select(f => Of(f.FieldType).IsPlain).ToArray();

    private TypeFacts(Type t)
    {
        Name = ValueCodec.TypeName(t);
        IsAsset = AssetKeys.IsAsset(t);
        IsGenerated = ValueCodec.IsGenerated(t);
        ListElement = ValueCodec.IsListType(t) ? t.GetGenericArguments()[0] : null;
        NotData = !t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null && t.GetMethod("<Clone>$") == null && !typeof(Wait).IsAssignableFrom(t);
        Fields = t.IsArray || t.IsPointer || t.IsByRef ? [] : ValueCodec.ValueFields(t);
        IsPlain = Plain(t);
        Nesting = !IsPlain ? 0 : Nullable.GetUnderlyingType(t) is { } u ? Of(u).Nesting
            : Fields.Length == 0 || t.IsPrimitive || t.IsEnum || t == typeof(string) ? 0 : 1 + Fields.Max(f => Of(f.FieldType).Nesting);
        var order = new List<int>();
        for (int i = 0; i < Fields.Length; i++)
        {
            int first = order.FindIndex(k => Fields[k].Name == Fields[i].Name);
            if (first < 0) order.Add(i);
            else order[first] = i;
        }
        WriteOrder = order.ToArray();
    }

    public static TypeFacts Of(Type t) => cache.TryGetValue(t, out var f) ? f : cache.GetOrAdd(t, static x => new TypeFacts(x));

    /// <summary>Reads every field of <see cref="Fields"/> of <paramref name="value"/> into <paramref name="into"/> from <paramref name="at"/> on.</summary>
    public void Read(object value, object?[] into, int at)
    {
        read ??= FieldReader.For(value.GetType(), Fields);
        try { read(value, into, at); }
        catch (InvalidProgramException)
        {
            read = FieldReader.Reflective(Fields);
            read(value, into, at);
        }
    }

    private bool Plain(Type t)
    {
        if (t == typeof(string) || t.IsEnum) return true;
        if (t.IsPrimitive) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (Nullable.GetUnderlyingType(t) is { } u) return Of(u).IsPlain;
        if (!t.IsValueType || t.IsByRefLike || t.IsPointer || IsGenerated || IsAsset) return false;
        if (typeof(IEnumerable).IsAssignableFrom(t) || typeof(IEnumerator).IsAssignableFrom(t)) return false;
        foreach (var f in Fields)
            if (f.FieldType == t || f.FieldType.IsPointer || !Of(f.FieldType).IsPlain) return false;
        return true;
    }
}

/// <summary>
/// Reads a set of fields of an object into an array in one call, compiled once per type, instead
/// of one reflection call per field. Falls back to reflection where code cannot be generated.
/// </summary>
internal static class FieldReader
{
    public static Action<object, object?[], int> For(Type owner, FieldInfo[] fields)
    {
        if (RuntimeFeature.IsDynamicCodeSupported && fields.All(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike))
        {
            try { return Compile(owner, fields); }
            catch (Exception ex) when (ex is InvalidProgramException or NotSupportedException or ArgumentException) { }
        }
        return Reflective(fields);
    }

    /// <summary>The same reader through reflection: slower, but always there.</summary>
    public static Action<object, object?[], int> Reflective(FieldInfo[] fields) => (o, into, at) =>
    {
        for (int i = 0; i < fields.Length; i++) into[at + i] = fields[i].GetValue(o);
    };

    private static Action<object, object?[], int> Compile(Type owner, FieldInfo[] fields)
    {
        var dm = new DynamicMethod("read_" + owner.Name, null, [typeof(object), typeof(object[]), typeof(int)], typeof(FieldReader).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Add);
            il.Emit(OpCodes.Ldarg_0);
            if (owner.IsValueType) il.Emit(OpCodes.Unbox, owner);
            else il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            if (f.FieldType == typeof(bool)) il.Emit(OpCodes.Call, typeof(Boxes).GetMethod(nameof(Boxes.Bool))!);
            else if (f.FieldType == typeof(int)) il.Emit(OpCodes.Call, typeof(Boxes).GetMethod(nameof(Boxes.Int))!);
            else if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
            il.Emit(OpCodes.Stelem_Ref);
        }
        il.Emit(OpCodes.Ret);
        var reader = dm.CreateDelegate<Action<object, object?[], int>>();
        return reader;
    }
}

/// <summary>Shared boxes of the commonest field values, so a snapshot does not allocate one per flag and small count.</summary>
internal static class Boxes
{
    private static readonly object True = true, False = false;
    private const int Low = -16, High = 256;
    private static readonly object[] ints = Enumerable.Range(Low, High - Low + 1).Select(i => (object)i).ToArray();

    public static object Bool(bool b) => b ? True : False;

    public static object Int(int i) => i >= Low && i <= High ? ints[i - Low] : i;
}

/// <summary>What a room keeps of a component type: its saved fields, their keys, and a fast reader of them.</summary>
internal sealed class ComponentFacts
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentFacts> cache = new();

    // object.MemberwiseClone, callable from here: one block copy of a component keeps all its plain
    // fields at once, where reading them one by one boxed each.
    private static readonly Func<object, object> clone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    public readonly string TypeName;
    public readonly System.Reflection.FieldInfo[] Fields;
    public readonly string[] Keys;
    private Action<object, object?[], int> read;
    private Action<object, object?[], int> readMutable;
    /// <summary>Per field: its type is plain (<see cref="TypeFacts.IsPlain"/>).</summary>
    public readonly bool[] Plain;
    /// <summary>
    /// Per field: what a snapshot reads from its block copy of the component, on the worker. A plain
    /// value or a shared asset is written as the copy holds it; a reference to an entity or
    /// component is written as its key in the room's tables, made at the freeze (one the tables do
    /// not hold was not live then: written as none). Any other field is walked at the freeze.
    /// </summary>
    public readonly CopiedKind[] Kinds;
    /// <summary>Per field: its place among the walked fields (<see cref="Mutable"/>), or -1 for one read from the copy.</summary>
    public readonly int[] MutableSlot;
    /// <summary>The fields walked at the freeze, in order.</summary>
    public readonly System.Reflection.FieldInfo[] Mutable;
    /// <summary>The keys of <see cref="Mutable"/>.</summary>
    public readonly string[] MutableKeys;
    /// <summary>Whether any saved field is read from the copy (else a snapshot needs no copy of the component).</summary>
    public readonly bool AnyCopied;

    private ComponentFacts(Type t)
    {
        var saved = RoomWriter.Saved(t);
        TypeName = ValueCodec.TypeName(t);
        Fields = saved.Select(s => s.field).ToArray();
        Keys = saved.Select(s => s.key).ToArray();
        read = FieldReader.For(t, Fields);
        Plain = Fields.Select(f => TypeFacts.Of(f.FieldType) is { IsPlain: true, Nesting: <= SaveCodec.MaxDepth }).ToArray();
        Kinds = Fields.Select((f, i) => Plain[i] || f.FieldType.IsSealed && AssetKeys.IsAsset(f.FieldType) ? CopiedKind.Value
            : f.FieldType == typeof(Entity) ? CopiedKind.Entity
            : typeof(Component).IsAssignableFrom(f.FieldType) ? CopiedKind.Component
            : CopiedKind.Walked).ToArray();
        MutableSlot = new int[Fields.Length];
        var mutable = new List<System.Reflection.FieldInfo>();
        for (int i = 0; i < Fields.Length; i++)
        {
            MutableSlot[i] = Kinds[i] != CopiedKind.Walked ? -1 : mutable.Count;
            if (Kinds[i] == CopiedKind.Walked) mutable.Add(Fields[i]);
        }
        Mutable = mutable.ToArray();
        MutableKeys = Enumerable.Range(0, Fields.Length).Where(i => Kinds[i] == CopiedKind.Walked).Select(i => Keys[i]).ToArray();
        AnyCopied = mutable.Count < Fields.Length;
        readMutable = FieldReader.For(t, Mutable);
    }

    /// <summary>Reads the saved fields of <paramref name="c"/> into <paramref name="into"/>, in the order of <see cref="Fields"/>.</summary>
    public void Read(object c, object?[] into)
    {
        try { read(c, into, 0); }
        catch (InvalidProgramException)
        {
            read = FieldReader.Reflective(Fields);
            read(c, into, 0);
        }
    }

    /// <summary>Reads the walked fields of <paramref name="c"/>, in the order of <see cref="Mutable"/>.</summary>
    public void ReadMutable(object c, object?[] into)
    {
        try { readMutable(c, into, 0); }
        catch (InvalidProgramException)
        {
            readMutable = FieldReader.Reflective(Mutable);
            readMutable(c, into, 0);
        }
    }

    /// <summary>
    /// A private copy of <paramref name="c"/> that only a snapshot holds: its fields stay as they
    /// were when it was made and those of <see cref="Kinds"/> are read from it later, on any thread;
    /// what they point to is never read from it.
    /// </summary>
    public static object Copy(object c) => clone(c);

    public static ComponentFacts Of(Type t) => cache.TryGetValue(t, out var f) ? f : cache.GetOrAdd(t, static x => new ComponentFacts(x));
}

/// <summary>How a snapshot keeps a component's field (<see cref="ComponentFacts.Kinds"/>).</summary>
internal enum CopiedKind : byte { Value, Entity, Component, Walked }
