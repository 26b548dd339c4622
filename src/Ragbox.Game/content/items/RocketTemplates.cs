/*
 * Builds the launchers, their projectiles and the breakable or heavy items as entities under the
 * shared templates parent. Build is one straight pass, and whatever a later item refers to is made
 * first: the launch flash and a missile before each battery, the shell before the mortar, the coin
 * before the three items that carry it. Most of these links are handed over as properties of the
 * item's rule component. The mortar's pictures and the plate's shards go out through the display
 * object instead, which also supplies the explosion the shell uses.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The rocket batteries and their missiles, the mortar and its shell, and the heavy items (the
/// plate with its three shards, the safe, the anvil) with the coins they drop. Each template is
/// one paragraph. A battery's missiles leave its rail up and to the left; grab it to turn the aim.
/// </summary>
public static class RocketTemplates
{
    /// <summary>
    /// Base layer that the pieces here are stacked on. In a battery the trail is one below it, the
    /// base and the exhaust on it, the mount and the missile one above and the rail two above, so a
    /// missile leaves from behind its rail. Keep the offsets when changing it.
    /// </summary>
    private const int Order = ExplosiveTemplates.ItemOrder;

    /// <summary>
    /// The mortar shell's mass, in kilograms. The mortar's one-step push sends a shell this heavy
    /// about 7.7 units out over a bare floor, so both bursts fall inside the view the mortar was
    /// spawned in (a 1 kg shell flew 12.3 units, past its edge).
    /// </summary>
    public const float ShellMass = 1.3f;

    /// <summary>
    /// d.explosion is read once, while the shell is being built, so it has to be set before this
    /// call; a value assigned later does not reach the shell template.
    /// </summary>
    public static void Build(Scene scene, display d, Entity templates)
    {
        // The rail's mouth as a missile leaves: a short flash, a tongue of fire and a puff of smoke.
        var launchFlash = EntityBuilder.Create(scene, "launchFlash", templates, active: false)
            .Child("flash", c => c.Sprite(new Sprite("fx/flash", 1.6f, 1.6f), ExplosiveTemplates.EffectOrder)
                .With(new Tween().Add(new TweenClip("start",
                    TweenTrack.Scale(0.4f, 1f, 0.08f, TweenEase.EaseOut),
                    TweenTrack.Alpha(1f, 0f, 0.2f, TweenEase.EaseOut, delay: 0.04f))))
                .With(new Ragbox.Game.Content.Feel.TweenOnStart()))
            .Child("fire", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = ExplosiveTemplates.EffectOrder - 1, Burst = 10, Duration = 0,
                MaxParticles = 10, LifetimeMin = 0.15f, LifetimeMax = 0.3f, SpeedMin = 1f, SpeedMax = 3f, Spread = 360f,
                StartSize = 0.5f, EndSize = 0.15f, StartColor = Rgba.White, EndColor = new Rgba(1f, 0.4f, 0.1f, 0f),
            }))
            .Child("smoke", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = ExplosiveTemplates.EffectOrder - 2, Burst = 8, Duration = 0,
                MaxParticles = 8, LifetimeMin = 0.7f, LifetimeMax = 1.2f, SpeedMin = 0.4f, SpeedMax = 1.2f, Spread = 360f,
                Gravity = 0.8f, Drag = 1.2f, StartSize = 0.5f, EndSize = 1.4f, RandomStartRotation = true,
                StartColor = new Rgba(0.8f, 0.78f, 0.74f, 0.8f), EndColor = new Rgba(0.85f, 0.85f, 0.85f, 0f),
            }))
            .Entity;

        // The number only picks names and art: kind 2 gives missile2 and raketniSistem2 with the
        // missile2 and raketni_rail2 pictures. Masses, shapes and rules are the same for all
        // three, and they share one launchFlash.
        for (int kind = 1; kind <= 3; kind++)
        {
            // The missile points along its own up axis, so the exhaust and trail sit below its
            // centre and blow at 270 degrees. Each cap leaves room for the steady flow: 60 flames
            // a second living at most 0.3 s is about 18 alive, and 25 puffs living at most 1.1 s
            // is about 28, both under 40.
            var missile = EntityBuilder.Create(scene, $"missile{kind}", templates, active: false)
                .Sprite(new Sprite($"items/missile{kind}", 0.31f, 1f), Order + 1)
                .Body(1.5f, angularDamping: 1f, continuous: true)
                .Collider(ShapeDef.Box(0.26f, 0.9f), friction: 0.4f)
                .Sound(volume: 0.9f)
                .With(new Missile())
                .Child("exhaust", c => c.At(0, -0.5f).With(new ParticleEmitter
                {
                    Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = Order, Loop = true, Duration = 1f, RatePerSecond = 60,
                    MaxParticles = 40, LifetimeMin = 0.12f, LifetimeMax = 0.3f, SpeedMin = 2f, SpeedMax = 4f, Direction = 270f,
                    Spread = 20f, StartSize = 0.35f, EndSize = 0.1f, StartColor = Rgba.White, EndColor = new Rgba(1f, 0.4f, 0.1f, 0f),
                }))
                .Child("trail", c => c.At(0, -0.6f).With(new ParticleEmitter
                {
                    Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = Order - 1, Loop = true, Duration = 1f, RatePerSecond = 25,
                    MaxParticles = 40, LifetimeMin = 0.6f, LifetimeMax = 1.1f, SpeedMin = 0.3f, SpeedMax = 0.8f, Direction = 270f,
                    Spread = 40f, Gravity = 0.6f, Drag = 1f, StartSize = 0.3f, EndSize = 1f,
                    StartColor = new Rgba(0.85f, 0.85f, 0.82f, 0.7f), EndColor = new Rgba(0.9f, 0.9f, 0.9f, 0f),
                }))
                .Entity;

            // RaketniSistem is added last because arm is only assigned by the Child call before
            // it. The 140 degree tilt sits on the rail, not on the arm, so turning the arm adds to
            // it. Only the base has a collider; mount and rail are pictures.
            EntityBuilder.Create(scene, $"raketniSistem{kind}", templates)
                .Sprite(new Sprite("items/raketni_base", 2.6f, 0.87f), Order)
                .Body(60f, angularDamping: 0.5f)
                .Collider(ShapeDef.Box(2.5f, 0.62f, new Vector2(0, -0.05f)), friction: 0.8f)
                .Sound(GameSounds.Get("rocket_launch"), 0.9f)
                .With(new stickPress())
                .With(new ItemClick())
                .Child("mount", c => c.At(0.7f, 0.48f).Sprite(new Sprite("items/raketni_mount", 0.5f, 0.67f), Order + 1))
                .Child("arm", out var arm, c => c.At(0.7f, 0.8f)
                    .Child("rail", r => r.Rotated(140f).Sprite(new Sprite($"items/raketni_rail{kind}", 2.6f, 0.7f, pivotX: 0.04f), Order + 2)))
                .With(new RaketniSistem { raketa = missile, raketniSistem = arm, flash = launchFlash });
        }

        // Range depends strongly on ShellMass: the same push gives a speed of 1/mass, and distance
        // goes roughly with speed squared. From 12.3 units at 1 kg, 1.3 kg gives about 12.3 / 1.69
        // = 7.3, close to the 7.7 noted above.
        var shell = EntityBuilder.Create(scene, "minobacacRaketa", templates, active: false)
            .Sprite(new Sprite("items/shell", 0.3f, 0.45f), Order + 1)
            .Body(ShellMass, angularDamping: 0.5f, continuous: true)
            .Collider(ShapeDef.Box(0.26f, 0.4f), friction: 0.5f)
            .Sound(GameSounds.Get("shell_burst"), 0.9f)
            .With(new minobacacRaketa { explosion = d.explosion })
            .Entity;

        // Must be filled before the mortar below, which takes frame 0 as its starting picture. All
        // three frames are 2 by 2, so swapping them does not change the mortar's size.
        d.spritesMinobacacRaketa = new[]
        {
            new Sprite("items/minobacac0", 2f, 2f), new Sprite("items/minobacac1", 2f, 2f), new Sprite("items/minobacac2", 2f, 2f),
        };
        // The foot's box ends at -0.53 and the body's box starts at -0.55, so they overlap
        // slightly and leave no gap to catch on. Nothing collides above 0.45.
        EntityBuilder.Create(scene, "minobacac", templates)
            .Sprite(d.spritesMinobacacRaketa[0], Order)
            .Body(30f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(1.55f, 0.34f, new Vector2(0, -0.7f)), friction: 0.8f)
            .Collider(ShapeDef.Box(0.9f, 1f, new Vector2(0, -0.05f)), friction: 0.6f)
            .Sound(GameSounds.Get("mortar_thump"), 0.8f)
            .With(new stickPress())
            .With(new ItemClick())
            .With(new minobacac { raketa = shell });

        // One coin template serves the plate, the safe and the anvil, so a change here shows in
        // all three.
        var coin = EntityBuilder.Create(scene, "coin", templates, active: false)
            .Sprite(new Sprite("items/coin", 0.36f, 0.36f), Order + 1)
            .Body(0.1f, angularDamping: 0.3f)
            .Collider(ShapeDef.Circle(0.17f), friction: 0.6f, restitution: 0.3f)
            .Sound(GameSounds.Get("coin_clink"), 0.6f)
            .With(new stickPress())
            .Entity;

        d.plateT = new Entity[3];
        // Offsets come out as -0.4, 0 and 0.4. With shards 0.6 wide the row runs from -0.7 to 0.7,
        // exactly the plate's 1.4 width. The array length, this bound and the numbered art must
        // change together.
        for (int i = 0; i < 3; i++)
            d.plateT[i] = EntityBuilder.Create(scene, $"plateShard{i + 1}", templates, active: false)
                .At(0.4f * (i - 1), 0)
                .Sprite(new Sprite($"items/plate_shard{i + 1}", 0.6f, 0.4f), Order + 1)
                .Body(0.3f, angularDamping: 0.2f)
                .Collider(ShapeDef.Box(0.5f, 0.22f), friction: 0.6f)
                .Entity;

        // Plate, safe and anvil carry the same tank rule with the same settings; they differ here
        // only in art, mass, shape and sound.
        EntityBuilder.Create(scene, "plate", templates)
            .Sprite(new Sprite("items/plate", 1.4f, 0.4f), Order)
            .Body(1.2f, angularDamping: 0.2f, continuous: true)
            .Collider(ShapeDef.Box(1.3f, 0.26f), friction: 0.5f)
            .Sound(GameSounds.Get("plate_smash"))
            .With(new stickPress())
            .With(new ItemClick())
            .With(new tank { coinCopy = coin });

        EntityBuilder.Create(scene, "sef", templates)
            .Sprite(new Sprite("items/sef", 1.1f, 1.2f), Order)
            .Body(80f, angularDamping: 0.3f, continuous: true)
            .Collider(ShapeDef.Box(1f, 1.1f, new Vector2(0, 0.02f)), friction: 0.7f)
            .Sound(GameSounds.Get("heavy_clunk"))
            .With(new stickPress())
            .With(new ItemClick())
            .With(new tank { coinCopy = coin });

        // The points run clockwise from the top left, mirrored about the centre line, with the
        // sides bending in at the waist (0.4, -0.05). Neighbouring points form the edges, so keep
        // them in outline order.
        EntityBuilder.Create(scene, "nakovanj", templates)
            .Sprite(new Sprite("items/nakovanj", 1.4f, 0.8f), Order)
            .Body(60f, angularDamping: 0.3f, continuous: true)
            .Collider(ShapeDef.Polygon(new(-0.68f, 0.36f), new(0.68f, 0.36f), new(0.4f, -0.05f), new(0.34f, -0.38f), new(-0.34f, -0.38f), new(-0.4f, -0.05f)), friction: 0.7f)
            .Sound(GameSounds.Get("heavy_clunk"))
            .With(new stickPress())
            .With(new ItemClick())
            .With(new tank { coinCopy = coin });
    }
}
