/*
 * Builds the creature templates under one parent and sets the collision layers that decide what
 * they can touch. A walker's or robot's solid body ignores figures, while a child named "sense"
 * carries a larger trigger on SenseLayer that meets figures alone. Moving parts such as a tween or
 * an emitter are made as children first and then passed to the behaviour component. Sound sources
 * are connected last: Voice finds a finished template by name, while Critter connects its own and
 * returns the entity for d.bugs.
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
/// The creatures: the alien, the robot, the flying robot, the alien ship, the bush and the three
/// critters it lets out. Walkers and flyers keep upright; each bites through a trigger a little
/// larger than its body. Creatures live on their own layer, the bush on the next.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>
    /// Same order as the other items. The creatures' emitters are placed one step behind or in
    /// front of it.
    /// </summary>
    public const int CreatureOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>
    /// Layer of the creatures' biting triggers. The creatures' bodies pass through figures (a
    /// walker that sets its own speed would otherwise shove a whole row of them across the room);
    /// only these triggers meet them.
    /// </summary>
    public const int SenseLayer = 11;

    /// <summary>
    /// Changes the scene's physics as well as adding templates: the layer rules set here hold for
    /// everything on those layers, not just for these creatures. It also fills d.bugs with the
    /// three critters.
    /// </summary>
    public static void Build(Scene scene, display d, Entity templates)
    {
        // The figures' layer, used twice below: once to keep creature bodies off it and once as
        // the only layer the biting triggers may meet.
        const int figures = Ragbox.Game.Content.Figures.FigureTemplates.FigureLayer;
        // Concerns the critter layer only. The bush is on Alien.BushLayer, so this rule does not
        // make it pass through figures. The loop after it covers layers 0 to 31 and includes
        // SenseLayer itself, so two creatures' triggers do not report each other.
        scene.Physics.IgnoreLayerCollision(Alien.CritterLayer, figures);
        // The biting triggers meet figures only: no reports of them brushing the floor every step.
        for (int layer = 0; layer < 32; layer++)
            if (layer != figures) scene.Physics.IgnoreLayerCollision(SenseLayer, layer);
        // The drawing sits on the child "look", so the waddle rocks the picture while the body and
        // its colliders stay upright. The trigger stands out 0.09 at each side and 0.06 above and
        // below; it must stay larger than the capsule to reach a figure first. "look" has to be
        // added before Alien, which receives its Tween.
        EntityBuilder.Create(scene, "alien", templates)
            .Layer(Alien.CritterLayer)
            .Body(3f, freezeRotation: true)
            .Collider(ShapeDef.Capsule(0.62f, 1.3f), friction: 0.2f)
            .Child("sense", c => c.Layer(SenseLayer).Collider(ShapeDef.Box(0.8f, 1.42f), trigger: true))
            .Sound(GameSounds.Get("alien_call"), 0.8f)
            .With(new stickPress())
            .Child("look", out var alienLook, c => c.Sprite(new Sprite("items/alien", 0.9f, 1.2f), CreatureOrder).With(Waddle(8f, 0.06f, 0.5f)))
            .With(new Alien { scale = 1f, animation = alienLook.GetComponent<Tween>() });
        // Must follow the chain above, since the lookup needs the template to exist under its
        // parent already.
        Voice(templates, "alien");

        // The picture is on the body itself, with no "look" child and no waddle. The trigger is
        // 0.08 wider at each side than the solid box and 0.06 taller at each end.
        EntityBuilder.Create(scene, "robot", templates)
            .Layer(Alien.CritterLayer)
            .Sprite(new Sprite("items/robot", 1f, 1.33f), CreatureOrder)
            .Body(6f, freezeRotation: true)
            .Collider(ShapeDef.Box(0.84f, 1.3f), friction: 0.2f)
            .Child("sense", c => c.Layer(SenseLayer).Collider(ShapeDef.Box(1.0f, 1.42f), trigger: true))
            .Sound(GameSounds.Get("robot_call"), 0.8f)
            .With(new stickPress())
            .With(new Robot());
        // The chain adds the sound source without keeping a reference to it, so it is linked here
        // by name.
        Voice(templates, "robot");

        // Heavy and strongly damped, so it loses speed soon after a push ends. The exhaust has
        // PlayOnEnable off and stays dark until started through the thruster reference. At 40
        // particles a second living at most 0.3 seconds, about 12 are alive at once, well under
        // the limit of 40.
        EntityBuilder.Create(scene, "flyRobot", templates)
            .Layer(Alien.CritterLayer)
            .Sprite(new Sprite("items/flyRobot", 1.2f, 1.05f), CreatureOrder)
            .Body(40f, linearDamping: 1.2f, freezeRotation: true)
            .Collider(ShapeDef.Box(1.0f, 0.72f, new Vector2(0, -0.05f)), friction: 0.3f)
            .Child("sense", c => c.Layer(SenseLayer).Collider(ShapeDef.Box(1.2f, 1.0f), trigger: true))
            .Sound(GameSounds.Get("flyrobot_call"), 0.8f)
            .With(new stickPress())
            .Child("exhaust", out var exhaust, c => c.At(0, -0.55f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = CreatureOrder - 1, PlayOnEnable = false, Loop = true,
                Duration = 1f, RatePerSecond = 40, MaxParticles = 40, LifetimeMin = 0.15f, LifetimeMax = 0.3f, SpeedMin = 2f,
                SpeedMax = 4f, Direction = -90f, Spread = 25f, StartSize = 0.3f, EndSize = 0.05f,
                StartColor = new Rgba(0.6f, 0.85f, 1f), EndColor = new Rgba(1f, 0.5f, 0.1f, 0f),
            }))
            .With(new FlyRobot { thruster = exhaust.GetComponent<ParticleEmitter>() });
        // The name has to match the one given to Create exactly; a mismatch raises no error and
        // just leaves the source unlinked.
        Voice(templates, "flyRobot");

        // Two solids make up the shape, a flat hull and a round dome that overlap. This template
        // has no "sense" child, and its body is on the critter layer, so none of its colliders
        // meet figures. It has no sound source either, hence no Voice call after it.
        EntityBuilder.Create(scene, "alienBrod", templates)
            .Layer(Alien.CritterLayer)
            .Sprite(new Sprite("items/alienBrod", 3f, 1.5f), CreatureOrder)
            .Body(100f, linearDamping: 0.8f, freezeRotation: true)
            .Collider(ShapeDef.Box(2.8f, 0.6f, new Vector2(0, -0.22f)), friction: 0.2f)
            .Collider(ShapeDef.Circle(0.55f, new Vector2(0, 0.1f)), friction: 0.2f)
            .With(new stickPress())
            .With(new AlienBrod())
            .Child("glow", c => c.At(0, -0.5f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = CreatureOrder - 1, Loop = true, Duration = 1f, RatePerSecond = 30,
                MaxParticles = 30, LifetimeMin = 0.3f, LifetimeMax = 0.6f, SpeedMin = 1f, SpeedMax = 2.5f, Direction = -90f, Spread = 60f,
                StartSize = 0.25f, EndSize = 0.04f, StartColor = new Rgba(0.5f, 1f, 0.6f), EndColor = new Rgba(0.2f, 0.8f, 1f, 0f),
            }));

        // The bush's critters: small walkers of the alien kind. The first "bug1" separates the layers.
        d.bugs = new[]
        {
            Critter(scene, templates, "bug1", "items/bug1", voiced: true),
            Critter(scene, templates, "bug2", "items/bug2", voiced: false),
            Critter(scene, templates, "bug3", "items/bug3", voiced: true),
        };

        // Rotation is not frozen, so the bush can be tipped over, though an angular damping of 2
        // slows its turning. The leaves are a single burst of 10, matching MaxParticles, and are
        // held back until played through puff.
        EntityBuilder.Create(scene, "grm", templates)
            .Layer(Alien.BushLayer)
            .Sprite(new Sprite("items/grm", 2f, 1.4f), CreatureOrder)
            .Body(8f, angularDamping: 2f)
            .Collider(ShapeDef.Box(1.8f, 1.0f, new Vector2(0, -0.15f)), friction: 0.8f)
            .Sound(GameSounds.Get("bush_rustle"), 0.7f)
            .With(new stickPress())
            .Child("leaves", out var leaves, c => c.At(0, 0.3f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/debris", 1, 1), SortingOrder = CreatureOrder + 1, PlayOnEnable = false, Burst = 10, Duration = 0,
                MaxParticles = 10, LifetimeMin = 0.6f, LifetimeMax = 1.1f, SpeedMin = 1.5f, SpeedMax = 3.5f, Spread = 140f, Gravity = -6f,
                StartSize = 0.18f, EndSize = 0.12f, SpinMin = -300, SpinMax = 300, RandomStartRotation = true,
                StartColor = new Rgba(0.4f, 0.85f, 0.25f), EndColor = new Rgba(0.3f, 0.6f, 0.1f, 0f),
            }))
            .With(new Grm { puff = leaves.GetComponent<ParticleEmitter>() });
        // Here it is the Grm branch of Voice that takes the source.
        Voice(templates, "grm");
    }

    /// <summary>
    /// Builds one small walker and returns its entity. The three critters differ only in name,
    /// picture and whether they are given a chirp; an unvoiced one passes null as its clip.
    /// </summary>
    private static Entity Critter(Scene scene, Entity templates, string name, string art, bool voiced)
    {
        // The builder is kept in a variable because the finished entity is needed again below. The
        // proportions follow the alien's: a trigger 0.07 wider at each side and 0.05 taller at
        // each end than the body, and a quicker, smaller waddle of 6 degrees.
        var b = EntityBuilder.Create(scene, name, templates)
            .Layer(Alien.CritterLayer)
            .Body(0.4f, freezeRotation: true)
            .Collider(ShapeDef.Box(0.42f, 0.26f), friction: 0.2f)
            .Child("sense", c => c.Layer(SenseLayer).Collider(ShapeDef.Box(0.56f, 0.36f), trigger: true))
            .Sound(voiced ? GameSounds.Get("bug_chirp") : null, 0.5f)
            .With(new stickPress())
            .Child("look", out var look, c => c.Sprite(new Sprite(art, 0.6f, 0.4f), CreatureOrder).With(Waddle(6f, 0.03f, 0.25f)));
        // A separate statement, since the sound source is read back from b.Entity, which cannot be
        // named inside the chain that first assigns b. This sets aSource directly, so the critters
        // need no Voice call.
        b.With(new Alien { scale = 1f, animation = look.GetComponent<Tween>(), aSource = b.Entity.GetComponent<SoundSource>() });
        return b.Entity;
    }

    /// <summary>"walk" rocks the drawing from foot to foot and bobs it, looping; "stay" settles it with a small squash.</summary>
    private static Tween Waddle(float degrees, float bob, float period) => new Tween()
        .Add(new TweenClip("walk", true,
            TweenTrack.Rotation(-degrees, degrees, period, TweenEase.PingPong),
            TweenTrack.Offset(Vector2.Zero, new Vector2(0, bob), period / 2, TweenEase.Pulse),
            TweenTrack.Offset(Vector2.Zero, new Vector2(0, bob), period / 2, TweenEase.Pulse, delay: period / 2)))
        .Add(new TweenClip("stay",
            TweenTrack.Scale(new Vector2(1.08f, 0.92f), Vector2.One, 0.25f, TweenEase.EaseOut)));

    /// <summary>The creature's own sound source is its call.</summary>
    private static void Voice(Entity templates, string name)
    {
        // Searches by name under the parent the templates were created with.
        var e = templates.FindChild(name);
        // An unknown name is passed over silently, so after renaming a template check that its
        // Voice call was renamed too.
        if (e == null) return;
        var voice = e.GetComponent<SoundSource>();
        // Each behaviour is tested on its own, and an entity with neither is left unchanged. If
        // the template has no sound source, voice is null and that null is what gets assigned.
        if (e.GetComponent<Walker>() is { } w) w.aSource = voice;
        if (e.GetComponent<Grm>() is { } g) g.aSource = voice;
    }
}
