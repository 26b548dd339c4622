namespace Ragbox.Engine.Core;

/// <summary>
/// Marks a component field as run-time state that is rebuilt when the entity becomes active
/// (physics handles, caches). Copies of a template start with the field's default value,
/// and a saved room will not contain it.
///
/// A loaded room does not run OnCreate, OnEnable or Start again (the fields already hold what they
/// produced), so a transient field must be one the component can do without or rebuilds lazily
/// (a cache looked up on first use). References found once in Start belong in plain fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TransientAttribute : Attribute
{
}
