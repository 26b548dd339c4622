/*
 * Builds the tree of schema nodes for pack.json from the leaves up: shapes go into Part, parts,
 * joints, rules and Figure into Thing, and things into Pack, the root that PackReader checks.
 * Static initialisers run in the order they are written, so a node must stand above every node
 * that uses it, or it would still be null there. Ranges, words and required keys are held here;
 * rules that compare several keys, such as "lower" against "upper", are in PackReader. Each rule's
 * node is also kept in its PackRuleDef, which takes the defaults for omitted keys from it.
 */
using Ragbox.Game.Content;
using Ragbox.Game.Content.Sounds;

namespace Ragbox.Game.Packs;

/// <summary>
/// The format of pack.json: every key, its range and what it does. The loader checks each file
/// against <see cref="Pack"/>; docs/packs.md is generated from the same nodes.
/// </summary>
public static class PackSchema
{
    /// <summary>
    /// There is no dot in the set, and LoadedPack.TemplateOf joins pack and thing with one, so
    /// "cart.wheel" can only be the thing "wheel" of the pack "cart". PackReader likewise joins
    /// rule and part index with "@".
    /// </summary>
    public const string NamePattern = "[A-Za-z0-9_-]+";
    public const string NameWords = "letters, digits, - and _ only";
    /// <summary>
    /// No slash is possible and the one dot is that of the ending, so a name cannot point into
    /// another folder. The ending must be in lower case.
    /// </summary>
    public const string DrawingPattern = "[A-Za-z0-9_-]{1,60}\\.svg";
    public const string DrawingWords = "the file name of an .svg beside pack.json (letters, digits, - and _, no folders)";

    /// <summary>
    /// Each call makes a new node from constants alone, so these helpers can be used by any
    /// initialiser, whatever the order.
    /// </summary>
    private static SchemaText Name() => new(PackLimits.MaxNameLength, NamePattern, NameWords);
    /// <summary>
    /// 64 is the longest name the pattern allows: 60 characters and the four of ".svg".
    /// </summary>
    private static SchemaText Drawing() => new(64, DrawingPattern, DrawingWords);
    /// <summary>
    /// Has no pattern, so spaces and any script may be used; only the length is bounded.
    /// </summary>
    private static SchemaText Label() => new(PackLimits.MaxTextLength);
    /// <summary>
    /// Carries no default, because what a missing size means depends on where it is used: for a box
    /// it is the part's own side.
    /// </summary>
    private static SchemaNumber Size() => new(PackLimits.MinSize, PackLimits.MaxSize, unit: "units");

    /// <summary>
    /// Req and Opt differ only in the required flag. PackReader reads required keys without a null
    /// test, so turning a Req into an Opt needs a fallback there as well.
    /// </summary>
    private static SchemaField Req(string name, SchemaNode type, string doc) => new(name, type, true, doc);
    private static SchemaField Opt(string name, SchemaNode type, string doc) => new(name, type, false, doc);

    // Shapes ----------------------------------------------------------------------------------

    public static readonly SchemaObject BoxShape = new("box", "A rectangle centred on the part (its size defaults to the drawing's).",
        Opt("width", Size(), "Width; the part's width when left out."),
        Opt("height", Size(), "Height; the part's height when left out."));

    /// <summary>
    /// The bounds are halved because this is a radius: 0.025 to 5 gives the same span of diameters,
    /// 0.05 to 10, as other sizes have.
    /// </summary>
    public static readonly SchemaObject CircleShape = new("circle", "A circle centred on the part.",
        Opt("radius", new SchemaNumber(PackLimits.MinSize / 2, PackLimits.MaxSize / 2, unit: "units"), "Radius; half the part's smaller side when left out."));

    /// <summary>
    /// Both keys are optional here, as a field cannot depend on another; PackReader.Shapes refuses
    /// a polygon with both or neither. It also tests the corners themselves, of which the schema
    /// bounds only the number and the range.
    /// </summary>
    public static readonly SchemaObject PolygonShape = new("polygon",
        "An outline: a simple polygon (its edges never cross), convex or not; the game cuts it into convex pieces. " +
        "Give either `points` or `outline`, not both.",
        Opt("points", new SchemaList(new SchemaPoint(PackLimits.MaxOffset), 3, PackLimits.MaxOutlinePoints, "outline points"),
            "Corners in the part's own units, y up, in order around the outline."),
        Opt("outline", new SchemaText(PackLimits.MaxNameLength, NamePattern, NameWords),
            "The `id` of a `<polygon>`, or of a `<path>` of straight lines (M, L, H, V, Z), in the part's drawing: the outline is read from it, scaled as the drawing is."));

    /// <summary>
    /// The key "kind" picks which object applies. PackReader.Shapes switches on the same words and
    /// treats one it does not know as a box, so a new shape needs a case there too.
    /// </summary>
    public static readonly SchemaKinds Shape = new("kind", "shape", BoxShape, CircleShape, PolygonShape);

    // Parts -----------------------------------------------------------------------------------

    public static readonly SchemaObject Part = new("part", "One rigid piece of a thing: a drawing, the shape it collides with, and its material.",
        Req("name", Name(), "Names the part for joints and rules; unique in its thing."),
        Req("drawing", Drawing(), "Its picture."),
        Req("width", Size(), "Drawn width."),
        Req("height", Size(), "Drawn height."),
        Opt("at", new SchemaPoint(PackLimits.MaxOffset), "Where its centre sits, relative to the thing's centre. Default [0, 0]."),
        Opt("rotation", new SchemaNumber(-360, 360, 0, unit: "degrees"), "Turn, anticlockwise."),
        Opt("shape", Shape, "What it collides with. Default: a box the size of the drawing."),
        Opt("mass", new SchemaNumber(0.01, 1000, 1, unit: "kg"), "Mass; a figure's forearm is 0.3, a barrel 14."),
        Opt("friction", new SchemaNumber(0, 2, 0.5), "Grip against what it slides on."),
        Opt("bounciness", new SchemaNumber(0, 1, 0), "0 does not bounce; 1 bounces back as fast as it came."),
        Opt("order", new SchemaNumber(-20, 60, 8, whole: true), "Drawing order: higher is drawn over lower (items 8, figures 10 to 16)."));

    // Joints ----------------------------------------------------------------------------------

    private static SchemaField JointA() => Req("a", Name(), "The part the joint sits on.");
    /// <summary>
    /// That `a` and `b` are different parts, and that both exist in the thing, is checked by
    /// PackReader once the part names are known.
    /// </summary>
    private static SchemaField JointB() => Req("b", Name(), "The part it holds to `a`.");
    /// <summary>
    /// Has no default on purpose of meaning: PackReader turns a missing value into infinity, which
    /// no number in this range could say.
    /// </summary>
    private static SchemaField Breaks() => Opt("breakForce", new SchemaNumber(1, 1e7, unit: "newtons"), "Pull at which the joint snaps; it never does when left out.");

    /// <summary>
    /// The limits and the motor speed have no defaults, because PackReader goes by whether the keys
    /// are there: both limits or neither, and a motor only if "motorSpeed" is given. The torque's
    /// 1000 stands in PackReader as a fallback too, and the two must agree.
    /// </summary>
    public static readonly SchemaObject HingeJoint = new("hinge", "A pin: `b` turns about a point of `a`.",
        JointA(), JointB(),
        Opt("anchor", new SchemaPoint(PackLimits.MaxOffset), "The pin, in `a`'s own units. Default: `a`'s centre."),
        Opt("lower", new SchemaNumber(-180, 180, unit: "degrees"), "Least angle of `b` against `a` (anticlockwise, 0 as built); with `upper`, the hinge turns only between the two."),
        Opt("upper", new SchemaNumber(-180, 180, unit: "degrees"), "Greatest angle; not below `lower`."),
        Opt("motorSpeed", new SchemaNumber(-5000, 5000, unit: "degrees a second"), "Turns `b` against `a` by itself at this speed, anticlockwise (a wheel on `a` turning clockwise drives it to the right)."),
        Opt("motorTorque", new SchemaNumber(0, 100000, 1000, unit: "newton metres"), "Strongest turn the motor gives."),
        Breaks());

    /// <summary>
    /// With no "anchor" key, the joint's definition carries the zero point, the same as a hinge
    /// that leaves it out.
    /// </summary>
    public static readonly SchemaObject FixedJoint = new("fixed", "Holds `b` to `a` as one piece: neither moves nor turns against the other.",
        JointA(), JointB(), Breaks());

    /// <summary>
    /// Takes no "breakForce", so its definition gets infinity. A missing length is stored as 0,
    /// which the least value of 0.05 keeps apart from any length a pack can give.
    /// </summary>
    public static readonly SchemaObject RopeJoint = new("rope", "A rope between the parts' centres: they may come closer, never farther apart.",
        JointA(), JointB(),
        Opt("length", new SchemaNumber(0.05, 20, unit: "units"), "Longest the rope lets them be apart. Default: as far as they are built."));

    /// <summary>
    /// PackReader maps "hinge" and "fixed" by name and anything else to a rope, so a fourth kind
    /// added only here would be built as a rope.
    /// </summary>
    public static readonly SchemaKinds Joint = new("kind", "joint", HingeJoint, FixedJoint, RopeJoint);

    // Rules -----------------------------------------------------------------------------------

    private static SchemaField OnPart() => Opt("part", Name(), "The part that carries the rule. Default: the first part.");

    /// <summary>
    /// "impactSpeed" and "fuse" are accepted with any trigger, since the schema does not tie them
    /// to it. As with every rule, a changed default also changes existing packs that omit the key,
    /// and their hash stays the same because their files do.
    /// </summary>
    public static readonly SchemaObject BlastRule = new("blast",
        "The game's explosion: everything with a body within `radius` is thrown away, standing figures of the victim kinds die; the thing is used up.",
        OnPart(),
        Opt("radius", new SchemaNumber(0.5, 20, 5, unit: "units"), "Reach of the blast (the barrel's is 7)."),
        Opt("push", new SchemaNumber(0, 100000, 10000, unit: "newtons"), "How hard it throws (the barrel's is 10000)."),
        Opt("victims", new SchemaChoice(["plain", "all", "none"], "plain"), "Who dies: `plain` the three plain figures (as a barrel), `all` every figure kind, `none` nobody."),
        Opt("trigger", new SchemaChoice(["click", "impact", "fuse"], "click"), "`click` on the thing, a hard `impact`, or a `fuse` lit when the thing is made."),
        Opt("impactSpeed", new SchemaNumber(1, 100, 8, unit: "units a second"), "For `impact`: the closing speed that sets it off."),
        Opt("fuse", new SchemaNumber(0.1, 60, 3, unit: "seconds"), "For `fuse`: seconds from its making to the blast."));

    /// <summary>
    /// The least damage is 0 here but 1 for burning and for the gun, because 0 has a meaning of its
    /// own in this rule. "onlyHeld" is true when left out, so a pack must write false to turn it
    /// off.
    /// </summary>
    public static readonly SchemaObject ShockRule = new("shock",
        "The electric devices' shock: every figure part within `radius` is pushed away, sparks and takes damage.",
        OnPart(),
        Opt("radius", new SchemaNumber(0.2, 10, 1.5, unit: "units"), "Reach."),
        Opt("push", new SchemaNumber(0, 100000, 15000, unit: "newtons a frame"), "Shove on each part (the Tesla coil's is 15000, the monitor's 50000)."),
        Opt("damage", new SchemaNumber(0, 10, 1, whole: true), "Health a standing figure loses per shock (a figure has 10); 0 floors it instead."),
        Opt("onlyHeld", new SchemaFlag(true), "Shocks only while the player holds the thing."));

    /// <summary>
    /// Not one of the rules that use their part up, so PackReader lets it share a part with a blast
    /// or a healing rule.
    /// </summary>
    public static readonly SchemaObject BurningRule = new("burning",
        "The fire's burn: a standing figure touching the part loses health and cries out.",
        OnPart(),
        Opt("damage", new SchemaNumber(1, 10, 2, whole: true), "Health lost per burn (the campfire's is 1, the bonfire's 3)."));

    /// <summary>
    /// Shares the limit on blast and wearable: PackReader allows a part only one of the three,
    /// though different parts of one thing may each have one.
    /// </summary>
    public static readonly SchemaObject HealingRule = new("healing",
        "The first-aid kit's rule: the first standing figure it touches gains health and the thing is used up.",
        OnPart(),
        Opt("plus", new SchemaNumber(1, 10, 6, whole: true), "Health given, never above full (a figure has 10; the kit gives 6)."));

    /// <summary>
    /// The slot plays no part in the test for duplicates, which goes by rule name and part; one
    /// part therefore cannot be both hat and glasses.
    /// </summary>
    public static readonly SchemaObject WearableRule = new("wearable",
        "The hats' rule: held against a figure, the thing goes on its head, drawn with its own drawing.",
        OnPart(),
        Opt("slot", new SchemaChoice(["hat", "glasses"], "hat"), "Where it goes: one hat and one pair of glasses per figure."));

    /// <summary>
    /// The words for "sound" come straight from SoundLibrary.Names, so a recipe renamed there makes
    /// packs that use the old name fail the check, and "shot_gun1" has to stay among them to serve
    /// as the default.
    /// </summary>
    public static readonly SchemaObject GunRule = new("gun",
        "The firearms' rule: held, the thing aims at the nearest figure and fires every `period` seconds of holding.",
        OnPart(),
        Opt("period", new SchemaNumber(0.05, 10, 0.5, unit: "seconds"), "Held time between shots (the pistol's is 0.5)."),
        Opt("damage", new SchemaNumber(1, 10, 4, whole: true), "Health a shot takes (the pistol's is 4, of a figure's 10)."),
        Opt("reach", new SchemaNumber(0.5, 30, 8, unit: "units"), "How far a shot hits."),
        Opt("sound", new SchemaChoice(SoundLibrary.Names, "shot_gun1"), "Its shot, one of the game's sound recipes."));

    /// <summary>
    /// Every key has a default, so { "rule": "fan" } is complete: it sits on the first part with
    /// push 200, reach 4 and width 1.
    /// </summary>
    public static readonly SchemaObject FanRule = new("fan",
        "The wind vent's rule: figure parts in front of the part are blown along its up direction.",
        OnPart(),
        Opt("push", new SchemaNumber(0, 100000, 200, unit: "newtons a step"), "Blow on each part (the vent's is 200)."),
        Opt("reach", new SchemaNumber(0.2, 20, 4, unit: "units"), "How far above the part the wind goes."),
        Opt("width", new SchemaNumber(0.1, 10, 1, unit: "units"), "How wide the wind is."));

    /// <summary>
    /// One part can have it only once, but each part of a thing may have its own, within the limit
    /// of 8 rules per thing.
    /// </summary>
    public static readonly SchemaObject SpringRule = new("spring",
        "The springboard's rule: a figure part resting on the part is kicked along its up direction.",
        OnPart(),
        Opt("kick", new SchemaNumber(0, 100000, 30000, unit: "newtons a step"), "The kick (the springboard's is 30000)."));

    /// <summary>
    /// The recipe is required, as there is no default to fall back on. One part takes one sound
    /// rule whatever its "when": a sound on impact and another on click need two parts, or
    /// PackReader refuses the second as a duplicate.
    /// </summary>
    public static readonly SchemaObject SoundRule = new("sound",
        "A sound from the game's recipes, played when the part hits something, is clicked or is grabbed.",
        OnPart(),
        Req("recipe", new SchemaChoice(SoundLibrary.Names), "Which sound."),
        Opt("when", new SchemaChoice(["impact", "click", "grab"], "impact"), "When it plays."),
        Opt("impactSpeed", new SchemaNumber(1, 100, 7, unit: "units a second"), "For `impact`: the closing speed from which it is heard."),
        Opt("volume", new SchemaNumber(0, 1, 1), "How loud, next to the game's other sounds."));

    /// <summary>
    /// PackReader calls Kind on this node to find the schema that goes with a rule's name, so a
    /// rule declared above but not listed here cannot be used by a pack.
    /// </summary>
    public static readonly SchemaKinds Rule = new("rule", "rule",
        BlastRule, ShockRule, BurningRule, HealingRule, WearableRule, GunRule, FanRule, SpringRule, SoundRule);

    // Figures --------------------------------------------------------------------------------

    /// <summary>The figure drawings a pack may replace, by key, with the part names they go on.</summary>
    public static readonly (string Key, string Art, string Words)[] FigureDrawings =
    [
        ("head", "head", "the head"), ("chest", "chest", "the chest"), ("hips", "hips", "the hips"),
        ("armUpper", "arm_upper", "both upper arms"), ("armLower", "arm_lower", "both forearms"),
        ("legUpper", "leg_upper", "both thighs"), ("legLower", "leg_lower", "both shins"),
    ];

    /// <summary>
    /// Makes one optional field for each row of FigureDrawings, the table PackReader also walks, so
    /// a new row reaches both; the reader's message listing the keys is separate text. With all
    /// drawings optional, a figure with none passes here and is refused by the reader.
    /// </summary>
    public static readonly SchemaObject Figure = new("figure",
        "A figure of one of the game's eight kinds, its skeleton (proportions, joints, strength, health) as that kind's, with drawings of its own. " +
        "Each drawing is stretched over the part it replaces; a part without one keeps the kind's own. Rules that pick figures by kind " +
        "(a blast's victims, a fire's) do not take it for that kind.",
        [Req("skeleton", new SchemaChoice(Ragbox.Game.Content.Figures.FigureLook.Kinds.Select(k => k.Name).ToArray()), "The kind whose skeleton it has."),
         .. FigureDrawings.Select(d => Opt(d.Key, Drawing(), $"The drawing of {d.Words}."))]);

    // Things and the pack ---------------------------------------------------------------------

    /// <summary>Inventory headings a pack thing may go under.</summary>
    public static IReadOnlyList<string> Categories { get; } = Enum.GetNames<ItemCategory>();

    /// <summary>
    /// "parts" and "figure" are both optional because a thing has one or the other, which
    /// PackReader enforces. The least of one part matters there: index 0 serves as the default for
    /// rules and for the icon. Categories are the names of the ItemCategory enum, so the reader can
    /// parse the word straight back into it.
    /// </summary>
    public static readonly SchemaObject Thing = new("thing", "One thing the inventory offers.",
        Req("name", Name(), "Names the thing in rooms; unique in its pack. Renaming it loses it from saved rooms."),
        Req("label", Label(), "What the player reads under its button."),
        Req("category", new SchemaChoice(Categories), "The inventory heading it goes under."),
        Opt("icon", Drawing(), "The picture of its button. Default: its first part's drawing."),
        Opt("parts", new SchemaList(Part, 1, PackLimits.MaxPartsPerThing, "parts per thing"), "Its pieces; the first is the one the rules sit on unless they say otherwise. A thing has `parts` or is a `figure`."),
        Opt("figure", Figure, "Makes the thing a figure instead of a thing of parts (then it has no `parts`, `joints` or `rules`)."),
        Opt("joints", new SchemaList(Joint, 0, PackLimits.MaxJointsPerThing, "joints per thing"), "How its parts hold together."),
        Opt("rules", new SchemaList(Rule, 0, PackLimits.MaxRulesPerThing, "rules per thing"), "What it does, from the game's own rules."));

    /// <summary>
    /// The format runs from 1 to PackLimits.Format, so just 1 fits while that constant is 1, and
    /// raising it would still admit packs written as 1. That the name equals the folder's is left
    /// to PackReader, which knows the folder. Without "author" the loaded pack has null there.
    /// </summary>
    public static readonly SchemaObject Pack = new("pack", "The whole of pack.json.",
        Req("format", new SchemaNumber(1, PackLimits.Format, whole: true), $"The format version of this file: {PackLimits.Format}."),
        Req("name", Name(), "The pack's name, the same as its folder's. Rooms name their things' packs by it."),
        Req("version", new SchemaText(PackLimits.MaxNameLength, "[0-9A-Za-z.+-]+", "a version such as 1.0.2"), "Rooms say which version their things came from."),
        Opt("author", Label(), "Who made it."),
        Req("things", new SchemaList(Thing, 1, PackLimits.MaxThings, "things per pack"), "What it adds."));
}
