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

/// <summary>
/// The cutting and pulling machines: the saw, the crusher, the washing machine, the magnet and
/// the three laser gates. Each template is one paragraph; the sound devices, the scanners, the
/// car and the flamethrower are built next to them by their own files.
/// </summary>
public static class MachineTemplates
{
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>Draw order of glows and beams: over the figures.</summary>
    public const int GlowOrder = 30;

    /// <summary>Height of the laser beam above a gate's centre, in world units.</summary>
    public const float BeamHeight = 0.23f;
    /// <summary>Width of the beam's trigger: the posts' outer faces are 3 apart, the foot 3.08.</summary>
    public const float BeamReach = 3.3f;
    /// <summary>The magnet's mass, in kilograms: its floor friction (0.7 of its weight) holds against a whole figure's pull.</summary>
    public const float MagnetMass = 120f;

    public static readonly Rgba RedBeam = new(1f, 0.23f, 0.19f);
    public static readonly Rgba GreenBeam = new(0.22f, 0.95f, 0.37f);
    public static readonly Rgba BlueBeam = new(0.25f, 0.66f, 1f);

    public static void Build(Scene scene, display d, Entity templates)
    {
        var cries = new List<SoundClip> { GameSounds.Get("cry1"), GameSounds.Get("cry2") };

        // The saw: a bench with a blade spinning out of its top; only the blade cuts.
        EntityBuilder.Create(scene, "cirkular", templates)
            .Sprite(new Sprite("items/saw_base", 1.6f, 0.8f), ItemOrder)
            .Body(25f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(1.56f, 0.7f, new Vector2(0, -0.03f)), friction: 0.8f)
            .With(new stickPress())
            .Child("blade", c => Cutter(c.At(0, 0.4f), cries, d)
                .Sprite(new Sprite("items/saw_blade", 1.1f, 1.1f), ItemOrder - 1)
                .Collider(ShapeDef.Circle(0.52f), friction: 0.3f)
                .With(new Tween().Add(new TweenClip("spin", true, TweenTrack.Rotation(0, -360, 0.25f))))
                .With(new TweenOnStart { clip = "spin" }));

        // The crusher: two spiked rollers side by side on a frame, turning into the gap between them.
        EntityBuilder.Create(scene, "drobilica", templates)
            .Sprite(new Sprite("items/crusher_frame", 3f, 1.4f), ItemOrder)
            .Body(60f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(2.92f, 0.28f, new Vector2(0, -0.52f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.26f, 1.14f, new Vector2(-1.29f, -0.05f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.26f, 1.14f, new Vector2(1.29f, -0.05f)), friction: 0.8f)
            .With(new stickPress())
            .Child("drobilica1", c => Roller(c.At(-0.57f, 0.2f), cries, d))
            .Child("drobilica2", c => Roller(c.At(0.57f, 0.2f), cries, d));

        // The washing machine: its cabinet shakes and its drum churns while a figure is inside.
        var washVoice = new SoundSource { Clip = GameSounds.Get("wash_done") };
        EntityBuilder.Create(scene, "wash", templates)
            .Body(40f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(1.46f, 1.66f), friction: 0.7f)
            .With(new stickPress())
            .With(washVoice)
            .With(new wash { aSource = washVoice, clipDeath = cries })
            .Child("shell", c => c
                .Sprite(new Sprite("items/wash", 1.5f, 1.7f), ItemOrder)
                .With(new Tween().Add(new TweenClip(WashDrum.Shake, true,
                    TweenTrack.Offset(new Vector2(-0.025f, 0), new Vector2(0.025f, 0.01f), 0.09f, TweenEase.PingPong))))
                .Child("drum", out var drum, k => k.At(0, -0.15f)
                    .Sprite(new Sprite("items/wash_drum", 0.8f, 0.8f), ItemOrder + 1)
                    .Sound(GameSounds.Get("wash_churn"), 0.7f)
                    .With(new Tween().Add(new TweenClip(WashDrum.Spin, true, TweenTrack.Rotation(0, -360, 0.6f)))))
                .With(new WashDrum { drum = drum }));

        // The magnet: a horseshoe that hums, with a faint ring closing in on it to show its reach.
        // It pulls its catch and nothing pulls it back, so it is a heavy block: what it pulls onto
        // itself (a whole figure takes about 650 N) cannot shove it off along the floor.
        var reach = new magnet();
        EntityBuilder.Create(scene, "magnet", templates)
            .Sprite(new Sprite("items/magnet", 1.1f, 1.2f), ItemOrder)
            .Body(MagnetMass, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(1.0f, 1.1f), friction: 0.7f)
            .With(new stickPress())
            .With(reach)
            .Sound(GameSounds.Get("magnet_hum"), 0.3f)
            .With(new KeepPlaying())
            .Child("field", c => c
                .Sprite(new Sprite("fx/magnet_field", 2f * reach.radius, 2f * reach.radius), ItemOrder - 2, color: new Rgba(0.56f, 0.83f, 1f, 0.6f))
                .With(new Tween().Add(new TweenClip("pull", true,
                    TweenTrack.Scale(1f, 0.15f, 1.2f, TweenEase.EaseInOut),
                    TweenTrack.Alpha(0f, 1f, 0.3f),
                    TweenTrack.Alpha(1f, 0f, 0.9f, delay: 0.3f))))
                .With(new TweenOnStart { clip = "pull" }));

        // Three laser gates: a beam between two posts. Red tears a figure apart, green drops it
        // limp, blue takes it apart at the joints.
        var laserCry = new SoundSource();
        var laserHum = new SoundSource { Clip = GameSounds.Get("laser"), Volume = 0.8f };
        LaserGate(scene, templates, "Laser", "items/laser_red", RedBeam, g => g
            .With(laserCry)
            .With(laserHum)
            .With(new Laser { aSource = laserCry, aSource2 = laserHum }));
        LaserGate(scene, templates, "Laser2", "items/laser_green", GreenBeam, g => g
            .Sound(GameSounds.Get("laser"), 0.8f)
            .With(new Laser2 { laserIndex = Laser2.Kill }));
        LaserGate(scene, templates, "Laser3", "items/laser_blue", BlueBeam, g => g
            .Sound(GameSounds.Get("laser"), 0.8f)
            .With(new Laser2 { laserIndex = Laser2.Dismember }));

        SoundDeviceTemplates.Build(scene, d, templates);
        FlamethrowerTemplates.Build(scene, templates);
    }

    /// <summary>The cutting edge of a saw or a roller: its rule and its two voices (cry, grind).</summary>
    private static EntityBuilder Cutter(EntityBuilder b, List<SoundClip> cries, display d)
    {
        var cry = new SoundSource();
        var grind = new SoundSource { Volume = 0.8f };
        return b.With(cry).With(grind).With(new cirkular
        {
            aSource = cry, aSource2 = grind, clip = cries, clipBlood = GameSounds.Get("saw_grind"), blood = d.krvObject,
        });
    }

    private static EntityBuilder Roller(EntityBuilder b, List<SoundClip> cries, display d) =>
        Cutter(b, cries, d)
            .Sprite(new Sprite("items/crusher_roller", 1.2f, 1.2f), ItemOrder + 1)
            .Collider(ShapeDef.Circle(0.56f), friction: 0.9f);

    /// <summary>
    /// A gate of two posts on a foot with a flickering beam between them at <see cref="BeamHeight"/>;
    /// the beam is the trigger the rule listens on. It reaches a little past the posts, so a figure
    /// that comes at the gate from the side meets the beam before a post can shove the gate along.
    /// </summary>
    private static void LaserGate(Scene scene, Entity templates, string name, string art, Rgba beam, Action<EntityBuilder> rule)
    {
        var gate = EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite(art, 3.2f, 1.7f), ItemOrder)
            .Body(12f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(3.08f, 0.18f, new Vector2(0, -0.72f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.3f, 1.44f, new Vector2(-1.35f, 0.05f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.3f, 1.44f, new Vector2(1.35f, 0.05f)), friction: 0.8f)
            .Collider(ShapeDef.Box(BeamReach, 0.14f, new Vector2(0, BeamHeight)), trigger: true)
            .With(new stickPress())
            .Child("beam", c => c.At(0, BeamHeight)
                .Sprite(new Sprite("fx/laser_beam", 2.4f, 0.3f), GlowOrder, color: beam)
                .With(new Tween().Add(new TweenClip("flicker", true, TweenTrack.Alpha(1f, 0.55f, 0.14f, TweenEase.PingPong))))
                .With(new TweenOnStart { clip = "flicker" }));
        rule(gate);
    }
}
