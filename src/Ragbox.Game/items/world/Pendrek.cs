using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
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
    /// <summary>
    /// The mass <see cref="KnockForce"/> is meant for. Each part of a figure takes the share of
    /// the knock its mass would take of that body, so the whole figure is thrown back at the same
    /// speed however much it weighs: about 8 units a second per hit in a 0.02 s step.
    /// </summary>
    public const float KnockMass = 40f;
    public const int Damage = 2;

    /// <summary>The spin as the last physics step began, before the hit slowed it, in degrees per second.</summary>
    public float spinBeforeStep;
    /// <summary>The burst of sparks shown where a hit lands (a child emitter), if any.</summary>
    public ParticleEmitter? hitSparks;
    public Ragbox.Engine.Audio.SoundSource? aSource;

    // The figures knocked in the physics step numbered knockStep: a swing that meets several
    // parts of one figure in a step is one hit, so it knocks that figure once.
    [Transient] private readonly List<Figure.stick> knocked = new();
    [Transient] private long knockStep = -1;

    protected override void FixedUpdate()
    {
        if (Entity.Body is { } body) spinBeforeStep = body.AngularVelocity;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        var other = contact.OtherEntity;
        if (!FigureTouch.IsBodyPartTag(other.Tag)) return;
        if (GetComponent<stickPress>() is not { press: true }) return;
        if (MathF.Abs(spinBeforeStep) <= MinSpin) return;

        var d = other.Position - Entity.Position;
        d = d.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(d);
        var owner = other.Parent?.GetComponent<Figure.stick>();
        if (FirstTouchThisStep(owner)) Knock(other, owner, d * KnockForce);
        Flash(contact.Point);

        if (owner is not { stay: true } figure) return;
        if (figure.canMinus) figure.Cry();
        switch (Entity.Name)
        {
            case TemplateNames.Baton:
            case TemplateNames.Scissors:
                figure.minusHealthWithBlood(Damage, contact.Point);
                break;
            case TemplateNames.Juice:
            case TemplateNames.Iron:
                figure.stayOff();
                break;
        }
    }

    /// <summary>Whether this is the step's first touch of <paramref name="owner"/> (a part without a figure always is).</summary>
    private bool FirstTouchThisStep(Figure.stick? owner)
    {
        if (owner == null) return true;
        long step = Scene.Time.FixedStepCount;
        if (step != knockStep)
        {
            knockStep = step;
            knocked.Clear();
        }
        if (knocked.Contains(owner)) return false;
        knocked.Add(owner);
        return true;
    }

    /// <summary>
    /// The knock moves the whole figure: put on one limb alone, a push this hard tears its joint
    /// on the spot (and flings the figure into a wall at a speed that snaps the rest), so every
    /// hit would kill. A body part without a figure takes the force alone.
    /// </summary>
    private static void Knock(Entity part, Figure.stick? owner, Vector2 force)
    {
        if (owner == null)
        {
            part.Body?.AddForce(force);
            return;
        }
        var parts = owner.childrens;
        for (int i = 0; i < parts.Length; i++)
            if (owner.Part(i)?.Body is { IsSimulated: true } b) b.AddForce(force * (b.SimulatedMass / KnockMass));
    }

    private void Flash(Vector2 at)
    {
        aSource?.Play();
        if (hitSparks is not { IsAlive: true } sparks) return;
        sparks.Entity.Position = at;
        sparks.Play();
    }
}
