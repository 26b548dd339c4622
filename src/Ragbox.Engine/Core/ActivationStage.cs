namespace Ragbox.Engine.Core;

/// <summary>
/// The order in which the components of an entity tree that just became active are brought up,
/// each stage over the whole tree before the next: colliders need the bodies they belong to,
/// joints and drawables need both, and game behaviours come last so that their creation hooks
/// see the physics of the whole tree in place. Teardown runs the engine stages backwards.
/// </summary>
internal enum ActivationStage
{
    Body,
    Collider,
    Attachment,
    Behaviour,
}
