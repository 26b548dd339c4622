using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Content.Effects;

/// <summary>Effect templates: the blood splash and the two bottle effects.</summary>
public static class EffectTemplates
{
    /// <summary>Blood and effect pieces: they land on the room but pass through figures and items.</summary>
    public const int EffectLayer = 12;
    public const int DropletCount = 6;

    /// <summary>The blood splash "blood": a drop and its droplets, each with its own body.</summary>
    public static Entity BuildBlood(Scene scene, Entity parent)
    {
        // Drawn at 0.2 to 0.5 of this size by the burst.
        var drop = new Sprite("fx/blood_drop", 0.8f, 0.8f);
        var b = EntityBuilder.Create(scene, "blood", parent, active: false).Layer(EffectLayer);
        Droplet(b, drop);
        b.With(new blood()).Sound(GameSounds.Get("blood_splat"), 0.6f).With(new Ragbox.Game.Content.Feel.PlayOnStart());
        for (int i = 0; i < DropletCount; i++)
        {
            float a = i * MathF.Tau / DropletCount;
            b.Child("drop", c => Droplet(c.At(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.12f), drop));
        }
        return b.Entity;
    }

    private static void Droplet(EntityBuilder b, Sprite sprite) =>
        b.Layer(EffectLayer).Sprite(sprite, 40).Body(1f, linearDamping: 0.3f).Collider(ShapeDef.Circle(0.34f), friction: 0.8f);

    /// <summary>The holder whose child 0 and child 1 the two bottles scatter.</summary>
    public static Entity BuildBottleEffects(Scene scene, Entity parent)
    {
        var folder = EntityBuilder.Create(scene, "effectFolder", parent, active: false);
        folder.Child("fizz", c => c.Layer(EffectLayer)
            .Sprite(new Sprite("fx/bubble", 0.35f, 0.35f), 40)
            .Body(0.2f, linearDamping: 1.5f).Collider(ShapeDef.Circle(0.15f))
            .With(new Scatter()));
        folder.Entity.GetChild(0).Body!.UseGravity = false;
        folder.Child("foam", c => c.Layer(EffectLayer)
            .Sprite(new Sprite("fx/foam", 0.35f, 0.35f), 40)
            .Body(0.3f, linearDamping: 0.4f).Collider(ShapeDef.Circle(0.15f), friction: 0.9f)
            .With(new Scatter { MinVelocity = new(-3f, 1f), MaxVelocity = new(3f, 4f) }));
        return folder.Entity;
    }
}
