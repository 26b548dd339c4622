using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The two bottles. Each opens as it appears: <see cref="stickPress"/> scatters six or seven
/// copies of its effect (the soda's bubbles, the bubbly's foam) from the bottle, gone after 7 s,
/// while the bottle sounds its opening; then it is a glass bottle to grab and throw.
/// </summary>
public static class BottleTemplates
{
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;

    /// <summary>Drawn size in world units; the drawings are 64 by 160 and 64 by 176.</summary>
    public const float Width = 0.3f, SodaHeight = 0.75f, BubblyHeight = 0.825f;

    public static void Build(Scene scene, display d, Entity templates)
    {
        Bottle(scene, templates, "bottle1", SodaHeight, "soda_fizz",
            body: ShapeDef.Box(0.225f, 0.45f, new Vector2(0, -0.131f)),
            neck: ShapeDef.Box(0.075f, 0.267f, new Vector2(0, 0.227f)));
        Bottle(scene, templates, "bottle2", BubblyHeight, "cork_pop",
            body: ShapeDef.Box(0.225f, 0.45f, new Vector2(0, -0.169f)),
            neck: ShapeDef.Box(0.066f, 0.338f, new Vector2(0, 0.225f)));
    }

    private static void Bottle(Scene scene, Entity templates, string name, float height, string opening, ShapeDef body, ShapeDef neck) =>
        EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite("consumables/" + name, Width, height), ItemOrder)
            .Body(0.7f, angularDamping: 0.3f)
            .Collider(body, friction: 0.5f, restitution: 0.15f)
            .Collider(neck, friction: 0.5f)
            .Sound(GameSounds.Get(opening), 0.8f)
            .With(new PlayOnStart())
            .With(new stickPress());
}
