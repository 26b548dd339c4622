using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The firearms. Each gun's x axis is its barrel and its origin sits on the barrel's line, so
/// aiming the x axis at a figure aims the barrel. Child 0 is the muzzle effect, child 1 the hit
/// zone (pistol, sniper, rocket launcher) or the bullet launcher (rifles, tank), child 2 puffs the
/// shot's smoke. Drawings are 100 pixels to the world unit.
/// </summary>
public static class GunTemplates
{
    /// <summary>Draw orders: smoke behind the gun, the gun in front of figures, the flash on top.</summary>
    public const int SmokeOrder = 19, GunOrder = 20, BulletOrder = 18, FlashOrder = 22;

    /// <summary>Hit zone lengths in world units: how far the pistol, the sniper and the rocket reach.</summary>
    public const float PistolReach = 7f, SniperReach = 16f, RocketReach = 10f;

    public const string Tag = "gun";

    public static void Build(Scene scene, Entity templates)
    {
        var bullet = EntityBuilder.Create(scene, "metak", templates, active: false)
            .Sprite(new Sprite("weapons/bullet", 0.3f, 0.12f), BulletOrder)
            .Body(0.05f, angularDamping: 0.2f, continuous: true)
            .Collider(ShapeDef.Circle(0.06f), friction: 0.3f, restitution: 0.45f)
            .With(new metak1()).Entity;
        var pellet = EntityBuilder.Create(scene, "pellet", templates, active: false)
            .Sprite(new Sprite("weapons/pellet", 0.12f, 0.12f), BulletOrder)
            .Body(0.03f, linearDamping: 0.3f, continuous: true)
            .Collider(ShapeDef.Circle(0.05f), friction: 0.3f, restitution: 0.4f)
            .With(new metak1()).Entity;
        var shell = EntityBuilder.Create(scene, "granata", templates, active: false)
            .Sprite(new Sprite("weapons/shell", 0.72f, 0.28f), BulletOrder)
            .Body(1.5f, angularDamping: 0.2f, continuous: true)
            .Collider(ShapeDef.Capsule(0.64f, 0.22f), friction: 0.4f, restitution: 0.3f)
            .With(new metak1()).Entity;

        EntityBuilder.Create(scene, "gun1", templates, active: false).Tag(Tag)
            .Sprite(new Sprite("weapons/gun1", 1.16f, 0.80f, 0.5f, 0.725f), GunOrder)
            .Body(0.8f, linearDamping: 0.1f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(0.98f, 0.64f, new Vector2(0f, -0.16f)), friction: 0.6f)
            .With(new stickPress()).Sound(GameSounds.Get("shot_gun1"), 0.9f).With(new puska())
            .Child("flash", c => Flash(c, 0.54f, "fx/flash_pistol", 0.96f, 0.72f), active: false)
            .Child("hitZone", c => HitZone(c, 0.54f, PistolReach, 0.3f).Sprite(Tracer(PistolReach), FlashOrder - 1), active: false)
            .Child("smoke", c => Smoke(c, 0.54f, 3));

        EntityBuilder.Create(scene, "sniper", templates, active: false).Tag(Tag)
            .Sprite(new Sprite("weapons/sniper", 2.88f, 0.88f, 0.5f, 0.568f), GunOrder)
            .Body(3f, linearDamping: 0.1f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(2.7f, 0.6f, new Vector2(0f, -0.1f)), friction: 0.6f)
            .With(new stickPress()).Sound(GameSounds.Get("shot_sniper"), 1f).With(new puska())
            .Child("flash", c => Flash(c, 1.40f, "fx/flash_sniper", 2.1f, 0.72f), active: false)
            .Child("hitZone", c => HitZone(c, 1.40f, SniperReach, 0.25f).Sprite(Tracer(SniperReach), FlashOrder - 1), active: false)
            .Child("smoke", c => Smoke(c, 1.40f, 5));

        EntityBuilder.Create(scene, "weapon6", templates, active: false).Tag(Tag)
            .Sprite(new Sprite("weapons/weapon6", 2.58f, 0.82f, 0.5f, 0.561f), GunOrder)
            .Body(4f, linearDamping: 0.1f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(2.5f, 0.62f, new Vector2(0f, -0.1f)), friction: 0.6f)
            .With(new stickPress()).Sound(GameSounds.Get("shot_weapon6"), 1f).With(new puska())
            .Child("rocket", c => c.At(1.22f, 0f).Sprite(new Sprite("weapons/weapon6_rocket", 0.64f, 0.36f, 0.06f, 0.5f), GunOrder + 1))
            // Live only for a moment per shot, so the collider starts switched off.
            .Child("hitZone", c => c.At(1.25f, 0f).With(new Collider { Shape = ShapeDef.Box(RocketReach, 0.5f, new Vector2(RocketReach / 2, 0f)), IsTrigger = true, Enabled = false }).With(new MetakCol()).Sound(GameSounds.Get("explosion"), 1f))
            .Child("backblast", c => Smoke(c, -1.29f, 10, direction: 180f, spread: 50f, speed: 4f));

        Rifle(scene, templates, "puska1", 2.22f, 0.80f, 0.700f, 1.07f, 2.4f, bullet, "fx/flash_rifle", speed: 48f);
        Rifle(scene, templates, "puska2", 1.94f, 0.74f, 0.703f, 0.93f, 2.0f, bullet, "fx/flash_rifle", speed: 45f);
        Rifle(scene, templates, "puska3", 2.44f, 0.74f, 0.703f, 1.18f, 3.0f, bullet, "fx/flash_rifle", speed: 52f);
        Rifle(scene, templates, "puska4", 1.48f, 0.80f, 0.725f, 0.70f, 1.6f, bullet, "fx/flash_pistol", speed: 40f, spread: 4f);
        Rifle(scene, templates, "puska5", 2.34f, 0.66f, 0.697f, 1.13f, 2.6f, pellet, "fx/flash_shotgun", speed: 38f, count: 6, spread: 14f);
        Rifle(scene, templates, "puska6", 2.44f, 0.82f, 0.610f, 1.18f, 2.8f, bullet, "fx/flash_rifle", speed: 55f);
        Rifle(scene, templates, "puska7", 2.54f, 0.92f, 0.717f, 1.23f, 4.5f, bullet, "fx/flash_rifle", speed: 50f, spread: 3f);
        Rifle(scene, templates, "puska8", 2.66f, 0.64f, 0.625f, 1.29f, 3.2f, bullet, "fx/flash_shotgun", speed: 42f, spread: 2f);

        EntityBuilder.Create(scene, "tank1", templates, active: false).Tag(Tag)
            .Sprite(new Sprite("weapons/tank1", 3.68f, 1.88f, 0.446f, 0.702f), GunOrder)
            .Body(9f, linearDamping: 0.1f, angularDamping: 0.6f)
            .Collider(ShapeDef.Box(2.9f, 1.5f, new Vector2(-0.05f, -0.55f)), friction: 0.8f)
            .With(new stickPress()).Sound(GameSounds.Get("shot_tank1"), 1f).With(new puska { metak = shell })
            .Child("flash", c => Flash(c, 2.0f, "fx/flash_tank", 2.4f, 1.8f), active: false)
            .Child("launcher", c => c.At(1.7f, 0f).With(new BulletLauncher { speed = 32f }), active: false)
            .Child("smoke", c => Smoke(c, 2.0f, 12, speed: 2.5f));
    }

    /// <summary>A rifle: like every firearm, but child 1 sends a bullet of its own out of the barrel.</summary>
    private static void Rifle(Scene scene, Entity templates, string name, float w, float h, float pivotY, float muzzle, float mass,
        Entity bullet, string flash, float speed, int count = 1, float spread = 0f)
    {
        float above = h * (1 - pivotY), below = h * pivotY;
        EntityBuilder.Create(scene, name, templates, active: false).Tag(Tag)
            .Sprite(new Sprite($"weapons/{name}", w, h, 0.5f, pivotY), GunOrder)
            .Body(mass, linearDamping: 0.1f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(w * 0.92f, (above + below) * 0.8f, new Vector2(0f, (above - below) / 2)), friction: 0.6f)
            .With(new stickPress()).Sound(GameSounds.Get($"shot_{name}"), 0.9f).With(new puska { metak = bullet })
            .Child("flash", c => Flash(c, muzzle, flash, flash == "fx/flash_pistol" ? 0.96f : 1.5f, flash == "fx/flash_shotgun" ? 1.2f : flash == "fx/flash_pistol" ? 0.72f : 0.66f), active: false)
            // Inside the gun's outline, so a barrel pressed against a wall never fires from behind it.
            .Child("launcher", c => c.At(muzzle - 0.2f, 0f).With(new BulletLauncher { speed = speed, count = count, spread = spread }), active: false)
            .Child("smoke", c => Smoke(c, muzzle, count > 1 ? 6 : 3));
    }

    /// <summary>The muzzle flash: a drawing starting at the muzzle and a few sparks flying on.</summary>
    private static EntityBuilder Flash(EntityBuilder c, float muzzle, string art, float w, float h) => c.At(muzzle, 0f)
        .Sprite(new Sprite(art, w, h, 0.04f, 0.5f), FlashOrder)
        .With(new ParticleEmitter
        {
            Sprite = new Sprite("fx/spark", 0.2f, 0.2f), SortingOrder = FlashOrder + 1, Duration = 0f, Burst = 6, MaxParticles = 12,
            LifetimeMin = 0.05f, LifetimeMax = 0.1f, SpeedMin = 4f, SpeedMax = 9f, Direction = 0f, Spread = 60f,
            StartSize = 0.14f, EndSize = 0.04f, RandomStartRotation = true,
            StartColor = new Rgba(1f, 0.95f, 0.6f), EndColor = new Rgba(1f, 0.5f, 0.1f, 0f),
        });

    /// <summary>A hit zone: a trigger of <paramref name="reach"/> from the muzzle along the barrel.</summary>
    private static EntityBuilder HitZone(EntityBuilder c, float muzzle, float reach, float width) => c.At(muzzle, 0f)
        .Collider(ShapeDef.Box(reach, width, new Vector2(reach / 2, 0f)), trigger: true)
        .With(new MetakCol());

    /// <summary>The bright streak drawn over the hit zone while it is live; it starts at the muzzle's end of the zone.</summary>
    private static Sprite Tracer(float reach) => new("fx/tracer", reach, 0.12f, 0f, 0.5f);

    /// <summary>The smoke of a shot, puffed by the gun each time it fires.</summary>
    private static EntityBuilder Smoke(EntityBuilder c, float x, int puffs, float direction = 0f, float spread = 35f, float speed = 1.2f) => c.At(x, 0f)
        .With(new ParticleEmitter
        {
            Sprite = new Sprite("fx/gun_smoke", 0.4f, 0.4f), SortingOrder = SmokeOrder, PlayOnEnable = false, Duration = 0f, Burst = puffs,
            MaxParticles = puffs * 3, LifetimeMin = 0.5f, LifetimeMax = 0.9f, SpeedMin = speed * 0.4f, SpeedMax = speed,
            Direction = direction, Spread = spread, Gravity = 0.6f, Drag = 2.5f, StartSize = 0.15f, EndSize = 0.6f,
            RandomStartRotation = true, SpinMin = -60f, SpinMax = 60f,
            StartColor = new Rgba(0.95f, 0.95f, 0.95f, 0.7f), EndColor = new Rgba(0.8f, 0.8f, 0.82f, 0f),
        });
}
