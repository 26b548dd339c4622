/*
 * Builds one template for each name in Accessories.Wearables, plus a single burst effect they all
 * share. Build makes the effect first, because each item's Naocare component is handed a reference
 * to it. An item's name serves both as its template name and as its art path under "wearables/",
 * so the two must change together.
 */
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Effects;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// Glasses, the nine hats and headgear. Each lies in the room drawn as it looks on a plain head,
/// and goes on any figure it is held against.
/// </summary>
public static class WearableTemplates
{
    /// <summary>The box of a plain figure's head, in world units: the size the items lie at.</summary>
    public const float PlainHead = 0.64f;

    public static void Build(Scene scene, display d, Entity templates)
    {
        // The smoke draws at Order + 30 and the stars one above it. MaxParticles equals Burst in
        // both emitters, so a bigger burst needs a bigger limit too. The lifetime of 1.2 exceeds
        // the longest particle life, 0.7 for the stars.
        var puff = EntityBuilder.Create(scene, "putOnPuff", templates, active: false)
            .With(new ShortEffect { lifetime = 1.2f })
            .Sound(GameSounds.Get("put_on"), 0.8f)
            .With(new PlayOnStart())
            .With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/smoke", 1, 1), SortingOrder = Accessories.Order + 30, Burst = 10, Duration = 0, MaxParticles = 10,
                LifetimeMin = 0.35f, LifetimeMax = 0.6f, SpeedMin = 0.8f, SpeedMax = 1.6f, Spread = 360f, Drag = 2.5f,
                StartSize = 0.28f, EndSize = 0.5f, RandomStartRotation = true,
                StartColor = new Rgba(1f, 1f, 1f, 0.85f), EndColor = new Rgba(1f, 1f, 1f, 0f),
            })
            .Child("stars", c => c.With(new ParticleEmitter
            {
                Sprite = new Sprite("fx/spark", 1, 1), SortingOrder = Accessories.Order + 31, Burst = 8, Duration = 0, MaxParticles = 8,
                LifetimeMin = 0.4f, LifetimeMax = 0.7f, SpeedMin = 1.5f, SpeedMax = 2.6f, Spread = 360f, Drag = 1.5f,
                StartSize = 0.16f, EndSize = 0.04f, RandomStartRotation = true,
                StartColor = new Rgba(1f, 0.95f, 0.6f), EndColor = new Rgba(1f, 0.8f, 0.3f, 0f),
            }))
            .Entity;

        foreach (var name in Accessories.Wearables)
        {
            // The sprite is fitted to the plain head, and the collider below follows its size at
            // 85% of the width and 70% of the height. The height has a floor of 0.1 so that flat
            // items keep some thickness: a sprite 0.1 high would give 0.07 and gets 0.1 instead.
            var (sprite, _) = Accessories.Fit("wearables/" + name, PlainHead);
            EntityBuilder.Create(scene, name, templates)
                .Sprite(sprite, ExplosiveTemplates.ItemOrder)
                .Body(0.3f, angularDamping: 0.4f)
                .Collider(ShapeDef.Box(sprite.Width * 0.85f, MathF.Max(0.1f, sprite.Height * 0.7f)), friction: 0.7f)
                .With(new stickPress())
                .With(new Naocare { putOnEffect = puff });
        }
    }
}
