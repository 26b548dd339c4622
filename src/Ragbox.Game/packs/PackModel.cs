using System.Numerics;
using Ragbox.Engine.Physics;
using Ragbox.Game.Content;

namespace Ragbox.Game.Packs;

/// <summary>A pack that passed every check: what its things are made of, ready to build.</summary>
public sealed record LoadedPack(string Name, string Version, string? Author, string Folder, string Hash,
    IReadOnlyList<PackThingDef> Things, IReadOnlyDictionary<string, PackDrawing> Drawings)
{
    /// <summary>The template name of a thing: pack and thing, so it never meets a built-in name (none has a dot).</summary>
    public string TemplateOf(PackThingDef thing) => Name + "." + thing.Name;
}

public sealed record PackThingDef(string Name, string Label, ItemCategory Category, string Icon,
    IReadOnlyList<PackPartDef> Parts, IReadOnlyList<PackJointDef> Joints, IReadOnlyList<PackRuleDef> Rules, PackFigureDef? Figure = null);

/// <summary>A figure of the kind <see cref="Skeleton"/> with drawings of its own, by the art name of the part they replace ("arm_upper").</summary>
public sealed record PackFigureDef(string Skeleton, IReadOnlyDictionary<string, string> Drawings);

public sealed record PackPartDef(string Name, string Drawing, Vector2 Size, Vector2 At, float Rotation,
    IReadOnlyList<ShapeDef> Shapes, float Mass, float Friction, float Bounciness, int Order);

public enum PackJointKind { Hinge, Fixed, Rope }

/// <summary>A joint between parts <see cref="A"/> and <see cref="B"/> (indices into the thing's parts).</summary>
public sealed record PackJointDef(PackJointKind Kind, int A, int B, Vector2 Anchor, bool Limited, float Lower, float Upper,
    bool Motor, float MotorSpeed, float MotorTorque, float BreakForce, float Length);

/// <summary>A rule on part <see cref="Part"/>, with its numbers (every key of its schema, defaults filled in).</summary>
public sealed record PackRuleDef(string Rule, int Part, PackJsonNode Node, SchemaObject Schema)
{
    public float Number(string key) =>
        Node[key] is { Kind: PackJsonKind.Number } n ? (float)n.Number : (float)(((SchemaNumber)Schema.Field(key).Type).Default ?? 0);

    public int Whole(string key) => (int)Math.Round(Number(key));

    public string Word(string key) =>
        Node[key] is { Kind: PackJsonKind.String } n ? n.Text! : ((SchemaChoice)Schema.Field(key).Type).Default ?? "";

    public bool Flag(string key) =>
        Node[key] is { } n ? n.Kind == PackJsonKind.True : ((SchemaFlag)Schema.Field(key).Type).Default;
}
