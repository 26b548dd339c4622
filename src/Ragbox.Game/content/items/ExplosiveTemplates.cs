using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Effects;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The barrels, the fire zone, the firecracker and the charges, and the explosion they show.
/// Each template is one paragraph; the explosion effect is shared through the controller.
/// </summary>
public static class ExplosiveTemplates
{
    /// <summary>Draw order of items: above the room, below the figures' front parts.</summary>
    public const int ItemOrder = 8;
    public const int EffectOrder = 60;

    /// <summary>The remote charge's own, bigger explosion: it is shown at the scale it was built.</summary>
    public const string ChargeExplosion = "explosionC4";

    public static void Build(Scene scene, display d, Entity templates)
    {
        var boom = BuildExplosion(scene, templates, "explosion", 1f);
        BuildExplosion(scene, templates, ChargeExplosion, 4f);
        d.explosion = boom;
        d.magnetOn = new[] { new Sprite("ui/switch_off", 128, 128), new Sprite("ui/switch_on", 128, 128) };
        var barrelSize = new Vector2(0.9f, 1.2f);
        var barrelShape = ShapeDef.Box(0.84f, 1.16f);

        EntityBuilder.Create(scene, "bure2", templates)
            .Sprite(new Sprite("items/bure2", barrelSize.X, barrelSize.Y), ItemOrder)
            .Body(14f, angularDamping: 0.3f)
            .Collider(barrelShape, friction: 0.6f)
            .With<SoundSource>(out var bure2Voice)
            .With(new stickPress())
            .With(new bureExplode { aSource = bure2Voice, audioClip = GameSounds.Get("barrel_boom"), explosion = boom });

        // A puff of the smoking barrel: drawn behind it so it wells up from the lid, fading in and out.
        var puff = EntityBuilder.Create(scene, "dim", templates, active: false)
            .Sprite(new Sprite("fx/smoke", 1, 1), ItemOrder - 1, color: new Rgba(0.75f, 0.95f, 0.6f, 0.8f))
            .With(new Tween().Add(new TweenClip("start",
                TweenTrack.Alpha(0f, 1f, 0.25f),
                TweenTrack.Alpha(1f, 0f, 0.8f, TweenEase.Linear, delay: 1.2f))))
            .With(new Ragbox.Game.Content.Feel.TweenOnStart())
            .With(new bureDim())
            .Entity;

        EntityBuilder.Create(scene, "bure1", templates)
            .Sprite(new Sprite("items/bure1", barrelSize.X, barrelSize.Y), ItemOrder)
            .Body(14f, angularDamping: 0.3f)
            .Collider(barrelShape, friction: 0.6f)
            .With<SoundSource>(out var bure1Voice)
            .With(new stickPress())
            .With(new bure1 { dim = puff, aSource = bure1Voice, clip = new() { GameSounds.Get("cry3"), GameSounds.Get("cry4") } })
            .Child("fumes", c => c.Collider(ShapeDef.Circle(0.85f), trigger: true));

        EntityBuilder.Create(scene, "bureFire", templates)
            .Sprite(new Sprite("items/bureFire", 0.9f, 1.05f), ItemOrder)
            .Body(16f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.84f, 1.0f), friction: 0.6f)
            .With(new stickPress())
            .With(new bureFire())
            .Child("flames", c => c.At(0, 1.05f)
                .Collider(ShapeDef.Box(1.1f, 1.3f), trigger: true)
                .With(new ParticleEmitter
                {
                    Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = 30, Loop = true, Duration = 1f, RatePerSecond = 45,
                    MaxParticles = 48, LifetimeMin = 0.35f, LifetimeMax = 0.75f, SpeedMin = 0.8f, SpeedMax = 1.9f, Spread = 35f,
                    Gravity = 1.8f, StartSize = 0.5f, EndSize = 0.12f, SpinMin = -60, SpinMax = 60,
                    StartColor = Rgba.White, EndColor = new Rgba(1f, 0.45f, 0.1f, 0f),
                }))
            .Child("embers", c => c.At(0, 0.6f).With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = 31, Loop = true, Duration = 1f, RatePerSecond = 6, MaxParticles = 12,
                LifetimeMin = 0.8f, LifetimeMax = 1.4f, SpeedMin = 1.5f, SpeedMax = 3f, Spread = 50f, Gravity = 0.5f, Drag = 0.5f,
                StartSize = 0.12f, EndSize = 0.02f, StartColor = new Rgba(1f, 0.9f, 0.4f), EndColor = new Rgba(1f, 0.3f, 0f, 0f),
            }));

        EntityBuilder.Create(scene, "petarda", templates)
            .Sprite(new Sprite("items/petarda", 0.8f, 0.3f), ItemOrder)
            .Body(0.4f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.66f, 0.22f), friction: 0.6f)
            .With(new stickPress())
            .With(new Petarda());

        EntityBuilder.Create(scene, "tnt", templates)
            .Sprite(new Sprite("items/tnt", 0.96f, 0.72f), ItemOrder)
            .Body(2.5f, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.9f, 0.55f), friction: 0.7f)
            .With(new stickPress());

        SwitchCharge(scene, templates, "prekidac1", level: 1, size: 1f);
        SwitchCharge(scene, templates, "prekidac2", level: 2, size: 1.3f);
    }

    /// <summary>
    /// A switch charge: a box that lies like any item, a trigger a little larger than it so a part
    /// resting on it counts as touching, and its lever as child 0.
    /// </summary>
    private static void SwitchCharge(Scene scene, Entity templates, string name, int level, float size) =>
        EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite("items/prekidac_base", 1f * size, 0.75f * size), ItemOrder)
            .Body(3f * size, angularDamping: 0.2f)
            .Collider(ShapeDef.Box(0.92f * size, 0.36f * size, new Vector2(0, -0.15f * size)), friction: 0.7f)
            .Collider(ShapeDef.Box(1.04f * size, 0.5f * size, new Vector2(0, -0.1f * size)), trigger: true)
            .Sound()
            .With(new stickPress())
            .With(new Prekidac { prekidacIndex = level, prekidacOn = false })
            .Child("lever", c => c.At(0, 0.2f * size).Sprite(new Sprite("items/prekidac_lever", 0.4f * size, 0.4f * size), ItemOrder - 1));

    /// <summary>
    /// Gives the hidden detonate and switch buttons their pictures and their clicks; they share
    /// <see cref="buttonGlobalGO"/>. Runs once the interface exists.
    /// </summary>
    public static void WireButtons(display d, Entity templates)
    {
        var chargeBoom = templates.FindChild(ChargeExplosion);
        void Wire(Entity? button, Sprite picture, string tooltip, Func<buttonGlobalGO, Action> click)
        {
            if (button == null) return;
            var voice = button.AddComponent(new SoundSource { Volume = 1f });
            var global = button.AddComponent(new buttonGlobalGO { aSource = voice, audioClip = GameSounds.Get("barrel_boom"), explosion = chargeBoom });
            if (button.GetComponent<UiElement>() is { } image) image.Image = picture;
            if (button.GetComponent<UiButton>() is { } ui)
            {
                ui.Tooltip = tooltip;
                ui.Bind(click(global));
            }
        }
        Wire(d.c4Button, new Sprite("ui/detonate", 128, 128), "Detonate the tnt", g => g.onClickDetonate1);
        Wire(d.switch1Button, d.magnetOn[0], "Small switch charge: arm / disarm", g => g.onClickSwitch1);
        Wire(d.switch2Button, d.magnetOn[0], "Big switch charge: arm / disarm", g => g.onClickSwitch2);
    }

    /// <summary>
    /// An explosion shown at four times its template's scale (the barrel and the switch scale their
    /// copy by 4; the charge's own template carries the 4): a white flash, a fireball, a shock ring
    /// racing out to the blast's reach, then sparks, debris and rising smoke. Sprites are sized in
    /// world units under a quarter scale, so they are drawn at the resolution they are shown.
    /// </summary>
    private static Entity BuildExplosion(Scene scene, Entity templates, string name, float shownScale)
    {
        const float q = 0.25f;
        return EntityBuilder.Create(scene, name, templates, active: false).Scaled(shownScale, shownScale)
            .With(new BlastEffect { lifetime = 2.6f })
            .Child("smoke", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = EffectOrder - 2, Burst = 16, RatePerSecond = 18, Duration = 0.5f,
                MaxParticles = 32, LifetimeMin = 1.2f, LifetimeMax = 2f, SpeedMin = 0.6f, SpeedMax = 2.8f, Spread = 360f,
                Gravity = 1.6f, Drag = 1.4f, StartSize = 1.6f, EndSize = 3.6f, SpinMin = -40, SpinMax = 40, RandomStartRotation = true,
                StartColor = new Rgba(0.72f, 0.66f, 0.6f, 0.85f), EndColor = new Rgba(0.8f, 0.8f, 0.8f, 0f),
            }))
            .Child("fireball", c => c.Scaled(q, q).Sprite(new Sprite("fx/fireball", 4.4f, 4.4f), EffectOrder, new Vector2(4.4f, 4.4f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip,
                    TweenTrack.Scale(0.3f, 1f, 0.22f, TweenEase.EaseOut),
                    TweenTrack.Rotation(0, 25, 0.7f),
                    TweenTrack.Alpha(1f, 0f, 0.5f, TweenEase.Linear, delay: 0.2f)))))
            .Child("flash", c => c.Scaled(q, q).Sprite(new Sprite("fx/flash", 7f, 7f), EffectOrder + 1, new Vector2(7f, 7f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip,
                    TweenTrack.Scale(0.4f, 1f, 0.1f, TweenEase.EaseOut),
                    TweenTrack.Alpha(1f, 0f, 0.3f, TweenEase.EaseOut, delay: 0.05f)))))
            .Child("ring", c => c.Scaled(q, q).Sprite(new Sprite("fx/shock_ring", 14f, 14f), EffectOrder + 2, new Vector2(14f, 14f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip,
                    TweenTrack.Scale(0.06f, 1f, 0.45f, TweenEase.EaseOut),
                    TweenTrack.Alpha(0.75f, 0f, 0.45f)))))
            .Child("sparks", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = EffectOrder + 3, Burst = 30, Duration = 0, MaxParticles = 30,
                LifetimeMin = 0.25f, LifetimeMax = 0.6f, SpeedMin = 10f, SpeedMax = 24f, Spread = 360f, Gravity = -6f, Drag = 2f,
                StartSize = 0.22f, EndSize = 0.04f, SpinMin = -360, SpinMax = 360, RandomStartRotation = true,
                StartColor = Rgba.White, EndColor = new Rgba(1f, 0.5f, 0.1f, 0f),
            }))
            .Child("debris", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/debris", 1, 1), SortingOrder = EffectOrder - 1, Burst = 22, Duration = 0, MaxParticles = 22,
                LifetimeMin = 1f, LifetimeMax = 1.8f, SpeedMin = 5f, SpeedMax = 14f, Direction = 90f, Spread = 220f, Gravity = -12f,
                Drag = 0.3f, StartSize = 0.32f, EndSize = 0.24f, SpinMin = -720, SpinMax = 720, RandomStartRotation = true,
                StartColor = Rgba.White, EndColor = new Rgba(1f, 1f, 1f, 0f),
            }))
            .Entity;
    }
}
