/*
 * Assembles the whole play scene in one call to Build and returns it ready to run. A controller
 * object is made early but attached late: the room, template, item and anchor builders run in
 * between, several of them receiving it or supplying its fields. Templates are made under one
 * inactive parent, and the interface later finds them there by name, so templates must come before
 * the interface. The camera entity carries the controller and the tools, and is switched on only
 * when all of them are attached. Starting figures are placed last.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Effects;
using Ragbox.Game.Content.Figures;
using Ragbox.Game.Content.Room;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>Builds the play scene "SampleScene": camera and controller, room, templates, drag anchor, interface.</summary>
public static class PlayScene
{
    public const float CameraStartY = -1f;
    public const float CameraStartSize = 5.5f;

    /// <summary>Layer of the drag anchor's marker: it meets nothing in the world.</summary>
    public const int AnchorLayer = 2;

    /// <summary>Figures standing in the room when it opens: kind and x position.</summary>
    public static readonly (string kind, float x)[] StartingFigures =
    {
        ("Stick", -6f), ("Stick3", -2f), ("stickman", 2f), ("Stick5", 6f),
    };

    /// <param name="catalogue">What the inventory offers; the real catalogue unless a test or a load check brings its own.</param>
    /// <param name="packs">The players' packs, whose things join the templates and the inventory.</param>
    public static Scene Build(SceneServices services, bool withStartingFigures = true, IReadOnlyList<CatalogueEntry>? catalogue = null,
        Ragbox.Game.Packs.PackShelf? packs = null)
    {
        var scene = new Scene(GameScenes.PlayName, GameScenes.PlayIndex, services);

        // The camera starts inactive so the controller is created once the scene is complete.
        var cam = EntityBuilder.Create(scene, "Main Camera", active: false).Tag("MainCamera").At(0, CameraStartY).Sound(volume: 0.7f);
        var camera = cam.Entity.AddComponent(new Camera { OrthographicSize = CameraStartSize, Background = new Rgba(0.05f, 0.05f, 0.06f) });
        scene.MainCamera = camera;
        // Held as a plain object until it is added to the camera entity further down, so the
        // builders in between can fill or read its fields first. Its audio source is the one the
        // Sound call above put on the camera entity, so that call has to come first.
        var d = new display
        {
            audioSource = cam.Entity.GetComponent<Ragbox.Engine.Audio.SoundSource>(),
            lineMaterial = new LineMaterial("rope", Rgba.White),
            stickDead = new[] { GameSounds.Get("cry1"), GameSounds.Get("cry2") },
            sounds = new[] { GameSounds.Get("explosion"), GameSounds.Get("laser"), GameSounds.Get("cry3"), GameSounds.Get("cry4") },
            androidStorePage = "https://play.google.com/store/apps/details?id=com.ragbox.game",
            iosStorePage = "https://apps.apple.com/app/ragbox/id0000000000",
        };

        d.bgs = RoomBuilder.BuildBackgrounds(scene);
        RoomBuilder.Build(scene);
        scene.Physics.IgnoreLayerCollision(EffectTemplates.EffectLayer, EffectTemplates.EffectLayer);
        // Covers layers 0 to 31. Effects lose contact with every layer except the room's, so they
        // can still land on floor and walls. The anchor's layer loses contact with all of them,
        // itself included: when the loop reaches the room layer, the first call is skipped and
        // only the anchor's is made.
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != RoomBuilder.RoomLayer) scene.Physics.IgnoreLayerCollision(EffectTemplates.EffectLayer, layer);
            scene.Physics.IgnoreLayerCollision(AnchorLayer, layer);
        }

        // Parent of every template. Being inactive, it keeps what hangs below it out of play while
        // leaving it there to be looked up.
        var templates = EntityBuilder.Create(scene, "Templates", active: false).Entity;
        // One bar sprite and one voice serve all the figure templates, zombies included. Pivot x
        // of 0 puts the bar's origin at its end instead of its middle.
        var bar = new Sprite("ui/healthbar", 0.4f, 0.08f, pivotX: 0f, pivotY: 0.5f);
        var voice = GameSounds.Get("cry1");
        // The position in Kinds becomes both the index handed to the builder and the index in
        // stickId, so reordering Kinds changes both. ToArray also matters because Select is lazy:
        // without it no template would be built at this point.
        d.stickId = FigureLook.Kinds.Select((look, i) => FigureTemplates.Build(scene, look, i, templates, voice, bar)).ToArray();
        var zombies = FigureLook.Zombies.Select((look, i) => FigureTemplates.Build(scene, look, i, templates, voice, bar)).ToArray();
        // Assigned by position, so the order of FigureLook.Zombies decides which is which, and
        // fewer than three entries would throw here.
        d.zombie1Real = zombies[0];
        d.zombie2Real = zombies[1];
        d.zombie3Real = zombies[2];
        d.krvObject = EffectTemplates.BuildBlood(scene, templates);
        d.effectFolder = EffectTemplates.BuildBottleEffects(scene, templates);
        // A new family of items belongs in this run, ahead of PlayInterface.Build, so that its
        // templates exist whenever the interface asks for them by name.
        Ragbox.Game.Content.Items.ExplosiveTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.PoweredTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.FanTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.HazardTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.ContraptionTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.MachineTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.ConsumableTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.BottleTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.WearableTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.CreatureTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.MeleeTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.RocketTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.BowTemplates.Build(scene, d, templates);
        Ragbox.Game.Content.Items.GunTemplates.Build(scene, templates);
        Ragbox.Game.Content.Items.ToolTemplates.Build(scene, d, templates);
        // From here on packs is not null; both the pack builder and InstalledPacks below rely on
        // that.
        packs ??= Ragbox.Game.Packs.PackShelf.Empty;
        var packLines = Ragbox.Game.Packs.PackBuilder.Build(scene, templates, packs);
        // Pack lines go after the catalogue's own. A null catalogue is replaced by the standard
        // entries first, so with two pack lines the result is those entries followed by the two.
        // Without pack lines the argument goes on unchanged, null included.
        if (packLines.Count > 0) catalogue = (catalogue ?? InventoryCatalogue.Entries).Concat(packLines).ToArray();

        d.mouseHinge = BuildDragAnchor(scene);
        PlayInterface.Build(scene, d, name => templates.FindChild(name), catalogue);
        // Has to follow PlayInterface.Build, unlike the Build call of the same class, because it
        // works on buttons.
        Ragbox.Game.Content.Items.ExplosiveTemplates.WireButtons(d, templates);

        cam.Entity.AddComponent(d);
        cam.Entity.AddComponent(new Ragbox.Game.Ads.admob());
        var lists = new List<ItemList>();
        foreach (var r in scene.Roots) r.GetComponentsInChildren(lists);
        // Null when the scene holds no ItemList; InstalledPacks then gets empty collections
        // instead of null.
        var list = lists.FirstOrDefault();
        cam.Entity.AddComponent(new Ragbox.Game.Packs.InstalledPacks
        {
            shelf = packs, lines = packLines, listEntries = list?.entries ?? [], listItems = list?.items ?? [],
        });
        cam.Entity.AddComponent(new DesktopControls());
        cam.Entity.AddComponent(new InventoryDrag { ghost = PlayInterface.BuildDragGhost(scene) });
        SelectionInterface.Build(scene, cam.Entity);
        PlayControls.Build(scene, cam.Entity);
        BuildScreens(scene, cam.Entity);
        ClipInterface.Build(scene, cam.Entity);
        // Comes after the last component is added, so whatever wakes on activation finds its
        // neighbours on the camera entity already there.
        cam.Entity.SetActive(true);

        // Placed in the scene, not spawned: the controller collects them before the first step.
        if (withStartingFigures)
            foreach (var (kind, x) in StartingFigures)
                GameScenes.PlaceFigure(scene, kind, new Vector2(x, RoomBuilder.FloorTop), register: false);
        return scene;
    }

    /// <summary>The help and options screens, and their buttons below the inventory's at the top right.</summary>
    private static void BuildScreens(Scene scene, Entity camera)
    {
        var root = EntityBuilder.Create(scene, "Screens").Entity;
        // Both screens are made before their buttons, which take the screens' Toggle methods as
        // click actions.
        var help = HelpScreen.Build(scene, root, camera);
        var options = OptionsScreen.Build(scene, root, camera);
        var topRight = new Vector2(1, 1);
        // Offsets count from the top right corner, so negative values lead left and down. The
        // options button sits 125 units lower, at -450 against -325; keep that step when adding
        // another.
        PlayControls.Button(scene, root, "helpButton", new Vector2(-75, -325), new Sprite("ui/help", 128, 128), "Help: every key and mouse action (F1)", help.Toggle, new Vector2(PlayInterface.ButtonSize, PlayInterface.ButtonSize), topRight);
        PlayControls.Button(scene, root, "optionsButton", new Vector2(-75, -450), new Sprite("ui/options", 128, 128), "Options: sound, multisampling, full screen", options.Toggle, new Vector2(PlayInterface.ButtonSize, PlayInterface.ButtonSize), topRight);
    }

    /// <summary>The drag anchor: a body moved by position, a hinge holding what is grabbed, and the marker the bin knows.</summary>
    private static Entity BuildDragAnchor(Scene scene)
    {
        // The anchor and its child marker are each put on AnchorLayer, the layer Build has cut off
        // from all 32. A part added on another layer would not be covered by that and could touch
        // the room.
        var anchor = EntityBuilder.Create(scene, "MouseHinge").Layer(AnchorLayer).Kinematic()
            .With(new HingeJoint())
            .With(new MouseHinge())
            .Sound(volume: 0.4f)
            .With(new Ragbox.Game.Content.Feel.GrabSounds { grab = GameSounds.Get("grab"), release = GameSounds.Get("release") })
            .Child("HingeCheckerCollider", c => c.Layer(AnchorLayer).Collider(ShapeDef.Circle(0.15f), trigger: true));
        return anchor.Entity;
    }
}
