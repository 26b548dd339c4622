using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbox.Engine.Core;

/// <summary>Which optional hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Pointer = 4,
    Contact = 8,
    Overlap = 16,
    JointBroke = 32,
}

internal static class HookMaskOf
{
    // Reflection facts about types, the same for every scene.
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask Get(Type type) => cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Component.OnPointerEnter)) || Overrides(type, nameof(Component.OnPointerOver)) || Overrides(type, nameof(Component.OnPointerLeave)))
            mask |= HookMask.Pointer;
        if (Overrides(type, nameof(Component.OnContactBegin)) || Overrides(type, nameof(Component.OnContactContinue)))
            mask |= HookMask.Contact;
        if (Overrides(type, nameof(Component.OnOverlapBegin)) || Overrides(type, nameof(Component.OnOverlapContinue)))
            mask |= HookMask.Overlap;
        if (Overrides(type, nameof(Component.OnJointBroke))) mask |= HookMask.JointBroke;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
