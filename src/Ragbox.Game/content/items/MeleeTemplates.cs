/*
 * Registers one template entity per hand weapon under the templates parent. Build is the entry
 * point: the single-body weapons go through Swung, which differs by size, shape, mass and hit
 * sound, while the nunchaku is put together from two Piece sticks and a hinge. Components that
 * need each other are linked by direct reference while building, so the part referred to has to
 * exist first.
 */
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The swung weapons (baton, scissors, juice carton, iron) and the nunchaku. Each swung weapon
/// carries a burst of sparks that is moved to where a hit lands.
/// </summary>
public static class MeleeTemplates
{
    public const int WeaponOrder = ExplosiveTemplates.ItemOrder;

    public static void Build(Scene scene, display d, Entity templates)
    {
        Swung(scene, templates, "pendrek", new Vector2(1.5f, 0.25f), ShapeDef.Box(1.46f, 0.2f), 1.2f, "whack");
        Swung(scene, templates, "makaze", new Vector2(1.0f, 0.4f), ShapeDef.Box(0.96f, 0.3f), 0.5f, "snip");
        Swung(scene, templates, "sok", new Vector2(0.4f, 0.8f), ShapeDef.Box(0.36f, 0.74f), 1f, "whack");
        Swung(scene, templates, "pegla", new Vector2(1.0f, 0.6f), ShapeDef.Polygon(
            new Vector2(-0.48f, -0.3f), new Vector2(0.46f, -0.3f), new Vector2(0.48f, 0.05f), new Vector2(0.1f, 0.12f), new Vector2(-0.3f, 0.05f)), 2f, "whack");

        // The nunchaku: two sticks end to end, free to fold about the chain between them.
        var nunchaku = EntityBuilder.Create(scene, "nuncake", templates);
        // Taken before the sticks are built because both point their stickPress at it as father;
        // the root itself gets no sprite, body or collider.
        var root = nunchaku.Entity;
        nunchaku
            .Child("stick1", out var top, c => Piece(c.At(0, 0.48f), root))
            .Child("stick2", out var bottom, c => Piece(c.At(0, -0.48f).Rotated(180), root));
        // The anchor is local to the half-turned lower stick, so its -0.48 points up: -0.48 + 0.48
        // puts the hinge at the root's centre, between the sticks. Moving the sticks means moving
        // the anchor by the same amount.
        bottom.AddComponent(new HingeJoint { ConnectedBody = top.Body, Anchor = new Vector2(0, -0.48f) });
    }

    private static EntityBuilder Piece(EntityBuilder c, Entity root) => c
        .Sprite(new Sprite("items/nuncake", 0.2f, 0.9f), WeaponOrder)
        .Body(0.6f, angularDamping: 0.1f)
        .Collider(ShapeDef.Box(0.16f, 0.88f), friction: 0.5f)
        .Sound(GameSounds.Get("clack"), 0.6f)
        .With(new stickPress { father = root })
        .With(new nuncake());

    /// <summary>
    /// The name is also the art path, so "sok" needs items/sok. Sparks are built before Pendrek,
    /// which keeps their emitter, and PlayOnEnable is off so that a weapon does not spark when it
    /// appears.
    /// </summary>
    private static void Swung(Scene scene, Entity templates, string name, Vector2 size, ShapeDef shape, float mass, string hitSound)
    {
        // One source used twice: as the entity's own component and as Pendrek's aSource.
        var voice = new SoundSource { Clip = GameSounds.Get(hitSound), Volume = 0.8f };
        EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite("items/" + name, size.X, size.Y), WeaponOrder)
            .Body(mass, angularDamping: 0.2f)
            .Collider(shape, friction: 0.5f)
            .With(voice)
            .With(new stickPress())
            .Child("sparks", out var sparks, s => s.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = ExplosiveTemplates.EffectOrder, PlayOnEnable = false, Burst = 12,
                Duration = 0, MaxParticles = 24, LifetimeMin = 0.15f, LifetimeMax = 0.35f, SpeedMin = 3f, SpeedMax = 7f, Spread = 360f,
                Drag = 2f, StartSize = 0.16f, EndSize = 0.03f, StartColor = new Rgba(1f, 0.95f, 0.7f), EndColor = new Rgba(1f, 0.6f, 0.2f, 0f),
            }))
            .With(new Pendrek { hitSparks = sparks.GetComponent<ParticleEmitter>(), aSource = voice });
    }
}
