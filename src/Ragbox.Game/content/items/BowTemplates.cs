using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The bow with its arrow, and the throwing star. Arrows and stars are small and fast: their
/// bodies sweep their path each step so they strike what they pass instead of going through it.
/// </summary>
public static class BowTemplates
{
    private const int Order = ExplosiveTemplates.ItemOrder;

    public static void Build(Scene scene, display d, Entity templates)
    {
        // Half a kilogram: the loosing push sends an arrow off at about 48 units/s.
        var arrow = EntityBuilder.Create(scene, "strela", templates, active: false)
            .Sprite(new Sprite("items/strela", 1.2f, 0.15f), Order + 1)
            .Body(0.5f, angularDamping: 0.5f, continuous: true)
            .Collider(ShapeDef.Box(1.1f, 0.1f), friction: 0.6f)
            .With(new Strela())
            .Entity;

        d.luk = new[] { new Sprite("items/luk0", 0.45f, 1.2f), new Sprite("items/luk1", 0.45f, 1.2f) };
        EntityBuilder.Create(scene, "luk", templates)
            .Sprite(d.luk[0], Order)
            .Body(1f, angularDamping: 0.5f)
            // The bow's own outline, tips to belly: put down upright it tips over onto its side
            // instead of standing on one tip as a box would.
            .Collider(ShapeDef.Polygon(new(-0.12f, 0.57f), new(0.18f, 0.25f), new(0.18f, -0.25f), new(-0.12f, -0.57f)), friction: 0.6f)
            .Sound(GameSounds.Get("bow_twang"))
            .With(new stickPress())
            .With(new Luk { strela = arrow })
            .Child("nocked", c => c.At(0.12f, 0).Sprite(new Sprite("items/strela", 1.1f, 0.14f), Order + 1), active: false);

        EntityBuilder.Create(scene, "suriken", templates)
            .Sprite(new Sprite("items/suriken", 0.5f, 0.5f), Order)
            .Body(0.3f, angularDamping: 0.1f, continuous: true)
            .Collider(ShapeDef.Circle(0.22f), friction: 0.4f)
            .With(new stickPress())
            .With(new Suriken());
    }
}
