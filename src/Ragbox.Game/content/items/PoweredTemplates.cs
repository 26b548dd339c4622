using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The electric devices: power line, motor, laptop, monitor, Tesla coil, neon tube, light, push
/// button and the bulb the power line lights; and the spark every shock throws off.
/// </summary>
public static class PoweredTemplates
{
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>
    /// A shock's sparks are drawn behind figures, items and the floor, in front of the backdrop: a
    /// shocked figure makes a few dozen of them at once, and drawn in front they paint it out.
    /// Around its outline they still read as a figure being electrocuted.
    /// </summary>
    public const int SparkOrder = -1;
    /// <summary>A device's own fizz stays over the device it crackles on.</summary>
    public const int CrackleOrder = 54;
    /// <summary>
    /// Light thrown by lamps, torches and beacons falls on the back wall: behind figures, items and
    /// the floor, so a lamp lying on the floor lights the wall above it, not the floor's face.
    /// </summary>
    public const int LightOrder = -2;
    public const float SparkSize = 0.4f;

    public static void Build(Scene scene, display d, Entity templates)
    {
        d.strujaEffects = new[] { Spark("fx/bolt1"), Spark("fx/bolt2"), Spark("fx/bolt3"), Spark("fx/bolt4") };
        d.sijalica = new[] { new Sprite("items/sijalica", 0.45f, 0.68f), new Sprite("items/sijalica_lit", 0.45f, 0.68f) };
        d.struja = EntityBuilder.Create(scene, "struja", templates, active: false)
            .Sprite(d.strujaEffects[0], SparkOrder)
            .With(new teslaEffect())
            .Entity;
        // Sparks made as copies (rooms saved before the pool) come back as the next ones instead of being built anew.
        d.struja.ReuseCopies = true;
        // Shocks make four sparks per part per frame, each gone a tenth of a second later, and no
        // rule keeps one: they are drawn from one pool in the template's look instead of being copies.
        var look = d.struja.GetComponent<SpriteRenderer>()!;
        d.sparks = EntityBuilder.Create(scene, "sparks")
            .With(new EffectSprites { Sprites = d.strujaEffects, Life = teslaEffect.Life, SortingOrder = look.SortingOrder, Size = look.Size, Color = look.Color })
            .Entity.GetComponent<EffectSprites>();

        EntityBuilder.Create(scene, "Dalekovod", templates)
            .Sprite(new Sprite("items/dalekovod", 1.5f, 2.5f), ItemOrder)
            .Body(20f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(0.7f, 2.4f), friction: 0.7f)
            .Collider(ShapeDef.Box(1.3f, 0.2f, new Vector2(0, 0.6f)), friction: 0.7f)
            .Sound(GameSounds.Get("power_hum"), 0.5f)
            .With(new stickPress())
            .With(new Dalekovod())
            .Child("corona", c => c.At(0, 1.1f).With(Crackles(0.9f, rate: 8)));

        EntityBuilder.Create(scene, "Engine", templates)
            .Sprite(new Sprite("items/engine", 1.2f, 0.9f), ItemOrder)
            .Body(10f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(1.1f, 0.82f), friction: 0.7f)
            .Sound(GameSounds.Get("motor_whine"), 0.5f)
            .With(new stickPress())
            .With(new Game.Items.Devices.Engine())
            .Child("brushes", c => c.At(0.55f, 0).With(Crackles(0.3f, rate: 5)));

        EntityBuilder.Create(scene, "Laptop", templates)
            .Sprite(new Sprite("items/laptop", 0.9f, 0.56f), ItemOrder)
            .Body(2f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.84f, 0.5f), friction: 0.6f)
            .Sound(GameSounds.Get("crackle"), 0.5f)
            .With(new stickPress())
            .With(new Laptop());

        EntityBuilder.Create(scene, "Monitor", templates)
            .Sprite(new Sprite("items/monitor", 1f, 0.875f), ItemOrder)
            .Body(4f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.94f, 0.8f), friction: 0.6f)
            .Sound(GameSounds.Get("crackle"), 0.6f)
            .With(new stickPress())
            .With(new Game.Items.Devices.Monitor { minusHealth = 3 });

        EntityBuilder.Create(scene, "tesla", templates)
            .Sprite(new Sprite("items/tesla", 0.9f, 1.65f), ItemOrder)
            .Body(12f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.62f, 1.6f), friction: 0.7f)
            .Collider(ShapeDef.Circle(0.75f, new Vector2(0, 0.45f)), trigger: true)
            .Sound(GameSounds.Get("tesla_arc"), 0.8f)
            .With(new stickPress())
            .With(new tesla())
            .Child("arcs", c => c.At(0, 0.5f).With(Crackles(0.5f, rate: 14)));

        EntityBuilder.Create(scene, "Neon", templates)
            .Sprite(new Sprite("items/neon", 1.8f, 0.375f), ItemOrder)
            .Body(1.5f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(1.76f, 0.2f), friction: 0.5f)
            .Collider(ShapeDef.Box(1.7f, 0.36f), trigger: true)
            .Sound(GameSounds.Get("zap"), 0.6f)
            .With(new stickPress())
            .With(new Neon())
            .Child("glow", c => c.Sprite(new Sprite("fx/glow", 1, 1), ItemOrder - 1, new Vector2(2.4f, 0.9f), new Rgba(1f, 0.45f, 0.9f, 0.7f))
                .With(Pulse(0.5f, 0.8f, 0.9f)).With(new TweenOnStart()));

        EntityBuilder.Create(scene, "Svetlo", templates)
            .Sprite(new Sprite("items/svetlo", 0.75f, 1.125f), ItemOrder)
            .Body(1.5f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.6f, 0.32f, new Vector2(0, 0.18f)), friction: 0.5f)
            .Collider(ShapeDef.Box(0.7f, 0.62f, new Vector2(0, -0.24f)), trigger: true)
            .Sound(GameSounds.Get("lamp_pop"), 0.7f)
            .With(new stickPress())
            .With(new Svetlo())
            // The cone under the shade, drawn apart so it can lie behind the room.
            .Child("light", c => c.At(0, -0.211f).Sprite(new Sprite("items/svetlo_light", 0.75f, 0.703f), LightOrder));

        EntityBuilder.Create(scene, "Button", templates)
            .Sprite(new Sprite("items/button", 0.9f, 0.45f), ItemOrder)
            .Body(3f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.84f, 0.16f, new Vector2(0, -0.14f)), friction: 0.7f)
            .Collider(ShapeDef.Box(0.72f, 0.42f, new Vector2(0, 0.02f)), trigger: true)
            .Sound()
            .With(new stickPress())
            .With(new Button { explodeIndex = 0 });

        // The bulb: dark until a power line lights it, then it glows for good.
        EntityBuilder.Create(scene, "sijalica", templates)
            .Sprite(d.sijalica[0], ItemOrder)
            .Body(0.5f, angularDamping: 0.2f)
            .Collider(ShapeDef.Circle(0.2f, new Vector2(0, 0.08f)), friction: 0.5f, restitution: 0.2f)
            .Collider(ShapeDef.Box(0.16f, 0.22f, new Vector2(0, -0.2f)), friction: 0.5f)
            .With(new stickPress())
            .Child("glow", c => c.At(0, 0.08f).Sprite(new Sprite("fx/glow", 1, 1), ItemOrder - 1, new Vector2(1.8f, 1.8f))
                .With(Pulse(0.75f, 1f, 0.6f)).With(new TweenOnStart()), active: false);
    }

    private static Sprite Spark(string art) => new(art, SparkSize, SparkSize);

    /// <summary>A steady fizz of little blue sparks around a live part of a device.</summary>
    private static ParticleEmitter Crackles(float reach, float rate) => new()
    {
        Sprite = new Sprite("fx/bolt4", 1, 1), SortingOrder = CrackleOrder, Loop = true, Duration = 1f, RatePerSecond = rate,
        MaxParticles = 24, LifetimeMin = 0.06f, LifetimeMax = 0.16f, SpeedMin = reach * 2f, SpeedMax = reach * 6f, Spread = 360f,
        StartSize = 0.22f, EndSize = 0.05f, RandomStartRotation = true, StartColor = new Rgba(0.85f, 0.95f, 1f), EndColor = new Rgba(0.3f, 0.6f, 1f, 0f),
    };

    /// <summary>A glow breathing between two strengths for ever.</summary>
    private static Tween Pulse(float low, float high, float seconds) => new Tween().Add(new TweenClip("start", loop: true,
        TweenTrack.Alpha(low, high, seconds / 2, TweenEase.EaseOut),
        TweenTrack.Alpha(high, low, seconds / 2, TweenEase.EaseOut, delay: seconds / 2)));
}
