using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Persistence;

/// <summary>
/// What a room file may name, and nothing else: a room is data, never code.
///
///   - types of the engine's assembly and of assemblies marked <see cref="RoomAssemblyAttribute"/>
///     (the game), found by exact name among the assemblies already loaded (never loaded for a
///     room), and the few framework values the engine's fields use (vectors);
///   - a delegate only to an instance method of a component type of those assemblies, or of a
///     closure or iterator the compiler made inside one, on a target of that very type;
///   - a routine only as an iterator method of its owner's own type (or a base of it);
///   - a wait only as <see cref="WaitSeconds"/> or <see cref="WaitCondition"/>.
/// Anything else refuses the whole room (<see cref="RoomFileException"/>).
/// </summary>
internal static class RoomTypes
{
    private static readonly Type[] frameworkValues = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix3x2)];

    private static readonly Dictionary<string, Type> frameworkByName = frameworkValues.ToDictionary(ValueCodec.TypeName, StringComparer.Ordinal);

    /// <summary>The assembly may be named by a room.</summary>
    public static bool IsRoomAssembly(Assembly a) => a == typeof(Component).Assembly || a.IsDefined(typeof(RoomAssemblyAttribute), false);

    // A room names the same few hundred types thousands of times: each is looked up once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> found = new(StringComparer.Ordinal);

    /// <summary>A type a room may name, by its "Namespace.Type, Assembly" name; null when it is not one.</summary>
    public static Type? Find(string name)
    {
        if (name.Length == 0 || name.Length > RoomLimits.MaxTypeNameLength) return null;
        if (found.TryGetValue(name, out var known)) return known;
        if (frameworkByName.TryGetValue(name, out var fw)) return fw;
        int comma = name.IndexOf(',');
        if (comma <= 0) return null;
        var full = name[..comma];
        var asmName = name[(comma + 1)..].Trim();
        // Generic instances, arrays and pointers are never named: only the plain types of our own code.
        if (full.AsSpan().IndexOfAny("[]*&`") >= 0) return null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || asm.GetName().Name != asmName || !IsRoomAssembly(asm)) continue;
            var t = asm.GetType(full, throwOnError: false, ignoreCase: false);
            if (t != null && !t.ContainsGenericParameters) return found.GetOrAdd(name, t);
        }
        return null;
    }

    /// <summary>
    /// The name is of one of our own assemblies (so a type it lacks was taken out of the game since
    /// the room was saved, rather than never ours).
    /// </summary>
    public static bool NamesRoomAssembly(string name)
    {
        int comma = name.IndexOf(',');
        if (comma <= 0) return false;
        var asmName = name[(comma + 1)..].Trim();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!asm.IsDynamic && asm.GetName().Name == asmName && IsRoomAssembly(asm)) return true;
        return false;
    }

    /// <summary>A type named by the room, or the refusal that says what and where.</summary>
    public static Type Require(string? name, string where) =>
        name != null && Find(name) is { } t ? t : throw new RoomFileException($"The room names a type this game never saves ({Quote(name)}, in {where}).");

    /// <summary>
    /// A value the reader may build field by field: a struct, record or class of our own code (not
    /// a component or entity, which are references), a closure or iterator of our code, or one of
    /// the framework's vectors.
    /// </summary>
    public static bool IsBuildable(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return IsBuildable(u);
        if (Array.IndexOf(frameworkValues, t) >= 0) return true;
        if (!IsRoomAssembly(t.Assembly) || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || t.IsPointer || t.IsByRefLike) return false;
        if (typeof(Component).IsAssignableFrom(t) || typeof(Entity).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(Wait).IsAssignableFrom(t)) return t == typeof(WaitSeconds) || t == typeof(WaitCondition);
        return true;
    }

    /// <summary>The type a compiler-made type was written in (an iterator's or a lambda's own class).</summary>
    public static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } d) t = d;
        return t;
    }

    /// <summary>
    /// The method a delegate in the room may call: an instance method declared on a component type
    /// of our code or on a compiler-made type inside one; null when the room names anything else.
    /// </summary>
    public static MethodInfo? DelegateMethod(Type declaring, string name, string signature)
    {
        if (!IsRoomAssembly(declaring.Assembly) || declaring.ContainsGenericParameters || declaring == typeof(Component)) return null;
        bool generated = declaring.IsDefined(typeof(CompilerGeneratedAttribute), false);
        if (generated ? !typeof(Component).IsAssignableFrom(Outermost(declaring)) : !typeof(Component).IsAssignableFrom(declaring)) return null;
        foreach (var m in declaring.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.Name != name || m.IsAbstract || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
            if (string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) == signature) return m;
        }
        return null;
    }

    /// <summary>A routine's iterator type: made by the compiler for a method of <paramref name="owner"/>'s type or one of its bases.</summary>
    public static bool IsRoutineOf(Type iterator, Type owner)
    {
        if (!iterator.IsDefined(typeof(CompilerGeneratedAttribute), false) || !typeof(IEnumerator).IsAssignableFrom(iterator) || iterator.DeclaringType == null) return false;
        for (var t = owner; t != null && t != typeof(Component); t = t.BaseType)
            if (iterator.DeclaringType == t) return true;
        return false;
    }

    /// <summary>A method that may be started again as a routine: an iterator method the compiler made a state machine for.</summary>
    public static bool IsRoutineMethod(MethodInfo m) =>
        typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.IsDefined(typeof(IteratorStateMachineAttribute), false) && !m.IsStatic && !m.IsGenericMethodDefinition;

    /// <summary>A type as a message names it: "list of Entity" rather than "List`1".</summary>
    public static string Describe(Type t) =>
        t.IsArray ? "list of " + Describe(t.GetElementType()!)
        : ValueCodec.IsListType(t) ? "list of " + Describe(t.GetGenericArguments()[0])
        : Nullable.GetUnderlyingType(t) is { } u ? Describe(u)
        : t == typeof(float) || t == typeof(double) ? "number"
        : t.Name;

    public static string Quote(string? s) => s == null ? "nothing" : "\"" + Platform.TextExcerpt.Of(s, 60) + "\"";
}
