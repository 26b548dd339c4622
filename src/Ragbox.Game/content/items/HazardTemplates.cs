/*
 * Builds the templates for items that hurt figures on contact, and hangs them under the
 * `templates` parent. Most pair solid colliders, which let the item rest and be pushed, with a
 * trigger child marking the harmful zone; the numbers of the two are tuned to each other. Fires
 * and cauldrons come in variants, so Fire and Cauldron build them from an index plus a size or
 * colour. Burst makes emitters that stay silent until played, while flames, sparks, glow and
 * bubbles loop by themselves. Rules that hold an emitter or sound receive it during building, so
 * those parts must be created first.
 */
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The hazards: the acid flask, two fires, the lava bucket, four cauldrons, the spikes, the vent
/// and the spray bottle. Each template is one paragraph; the effects are their own children.
/// </summary>
public static class HazardTemplates
{
    /// <summary>
    /// Base layer of the item drawings. Inner parts stack on it: the lava's glow, the vent's fan
    /// and the brew at +1, the bubbles at +2. Keep those sums below EffectOrder, or they would
    /// cover the flames and steam.
    /// </summary>
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>Flames, steam and mist are drawn over the figures.</summary>
    public const int EffectOrder = 30;

    /// <summary>The four cauldrons' brews, by index: what they take and the colour they show.</summary>
    public static readonly (string name, Rgba brew)[] Cauldrons =
    {
        ("kazan1", new Rgba(1f, 0.62f, 0.2f)),   // soup: the plain Stick
        ("kazan2", new Rgba(0.72f, 0.38f, 1f)),  // witch's brew: Stick2 and Stick3
        ("kazan3", new Rgba(1f, 0.28f, 0.3f)),   // boiling blood: all three plain kinds
        ("kazan4", new Rgba(0.45f, 1f, 0.3f)),   // poison: a slow death
    };

    /// <summary>
    /// Chain order matters for the lava bucket and the vent: the child with the emitter is added
    /// first and captured with `out`, because the rule added after it reads that emitter at once.
    /// Moving the rule above its child would not compile.
    /// </summary>
    public static void Build(Scene scene, display d, Entity templates)
    {
        // The flask is a round bulb from y = -0.31 to 0.11 and a neck from 0.05 to 0.31; the
        // overlap leaves no gap between them. Gravity sets the three bursts apart: droplets (-9)
        // and shards (-12) fall, fumes (+1.2) rise while growing from 0.6 to 1.6. Acid gets no
        // reference to these children here, so check how it reaches them before renaming or
        // reordering them.
        EntityBuilder.Create(scene, "kiselina", templates)
            .Sprite(new Sprite("items/acid_flask", 0.45f, 0.65f), ItemOrder)
            .Body(0.5f, angularDamping: 0.2f)
            .Collider(ShapeDef.Circle(0.21f, new Vector2(0, -0.1f)), friction: 0.4f, restitution: 0.1f)
            .Collider(ShapeDef.Box(0.13f, 0.26f, new Vector2(0, 0.18f)), friction: 0.4f)
            .Sound(GameSounds.Get("acid_shatter"))
            .With(new stickPress())
            .With(new Acid())
            .Child("splash", c => c.With(Burst("fx/droplet", 46, 2.5f, 7f, 0.5f, 1.1f, 0.16f, 0.06f,
                new Rgba(0.7f, 1f, 0.25f), new Rgba(0.35f, 0.8f, 0.1f, 0f), gravity: -9f)))
            .Child("shards", c => c.With(Burst("fx/shard", 14, 2f, 5f, 0.5f, 0.9f, 0.14f, 0.1f,
                Rgba.White, new Rgba(1f, 1f, 1f, 0f), gravity: -12f, spin: 720)))
            .Child("fumes", c => c.With(Burst("fx/smoke", 10, 0.4f, 1.4f, 1.2f, 1.8f, 0.6f, 1.6f,
                new Rgba(0.6f, 0.95f, 0.3f, 0.6f), new Rgba(0.8f, 1f, 0.6f, 0f), gravity: 1.2f)));

        // Size 1 keeps the figures in Fire as written. The burning zone then runs from y = 0.12 to
        // 1.12, just above the stones, whose solid top is at 0.07, so a figure can stand on the
        // stones and be in the flames.
        Fire(scene, templates, "vatra1", index: 0, size: 1f);
        // The size scales mass, colliders, flame rate and speed together: 1.45 gives a mass of
        // 8.7, a burning zone of 1.16 × 1.45 and 58 flames a second. The flame cap is cut to a
        // whole number, 48 × 1.45 = 69.6 becoming 69, still above the roughly 44 alive at once (58
        // × 0.75 s). The sparks' cap stays at 12.
        Fire(scene, templates, "vatra2", index: 1, size: 1.45f);

        // The solid bucket ends at y = 0.31, while the lavaTop trigger spans 0.25 to 0.59, so
        // whatever lands on the bucket enters the trigger before the body stops it. The glow drips
        // from the start; the steam waits to be played. The sound source is created without a clip
        // and gets it from Voice when the rule is built.
        EntityBuilder.Create(scene, "lava", templates)
            .Sprite(new Sprite("items/lava_bucket", 0.9f, 0.9f), ItemOrder)
            .Body(9f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.8f, 0.74f, new Vector2(0, -0.06f)), friction: 0.7f)
            .With<SoundSource>(out var hiss)
            .With(new stickPress())
            .Child("lavaTop", c => c.At(0, 0.42f).Collider(ShapeDef.Box(0.84f, 0.34f), trigger: true))
            .Child("glow", c => c.At(0, 0.36f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/droplet", 1, 1), SortingOrder = ItemOrder + 1, Loop = true, Duration = 1f, RatePerSecond = 7,
                MaxParticles = 12, LifetimeMin = 0.3f, LifetimeMax = 0.7f, SpeedMin = 0.3f, SpeedMax = 1.1f, Spread = 50f, Gravity = -3f,
                StartSize = 0.12f, EndSize = 0.05f, StartColor = new Rgba(1f, 0.85f, 0.3f), EndColor = new Rgba(1f, 0.3f, 0.05f, 0f),
            }))
            .Child("steam", out var steam, c => c.At(0, 0.45f).With(Burst("fx/smoke", 14, 0.8f, 2.2f, 0.9f, 1.6f, 0.5f, 1.5f,
                new Rgba(1f, 0.95f, 0.9f, 0.8f), new Rgba(0.9f, 0.9f, 0.9f, 0f), gravity: 2f)))
            .With(new lavaBucket { aSource = Voice(hiss, "lava_hiss"), steam = steam.GetComponent<ParticleEmitter>() });

        // The position in the array becomes kazanIndex, so reordering Cauldrons changes which rule
        // goes with a name and colour: entry 2 builds "kazan3" with index 2. In each pot the brew
        // trigger spans y = -0.07 to 0.43, below the wall tops at 0.475, so a figure has to come
        // in over the rim to touch it.
        for (int i = 0; i < Cauldrons.Length; i++) Cauldron(scene, templates, Cauldrons[i].name, i, Cauldrons[i].brew);

        // The solid base ends at y = -0.11 and the points trigger covers -0.12 to 0.24. Since the
        // points are not solid, a figure sinks through them onto the base and stays inside the
        // trigger while it lies there.
        EntityBuilder.Create(scene, "siljci", templates)
            .Sprite(new Sprite("items/siljci", 2f, 0.5f), ItemOrder)
            .Body(10f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(1.96f, 0.14f, new Vector2(0, -0.18f)), friction: 0.8f)
            .With(new stickPress())
            .With(new Siljci())
            .Child("points", c => c.At(0, 0.06f).Collider(ShapeDef.Box(1.9f, 0.36f), trigger: true));

        // The blades trigger is 1.3 square around a 1.16 housing, so it sticks out 0.07 on every
        // side and a figure resting against any face is already inside it. The spinning fan is
        // only a drawing, turning once every 0.35 s.
        EntityBuilder.Create(scene, "vent", templates)
            .Sprite(new Sprite("items/vent", 1.2f, 1.2f), ItemOrder)
            .Body(12f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(1.16f, 1.16f), friction: 0.7f)
            .With(new stickPress())
            .Child("blades", c => c.Collider(ShapeDef.Box(1.3f, 1.3f), trigger: true))
            .Child("fan", c => c.Sprite(new Sprite("items/vent_fan", 0.95f, 0.95f), ItemOrder + 1)
                .With(new Tween().Add(new TweenClip("start", loop: true, TweenTrack.Rotation(0, -360, 0.35f))))
                .With(new TweenOnStart()))
            .Child("shreds", out var shreds, c => c.With(Burst("fx/debris", 18, 2f, 6f, 0.5f, 1f, 0.22f, 0.12f,
                new Rgba(0.8f, 0.12f, 0.1f), new Rgba(0.5f, 0.05f, 0.05f, 0f), gravity: -10f, spin: 540)))
            .With(new Vent { shreds = shreds.GetComponent<ParticleEmitter>() });

        // The rule gets this item's own stickPress as its handle, so both are captured before it
        // is built. One puff emits 26 particles at once plus about 11 more over 0.12 s (90 a
        // second), which fits under the cap of 48. The hit zone runs from x = 0.3 to 1.6,
        // beginning just ahead of the mist's origin at 0.26, and starts inactive so that it
        // catches nothing until switched on.
        EntityBuilder.Create(scene, "cif", templates)
            .Sprite(new Sprite("items/cif", 0.5f, 0.66f), ItemOrder)
            .Body(0.6f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(0.26f, 0.46f, new Vector2(-0.06f, -0.08f)), friction: 0.5f)
            .Collider(ShapeDef.Box(0.36f, 0.12f, new Vector2(0.04f, 0.2f)), friction: 0.5f)
            .With<SoundSource>(out var pump)
            .With<stickPress>(out var handle)
            .With(new Cif { handle = handle, aSource = Voice(pump, "spray_puff") })
            .Child("mist", c => c.At(0.26f, 0.2f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = EffectOrder, PlayOnEnable = false, Burst = 26, Duration = 0.12f,
                RatePerSecond = 90, MaxParticles = 48, LifetimeMin = 0.5f, LifetimeMax = 0.8f, SpeedMin = 3.5f, SpeedMax = 7f,
                Direction = 0f, Spread = 22f, Drag = 3f, StartSize = 0.18f, EndSize = 0.75f, RandomStartRotation = true,
                StartColor = new Rgba(0.85f, 0.95f, 1f, 0.85f), EndColor = new Rgba(0.8f, 0.9f, 1f, 0f),
            }))
            .Child("hitZone", c => c.At(0.95f, 0.2f).Collider(ShapeDef.Box(1.3f, 0.6f), trigger: true), active: false);
    }

    /// <summary>
    /// A fire: a ring of stones with crossed logs, and the flames above them as the burning zone.
    /// The bonfire is the campfire built bigger.
    /// </summary>
    private static void Fire(Scene scene, Entity templates, string name, int index, float size) =>
        EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite("items/campfire", 1.2f * size, 0.45f * size), ItemOrder)
            .Body(6f * size, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(1.1f * size, 0.26f * size, new Vector2(0, -0.06f * size)), friction: 0.8f)
            .Sound(GameSounds.Get("fire_flare"))
            .With(new stickPress())
            .With(new Vatra { vatraIndex = index })
            .Child("flames", c => c.At(0, 0.62f * size)
                .Collider(ShapeDef.Box(0.8f * size, 1f * size), trigger: true)
                .With(new ParticleEmitter
                {
                    Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = EffectOrder, Loop = true, Duration = 1f, RatePerSecond = 40 * size,
                    MaxParticles = (int)(48 * size), LifetimeMin = 0.35f, LifetimeMax = 0.75f, SpeedMin = 0.6f * size, SpeedMax = 1.7f * size,
                    Spread = 30f, Gravity = 1.6f, StartSize = 0.55f * size, EndSize = 0.12f * size, SpinMin = -60, SpinMax = 60,
                    StartColor = Rgba.White, EndColor = new Rgba(1f, 0.4f, 0.08f, 0f),
                }))
            .Child("sparks", c => c.At(0, 0.4f * size).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = EffectOrder + 1, Loop = true, Duration = 1f, RatePerSecond = 5 * size,
                MaxParticles = 12, LifetimeMin = 0.8f, LifetimeMax = 1.4f, SpeedMin = 1.2f, SpeedMax = 2.6f * size, Spread = 50f, Gravity = 0.5f,
                Drag = 0.5f, StartSize = 0.1f, EndSize = 0.02f, StartColor = new Rgba(1f, 0.9f, 0.4f), EndColor = new Rgba(1f, 0.3f, 0f, 0f),
            }));

    /// <summary>
    /// A cauldron: a heavy pot open at the top (bottom and two side walls), its brew in the colour
    /// of <paramref name="brew"/>, bubbling, and the brew's surface as the zone that takes a figure.
    /// </summary>
    private static void Cauldron(Scene scene, Entity templates, string name, int index, Rgba brew) =>
        EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite("items/cauldron", 1.6f, 1.2f), ItemOrder)
            .Body(30f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(1.2f, 0.2f, new Vector2(0, -0.48f)), friction: 0.7f)
            .Collider(ShapeDef.Box(0.16f, 0.95f, new Vector2(-0.7f, 0.0f)), friction: 0.7f)
            .Collider(ShapeDef.Box(0.16f, 0.95f, new Vector2(0.7f, 0.0f)), friction: 0.7f)
            .Sound(GameSounds.Get("cauldron_splash"))
            .With(new stickPress())
            .Child("splash", out var splash, c => c.At(0, 0.4f).With(Burst("fx/droplet", 24, 2f, 4.5f, 0.5f, 0.9f, 0.16f, 0.08f,
                brew, brew.WithAlpha(0f), gravity: -9f)))
            .With(new Kazan { kazanIndex = index, splash = splash.GetComponent<ParticleEmitter>() })
            .Child("brew", c => c.At(0, 0.3f).Sprite(new Sprite("items/cauldron_brew", 1.42f, 0.24f), ItemOrder + 1, color: brew)
                .Collider(ShapeDef.Box(1.2f, 0.5f, new Vector2(0, -0.12f)), trigger: true))
            .Child("bubbles", c => c.At(0, 0.34f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/bubble", 1, 1), SortingOrder = ItemOrder + 2, Loop = true, Duration = 1f, RatePerSecond = 5,
                MaxParticles = 10, LifetimeMin = 0.6f, LifetimeMax = 1.2f, SpeedMin = 0.2f, SpeedMax = 0.6f, Spread = 60f, Gravity = 0.3f,
                StartSize = 0.1f, EndSize = 0.24f, StartColor = brew, EndColor = brew.WithAlpha(0f),
            }));

    /// <summary>
    /// Gives a clip to a source that was added to its entity without one, and does it as an
    /// expression, so it can sit inside a rule's initializer. The lava bucket and the spray bottle
    /// use it because their rules need the source itself.
    /// </summary>
    private static SoundSource Voice(SoundSource source, string clip)
    {
        source.Clip = GameSounds.Get(clip);
        // The same instance comes back, so the rule's aSource and the component on the entity are
        // one object, and later changes to either show in both.
        return source;
    }

    /// <summary>A one-shot burst that waits for its item to play it.</summary>
    private static ParticleEmitter Burst(string art, int count, float speedMin, float speedMax, float lifeMin, float lifeMax,
        float startSize, float endSize, Rgba start, Rgba end, float gravity = 0f, float spin = 0f) => new()
    {
        Sprite = new Sprite(art, 1, 1), SortingOrder = EffectOrder, PlayOnEnable = false, Burst = count, Duration = 0, MaxParticles = count,
        LifetimeMin = lifeMin, LifetimeMax = lifeMax, SpeedMin = speedMin, SpeedMax = speedMax, Spread = 360f, Gravity = gravity,
        Drag = 0.6f, StartSize = startSize, EndSize = endSize, SpinMin = -spin, SpinMax = spin, RandomStartRotation = true,
        StartColor = start, EndColor = end,
    };
}
