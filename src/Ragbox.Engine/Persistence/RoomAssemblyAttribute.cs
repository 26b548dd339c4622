namespace Ragbox.Engine.Persistence;

/// <summary>
/// Marks an assembly whose types a room file may name: its components, plain values and the
/// iterators and closures its code compiles to. The engine's own assembly counts without it.
/// Nothing outside such an assembly is ever made from a room (see <see cref="RoomTypes"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class RoomAssemblyAttribute : Attribute
{
}
