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

    public static void Build(Scene scene, display d, Entity templates)
    {
        var boom = BuildExplosion(scene, templates);
        d.explosion = boom;

        EntityBuilder.Create(scene, "bure2", templates)
            .Sprite(new Sprite("items/bure2", 0.9f, 1.2f), ItemOrder)
            .Body(14f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.84f, 1.16f), friction: 0.6f)
            .With<SoundSource>(out var bure2Voice)
            .With(new stickPress())
            .With(new bureExplode { aSource = bure2Voice, audioClip = GameSounds.Get("barrel_boom"), explosion = boom });
    }

    /// <summary>
    /// The explosion, built at a quarter of its shown size (it is copied at scale 4): a white
    /// flash, a fireball, a shock ring racing out, then sparks, debris and rising smoke.
    /// </summary>
    private static Entity BuildExplosion(Scene scene, Entity templates)
    {
        return EntityBuilder.Create(scene, "explosion", templates, active: false)
            .With(new BlastEffect { lifetime = 2.6f })
            .Child("smoke", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = EffectOrder - 2, Burst = 14, RatePerSecond = 16, Duration = 0.5f,
                MaxParticles = 32, LifetimeMin = 1.2f, LifetimeMax = 2f, SpeedMin = 0.6f, SpeedMax = 2.6f, Spread = 360f,
                Gravity = 1.6f, Drag = 1.4f, StartSize = 1.4f, EndSize = 3.4f, SpinMin = -40, SpinMax = 40, RandomStartRotation = true,
                StartColor = new Rgba(0.35f, 0.32f, 0.3f, 0.85f), EndColor = new Rgba(0.55f, 0.55f, 0.55f, 0f),
            }))
            .Child("fireball", c => c.Sprite(new Sprite("fx/fireball", 1, 1), EffectOrder, new Vector2(0.9f, 0.9f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip, new[]
                {
                    TweenTrack.Scale(0.3f, 1.15f, 0.22f, TweenEase.EaseOut),
                    TweenTrack.Rotation(0, 25, 0.7f),
                    TweenTrack.Alpha(1f, 0f, 0.5f, TweenEase.Linear, delay: 0.2f),
                }))))
            .Child("flash", c => c.Sprite(new Sprite("fx/flash", 1, 1), EffectOrder + 1, new Vector2(1.4f, 1.4f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip, new[]
                {
                    TweenTrack.Scale(0.5f, 1.3f, 0.1f, TweenEase.EaseOut),
                    TweenTrack.Alpha(1f, 0f, 0.3f, TweenEase.EaseOut, delay: 0.05f),
                }))))
            .Child("ring", c => c.Sprite(new Sprite("fx/shock_ring", 1, 1), EffectOrder + 2, new Vector2(1f, 1f))
                .With(new Tween().Add(new TweenClip(BlastEffect.Clip, new[]
                {
                    TweenTrack.Scale(0.2f, 3.6f, 0.45f, TweenEase.EaseOut),
                    TweenTrack.Alpha(0.95f, 0f, 0.45f),
                }))))
            .Child("sparks", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = EffectOrder + 3, Burst = 36, Duration = 0, MaxParticles = 36,
                LifetimeMin = 0.25f, LifetimeMax = 0.6f, SpeedMin = 8f, SpeedMax = 22f, Spread = 360f, Gravity = -6f, Drag = 2.5f,
                StartSize = 0.35f, EndSize = 0.05f, SpinMin = -360, SpinMax = 360, RandomStartRotation = true,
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
