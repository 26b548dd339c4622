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
    /// <summary>Overrides the contact-continues hook (else a pair still touching needs no report).</summary>
    ContactContinue = 64,
    /// <summary>Hears contacts with colliders of moving bodies (every contact hook does, unless its type says static only).</summary>
    ContactWithMoving = 128,
    /// <summary>A contact hook that hears only colliders that stay put (see <see cref="Physics.StaticContactsOnlyAttribute"/>).</summary>
    ContactStaticOnly = 256,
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
        {
            mask |= HookMask.Contact;
            mask |= type.IsDefined(typeof(Physics.StaticContactsOnlyAttribute), true) ? HookMask.ContactStaticOnly : HookMask.ContactWithMoving;
        }
        if (Overrides(type, nameof(Component.OnContactContinue))) mask |= HookMask.ContactContinue;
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
