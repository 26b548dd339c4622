using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.World;

/// <summary>A marker the syringes carry beside the weapons' own; it has no behaviour and nothing reads it.</summary>
public sealed class spricAndWeapons : Component
{
}
