using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Feel;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Figures;

/// <summary>
/// Builds figure templates: a root with <see cref="stick"/> and a voice, and eleven body parts in
/// the order the figure's rules rely on. The root's origin is between the soles.
/// </summary>
public static class FigureTemplates
{
    /// <summary>Physics layer of every figure part.</summary>
    public const int FigureLayer = 0;

    /// <summary>Number of accessory slots on the head (0 to 12).</summary>
    public const int AccessorySlots = 13;

    /// <summary>Health bar scale at full health.</summary>
    public const float FullBarScale = 1.75f;

    // Reaction force (N, per unit of heft) at which a breakable joint snaps on its own: well above
    // what a throw at stumbling speed or a landing puts on it (under 3000), so it takes a crushing
    // load; hard hits into the room snap joints by their speed instead (JointStrength).
    private const float BreakForcePerHeft = 5000f;
    private const float LegMotorTorque = 160f;
    private const float BodyMotorTorque = 90f;
    private const float NeckMotorTorque = 30f;

    /// <summary>One body part. Positions and sizes are for a figure of proportions 1 x 1.</summary>
    private sealed record PartDef(
        string Name, string Tag, string Art, Vector2 Size, Vector2 Center, ShapeKind Shape, float Mass,
        int Parent, Vector2 Anchor, float Lower, float Upper, bool Motor, bool Frozen, bool Breakable, int Order);

    // Index = place in the figure's childrens, as BodyPart names them. Parents come first.
    private static readonly PartDef[] Parts =
    {
        new("head", "glava", "head", new(0.64f, 0.64f), new(0, 2.66f), ShapeKind.Circle, 0.6f, BodyPart.Chest, new(0, -0.30f), -35, 35, true, false, true, 4),
        new("chest", "telo1", "chest", new(0.44f, 0.78f), new(0, 2.01f), ShapeKind.Box, 1.3f, -1, default, 0, 0, false, false, false, 3),
        new("hips", "telo1", "hips", new(0.42f, 0.46f), new(0, 1.47f), ShapeKind.Box, 0.9f, BodyPart.Chest, new(0, 0.19f), -25, 25, true, false, false, 2),
        new("armUpperL", "telo1", "arm_upper", new(0.18f, 0.64f), new(-0.29f, 2.02f), ShapeKind.Capsule, 0.35f, BodyPart.Chest, new(0, 0.28f), -160, 160, false, false, true, 1),
        new("armLowerL", "telo1", "arm_lower", new(0.16f, 0.62f), new(-0.29f, 1.47f), ShapeKind.Capsule, 0.3f, BodyPart.ArmUpperL, new(0, 0.27f), -140, 5, false, false, false, 1),
        new("armUpperR", "telo1", "arm_upper", new(0.18f, 0.64f), new(0.29f, 2.02f), ShapeKind.Capsule, 0.35f, BodyPart.Chest, new(0, 0.28f), -160, 160, false, false, true, 6),
        new("armLowerR", "telo1", "arm_lower", new(0.16f, 0.62f), new(0.29f, 1.47f), ShapeKind.Capsule, 0.3f, BodyPart.ArmUpperR, new(0, 0.27f), -5, 140, false, false, false, 6),
        new("legUpperL", "telo1", "leg_upper", new(0.22f, 0.72f), new(-0.11f, 1.02f), ShapeKind.Capsule, 0.6f, BodyPart.Hips, new(0, 0.30f), -100, 60, true, true, true, 1),
        new("legLowerL", "telo1", "leg_lower", new(0.22f, 0.74f), new(-0.11f, 0.37f), ShapeKind.Capsule, 0.55f, BodyPart.LegUpperL, new(0, 0.33f), -5, 140, true, true, false, 1),
        new("legUpperR", "telo1", "leg_upper", new(0.22f, 0.72f), new(0.11f, 1.02f), ShapeKind.Capsule, 0.6f, BodyPart.Hips, new(0, 0.30f), -60, 100, true, true, true, 1),
        new("legLowerR", "telo1", "leg_lower", new(0.22f, 0.74f), new(0.11f, 0.37f), ShapeKind.Capsule, 0.55f, BodyPart.LegUpperR, new(0, 0.33f), -140, 5, true, true, false, 1),
    };

    /// <summary>Root child order: head first (it carries the accessory slots), then the torso.</summary>
    private static readonly int[] ChildOrder =
    {
        BodyPart.Head, BodyPart.Chest, BodyPart.Hips, BodyPart.ArmUpperL, BodyPart.ArmLowerL, BodyPart.ArmUpperR, BodyPart.ArmLowerR,
        BodyPart.LegUpperL, BodyPart.LegLowerL, BodyPart.LegUpperR, BodyPart.LegLowerR,
    };

    public const int PartCount = BodyPart.Count;

    /// <summary>Builds an inactive figure template named after the look, under <paramref name="parent"/>.</summary>
    public static Entity Build(Scene scene, FigureLook look, int kindIndex, Entity? parent, SoundClip? voiceClip, Sprite healthBarSprite)
    {
        var root = EntityBuilder.Create(scene, look.Name, parent, active: false).Tag("stick").Layer(FigureLayer).Sound(voiceClip).Entity;
        var colliders = new Collider[PartCount];
        var entities = new Entity[PartCount];
        var sc = new Vector2(look.Width, look.Height);

        foreach (int i in ChildOrder)
        {
            var def = Parts[i];
            var size = def.Name == "head" ? new Vector2(def.Size.X * look.Height, def.Size.Y * look.Height) : def.Size * sc;
            var center = def.Center * sc;
            var sprite = new Sprite($"figure/{look.Art}_{def.Art}", size.X, size.Y);
            var b = EntityBuilder.Create(scene, def.Name, root)
                .Tag(def.Tag).Layer(FigureLayer).At(center)
                .Sprite(sprite, 10 + def.Order)
                .Body(def.Mass * look.Heft, linearDamping: 0.05f, angularDamping: 0.6f, freezeRotation: def.Frozen)
                .With(new stickPress { father = root })
                .With(new ImpactSensor { part = i });
            var shape = def.Shape switch
            {
                ShapeKind.Circle => ShapeDef.Circle(size.X * 0.46f),
                ShapeKind.Capsule => ShapeDef.Capsule(size.X * 0.95f, size.Y * 0.96f),
                _ => ShapeDef.Box(size.X * 0.92f, size.Y * 0.96f),
            };
            b.Collider(shape, friction: 0.6f);
            if (def.Breakable) b.With(new JointBrokeDetect()).Sound(GameSounds.Get("bone_snap"), 0.8f).With(new SnapSound());
            else if (def.Name == "chest") b.Sound(GameSounds.Get("thud"), 0.6f).With(new ImpactSound());
            entities[i] = b.Entity;
            colliders[i] = b.Entity.GetComponent<Collider>()!;
        }

        // Joints after every part exists, each on the child part, connected to its parent part.
        for (int i = 0; i < PartCount; i++)
        {
            var def = Parts[i];
            if (def.Parent < 0) continue;
            float heft = look.Heft;
            float torque = def.Name == "head" ? NeckMotorTorque : def.Frozen ? LegMotorTorque : BodyMotorTorque;
            entities[i].AddComponent(new HingeJoint
            {
                ConnectedBody = entities[def.Parent].Body,
                Anchor = def.Anchor * sc,
                UseLimits = true,
                LowerAngle = def.Lower,
                UpperAngle = def.Upper,
                UseMotor = def.Motor,
                MotorSpeed = 0,
                MaxMotorTorque = torque * heft,
                BreakForce = def.Breakable ? BreakForcePerHeft * heft : float.PositiveInfinity,
            });
        }

        // Accessory slots on the head, hidden until a wearable shows one, each fitted to this head.
        float headSize = Parts[BodyPart.Head].Size.X * look.Height;
        for (int s = 0; s < AccessorySlots; s++)
        {
            var slot = EntityBuilder.Create(scene, $"slot{s}", entities[BodyPart.Head], active: false);
            if (Accessories.ArtOfSlot(s) is { } art)
            {
                var (sprite, offset) = Accessories.Fit(art, headSize);
                slot.At(offset).Sprite(sprite, Accessories.Order);
            }
            else slot.With(new SpriteRenderer { SortingOrder = Accessories.Order });
        }

        // Health bar above the head; it shrinks towards its left end.
        var chest = entities[BodyPart.Chest];
        float barY = (Parts[BodyPart.Head].Center.Y + 0.52f) * look.Height - chest.LocalPosition.Y;
        var bar = EntityBuilder.Create(scene, "healthBar", chest)
            .At(-0.35f, barY)
            .Scaled(FullBarScale, 1f)
            .Sprite(healthBarSprite, 30)
            .With(new HealthBarLevel { offset = new Vector2(-0.35f, 0.52f * look.Height) })
            .Entity;

        root.AddComponent(new stick { childrens = colliders, healthBar = bar, myId = kindIndex });
        root.AddComponent(new Posture());
        root.AddComponent(new JointStrength());
        return root;
    }
}
