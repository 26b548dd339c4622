using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The play scene's interface in reference units (1920 x 1080, y up from each anchor): the toolbar
/// down the left edge, the inventory panel with its three pages and the bin at the top right,
/// the item list overlay, and the hidden item action buttons.
/// </summary>
public static class PlayInterface
{
    public const float ButtonSize = 110f;
    public const float ToolbarStep = 125f;
    public const float PanelWidth = 900f;
    public const float PanelHeight = 130f;
    public const float PanelX = -640f;
    public const float ItemSize = 96f;
    public const int ItemsPerRow = 8;
    public const float ItemStep = 108f;
    public const float RowStep = 120f;

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f), BottomRight = new(1, 0);

    private static Sprite Icon(string art, float size = 128) => new($"ui/{art}", size, size);

    public static void Build(Scene scene, display d, Func<string, Entity?> template)
    {
        var ui = EntityBuilder.Create(scene, "Interface").Sound(volume: 0.35f).Entity;
        var click = ui.GetComponent<SoundSource>()!;
        var clickClip = GameSounds.Get("button");
        void PlayClick()
        {
            click.Clip = clickClip;
            click.Play();
        }

        Entity Button(string name, Entity? parent, Vector2 anchor, Vector2 position, Sprite? image, string tooltip, Action<cameraButton>? bind, float size = ButtonSize, int order = 10, bool active = true)
        {
            var e = EntityBuilder.Create(scene, name, parent ?? ui, active).Interface(anchor, position, new Vector2(size, size), image, order).Entity;
            var button = e.AddComponent(new UiButton { Tooltip = tooltip });
            if (bind != null)
            {
                var cb = e.AddComponent(new cameraButton());
                button.Bind(PlayClick).Bind(() => bind(cb));
            }
            return e;
        }

        // Toolbar.
        int slot = 0;
        Vector2 Tool() => new(75, -75 - ToolbarStep * slot++);
        d.zoomI = Button("zoomI", null, TopLeft, Tool(), Icon("zoom_in"), "Zoom in", b => b.onZoomInClick());
        d.zoomO = Button("zoomO", null, TopLeft, Tool(), Icon("zoom_out"), "Zoom out", b => b.onZoomOutClick());
        var moveButton = Button("moveButton", null, TopLeft, Tool(), Icon("pan_off"), "Pan the view (drag to move around)", b => b.onMoveClick());
        var moveCb = moveButton.GetComponent<cameraButton>()!;
        moveCb.imageMove = moveButton.GetComponent<UiElement>();
        moveCb.moveSprites = new[] { Icon("pan_off"), Icon("pan_on") };
        var ropeButton = Button("ropeButton", null, TopLeft, Tool(), Icon("rope"), "Rope: tie two things, then cut", b => b.onRopeClick());
        var ropeCb = ropeButton.GetComponent<cameraButton>()!;
        ropeCb.img = ropeButton.GetComponent<UiElement>();
        ropeCb.ropeSprites = new[] { Icon("rope"), Icon("rope_cut") };
        Button("deleteAll", null, TopLeft, Tool(), Icon("delete_all"), "Delete everything", b => b.onDeleteAllClick());
        d.bgButton = Button("bgButton", null, TopLeft, Tool(), Icon("background"), "Change the background", b => b.OnClickBg());
        // The button itself is tinted with the background's colour; the picture on it stays readable.
        var bgPicture = EntityBuilder.Create(scene, "bgPicture", d.bgButton).Interface(Centre, Vector2.Zero, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f), Icon("background"), 11).Entity;
        bgPicture.GetComponent<UiElement>()!.BlocksPointer = false;

        // Inventory panel, its pages and the bin.
        var panel = EntityBuilder.Create(scene, "inventoryBG", ui)
            .Interface(TopRight, new Vector2(PanelX, cameraButton.PagePanelY[0]), new Vector2(PanelWidth, PanelHeight), new Sprite("ui/panel", 400, 200), 8).Entity;
        panel.GetComponent<UiElement>()!.Pivot = new Vector2(0.5f, 1f);
        var line = EntityBuilder.Create(scene, "lineInventory", panel)
            .Interface(new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(PanelWidth - 30, 6), new Sprite("ui/healthbar_back", 40, 8), 9).Entity;
        line.GetComponent<UiElement>()!.BlocksPointer = false;

        var binEntity = EntityBuilder.Create(scene, "bin", ui)
            .Interface(TopRight, new Vector2(PanelX, cameraButton.PageBinY[0]), new Vector2(120, 120), Icon("bin"), 11)
            .With(new bin()).Entity;
        binEntity.AddComponent(new UiButton { Tooltip = "Drag something here to remove it" });

        var pages = new Entity[3];
        for (int p = 1; p <= 3; p++)
        {
            var entries = InventoryCatalogue.OnPage(p).ToArray();
            int rows = Math.Max(1, (entries.Length + ItemsPerRow - 1) / ItemsPerRow);
            var page = EntityBuilder.Create(scene, $"invL{p}", panel, active: p == 1)
                .Interface(new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(PanelWidth, rows * RowStep + 16), new Sprite("ui/panel", 400, 200), 12).Entity;
            var pageLook = page.GetComponent<UiElement>()!;
            pageLook.Pivot = new Vector2(0.5f, 1f);
            pageLook.Color = new Rgba(1, 1, 1, 0.85f);
            for (int i = 0; i < entries.Length; i++)
            {
                var pos = new Vector2(ItemStep / 2 + 18 + (i % ItemsPerRow) * ItemStep, -RowStep / 2 - 4 - (i / ItemsPerRow) * RowStep);
                ItemButton(scene, page, new Vector2(0, 1), pos, entries[i], template, 13);
            }
            if (entries.Length == 0)
            {
                var note = EntityBuilder.Create(scene, "empty", page).Interface(Centre, Vector2.Zero, new Vector2(600, 60), null, 13).Entity.GetComponent<UiElement>()!;
                note.Text = "More things are on their way";
                note.FontSize = 30;
                note.BlocksPointer = false;
            }
            pages[p - 1] = page;
        }

        for (int p = 1; p <= 3; p++)
        {
            int page = p;
            var tab = Button($"page{p}", panel, new Vector2(0, 0), new Vector2(70 + (p - 1) * 90, 46), Icon($"page_{p}"), $"Page {p}",
                page switch { 1 => b => b.onInventory1Click(), 2 => b => b.onInventory2Click(), _ => b => b.onInventory3Click() }, size: 76, order: 9);
            Wire(tab.GetComponent<cameraButton>()!, panel, binEntity, line, pages);
        }
        var invButton = Button("inventoryButton", null, TopRight, new Vector2(-75, -75), Icon("inventory_arrow"), "Open or close the inventory", b => b.onEnableInventoryClick());
        Wire(invButton.GetComponent<cameraButton>()!, panel, binEntity, line, pages);
        Button("thingsButton", null, TopRight, new Vector2(-75, -200), Icon("things"), "All things", b => b.OnClickThingsButton());

        // The item list overlay.
        d.invBG = EntityBuilder.Create(scene, "invBG", ui, active: false)
            .Interface(Centre, Vector2.Zero, new Vector2(4000, 2000), new Sprite("ui/panel", 400, 200), 100).Entity;
        d.invBG.GetComponent<UiElement>()!.Color = new Rgba(0, 0, 0, 0.55f);
        d.invList = EntityBuilder.Create(scene, "invList", ui, active: false)
            .Interface(Centre, Vector2.Zero, new Vector2(1500, 820), new Sprite("ui/panel", 400, 200), 101).Entity;
        var title = EntityBuilder.Create(scene, "title", d.invList).Interface(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(800, 60), null, 104).Entity.GetComponent<UiElement>()!;
        title.Text = "All things";
        title.FontSize = 44;
        title.BlocksPointer = false;
        d.invLines = new[]
        {
            EntityBuilder.Create(scene, "invLine1", ui, active: false).Interface(Centre, new Vector2(0, 320), new Vector2(1440, 6), new Sprite("ui/healthbar_back", 40, 8), 102).Entity,
            EntityBuilder.Create(scene, "invLine2", ui, active: false).Interface(Centre, new Vector2(0, -380), new Vector2(1440, 6), new Sprite("ui/healthbar_back", 40, 8), 102).Entity,
        };
        foreach (var l in d.invLines) l.GetComponent<UiElement>()!.BlocksPointer = false;
        const int listColumns = 10;
        for (int i = 0; i < InventoryCatalogue.Entries.Length; i++)
        {
            var pos = new Vector2(-675 + (i % listColumns) * 150, 230 - (i / listColumns) * 165);
            ItemButton(scene, d.invList, Centre, pos, InventoryCatalogue.Entries[i], template, 103);
        }
        d.xButton = Button("xButton", null, Centre, new Vector2(710, 370), Icon("close_x"), "Close", b => b.OnClickXButton(), size: 90, order: 105, active: false);

        // Item action buttons: the items that use them show them when pressed.
        Entity Action(string name, int i) => Button(name, null, BottomRight, new Vector2(-90 - i * 130, 110), Icon("things"), name, null, active: false);
        d.chestButton = Action("chestButton", 0);
        d.upaljacButton = Action("upaljacButton", 1);
        d.c4Button = Action("c4Button", 2);
        d.switch1Button = Action("switch1Button", 3);
        d.switch2Button = Action("switch2Button", 4);

        PromoInterface.Build(scene, ui);
    }

    private static void Wire(cameraButton b, Entity panel, Entity binEntity, Entity line, Entity[] pages)
    {
        b.inventoryBG = panel;
        b.bin = binEntity;
        b.lineInventory = line;
        b.invL1 = pages[0];
        b.invL2 = pages[1];
        b.invL3 = pages[2];
    }

    /// <summary>An inventory button with its icon and name; a click spawns the item.</summary>
    private static void ItemButton(Scene scene, Entity parent, Vector2 anchor, Vector2 position, CatalogueEntry entry, Func<string, Entity?> template, int order)
    {
        var e = EntityBuilder.Create(scene, "item_" + entry.Template, parent)
            .Interface(anchor, position, new Vector2(ItemSize, ItemSize), new Sprite(entry.Icon, 128, 128), order).Entity;
        var create = e.AddComponent(new createInstance { realItem = template(entry.Template), swish = GameSounds.Get("swish") });
        e.AddComponent(new UiButton { Tooltip = entry.Label }).Bind(create.OnClickCreate);
        var label = EntityBuilder.Create(scene, "label", e).Interface(new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(140, 24), null, order + 1).Entity.GetComponent<UiElement>()!;
        label.Text = entry.Label;
        label.FontSize = 20;
        label.BlocksPointer = false;
    }
}
