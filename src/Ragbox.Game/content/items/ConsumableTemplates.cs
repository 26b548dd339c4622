using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Effects;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The syringes, the poison pill, the first-aid kit, the two drinks, the diamond, the cash machine
/// and its money, with the short effects they show when they are used.
/// </summary>
public static class ConsumableTemplates
{
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    public const int EffectOrder = 45;

    /// <summary>Template values: what each thing takes or gives.</summary>
    public const int PillDamage = 5, FirstKitPlus = 6, DiamondPlus = 10, EnergyDrinkDamage = 3, PoisonDamage = 10;

    /// <summary>The six syringes: template name, kind, dose colour.</summary>
    public static readonly (string name, int kind, Rgba dose)[] Syringes =
    {
        ("spric1", spric.Kill, new Rgba(0.89f, 0.15f, 0.18f)),
        ("spric2", spric.Zombie1, new Rgba(0.6f, 0.67f, 0.71f)),
        ("spric3", spric.Zombie2, new Rgba(0.42f, 0.81f, 0.31f)),
        ("spric4", spric.Zombie3, new Rgba(0.76f, 0.79f, 0.29f)),
        ("spric5", spric.TearApart, new Rgba(1f, 0.54f, 0.11f)),
        ("spric6", spric.SlowDeath, new Rgba(0.64f, 0.35f, 0.88f)),
    };

    public static void Build(Scene scene, display d, Entity templates)
    {
        var dose = Effect(scene, templates, "doseDrops", 1f, null, e => e.With(Drops(null, Rgba.White, 14, 2.5f)));
        var gulp = Effect(scene, templates, "gulpBubbles", 1.4f, "gulp",
            e => e.With(Drops(new Sprite("fx/bubble", 1, 1), new Rgba(0.85f, 0.95f, 1f, 0.9f), 8, 1.2f, gravity: 1.5f)));
        var greenGulp = Effect(scene, templates, "drinkSplash", 1.4f, "gulp",
            e => e.With(Drops(null, new Rgba(0.55f, 0.95f, 0.25f), 16, 3f)));
        var heal = Effect(scene, templates, "healCrosses", 1.6f, null,
            e => e.With(Drops(new Sprite("fx/heal_plus", 1, 1), Rgba.White, 7, 1.4f, gravity: 1.2f, size: 0.22f, spread: 80f)));
        var sparkle = Effect(scene, templates, "diamondSparkle", 1.4f, "heal",
            e => e.With(Drops(new Sprite("fx/spark", 1, 1), new Rgba(0.75f, 0.97f, 1f), 18, 3f, gravity: 0.5f, size: 0.2f, spread: 360f)));

        foreach (var (name, kind, colour) in Syringes)
            EntityBuilder.Create(scene, name, templates).Tag("spric")
                .Sprite(new Sprite("consumables/" + name, 0.28f, 0.98f), ItemOrder)
                .Body(0.3f, angularDamping: 0.4f)
                // Plunger, barrel and hub, then the needle as a thin point with its bevelled tip a
                // little off the axis: a syringe put down on its needle falls over and lies flat.
                .Collider(ShapeDef.Box(0.2f, 0.77f, new Vector2(0, 0.084f)), friction: 0.6f)
                .Collider(ShapeDef.Polygon(new(-0.02f, -0.29f), new(0.02f, -0.29f), new(0.012f, -0.47f)), friction: 0.6f)
                .Sound(volume: 0.8f)
                .With(new stickPress())
                .With(new spric { spricNumber = kind, spricSound = GameSounds.Get("inject"), doseEffect = dose, doseColor = colour })
                .With(new spricAndWeapons());

        EntityBuilder.Create(scene, "pill", templates)
            .Sprite(new Sprite("consumables/pill", 0.4f, 0.2f), ItemOrder)
            .Body(0.05f, angularDamping: 0.3f)
            .Collider(ShapeDef.Capsule(0.38f, 0.18f), friction: 0.5f)
            .With(new stickPress())
            .With(new Pill { damage = PillDamage, swallowEffect = gulp });

        EntityBuilder.Create(scene, "firstKit", templates)
            .Sprite(new Sprite("consumables/firstKit", 0.7f, 0.55f), ItemOrder)
            .Body(1.2f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.66f, 0.42f, new Vector2(0, -0.05f)), friction: 0.7f)
            .With(new stickPress())
            .With(new FirstKit { plus = FirstKitPlus, healEffect = heal });

        EntityBuilder.Create(scene, "napitak1", templates)
            .Sprite(new Sprite("consumables/napitak1", 0.3f, 0.5f), ItemOrder)
            .Body(0.4f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.26f, 0.46f), friction: 0.6f)
            .With(new stickPress())
            .With(new NapitakEffect { damage = EnergyDrinkDamage, drinkEffect = gulp });

        EntityBuilder.Create(scene, "napitak2", templates)
            .Sprite(new Sprite("consumables/napitak2", 0.36f, 0.63f), ItemOrder)
            .Body(0.5f, angularDamping: 0.3f)
            .Collider(ShapeDef.Capsule(0.32f, 0.6f), friction: 0.6f)
            .With(new stickPress())
            .With(new NapitakEffect { damage = PoisonDamage, drinkEffect = greenGulp });

        // The point is a hair off the middle, as a cut stone's is: one put down on its point tips onto a facet.
        EntityBuilder.Create(scene, "diamond", templates)
            .Sprite(new Sprite("consumables/diamond", 0.5f, 0.42f), ItemOrder)
            .Body(0.4f, angularDamping: 0.3f)
            .Collider(ShapeDef.Polygon(new(-0.23f, 0.06f), new(-0.13f, 0.18f), new(0.13f, 0.18f), new(0.23f, 0.06f), new(0.015f, -0.19f)), friction: 0.4f)
            .With(new stickPress())
            .With(new Diamond { plusHealth = DiamondPlus, sparkle = sparkle });

        // Money appears with a ka-ching and lies like any item until binned or deleted.
        var money = EntityBuilder.Create(scene, "money", templates, active: false)
            .Sprite(new Sprite("consumables/money", 0.5f, 0.26f), ItemOrder)
            .Body(0.1f, linearDamping: 0.4f, angularDamping: 0.6f)
            .Collider(ShapeDef.Box(0.46f, 0.2f), friction: 0.8f)
            .Sound(GameSounds.Get("cash"), 0.8f)
            .With(new PlayOnStart())
            .With(new stickPress())
            .Entity;

        // The machine's origin is its cash slot near the top: the money pops out above it.
        const float atmW = 1.1f, atmH = 1.9f, slotFromTop = 0.15f;
        float pivotY = 1f - slotFromTop / atmH;
        EntityBuilder.Create(scene, "atm", templates)
            .Sprite(new Sprite("consumables/atm", atmW, atmH, pivotY: pivotY), ItemOrder)
            .Body(40f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(atmW * 0.95f, atmH * 0.97f, new Vector2(0, -(pivotY - 0.5f) * atmH)), friction: 0.8f)
            .Sound(GameSounds.Get("payout"))
            .With(new stickPress())
            .With(new ItemClick())
            .Child("keypad", out var keypad, c => c.At(0, -1f).Sound(GameSounds.Get("beep"), 0.5f))
            .With(new ATM { money = money, keypad = keypad.GetComponent<Ragbox.Engine.Audio.SoundSource>() });
    }

    /// <summary>A short effect template: a burst of particles, optionally a sound, gone after its lifetime.</summary>
    private static Entity Effect(Scene scene, Entity templates, string name, float lifetime, string? sound, Action<EntityBuilder> build)
    {
        var b = EntityBuilder.Create(scene, name, templates, active: false).With(new ShortEffect { lifetime = lifetime });
        if (sound != null) b.Sound(GameSounds.Get(sound), 0.8f).With(new PlayOnStart());
        build(b);
        return b.Entity;
    }

    private static ParticleEmitter Drops(Sprite? sprite, Rgba colour, int count, float speed, float gravity = -9f, float size = 0.1f, float spread = 160f) => new()
    {
        Sprite = sprite, SortingOrder = EffectOrder, Burst = count, Duration = 0, MaxParticles = count,
        LifetimeMin = 0.4f, LifetimeMax = 0.9f, SpeedMin = speed * 0.4f, SpeedMax = speed, Direction = 90f, Spread = spread,
        Gravity = gravity, Drag = 0.8f, StartSize = size, EndSize = size * 0.5f, RandomStartRotation = true,
        StartColor = colour, EndColor = colour.WithAlpha(0f),
    };
}
