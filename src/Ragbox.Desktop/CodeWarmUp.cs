using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ragbox.Desktop;

/// <summary>
/// Compiles the code of the physics engine and of our engine on worker threads while the window
/// opens, so the scene build and the first physics step on the main thread find it compiled
/// instead of compiling it as they go. It only compiles: no game code runs, nothing changes state.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts one worker per assembly; returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies) Task.Run(() => Prepare(assembly));
    }

    private static void Prepare(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var type in types)
        {
            // Open generic code has no one shape to compile; it is compiled where it is used.
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All)) Prepare(method);
            foreach (var ctor in type.GetConstructors(All)) Prepare(ctor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        // A method that cannot be compiled ahead is compiled when it is first called, as always.
        catch (Exception ex) when (ex is not OutOfMemoryException) { }
    }
}
