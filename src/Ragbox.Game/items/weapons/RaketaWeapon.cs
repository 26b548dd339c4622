using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Weapons;

/// <summary>Marks a launched weapon's part; it has no rule of its own.</summary>
public sealed class RaketaWeapon : Component
{
    protected override void Start() { }
    protected override void Update() { }
}
