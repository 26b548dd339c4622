/*
 * Assembles the playground machines as template entities under one parent, each from a chain of
 * sprites, a body, colliders and a behaviour component. Solid colliders carry or stop other
 * bodies, while trigger colliders only mark the zone where a machine can notice them. Anything a
 * behaviour holds on to, such as the teleporter's flash, the cannon's smoke or a sound source, is
 * created before it so that the reference can be handed over. The cannon also takes d.explosion,
 * which ExplosiveTemplates.Build assigns, so that method has to run before Build here.
 */
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Effects;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The playground machines: springboard, trampoline, conveyor, carousel, teleporter, net, hoop with
/// its ball, and the human cannon. Each template is one paragraph. Machines that stand on a frame
/// keep upright (frozen rotation); the boards and the belt can be tipped and turned. The net's
/// posts are drawn, not solid, so a figure thrown at it from the side flies in and is caught. Sizes are in
/// world units, figures being about three units tall.
/// </summary>
public static class ContraptionTemplates
{
    /// <summary>
    /// Base draw order, 8 through ItemOrder. Parts of a machine are layered by small offsets from
    /// it, from Order - 1 for a glow behind its frame up to Order + 4 for the cannon's smoke.
    /// </summary>
    private const int Order = ExplosiveTemplates.ItemOrder;

    /// <summary>
    /// Adds the machines to templates and stores the trampoline's two pictures in d. The statements
    /// depend on order in three places: the picture array comes before the trampoline, the flash
    /// before the teleporter and the smoke before the cannon.
    /// </summary>
    public static void Build(Scene scene, display d, Entity templates)
    {
        // Index 0 is the resting picture, index 1 the pressed one. Both have the same size, so
        // swapping them neither shifts nor rescales the trampoline, and the template below starts
        // on index 0.
        d.skakaonica = new[] { new Sprite("items/trampoline", 2.4f, 0.9f), new Sprite("items/trampoline_pressed", 2.4f, 0.9f) };

        // The plate rests at (0, -0.8) on a spring squeezed to 0.3; the spring stands on the base
        // and reaches the plate's underside in every pose of the jump.
        EntityBuilder.Create(scene, "springboard", templates)
            .Body(30f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(1.5f, 0.88f, new Vector2(0, -1.16f)), friction: 0.8f)
            .Collider(ShapeDef.Box(1.4f, 0.42f, new Vector2(0, -0.51f)), trigger: true)
            .Sound(GameSounds.Get("spring"), 0.7f)
            .With(new stickPress())
            .With(new Skakaonica())
            .Child("spring", c => c.At(0, -1.416f).Scaled(Skakaonica.RestSpring.X, Skakaonica.RestSpring.Y)
                .Sprite(new Sprite("items/skakaonica_spring", 1f, 1.786f, pivotY: 0f), Order - 1))
            .Child("plate", c => c.At(Skakaonica.RestPlate).Sprite(new Sprite("items/skakaonica_plate", 1.6f, 0.16f), Order + 1))
            .Child("base", c => c.At(0, -1.45f).Sprite(new Sprite("items/skakaonica_base", 1.7f, 0.34f), Order));

        // The solid box spans y -0.45 to 0.21 and the trigger 0.21 to 0.51, so the trigger begins
        // exactly where the solid top ends and a body resting on the mat lies inside it. Move or
        // resize both together, or a gap opens between them.
        EntityBuilder.Create(scene, "trampoline", templates)
            .Sprite(d.skakaonica[0], Order)
            .Body(25f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(2.3f, 0.66f, new Vector2(0, -0.12f)), friction: 0.7f, restitution: 0.2f)
            .Collider(ShapeDef.Box(2.1f, 0.3f, new Vector2(0, 0.36f)), trigger: true)
            .Sound(GameSounds.Get("boing"), 0.8f)
            .With(new stickPress())
            .With(new skakaonica());

        // The trigger is 1.1 high around a belt 0.5 high, so it reaches 0.3 beyond the surface
        // above and below and still covers what lies on the belt when it is turned over. The low
        // friction of 0.1 gives the solid box itself little grip.
        var belt = EntityBuilder.Create(scene, "conveyor", templates)
            .Sprite(new Sprite("items/traka", 4f, 0.6f), Order)
            .Body(40f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(3.9f, 0.5f), friction: 0.1f)
            .Collider(ShapeDef.Box(3.9f, 1.1f), trigger: true)
            .With(new stickPress())
            .With(new traka());
        // Four rollers, one unit apart and centred on the belt. Each turn runs from 0 to -360
        // degrees in 0.8 seconds and ends at the angle it began with, so the loop restarts without
        // a visible jump.
        foreach (float x in new[] { -1.5f, -0.5f, 0.5f, 1.5f })
            belt.Child("roller", c => c.At(x, 0.02f).Sprite(new Sprite("items/traka_roller", 0.4f, 0.4f), Order + 1)
                .With(new Tween().Add(new TweenClip("turn", loop: true, TweenTrack.Rotation(0, -360, 0.8f))))
                .With(new TweenOnStart { clip = "turn" }));

        // Base, pole and roof are separate solids that overlap: the pole spans y -0.9 to 0.9, the
        // base ends at -0.84 and the roof starts at 0.74, which leaves no slit to get caught in.
        // The seats are only a picture, shifted up to 0.3 sideways to suggest turning, so their
        // movement pushes nothing.
        EntityBuilder.Create(scene, "carousel", templates)
            .Sprite(new Sprite("items/vrteska", 3f, 2.6f), Order)
            .Body(60f, freezeRotation: true)
            .Collider(ShapeDef.Box(2.88f, 0.46f, new Vector2(0, -1.07f)), friction: 0.7f)
            .Collider(ShapeDef.Box(0.24f, 1.8f))
            .Collider(ShapeDef.Polygon(new(-1.42f, 0.74f), new(1.42f, 0.74f), new(0, 1.26f)))
            .With<SoundSource>(out var carouselVoice)
            .With(new stickPress())
            .With(new vrteska { aSource = carouselVoice, clip = GameSounds.Get("knock") })
            .Child("seats", c => c.At(0, -0.11f).Sprite(new Sprite("items/vrteska_seats", 2.8f, 1.5f), Order + 1)
                .With(new Tween().Add(new TweenClip("turn", loop: true, TweenTrack.Offset(new(-0.3f, 0), new(0.3f, 0), 2.4f, TweenEase.Pulse))))
                .With(new TweenOnStart { clip = "turn" }));

        // Kept inactive as a pattern for the teleporter. The burst equals MaxParticles at 28, so
        // none is dropped, and the longest spark lives 0.9 seconds, within the effect's lifetime
        // of 1.2; raise that lifetime too if the sparks are to last longer.
        var flash = EntityBuilder.Create(scene, "teleportFlash", templates, active: false)
            .With(new BlastEffect { lifetime = 1.2f })
            .With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/sparkle", 1, 1), SortingOrder = ExplosiveTemplates.EffectOrder, Burst = 28, Duration = 0, MaxParticles = 28,
                LifetimeMin = 0.4f, LifetimeMax = 0.9f, SpeedMin = 1.5f, SpeedMax = 5f, Spread = 360f, Drag = 2.5f, Gravity = 1f,
                StartSize = 0.45f, EndSize = 0.05f, SpinMin = -180, SpinMax = 180, RandomStartRotation = true,
                StartColor = Rgba.White, EndColor = new Rgba(0.55f, 0.4f, 1f, 0f),
            })
            .Entity;
        // Only the low base is solid. The trigger starts at y -1.1, just under the base's top at
        // -1.06, so whatever stands on the base is already inside it.
        EntityBuilder.Create(scene, "teleporter", templates)
            .Sprite(new Sprite("items/teleporter", 1.8f, 2.8f), Order)
            .Body(40f, freezeRotation: true)
            .Collider(ShapeDef.Box(1.76f, 0.3f, new Vector2(0, -1.21f)), friction: 0.7f)
            .Collider(ShapeDef.Box(1.3f, 2.2f), trigger: true)
            .Sound(GameSounds.Get("teleport"), 0.8f)
            .With(new stickPress())
            .With(new Teleporter { flash = flash })
            .Child("glow", c => c.At(0, 0.05f).Sprite(new Sprite("items/teleporter_glow", 1.4f, 2.3f), Order - 1)
                .With(new Tween().Add(new TweenClip("glow", loop: true, TweenTrack.Alpha(1f, 0.35f, 1.2f, TweenEase.Pulse))))
                .With(new TweenOnStart { clip = "glow" }));

        // The foot is the one solid part. The catching trigger is 2.2 wide against a picture of
        // 2.6, so a body has to come 0.2 past the drawn edge before it touches the trigger.
        EntityBuilder.Create(scene, "net", templates)
            .Sprite(new Sprite("items/mreza", 2.6f, 3.2f), Order + 2)
            .Body(35f, freezeRotation: true)
            .Collider(ShapeDef.Box(2.6f, 0.18f, new Vector2(0, -1.49f)), friction: 0.7f)
            .Collider(ShapeDef.Box(2.2f, 2.8f, new Vector2(0, 0.02f)), trigger: true)
            .With(new stickPress())
            .With(new Mreza());

        // The rim is a small circle at x -0.8 and the backboard's face is at x 0.22, leaving an
        // opening of about 0.97 for a ball 0.48 across. The trigger lies just below the rim, from
        // y 1.045 to 1.195, so a ball meets it in the opening and not on top of the rim. The net
        // picture hangs from its top edge, so stretching pulls it downwards, and its clip has no
        // TweenOnStart and waits to be played by name.
        EntityBuilder.Create(scene, "hoop", templates)
            .Sprite(new Sprite("items/obruc", 1.8f, 4.5f), Order)
            .Body(40f, freezeRotation: true)
            .Collider(ShapeDef.Box(1.16f, 0.26f, new Vector2(0.28f, -2.08f)), friction: 0.7f)
            .Collider(ShapeDef.Box(0.16f, 3.86f, new Vector2(0.42f, -0.08f)))
            .Collider(ShapeDef.Box(0.2f, 1.3f, new Vector2(0.32f, 1.5f)), restitution: 0.4f)
            .Collider(ShapeDef.Circle(0.05f, new Vector2(-0.8f, 1.25f)), restitution: 0.4f)
            .Collider(ShapeDef.Box(0.8f, 0.15f, new Vector2(-0.3f, 1.12f)), trigger: true)
            .Sound(GameSounds.Get("net_swish"), 0.8f)
            .With(new stickPress())
            .With(new Obruc())
            .Child("net", c => c.At(-0.3f, 1.25f).Sprite(new Sprite("items/obruc_net", 0.9f, 0.7f, pivotY: 1f), Order + 1)
                .With(new Tween().Add(new TweenClip(Obruc.NetTrigger,
                    TweenTrack.Scale(new Vector2(1f, 1f), new Vector2(0.82f, 1.4f), 0.45f, TweenEase.Pulse),
                    TweenTrack.Rotation(0, 8, 0.3f, TweenEase.Pulse, delay: 0.15f)))));

        // Drawn at Order + 3, in front of the hoop and its net. The collider's radius of 0.24 sits
        // just inside the 0.5 picture.
        EntityBuilder.Create(scene, "basketBall", templates)
            .Sprite(new Sprite("items/basketBall", 0.5f, 0.5f), Order + 3)
            .Body(0.6f, angularDamping: 0.1f)
            .Collider(ShapeDef.Circle(0.24f), friction: 0.6f, restitution: 0.75f)
            .With(new stickPress());

        // The cannon's smoke: the smoking barrel's puff, in powder grey.
        var smoke = EntityBuilder.Create(scene, "topDim", templates, active: false)
            .Sprite(new Sprite("fx/smoke", 1, 1), Order + 4, color: new Rgba(0.8f, 0.8f, 0.8f, 0.85f))
            .With(new Tween().Add(new TweenClip("start",
                TweenTrack.Alpha(0f, 1f, 0.2f),
                TweenTrack.Alpha(1f, 0f, 0.8f, TweenEase.Linear, delay: 1.1f))))
            .With(new TweenOnStart())
            .With(new bureDim())
            .Entity;
        // The barrel's box is tilted by -11 degrees to follow the picture, while the frozen body
        // stays level. d.explosion is read at this moment, so assigning another one to d later
        // does not reach this template.
        EntityBuilder.Create(scene, "cannon", templates)
            .Sprite(new Sprite("items/top", 2.2f, 1.6f), Order)
            .Body(60f, freezeRotation: true)
            .Collider(ShapeDef.Box(1.9f, 0.62f, new Vector2(0.06f, -0.43f)), friction: 0.8f)
            .Collider(ShapeDef.Box(1.76f, 0.46f, new Vector2(-0.02f, 0.21f), angle: -11f))
            .With<SoundSource>(out var cannonVoice)
            .With(new stickPress())
            .With(new top
            {
                aSource = cannonVoice, clip = GameSounds.Get("cannon_boom"), loadClip = GameSounds.Get("cannon_load"),
                clipDeath = new() { GameSounds.Get("cry1"), GameSounds.Get("cry2") },
                dim = smoke, explosion = d.explosion,
            });
    }
}
