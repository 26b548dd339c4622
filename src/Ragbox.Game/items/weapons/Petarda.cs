using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The firecracker. It is a prop: it is grabbed, thrown and tied like anything else, and has no
/// rule of its own.
/// </summary>
public sealed class Petarda : Component
{
}
