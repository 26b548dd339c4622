using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The hand tools: held, they turn to the nearest figure and hurt it by touch, each by its name.
/// Every tool's x axis points from its grip to its working end. The beacon stands on the floor
/// and its two light beams floor whoever stands in them, held or not. Drawings are 100 pixels to
/// the world unit.
/// </summary>
public static class ToolTemplates
{
    public const int ToolOrder = GunTemplates.GunOrder, BeamOrder = PoweredTemplates.LightOrder;
    /// <summary>How far the lamp's light and the beacon's beams reach, in world units.</summary>
    public const float LampReach = 3f, BeamReach = 4f;

    // A soft gradient: drawn small and stretched, it keeps the texture pages free for sharp art.
    private static readonly Sprite BeamSprite = new("worktools/light_beam", 1f, 0.3f, 0f, 0.5f);

    public static void Build(Scene scene, display d, Entity templates)
    {
        Tool(scene, templates, "sword", "noz", 1.6f, 0.3f, ShapeDef.Box(1.56f, 0.14f), 1.2f, "slash");
        Tool(scene, templates, "sword2", "noz", 2f, 0.4f, ShapeDef.Box(1.96f, 0.2f), 1.8f, "slash");
        Tool(scene, templates, "ledenica", "noz", 1.1f, 0.3f, ShapeDef.Polygon(
            new Vector2(-0.53f, -0.1f), new Vector2(0.53f, 0f), new Vector2(-0.53f, 0.1f)), 0.6f, "slash");
        Tool(scene, templates, "plunger", "noz", 1.3f, 0.6f, ShapeDef.Box(1.26f, 0.5f), 0.7f, "plop");
        Tool(scene, templates, "soker", "soker", 1.1f, 0.4f, ShapeDef.Box(1.04f, 0.32f), 0.5f, "shocker_zap");
        Tool(scene, templates, "busilica1", "busilica", 1.5f, 0.8f, ShapeDef.Box(1.44f, 0.5f, new Vector2(0, 0.08f)), 1.6f, "drill");
        Tool(scene, templates, "upaljac", "noz", 0.4f, 0.7f, ShapeDef.Box(0.34f, 0.62f), 0.2f, "slash").With(new Upaljac());

        // The lamp: a solid body to hold, and its light ahead of it, which floors a standing
        // figure only while the lamp is held.
        Tool(scene, templates, "lampa", "lampa", 1.2f, 0.6f, ShapeDef.Box(1.1f, 0.5f), 0.8f, "light_hum")
            .Collider(ShapeDef.Polygon(new Vector2(0.55f, -0.25f), new Vector2(0.55f + LampReach, -0.8f),
                new Vector2(0.55f + LampReach, 0.8f), new Vector2(0.55f, 0.25f)), trigger: true)
            .With(new lampa { lampaOn = true })
                        .Child("light", c => c.At(0.55f, 0).Scaled(LampReach, 1.6f / 0.3f).Sprite(BeamSprite, BeamOrder));

        // The beacon: it stands where it is put and shines both ways; its beams need no hand.
        EntityBuilder.Create(scene, "svetionik", templates, active: false)
            .Body(3f, angularDamping: 0.5f)
            .Collider(ShapeDef.Box(0.6f, 1.06f), friction: 0.8f)
            .Child("look", l => Look(l, "worktools/svetionik", 0.8f, 1.1f))
            .With(new stickPress())
            .Child("lightRot", c => Beam(c, 1f))
            .Child("lightRot2", c => Beam(c, -1f));
    }

    private static EntityBuilder Tool(Scene scene, Entity templates, string name, string tag, float w, float h, ShapeDef shape, float mass, string sound) =>
        EntityBuilder.Create(scene, name, templates, active: false).Tag(tag)
            .Body(mass, linearDamping: 0.1f, angularDamping: 0.5f)
            .Collider(shape, friction: 0.5f)
            .Child("look", l => Look(l, "worktools/" + name, w, h))
            .With(new stickPress()).Sound(GameSounds.Get(sound), 0.8f).With(new puska());

    /// <summary>
    /// The tool's drawing on a child, rastered at a third of its size and shown tripled: small held things
    /// stay crisp enough and leave room on the texture pages.
    /// </summary>
    private static EntityBuilder Look(EntityBuilder l, string art, float w, float h) =>
        l.Scaled(3f, 3f).Sprite(new Sprite(art, w / 3, h / 3), ToolOrder);

    /// <summary>A light beam from the beacon's head, out to one side (<paramref name="side"/> +1 right, -1 left).</summary>
    private static EntityBuilder Beam(EntityBuilder c, float side) => c.At(0.3f * side, 0.3f).Rotated(side > 0 ? 0 : 180).Tag("noPress")
        .Child("glow", g => g.Scaled(BeamReach, 1.2f / 0.3f).Sprite(BeamSprite, BeamOrder))
        .Collider(ShapeDef.Polygon(new Vector2(0, -0.15f), new Vector2(BeamReach, -0.6f), new Vector2(BeamReach, 0.6f), new Vector2(0, 0.15f)), trigger: true)
        .Sound(GameSounds.Get("light_hum"), 0.7f)
        .With(new puska());
}
