using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Content.Items;
using Ragbox.Game.Items.Packs;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.Items.World;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Packs;

/// <summary>
/// Makes the play scene's templates for the packs' things, from the game's own components with
/// the packs' numbers: nothing of a pack is code, and a saved room names only our own types. A
/// thing of one upright part is that part; any other is a root holding its parts, each grabbed
/// on its own, joined as the pack says.
/// </summary>
public static class PackBuilder
{
    /// <summary>Interface icons are drawn at this many pixels per reference unit.</summary>
    private const float IconPixels = 1f;
    /// <summary>Held seconds and reach of a pack gun's hit zone: as wide as the pistol's.</summary>
    private const float HitZoneWidth = 0.3f;

    /// <summary>Wearable slots on a figure's head, by the pack's word.</summary>
    public const int HatSlot = 2, GlassesSlot = 1;

    /// <summary>
    /// Builds every thing of every pack under <paramref name="templates"/>; returns their inventory
    /// lines, each on the page where the built-in things of its heading are.
    /// </summary>
    public static List<CatalogueEntry> Build(Scene scene, Entity templates, PackShelf shelf)
    {
        var lines = new List<CatalogueEntry>();
        foreach (var pack in shelf.Packs)
        {
            var made = new List<Entity>();
            var packLines = new List<CatalogueEntry>();
            try
            {
                foreach (var thing in pack.Things)
                {
                    made.Add(Thing(scene, templates, pack, thing));
                    var icon = PackRender.Sprite($"pack:{pack.Name}/{thing.Icon}", pack.Drawings[thing.Icon], 128, 128, IconPixels);
                    packLines.Add(new CatalogueEntry(pack.TemplateOf(thing), $"{thing.Label} [{pack.Name}]", PageOf(thing.Category), thing.Icon, thing.Category, icon));
                }
                lines.AddRange(packLines);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A pack the checks let through and the builder cannot make costs that pack, never the room.
                foreach (var e in made) scene.Remove(e);
                scene.Services.Log.Error($"pack \"{pack.Name}\" could not be built and is left out: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return lines;
    }

    /// <summary>The page of the first built-in thing under the same heading, else the last page.</summary>
    public static int PageOf(ItemCategory category) =>
        InventoryCatalogue.Entries.FirstOrDefault(e => e.Category == category)?.Page ?? InventoryCatalogue.LastPage;

    /// <summary>
    /// The template of one thing under <paramref name="templates"/>; or, given <paramref name="into"/>
    /// (a template a loaded room put back), that very entity emptied and made again as the pack is now,
    /// so the inventory's buttons and the room's copies keep pointing at it.
    /// </summary>
    public static Entity Thing(Scene scene, Entity templates, LoadedPack pack, PackThingDef thing, Entity? into = null)
    {
        var name = pack.TemplateOf(thing);
        if (thing.Figure != null)
        {
            // A figure's template is the game's own figure, made whole; a room's old copy of it goes.
            if (into != null) scene.Remove(into);
            return Figure(scene, templates, pack, thing, thing.Figure);
        }
        if (into != null)
        {
            foreach (var child in into.Children.ToArray()) scene.Remove(child);
            foreach (var c in into.Components.ToArray()) into.RemoveComponent(c);
        }
        var marker = new PackThing { pack = pack.Name, version = pack.Version, contents = pack.Hash, thing = thing.Name };
        Entity root;
        var parts = new Entity[thing.Parts.Count];
        // A copy is made upright, so a part turned in its thing needs a root to be turned against.
        if (thing.Parts.Count == 1 && thing.Parts[0].Rotation == 0)
        {
            root = Part(scene, templates, name, pack, thing.Parts[0], null, centred: true, into);
            parts[0] = root;
        }
        else
        {
            root = into ?? scene.CreateEntity(name, templates);
            marker.holdsParts = true;
            for (int i = 0; i < parts.Length; i++)
                parts[i] = Part(scene, root, thing.Parts[i].Name, pack, thing.Parts[i], root, centred: false, null);
        }
        root.AddComponent(marker);
        foreach (var j in thing.Joints) Joint(thing, j, parts);
        // The gun's voice and its flash and hit zone come first: it plays the first voice and
        // switches its first two children.
        foreach (var r in thing.Rules.OrderBy(r => r.Rule == "gun" ? 0 : 1))
            Rule(templates, pack, thing, r, parts[r.Part]);
        return root;
    }

    private static Entity Figure(Scene scene, Entity templates, LoadedPack pack, PackThingDef thing, PackFigureDef figure)
    {
        int kind = Array.FindIndex(FigureLook.Kinds, k => k.Name == figure.Skeleton);
        var look = FigureLook.Kinds[kind];
        var root = FigureTemplates.Build(scene, look with { Name = pack.TemplateOf(thing) }, kind, templates, GameSounds.Get("cry1"),
            new Sprite("ui/healthbar", 0.4f, 0.08f, pivotX: 0f, pivotY: 0.5f));
        foreach (var part in root.Children)
        {
            var (_, art, _) = PackSchema.FigureDrawings.FirstOrDefault(d => part.Name.StartsWith(d.Key, StringComparison.Ordinal));
            if (art == null || !figure.Drawings.TryGetValue(art, out var file) || part.GetComponent<SpriteRenderer>() is not { Sprite: { } own } shown) continue;
            shown.Sprite = PackRender.Sprite($"pack:{pack.Name}/{file}", pack.Drawings[file], own.Width, own.Height, PackLimits.PixelsPerUnit);
        }
        root.AddComponent(new PackThing { pack = pack.Name, version = pack.Version, contents = pack.Hash, thing = thing.Name });
        return root;
    }

    private static Entity Part(Scene scene, Entity parent, string name, LoadedPack pack, PackPartDef p, Entity? root, bool centred, Entity? into)
    {
        var sprite = PackRender.Sprite($"pack:{pack.Name}/{p.Drawing}", pack.Drawings[p.Drawing], p.Size.X, p.Size.Y, PackLimits.PixelsPerUnit);
        var e = into ?? scene.CreateEntity(name, parent);
        e.LocalPosition = centred ? Vector2.Zero : p.At;
        e.LocalRotation = p.Rotation;
        e.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = p.Order, Color = Rgba.White });
        e.AddComponent(new RigidBody { Mass = p.Mass, AngularDamping = 0.2f });
        foreach (var shape in p.Shapes) e.AddComponent(new Collider { Shape = shape, Friction = p.Friction, Restitution = p.Bounciness });
        e.AddComponent(new stickPress { father = root });
        return e;
    }

    private static void Joint(PackThingDef thing, PackJointDef j, Entity[] parts)
    {
        var a = parts[j.A];
        var b = parts[j.B];
        switch (j.Kind)
        {
            case PackJointKind.Rope:
                a.AddComponent(new DistanceJoint { ConnectedBody = b.Body, MaxDistance = j.Length });
                break;
            case PackJointKind.Fixed:
            {
                // Pinned at b's centre and held at the angle it was built at.
                var pa = thing.Parts[j.A];
                var pb = thing.Parts[j.B];
                var local = Rotate(pb.At - pa.At, -pa.Rotation);
                a.AddComponent(new HingeJoint { ConnectedBody = b.Body, Anchor = local, UseLimits = true, LowerAngle = 0, UpperAngle = 0, BreakForce = j.BreakForce });
                break;
            }
            default:
                // A pack gives b's turn against a, anticlockwise; the engine's hinge measures its own
                // body (a) against the connected one, so the angles and the motor change sign.
                a.AddComponent(new HingeJoint
                {
                    ConnectedBody = b.Body, Anchor = j.Anchor, UseLimits = j.Limited, LowerAngle = -j.Upper, UpperAngle = -j.Lower,
                    UseMotor = j.Motor, MotorSpeed = -j.MotorSpeed, MaxMotorTorque = j.MotorTorque, BreakForce = j.BreakForce,
                });
                break;
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    private static void Rule(Entity templates, LoadedPack pack, PackThingDef thing, PackRuleDef r, Entity part)
    {
        var p = thing.Parts[r.Part];
        var scene = part.Scene;
        void Clickable()
        {
            if (part.GetComponent<ItemClick>() == null) part.AddComponent(new ItemClick());
        }
        switch (r.Rule)
        {
            case "blast":
                part.AddComponent(new PackBlast
                {
                    radius = r.Number("radius"), push = r.Number("push"), impactSpeed = r.Number("impactSpeed"), fuse = r.Number("fuse"),
                    victims = r.Word("victims") switch { "all" => PackBlast.AllVictims, "none" => PackBlast.NoVictims, _ => PackBlast.PlainVictims },
                    trigger = r.Word("trigger") switch { "impact" => PackBlast.OnImpact, "fuse" => PackBlast.OnFuse, _ => PackBlast.OnClick },
                });
                if (r.Word("trigger") == "click") Clickable();
                break;
            case "shock":
                part.AddComponent(new Ragbox.Engine.Audio.SoundSource { Clip = GameSounds.Get("zap"), Volume = 0.5f });
                part.AddComponent(new PackShock { radius = r.Number("radius"), push = r.Number("push"), damage = r.Whole("damage"), onlyHeld = r.Flag("onlyHeld") });
                break;
            case "burning":
                part.AddComponent(new Ragbox.Engine.Audio.SoundSource { Clip = GameSounds.Get("fire_flare"), Volume = 0.6f });
                part.AddComponent(new PackBurn { damage = r.Whole("damage") });
                break;
            case "healing":
                part.AddComponent(new FirstKit { plus = r.Whole("plus"), healEffect = templates.FindChild("healCrosses") });
                break;
            case "wearable":
            {
                bool glasses = r.Word("slot") == "glasses";
                part.AddComponent(new Naocare
                {
                    putOnEffect = templates.FindChild("putOnPuff"), slot = glasses ? GlassesSlot : HatSlot, glasses = glasses,
                    look = part.GetComponent<SpriteRenderer>()!.Sprite,
                });
                break;
            }
            case "gun":
            {
                float muzzle = p.Size.X / 2, reach = r.Number("reach");
                part.Tag = GunTemplates.Tag;
                part.AddComponent(new Ragbox.Engine.Audio.SoundSource { Clip = GameSounds.Get(r.Word("sound")), Volume = 0.9f });
                part.AddComponent(new puska { shotInterval = r.Number("period") });
                EntityBuilder.Create(scene, "flash", part, active: false).At(muzzle, 0)
                    .Sprite(new Sprite("fx/flash_pistol", 0.96f, 0.72f, 0.04f, 0.5f), GunTemplates.FlashOrder);
                EntityBuilder.Create(scene, "hitZone", part, active: false).At(muzzle, 0)
                    .Collider(ShapeDef.Box(reach, HitZoneWidth, new Vector2(reach / 2, 0f)), trigger: true)
                    .With(new MetakCol { damage = r.Whole("damage") })
                    .Sprite(new Sprite("fx/tracer", reach, 0.12f, 0f, 0.5f), GunTemplates.FlashOrder - 1);
                break;
            }
            case "fan":
            {
                float reach = r.Number("reach");
                EntityBuilder.Create(scene, "wind", part).At(0, p.Size.Y / 2 + reach / 2)
                    .Collider(ShapeDef.Box(r.Number("width"), reach), trigger: true)
                    .With(new PackWind { push = r.Number("push") });
                break;
            }
            case "spring":
                part.AddComponent(new PackSpring { kick = r.Number("kick") });
                break;
            case "sound":
            {
                var voice = part.AddComponent(new Ragbox.Engine.Audio.SoundSource { Clip = GameSounds.Get(r.Word("recipe")), Volume = r.Number("volume") });
                int when = r.Word("when") switch { "click" => PackSound.OnClick, "grab" => PackSound.OnGrab, _ => PackSound.OnImpact };
                part.AddComponent(new PackSound { voice = voice, when = when, impactSpeed = r.Number("impactSpeed") });
                if (when == PackSound.OnClick) Clickable();
                break;
            }
        }
    }
}
