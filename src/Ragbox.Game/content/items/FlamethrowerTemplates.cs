using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>The flamethrower, held and aimed by the player.</summary>
public static class FlamethrowerTemplates
{
    /// <summary>Where the nozzle ends, in the flamethrower's own frame.</summary>
    public static readonly Vector2 Nozzle = new(0.78f, 0.05f);
    /// <summary>How far the burning part of the flame reaches beyond the nozzle.</summary>
    public const float FlameReach = 1.9f;

    public static void Build(Scene scene, Entity templates)
    {
        // The nozzle itself is hot: a small trigger on the item burns whatever pokes it, held or
        // not; while held, the flame (child 0) shows and its long trigger burns too.
        EntityBuilder.Create(scene, "BacacPlamena", templates)
            .Sprite(new Sprite("items/bacac", 1.6f, 0.6f), ExplosiveTemplates.ItemOrder)
            .Body(3f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(1.5f, 0.3f, new Vector2(0, 0.05f)), friction: 0.6f)
            .Collider(ShapeDef.Circle(0.2f, Nozzle), trigger: true)
            .With(new stickPress())
            .Sound(GameSounds.Get("flame_burst"), 0.8f)
            .With(new BacacPlamena())
            .Child("flame", c => c.At(Nozzle)
                .Sprite(new Sprite("fx/flame_jet", 2.2f, 0.8f, pivotX: 0f), MachineTemplates.GlowOrder)
                .Collider(ShapeDef.Box(FlameReach, 0.6f, new Vector2(FlameReach / 2f + 0.05f, 0)), trigger: true)
                .With(new Tween().Add(new TweenClip("flicker", true,
                    TweenTrack.Scale(new Vector2(1f, 1f), new Vector2(1.08f, 0.82f), 0.12f, TweenEase.PingPong))))
                .With(new TweenOnStart { clip = "flicker" })
                .With(new ParticleEmitter
                {
                    Sprite = new Sprite("fx/flame", 0.75f, 1f), SortingOrder = MachineTemplates.GlowOrder + 1, Loop = true, Duration = 1f,
                    RatePerSecond = 70, MaxParticles = 48, LifetimeMin = 0.25f, LifetimeMax = 0.45f, SpeedMin = 4f, SpeedMax = 6.5f,
                    Direction = 0f, Spread = 16f, Gravity = 1.5f, Drag = 1f, StartSize = 0.25f, EndSize = 0.7f, SpinMin = -90, SpinMax = 90,
                    RandomStartRotation = true, StartColor = new Rgba(1f, 0.95f, 0.7f), EndColor = new Rgba(1f, 0.3f, 0.05f, 0f),
                })
                .Sound(GameSounds.Get("fire"), 0.5f)
                .With(new KeepPlaying()), active: false);
    }
}
