namespace Ragbox.Engine.Physics;

/// <summary>
/// The contact hooks of this component hear only colliders that stay put: static colliders and
/// those of static bodies. The engine then neither tracks nor reports the contacts of its
/// entity with moving things unless another component there wants them, which keeps rooms full
/// of touching figures cheap when every body part listens for hits on the room.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StaticContactsOnlyAttribute : Attribute
{
}
