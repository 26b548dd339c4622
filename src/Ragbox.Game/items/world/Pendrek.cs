using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// The swung weapons (baton, scissors, the bottle and the iron): a hit counts only while the
/// weapon is held and turning faster than <see cref="MinSpin"/> degrees a second as it comes in.
/// It knocks the part away; on a standing figure it also cries and, by weapon, draws blood or kills.
/// </summary>
public sealed class Pendrek : Component
{
    /// <summary>Degrees per second the swing must exceed.</summary>
    public const float MinSpin = 450f;
    public const float KnockForce = 17000f;
    public const int Damage = 2;

    /// <summary>The spin as the last physics step began, before the hit slowed it, in degrees per second.</summary>
    public float spinBeforeStep;
    /// <summary>The burst of sparks shown where a hit lands (a child emitter), if any.</summary>
    public ParticleEmitter? hitSparks;
    public Ragbox.Engine.Audio.SoundSource? aSource;

    protected override void FixedUpdate()
    {
        if (Entity.Body is { } body) spinBeforeStep = body.AngularVelocity;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        var other = contact.OtherEntity;
        if (!CreatureBite.IsBodyPartTag(other.Tag)) return;
        if (GetComponent<stickPress>() is not { press: true }) return;
        if (MathF.Abs(spinBeforeStep) <= MinSpin) return;

        var d = other.Position - Entity.Position;
        d = d.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(d);
        other.Body?.AddForce(d * KnockForce);
        Flash(contact.Point);

        if (other.Parent?.GetComponent<Figure.stick>() is not { stay: true } figure) return;
        if (figure.canMinus) figure.Cry();
        switch (Entity.Name)
        {
            case "pendrek(Clone)":
            case "makaze(Clone)":
                figure.minusHealthWithBlood(Damage, contact.Point);
                break;
            case "sok(Clone)":
            case "pegla(Clone)":
                figure.stayOff();
                break;
        }
    }

    private void Flash(Vector2 at)
    {
        aSource?.Play();
        if (hitSparks is not { IsAlive: true } sparks) return;
        sparks.Entity.Position = at;
        sparks.Play();
    }
}
