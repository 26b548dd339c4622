/*
 * Builds the templates for the air-moving items and hangs them under the `templates` parent. Build
 * writes the four standing devices out as fluent chains, each giving a body its colliders, sounds,
 * rule component and child entities. The three hand-held tools differ only in numbers, so they go
 * through HandTool, while Air makes the particle emitters for both groups. Where a rule needs
 * another component or child, that object is captured with `out` and handed over once it exists.
 */
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Items.Devices;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Items;

/// <summary>
/// The fans, blowers and suction: fan blade, wind zone, propeller, air conditioner, and the three
/// hand-held tools (hair dryer, vacuum cleaner, air horn), whose first child shows while they run.
/// </summary>
public static class FanTemplates
{
    /// <summary>
    /// Shared with the explosives, so changing the value there moves these items' draw layer as
    /// well.
    /// </summary>
    public const int ItemOrder = ExplosiveTemplates.ItemOrder;
    /// <summary>
    /// Above the 30 that hazards use for flames and mist, so moving air and the horn's waves are
    /// drawn over those too.
    /// </summary>
    public const int AirOrder = 45;

    /// <summary>
    /// Two SoundSource components sit on the first fan, so each is captured by `out` and assigned
    /// by hand; a lookup by type could not tell them apart.
    /// </summary>
    public static void Build(Scene scene, display d, Entity templates)
    {
        // Its blade is its drawing and spins with it; a round guard keeps the spin from kicking the floor.
        EntityBuilder.Create(scene, "Ventilator", templates)
            .Sprite(new Sprite("items/ventilator", 1.4f, 1.4f), ItemOrder)
            .Body(4f, angularDamping: 0.5f, freezeRotation: true)
            .Collider(ShapeDef.Circle(0.66f), friction: 0.4f)
            .With<SoundSource>(out var cry)
            .With<SoundSource>(out var gore)
            .With(new stickPress())
            .With(new Ventilator { aSource = cry, aSource2 = gore, clipBlood = GameSounds.Get("shred"), blood = d.krvObject, go = true });

        // The wind trigger spans 2.35 ± 2.1, from 0.25 to 4.45, starting just above the housing's
        // top at 0.225. Gusts blow straight up and cover at most about 6 × 0.7 = 4.2 units, so the
        // drawing roughly fills the zone. Change speed, lifetime and trigger together.
        EntityBuilder.Create(scene, "Ventilator2", templates)
            .Sprite(new Sprite("items/ventilator2", 1.6f, 0.6f), ItemOrder)
            .Body(8f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(1.54f, 0.45f), friction: 0.7f)
            .With(new stickPress())
            .With(new Ventilator2())
            .Child("wind", c => c.At(0, 2.35f).Collider(ShapeDef.Box(1.5f, 4.2f), trigger: true))
            .Child("gusts", c => c.At(0, 0.2f).With(Air("fx/wind", 90f, 6f, 0.45f, 0.7f, rate: 14, spread: 24f)));

        // Both colliders belong to the root: a narrow hub and a 2.3 wide bar at the blade's
        // height. The blade child is only a drawing, one layer behind the hub.
        EntityBuilder.Create(scene, "Propeler", templates)
            .Sprite(new Sprite("items/propeler_hub", 0.5f, 0.5f), ItemOrder + 1)
            .Body(3f, angularDamping: 0.3f)
            .Collider(ShapeDef.Box(0.18f, 0.5f, new Vector2(0, -0.02f)), friction: 0.6f)
            .Collider(ShapeDef.Box(2.3f, 0.2f, new Vector2(0, 0.06f)), friction: 0.3f)
            .Sound(GameSounds.Get("propeller"), 0.6f)
            .With(new stickPress())
            .With<Propeler>(out var propeller)
            .Child("blade", out var blade, c => c.At(0, 0.06f).Sprite(new Sprite("items/propeler_blade", 2.4f, 0.38f), ItemOrder));
        // Propeler is added before the blade child exists, so the link is made after the chain has
        // run.
        propeller.blade = blade;

        // Wheel and stream share the offset -0.42 so the air leaves from the drawn fan. With a
        // spread of 360 the direction of 0 has no effect.
        EntityBuilder.Create(scene, "Klima", templates)
            .Sprite(new Sprite("items/klima", 2.4f, 1.2f), ItemOrder)
            .Body(10f, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(2.34f, 1.14f), friction: 0.7f)
            .Sound(GameSounds.Get("fan"), 0.4f)
            .With(new stickPress())
            .With(new KlimaDuva())
            .With(new Content.Feel.PlayOnStart())
            .Child("wheel", c => c.At(-0.42f, 0).Sprite(new Sprite("items/klima_fan", 0.8f, 0.8f), ItemOrder + 1).With(new Klima()))
            .Child("stream", c => c.At(-0.42f, 0).With(Air("fx/smoke", 0f, 5f, 0.5f, 0.8f, rate: 30, spread: 360f)));

        // The nozzle box reaches from x = 0.3 to 1.8, and the air starts inside it at 0.45.
        HandTool(scene, templates, "Fen", "items/fen", new Vector2(1f, 0.875f), 1f, "dryer",
            ShapeDef.Box(1.5f, 0.7f, new Vector2(1.05f, 0.14f)), new Fen(),
            new Vector2(0.45f, 0.14f), Air("fx/smoke", 0f, 5f, 0.25f, 0.45f, rate: 40, spread: 18f, warm: true));
        // Direction 180 sends particles back toward the tool: they start at x = 1.6 and travel at
        // most 3 × 0.3 = 0.9 units, which reads as suction.
        HandTool(scene, templates, "Usisivac", "items/usisivac", new Vector2(1.6f, 0.96f), 2f, "vacuum",
            ShapeDef.Circle(0.32f, new Vector2(0.98f, 0.05f)), new Usisivac(),
            new Vector2(1.6f, 0.05f), Air("fx/smoke", 180f, 3f, 0.2f, 0.3f, rate: 30, spread: 30f));
        // Without an emitter HandTool builds the sound waves instead and ignores the zero offset;
        // without a nozzle there is no child 1.
        HandTool(scene, templates, "Truba", "items/truba", new Vector2(1.6f, 0.96f), 1.5f, "horn", null, new Truba(), Vector2.Zero, null);
    }

    /// <summary>
    /// A tool held in the hand: a body, its voice, its rule; child 0 is what shows while it runs
    /// (moving air, or the horn's sound waves), child 1 the reach of its nozzle.
    /// </summary>
    private static void HandTool(Scene scene, Entity templates, string name, string art, Vector2 size, float mass, string sound,
        ShapeDef? nozzle, Component rule, Vector2 airFrom, ParticleEmitter? air)
    {
        // The solid box is smaller than the drawing: the dryer's 1 × 0.875 gives 0.9 × 0.6125.
        var b = EntityBuilder.Create(scene, name, templates)
            .Sprite(new Sprite(art, size.X, size.Y), ItemOrder)
            .Body(mass, angularDamping: 0.4f)
            .Collider(ShapeDef.Box(size.X * 0.9f, size.Y * 0.7f), friction: 0.6f)
            .Sound(GameSounds.Get(sound), 0.7f)
            .With(new stickPress())
            .With(rule);
        // Must be added before the nozzle to stay child 0. It starts inactive, so nothing shows
        // until it is switched on. The waves grow for 0.12 s and shrink for 0.12 s.
        if (air != null) b.Child("airflow", c => c.At(airFrom).With(air), active: false);
        else b.Child("waves", c => c.At(size.X * 0.72f, 0).Sprite(new Sprite("fx/soundwave", 0.7f, 1.05f), AirOrder)
            .With(new Tween().Add(new TweenClip("start", loop: true,
                TweenTrack.Scale(0.8f, 1.15f, 0.12f, TweenEase.EaseOut), TweenTrack.Scale(1.15f, 0.8f, 0.12f, TweenEase.Linear, delay: 0.12f))))
            .With(new Content.Feel.TweenOnStart()), active: false);
        // Unlike the effect, the nozzle trigger starts active. Its offset lies in the shape, so
        // the child itself stays at the tool's origin.
        if (nozzle is { } reach) b.Child("nozzle", c => c.Collider(reach, trigger: true));
    }

    /// <summary>Moving air leaving its entity in a direction (degrees, turning with the entity).</summary>
    private static ParticleEmitter Air(string art, float direction, float speed, float lifeMin, float lifeMax, float rate, float spread, bool warm = false) => new()
    {
        Sprite = art == "fx/wind" ? new Sprite(art, 0.25f, 1f) : new Sprite(art, 1f, 1f), SortingOrder = AirOrder, Loop = true, Duration = 1f, RatePerSecond = rate,
        MaxParticles = 64, LifetimeMin = lifeMin, LifetimeMax = lifeMax, SpeedMin = speed * 0.7f, SpeedMax = speed, Direction = direction,
        Spread = spread, StartSize = art == "fx/wind" ? 0.7f : 0.2f, EndSize = art == "fx/wind" ? 0.9f : 0.5f,
        StartColor = warm ? new Rgba(1f, 0.8f, 0.55f, 0.55f) : new Rgba(0.9f, 0.96f, 1f, art == "fx/wind" ? 0.55f : 0.3f),
        EndColor = warm ? new Rgba(1f, 0.6f, 0.3f, 0f) : new Rgba(1f, 1f, 1f, 0f),
    };
}
