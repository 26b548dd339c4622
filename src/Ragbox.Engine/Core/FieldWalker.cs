using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ragbox.Engine.Core;

/// <summary>
/// The walk over a component's persistent fields: every instance field of the component's types
/// down to and including <see cref="Component"/> itself (whose enabled flag is part of what a
/// template says), except those marked <see cref="TransientAttribute"/>. Copying a template uses
/// it; so will writing a room to a file.
///
/// A field holds a value (number, flag, string, struct), a reference to an entity or component,
/// an array or list of those, or a shared asset (sprite, sound, material) that copies share.
/// </summary>
public static class FieldWalker
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Fields(Type type) => cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(TransientAttribute), false) || f.IsInitOnly && f.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>Copies the persistent fields of <paramref name="source"/> into <paramref name="target"/>,
    /// swapping references found in <paramref name="remap"/> (template part -> copy).</summary>
    public static void Copy(Component source, Component target, IReadOnlyDictionary<object, object> remap)
    {
        var type = source.GetType();
        if (target.GetType() != type) throw new ArgumentException($"Cannot copy {type.Name} into {target.GetType().Name}.", nameof(target));
        if (copiers.TryGetValue(type, out var copier))
        {
            copier(source, target, remap);
            return;
        }
        // Compiling takes about half a millisecond a type; the scene build and a first spawn must
        // not wait for it, so the first copies walk the fields by reflection meanwhile.
        CompileLater(type);
        CopyByReflection(source, target, remap);
    }

    /// <summary>
    /// The same copy as <see cref="Copy"/>, field by field through reflection: what a type's copies
    /// use until its compiled copier is ready.
    /// </summary>
    public static void CopyByReflection(Component source, Component target, IReadOnlyDictionary<object, object> remap)
    {
        var type = source.GetType();
        if (target.GetType() != type) throw new ArgumentException($"Cannot copy {type.Name} into {target.GetType().Name}.", nameof(target));
        foreach (var f in Fields(type))
        {
            var value = f.GetValue(source);
            f.SetValue(target, f.FieldType.IsValueType || f.FieldType == typeof(string) ? value : CopyValue(value, remap));
        }
    }

    /// <summary>A new component of this type, as its parameterless constructor makes it.</summary>
    public static Component New(Type type)
    {
        if (makers.TryGetValue(type, out var make)) return make();
        var ctor = Constructor(type);
        CompileLater(type);
        return (Component)ctor.Invoke(null);
    }

    /// <summary>Compiles this type's copier and maker now, if they are not ready yet (warm-ups and tests).</summary>
    public static void CompileNow(Type type)
    {
        copiers.GetOrAdd(type, CompileCopierOrWalk);
        makers.GetOrAdd(type, CompileMakerOrInvoke);
    }

    /// <summary>Whether copies of this type already use the compiled copier.</summary>
    public static bool IsCompiled(Type type) => copiers.ContainsKey(type) && makers.ContainsKey(type);

    private delegate void Copier(Component source, Component target, IReadOnlyDictionary<object, object> remap);

    private static readonly ConcurrentDictionary<Type, Copier> copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>> makers = new();
    private static readonly ConcurrentDictionary<Type, bool> queued = new();

    private static void CompileLater(Type type)
    {
        if (queued.TryAdd(type, true)) ThreadPool.UnsafeQueueUserWorkItem(static t => CompileNow(t), type, preferLocal: false);
    }

    private static Copier CompileCopierOrWalk(Type type)
    {
        try { return CompileCopier(type); }
        // Where code cannot be generated, reflection copies as well, only slower.
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException or InvalidProgramException)
        {
            return CopyByReflection;
        }
    }

    private static Func<Component> CompileMakerOrInvoke(Type type)
    {
        var ctor = Constructor(type);
        try { return Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException or InvalidProgramException)
        {
            return () => (Component)ctor.Invoke(null);
        }
    }

    private static ConstructorInfo Constructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
        ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor.");

    // Copying templates happens many times a frame (sparks), so each type's walk is compiled once:
    // values and strings are assigned straight (no boxing), references go through CopyValue as before.
    private static Copier CompileCopier(Type type)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var remap = Expression.Parameter(typeof(IReadOnlyDictionary<object, object>), "remap");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(target, type)),
        };
        var copyValue = typeof(FieldWalker).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var setValue = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;
        foreach (var f in Fields(type))
        {
            Expression read = Expression.Field(from, f);
            Expression value = f.FieldType.IsValueType || f.FieldType == typeof(string)
                ? read
                : Expression.Convert(Expression.Call(copyValue, Expression.Convert(read, typeof(object)), remap), f.FieldType);
            // A read-only field cannot be assigned in an expression; reflection still can.
            body.Add(f.IsInitOnly
                ? Expression.Call(Expression.Constant(f), setValue, to, Expression.Convert(value, typeof(object)))
                : Expression.Assign(Expression.Field(to, f), value));
        }
        return Expression.Lambda<Copier>(Expression.Block(new[] { from, to }, body), source, target, remap).Compile();
    }

    private static object? CopyValue(object? value, IReadOnlyDictionary<object, object> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case Entity or Component:
                return remap.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                if (elementType.IsValueType || elementType == typeof(string)) return array.Clone();
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default:
                return value;
        }
    }
}
