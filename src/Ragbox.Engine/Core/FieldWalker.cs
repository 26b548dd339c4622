using System.Collections;
using System.Collections.Concurrent;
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
        foreach (var f in Fields(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap));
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
