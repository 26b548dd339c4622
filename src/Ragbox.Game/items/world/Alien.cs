using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The alien, and the bush's critters: walks at 2 units a second in turns, waddling while it
/// walks. The first critter of the kind "bug1" in a room stops the critter layers colliding
/// among themselves (and with the bush), for the rest of the run, so a swarm does not pile up.
/// </summary>
public sealed class Alien : Walker
{
    public const float Speed = 2f;
    /// <summary>Layer of the creatures, and of the bush.</summary>
    public const int CritterLayer = 9, BushLayer = 10;

    public float scale = 1f;
    /// <summary>The drawing that plays "walk" and "stay" (a child, so the waddle does not move the body).</summary>
    public Tween? animation;

    protected override (int min, int max) ChangeWait => (2, 9);
    protected override (int min, int max) SoundWait => (7, 13);
    protected override int Damage => 1;
    protected override float Size => scale;
    protected override bool Calls => Entity.Name != TemplateNames.Critter2;

    protected override void OnStart()
    {
        if (Entity.Name != TemplateNames.Critter) return;
        Scene.Physics.IgnoreLayerCollision(CritterLayer, CritterLayer);
        Scene.Physics.IgnoreLayerCollision(CritterLayer, BushLayer);
    }

    protected override void Move(RigidBody body) => body.Velocity = new System.Numerics.Vector2(Speed * side, body.Velocity.Y);

    protected override void Changed(bool starts)
    {
        if (animation == null) return;
        // The waddle loops; stopping it first lets "stay" settle from the rest pose.
        animation.StopAll();
        animation.SetTrigger(starts ? "walk" : "stay");
    }
}
