using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>The loudspeaker, the megaphone, the stethoscope, the scanner belt, the security gate and the car.</summary>
public static class SoundDeviceTemplates
{
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>Where a scanner's arch stands along its belt, from the belt's centre.</summary>
    public const float ArchX = -0.8f;
    /// <summary>Top of the scanner belt above the scanner's centre.</summary>
    public const float BeltTop = 0.27f;

    public static void Build(Scene scene, display d, Entity templates)
    {
        var rest = new Sprite("items/zvucnik_0", 1f, 1.5f);
        d.zvucnik = new[] { rest, new Sprite("items/zvucnik_1", 1f, 1.5f) };

        // The loudspeaker: plays its beat and thumps its cones on it.
        EntityBuilder.Create(scene, "zvucnik", templates)
            .Sprite(rest, ItemOrder)
            .Body(12f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(0.96f, 1.46f), friction: 0.7f)
            .With(new stickPress())
            .With(new zvucnik { musicOn = true })
            .Sound(GameSounds.Get("speaker_beat"), 0.5f)
            .With(new KeepPlaying());

        // The megaphone: whoever stands in front of its mouth is blared at.
        EntityBuilder.Create(scene, "Megafon", templates)
            .Sprite(new Sprite("items/megafon", 1.3f, 0.7f), ItemOrder)
            .Body(1.5f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.92f, 0.56f, new Vector2(0.15f, 0)), friction: 0.6f)
            .Collider(ShapeDef.Box(0.3f, 0.24f, new Vector2(-0.47f, 0.01f)), friction: 0.6f)
            .Collider(ShapeDef.Box(0.5f, 0.72f, new Vector2(0.85f, 0)), trigger: true)
            .With(new stickPress())
            .Sound(GameSounds.Get("megaphone"), 0.9f)
            .With(new Megafon());

        // The stethoscope's chest piece: made by the stethoscope, never spawned by itself.
        var chestPiece = EntityBuilder.Create(scene, "stetoskop2", templates, active: false)
            .Sprite(new Sprite("items/stetoskop2", 0.5f, 0.5f), ItemOrder)
            .Body(0.4f, angularDamping: 0.4f)
            .Collider(ShapeDef.Circle(0.22f, new Vector2(0, -0.05f)), friction: 0.7f)
            .With(new stickPress())
            .Sound(GameSounds.Get("heartbeat"), 0.9f)
            .With(new Heartbeat())
            .Entity;
        EntityBuilder.Create(scene, "Stetoskop", templates)
            .Sprite(new Sprite("items/stetoskop", 0.8f, 0.9f), ItemOrder)
            .Body(0.6f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(0.7f, 0.8f), friction: 0.7f)
            .With(new stickPress())
            .With(new Stetoskop { stetoskop2 = chestPiece, c1 = new Rgba(0.14f, 0.15f, 0.18f) });

        // The scanner: a belt running left through a scanning arch; the sparks fly when it tears.
        var scanCry = new SoundSource();
        var scanHum = new SoundSource { Clip = GameSounds.Get("scanner"), Volume = 0.8f };
        EntityBuilder.Create(scene, "Skener", templates)
            .Sprite(new Sprite("items/skener_belt", 5f, 0.7f), ItemOrder)
            .Body(80f, angularDamping: 0.8f)
            .Collider(ShapeDef.Box(4.9f, 0.6f, new Vector2(0, -0.03f)), friction: 0.9f)
            .Collider(ShapeDef.Box(1f, 2.2f, new Vector2(ArchX, BeltTop + 1.15f)), trigger: true)
            .With(new stickPress())
            .With(scanCry)
            .With(scanHum)
            .Child("treads", c => c.At(0, 0.22f)
                .Sprite(new Sprite("items/skener_treads", 4.8f, 0.16f), ItemOrder + 1)
                .With(new Tween().Add(new TweenClip("run", true, TweenTrack.Offset(Vector2.Zero, new Vector2(-0.2f, 0), 0.1f))))
                .With(new TweenOnStart { clip = "run" }))
            .Child("arch", c => c.At(ArchX, BeltTop + 1.4f)
                .Sprite(new Sprite("items/skener_arch", 1.6f, 2.8f), ItemOrder - 1)
                .Child("scanLine", k => k
                    .Sprite(new Sprite("fx/scan_line", 1.04f, 0.14f), MachineTemplates.GlowOrder, color: new Rgba(1f, 1f, 1f, 0.85f))
                    .With(new Tween().Add(new TweenClip("sweep", true,
                        TweenTrack.Offset(new Vector2(0, 0.9f), new Vector2(0, -1.2f), 1.4f, TweenEase.Pulse))))
                    .With(new TweenOnStart { clip = "sweep" })))
            .Child("sparks", out var scanSparks, c => c.At(ArchX, BeltTop + 1.1f).With(Sparks()))
            .With(new Skener { sparks = scanSparks.GetComponent<ParticleEmitter>() });

        // The security gate: step through it and it fries you. Its posts and top bar are solid, and
        // the opening between them is lower than a figure, so its field takes in the whole frame and
        // a little beyond: whoever walks or is pushed into the gate is in the field before a post
        // or the bar can stop them or shove the gate along.
        EntityBuilder.Create(scene, "ScannerKiller", templates)
            .Sprite(new Sprite("items/scanner_gate", 1.7f, 3f), ItemOrder - 1)
            .Body(30f, angularDamping: 0.8f)
            .Collider(ShapeDef.Box(0.26f, 2.66f, new Vector2(-0.66f, -0.13f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.26f, 2.66f, new Vector2(0.66f, -0.13f)), friction: 0.8f)
            .Collider(ShapeDef.Box(1.66f, 0.38f, new Vector2(0, 1.27f)), friction: 0.8f)
            .Collider(ShapeDef.Box(1.86f, 3.1f, new Vector2(0, 0f)), trigger: true)
            .With(new stickPress())
            .Sound(volume: 0.9f)
            .Child("sparks", out var gateSparks, c => c.At(0, 0.2f).With(Sparks()))
            .With(new ScannerKiller { sparks = gateSparks.GetComponent<ParticleEmitter>() });

        // The car: heavy, rolling on two hinged wheels; it starts up and drives off to the right.
        EntityBuilder.Create(scene, "auto", templates)
            .Sprite(new Sprite("items/auto", 2.8f, 1.2f), ItemOrder + 1)
            .Body(2000f, linearDamping: CarDamping, angularDamping: 2f)
            .Collider(ShapeDef.Box(2.7f, 0.52f, new Vector2(0, -0.14f)), friction: 0.6f)
            .Collider(ShapeDef.Box(1.38f, 0.4f, new Vector2(0.13f, 0.32f)), friction: 0.6f)
            .With(new stickPress())
            .Sound(GameSounds.Get("car_engine"), 0.8f)
            .With(new PlayOnStart())
            .With(new auto { go = true })
            .Child("wheelL", c => Wheel(c.At(-0.85f, -0.42f)))
            .Child("wheelR", c => Wheel(c.At(0.85f, -0.42f)));
    }

    /// <summary>The car's linear damping: it runs out of push at about 5 units a second and stops within a few units.</summary>
    public const float CarDamping = 2.2f;

    private static void Wheel(EntityBuilder b)
    {
        var car = b.Entity.Parent!;
        b.Sprite(new Sprite("items/auto_wheel", 0.66f, 0.66f), ItemOrder + 2)
            .Body(80f, angularDamping: 0.8f)
            .Collider(ShapeDef.Circle(0.32f), friction: 1f)
            .With(new HingeJoint { ConnectedBody = car.GetComponent<RigidBody>() });
    }

    /// <summary>A burst of electric sparks, shown when a scanner tears a figure.</summary>
    private static ParticleEmitter Sparks() => new()
    {
        Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = MachineTemplates.GlowOrder + 1, PlayOnEnable = false,
        Burst = 26, Duration = 0, MaxParticles = 26, LifetimeMin = 0.2f, LifetimeMax = 0.5f, SpeedMin = 3f, SpeedMax = 8f,
        Spread = 360f, Gravity = -8f, Drag = 1.5f, StartSize = 0.18f, EndSize = 0.03f, SpinMin = -360, SpinMax = 360,
        RandomStartRotation = true, StartColor = new Rgba(0.85f, 0.95f, 1f), EndColor = new Rgba(0.3f, 0.6f, 1f, 0f),
    };
}
