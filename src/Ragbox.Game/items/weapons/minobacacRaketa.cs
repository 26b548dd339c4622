using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A mortar shell: it bursts on the first thing it touches, except the mortar that fired it, and
/// bursts once even when it meets two things in one step.
/// </summary>
public sealed class minobacacRaketa : Component
{
    public const float Radius = 7f;
    public const float PushForce = 10000f;

    public Entity? explosion;
    /// <summary>The mortar that fired it: touching it is no hit.</summary>
    public Entity? father;
    public bool exploded;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (exploded || contact.Other is not { IsAlive: true } other) return;
        if (Launch.IsPartOf(other.Entity, father)) return;
        exploded = true;
        var centre = Entity.Position;
        Blast.Explode(this, centre, Radius, PushForce, Blast.BarrelKinds, VictimBlood.CreateKrv, priming: true);
        var voice = GetComponent<SoundSource>();
        voice?.Play();
        if (explosion is { IsAlive: true } template)
        {
            var fx = Scene.Instantiate(template, centre);
            fx.LocalScale = new Vector2(bureExplode.EffectScale, bureExplode.EffectScale);
            fx.SetActive(true);
        }
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        for (int i = 0; i < Entity.ChildCount; i++) Entity.GetChild(i).SetActive(false);
        if (Entity.Body is { } body) body.Velocity = Vector2.Zero;
        Scene.Remove(Entity, voice?.Clip?.Length ?? 0f);
    }
}
