namespace Ragbox.Engine.Core;

/// <summary>
/// Marks a component field as run-time state that is rebuilt when the entity becomes active
/// (physics handles, caches). Copies of a template start with the field's default value,
/// and a saved room will not contain it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute
{
}
