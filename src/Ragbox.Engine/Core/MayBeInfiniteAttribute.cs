namespace Ragbox.Engine.Core;

/// <summary>
/// Marks a number field where infinity is a value the game means ("never breaks", "no limit"). A
/// room may give such a field an infinity; every other number in a room must be finite.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MayBeInfiniteAttribute : Attribute
{
}
