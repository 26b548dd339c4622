using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A missile: it goes off the first time it touches anything that belongs to something (a body
/// part, a wall of the room, a part of an item), with a push that grows with its kind. Its own
/// launcher does not count, and it goes off once even when it meets two things in one step.
/// </summary>
public sealed class Missile : Component
{
    public const float Radius = 7f;
    public const float TurnAfterSwing = 55f;
    public const float Linger = 3f;
    /// <summary>Size of the shared explosion when a battery without a flash of its own uses it at launch (a full blast is shown at 4).</summary>
    public const float LaunchFlashScale = 0.6f;

    public SoundSource? aSource;
    /// <summary>The battery that fired it: touching it is no hit.</summary>
    public Entity? father;
    public bool exploded;

    protected override void OnCreate() => aSource ??= GetComponent<SoundSource>();

    /// <summary>The push of the blast by the missile's kind; other names throw nothing.</summary>
    public static float PushOf(string name) => name switch
    {
        TemplateNames.Missile => 15000f,
        TemplateNames.BigMissile => 20000f,
        TemplateNames.HugeMissile => 25000f,
        _ => 0f,
    };

    /// <summary>Swings the missile about <paramref name="point"/> by <paramref name="angle"/> degrees, then turns it back 55.</summary>
    public void RotateAround(Vector2 point, float angle)
    {
        Launch.RotateAround(Entity, point, angle);
        Entity.Rotation -= TurnAfterSwing;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (exploded || contact.Other is not { IsAlive: true } other) return;
        var e = other.Entity;
        if (e.Parent == null || Launch.IsPartOf(e, father)) return;
        Explode();
    }

    private void Explode()
    {
        exploded = true;
        var centre = Entity.Position;
        Blast.Explode(this, centre, Radius, PushOf(Entity.Name), Blast.BarrelKinds, VictimBlood.StayingCopy, priming: true);
        var d = display.Of(this);
        if (aSource is { IsAlive: true } && d?.sounds is { Length: > 0 } clips)
        {
            aSource.Clip = clips[0];
            aSource.Play();
        }
        if (d?.explosion is { IsAlive: true } template)
        {
            var fx = Scene.Instantiate(template, centre);
            fx.LocalScale = new Vector2(bureExplode.EffectScale, bureExplode.EffectScale);
            fx.SetActive(true);
            Scene.Remove(fx, Linger);
        }
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        // The exhaust stops with the missile.
        for (int i = 0; i < Entity.ChildCount; i++) Entity.GetChild(i).SetActive(false);
        if (Entity.Body is { } body) body.Velocity = Vector2.Zero;
        Scene.Remove(Entity, Linger);
    }
}
