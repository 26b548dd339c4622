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
    /// <summary>
    /// The toolbar down the left edge ends above the figures standing on the floor at the starting
    /// view, so in a narrow (4:3) window it covers none of them.
    /// </summary>
    public const float ToolSize = 96f, ToolbarStep = 106f, ToolbarTop = 64f;
    public const float PanelWidth = 900f;
    public const float PanelHeight = 130f;
    public const float PanelX = -640f;
    public const float ItemSize = 76f;
    public const float ItemStep = 108f;
    public const float RowStep = 120f;
    /// <summary>Free space at the left and right of a page's rows.</summary>
    public const float PageMargin = 18f;
    /// <summary>A page hangs this far below the panel, and its rows this far inside its top and bottom.</summary>
    public const float PageGap = 12f, PagePad = 8f;
    public const float BinSize = 120f;
    /// <summary>
    /// Inside a page's row: space above the icon, and the height of the name under it, which
    /// holds a long name on two lines (icon and name together fill a row).
    /// </summary>
    public const float IconTop = 1f, LabelHeight = 42f;
    /// <summary>Space kept between the names of two icons side by side: a name never reaches its neighbour's slot.</summary>
    public const float LabelGap = 16f;
    /// <summary>Page buttons: where the first sits from the window's top right, and the step between them.</summary>
    public static readonly Vector2 FirstTab = new(PanelX - PanelWidth / 2 + 70, -57);
    public const float TabStep = 90f;
    /// <summary>Space kept between the bottom of a page and the top of the bin below it.</summary>
    public const float BinGap = 8f;

    /// <summary>The item action buttons (detonate, switches): the first one's distance from the right edge, and the step between them.</summary>
    public const float ActionFirstX = 42f, ActionStep = 66f;

    /// <summary>Icons in one row of a page: as many as the panel's width holds.</summary>
    public const int ItemsPerRow = (int)((PanelWidth - 2 * PageMargin) / ItemStep);

    /// <summary>The item list's window onto its grid, in reference units from the overlay's centre.</summary>
    public static readonly Vector2 ListViewSize = new(1440, 688), ListViewAt = new(0, -30);
    public const float ListIconSize = 100f;

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f), BottomRight = new(1, 0);

    private static Sprite Icon(string art, float size = 128) => new($"ui/{art}", size, size);

    /// <param name="catalogue">What the pages and the item list offer; the real catalogue unless a test brings its own.</param>
    public static void Build(Scene scene, display d, Func<string, Entity?> template, IReadOnlyList<CatalogueEntry>? catalogue = null)
    {
        catalogue ??= InventoryCatalogue.Entries;
        InventoryCatalogue.Validate(catalogue);
        for (int i = 0; i < catalogue.Count; i++)
            if (template(catalogue[i].Template) == null)
                throw new InvalidOperationException($"Inventory catalogue line {i + 1} ('{catalogue[i].Template}') names a template the play scene does not have.");
        // The voice holds its click from the start, so a room saved after a click finds the clip again on loading.
        var clickClip = GameSounds.Get("button");
        var ui = EntityBuilder.Create(scene, "Interface").Sound(clickClip, volume: 0.35f).Entity;
        var click = ui.GetComponent<SoundSource>()!;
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
        Vector2 Tool() => new(ToolbarTop + 8, -ToolbarTop - ToolbarStep * slot++);
        d.zoomI = Button("zoomI", null, TopLeft, Tool(), Icon("zoom_in"), "Zoom in", b => b.onZoomInClick(), size: ToolSize);
        d.zoomO = Button("zoomO", null, TopLeft, Tool(), Icon("zoom_out"), "Zoom out", b => b.onZoomOutClick(), size: ToolSize);
        var moveButton = Button("moveButton", null, TopLeft, Tool(), Icon("pan_off"), "Pan the view (drag to move around)", b => b.onMoveClick(), size: ToolSize);
        var moveCb = moveButton.GetComponent<cameraButton>()!;
        moveCb.imageMove = moveButton.GetComponent<UiElement>();
        moveCb.moveSprites = new[] { Icon("pan_off"), Icon("pan_on") };
        var ropeButton = Button("ropeButton", null, TopLeft, Tool(), Icon("rope"), "Rope: tie two things, then cut", b => b.onRopeClick(), size: ToolSize);
        var ropeCb = ropeButton.GetComponent<cameraButton>()!;
        ropeCb.img = ropeButton.GetComponent<UiElement>();
        ropeCb.ropeSprites = new[] { Icon("rope"), Icon("rope_cut") };
        Button("deleteAll", null, TopLeft, Tool(), Icon("delete_all"), "Delete everything", b => b.onDeleteAllClick(), size: ToolSize);
        var bgButton = Button("bgButton", null, TopLeft, Tool(), Icon("background"), "Change the background", b => b.OnClickBg(), size: ToolSize);
        // The background's colour goes on a swatch in the button's corner, framed in white: the
        // first background's is near black, and a whole button of it looked switched off.
        var swatchAt = new Vector2(ToolSize * 0.32f, -ToolSize * 0.32f);
        var frame = EntityBuilder.Create(scene, "bgSwatchFrame", bgButton).Interface(Centre, swatchAt, new Vector2(ToolSize * 0.4f, ToolSize * 0.4f), Icon("swatch", 64), 11).Entity;
        frame.GetComponent<UiElement>()!.BlocksPointer = false;
        d.bgButton = EntityBuilder.Create(scene, "bgSwatch", bgButton).Interface(Centre, swatchAt, new Vector2(ToolSize * 0.27f, ToolSize * 0.27f), Icon("swatch", 64), 12).Entity;
        d.bgButton.GetComponent<UiElement>()!.BlocksPointer = false;

        // Inventory panel, its pages and the bin.
        var panel = EntityBuilder.Create(scene, "inventoryBG", ui)
            .Interface(TopRight, new Vector2(PanelX, cameraButton.PagePanelY[0]), new Vector2(PanelWidth, PanelHeight), new Sprite("ui/panel", 400, 200), 8).Entity;
        panel.GetComponent<UiElement>()!.Pivot = new Vector2(0.5f, 1f);
        var line = EntityBuilder.Create(scene, "lineInventory", panel)
            .Interface(new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(PanelWidth - 30, 6), new Sprite("ui/healthbar_back", 40, 8), 9).Entity;
        line.GetComponent<UiElement>()!.BlocksPointer = false;

        var binEntity = EntityBuilder.Create(scene, "bin", ui)
            .Interface(TopRight, new Vector2(PanelX, cameraButton.PageBinY[0]), new Vector2(BinSize, BinSize), Icon("bin"), 11)
            .With(new bin()).Entity;
        binEntity.AddComponent(new UiButton { Tooltip = "Drag something here to remove it" });

        var pages = new Entity[3];
        for (int p = 1; p <= 3; p++)
            pages[p - 1] = Page(scene, panel, p, InventoryCatalogue.OnPage(catalogue, p).ToArray(), template);

        var tabHolder = EntityBuilder.Create(scene, "pageTabs", ui).Entity;
        var tabs = new Entity[3];
        for (int p = 1; p <= 3; p++)
        {
            int page = p;
            var tab = Button($"page{p}", tabHolder, TopRight, FirstTab + new Vector2((p - 1) * TabStep, 0), Icon($"page_{p}"), $"Page {p}",
                page switch { 1 => b => b.onInventory1Click(), 2 => b => b.onInventory2Click(), _ => b => b.onInventory3Click() }, size: 76, order: 9);
            Wire(tab.GetComponent<cameraButton>()!, panel, binEntity, line, pages);
            tabs[p - 1] = tab;
        }
        tabHolder.AddComponent(new InventoryTabs { tabs = tabs });
        var invButton = Button("inventoryButton", null, TopRight, new Vector2(-75, -75), Icon("inventory_arrow"), "Open or close the inventory", b => b.onEnableInventoryClick());
        Wire(invButton.GetComponent<cameraButton>()!, panel, binEntity, line, pages);
        Button("thingsButton", null, TopRight, new Vector2(-75, -200), Icon("things"), "All things", b => b.OnClickThingsButton());

        // The item list overlay.
        d.invBG = EntityBuilder.Create(scene, "invBG", ui, active: false)
            .Interface(Centre, Vector2.Zero, new Vector2(4000, 2000), new Sprite("ui/panel", 400, 200), 100).Entity;
        d.invBG.GetComponent<UiElement>()!.Color = new Rgba(0, 0, 0, 0.55f);
        d.invList = EntityBuilder.Create(scene, "invList", ui, active: false)
            .Interface(Centre, Vector2.Zero, new Vector2(1500, 820), new Sprite("ui/panel", 400, 200), 101).Entity;
        // The panel art lets a little of what is behind show through, which suits the small pages
        // over the room; under the list a second layer of it keeps the inventory's icons and names
        // from showing through as ghosts among the list's own.
        var listBack = EntityBuilder.Create(scene, "invListBack", d.invList)
            .Interface(Centre, Vector2.Zero, new Vector2(1500, 820), new Sprite("ui/panel", 400, 200), 100).Entity.GetComponent<UiElement>()!;
        listBack.BlocksPointer = false;
        var title = EntityBuilder.Create(scene, "title", d.invList).Interface(new Vector2(0, 1), new Vector2(60, -50), new Vector2(560, 60), null, 104).Entity.GetComponent<UiElement>()!;
        title.Pivot = new Vector2(0, 0.5f);
        title.Text = "All things";
        title.FontSize = 44;
        title.TextAlign = 0f;
        title.BlocksPointer = false;
        d.invLines = new[]
        {
            EntityBuilder.Create(scene, "invLine1", ui, active: false).Interface(Centre, new Vector2(0, 320), new Vector2(1440, 6), new Sprite("ui/healthbar_back", 40, 8), 102).Entity,
            EntityBuilder.Create(scene, "invLine2", ui, active: false).Interface(Centre, new Vector2(0, -380), new Vector2(1440, 6), new Sprite("ui/healthbar_back", 40, 8), 102).Entity,
        };
        foreach (var l in d.invLines) l.GetComponent<UiElement>()!.BlocksPointer = false;
        BuildItemList(scene, d.invList, catalogue, template);
        d.xButton = Button("xButton", null, Centre, new Vector2(710, 370), Icon("close_x"), "Close", b => b.OnClickXButton(), size: 90, order: 105, active: false);

        // Item action buttons: the items that use them show them when pressed. They sit in the bottom
        // bar's row at its right end, below the floor line, so none hides a figure on the floor.
        Entity Action(string name, int i) => Button(name, null, BottomRight, new Vector2(-ActionFirstX - i * ActionStep, PlayControls.BarY), Icon("things"), name, null, size: PlayControls.ButtonSize, active: false);
        d.chestButton = Action("chestButton", 0);
        d.upaljacButton = Action("upaljacButton", 1);
        d.c4Button = Action("c4Button", 2);
        d.switch1Button = Action("switch1Button", 3);
        d.switch2Button = Action("switch2Button", 4);

        PromoInterface.Build(scene, ui);
    }

    /// <summary>The icon that follows the pointer while a thing is dragged out of the inventory; hidden until then.</summary>
    public static UiElement BuildDragGhost(Scene scene)
    {
        var ghost = EntityBuilder.Create(scene, "dragGhost", active: false).Interface(TopLeft, Vector2.Zero, new Vector2(ItemSize, ItemSize), null, 300).Entity.GetComponent<UiElement>()!;
        ghost.Color = new Rgba(1, 1, 1, 0.75f);
        ghost.BlocksPointer = false;
        return ghost;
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

    /// <summary>
    /// Rows of a page that fit between the panel and the bin below it, by the heights the panel
    /// takes on that page; at least one.
    /// </summary>
    public static int PageRows(int page)
    {
        float pageTop = cameraButton.PagePanelY[page - 1] - PanelHeight - PageGap;
        float binTop = cameraButton.PageBinY[page - 1] + BinSize / 2;
        return Math.Max(1, (int)((pageTop - binTop - BinGap - 2 * PagePad) / RowStep));
    }

    /// <summary>
    /// One inventory page: its entries in rows as wide as the panel, as many rows as fit above
    /// the bin; a page with more scrolls.
    /// </summary>
    private static Entity Page(Scene scene, Entity panel, int p, CatalogueEntry[] entries, Func<string, Entity?> template)
    {
        int rows = Math.Max(1, (entries.Length + ItemsPerRow - 1) / ItemsPerRow);
        int visibleRows = Math.Min(rows, PageRows(p));
        var page = EntityBuilder.Create(scene, $"invL{p}", panel, active: p == 1)
            .Interface(new Vector2(0.5f, 0), new Vector2(0, -PageGap), new Vector2(PanelWidth, visibleRows * RowStep + 2 * PagePad), new Sprite("ui/panel", 400, 200), 12).Entity;
        var pageLook = page.GetComponent<UiElement>()!;
        pageLook.Pivot = new Vector2(0.5f, 1f);
        pageLook.Color = new Rgba(1, 1, 1, 0.85f);
        // The rows show through a window inside the page's padding, so a scrolled page shows whole rows.
        var window = EntityBuilder.Create(scene, "pageRows", page).Interface(Centre, Vector2.Zero, new Vector2(PanelWidth, visibleRows * RowStep), null, 13).Entity;
        var windowLook = window.GetComponent<UiElement>()!;
        windowLook.ClipChildren = true;
        windowLook.BlocksPointer = false;
        var content = ScrollContent(scene, window, PanelWidth, 13);
        var scroll = window.AddComponent(new UiScrollView { Content = content, WheelStep = RowStep, Thumb = ScrollThumb(scene, window, 14) });
        for (int i = 0; i < entries.Length; i++)
        {
            // A row is the icon with its name under it, so a row scrolled away takes its name along.
            var pos = new Vector2(PageMargin + ItemStep / 2 + (i % ItemsPerRow) * ItemStep, -IconTop - ItemSize / 2 - (i / ItemsPerRow) * RowStep);
            var item = ItemButton(scene, content.Entity, pos, entries[i], template, ItemSize, 13);
            var label = EntityBuilder.Create(scene, "label", item).Interface(new Vector2(0.5f, 0), new Vector2(0, -LabelHeight / 2), new Vector2(ItemStep - LabelGap, LabelHeight), null, 14).Entity.GetComponent<UiElement>()!;
            label.Text = entries[i].Label;
            label.FontSize = 19;
            label.BlocksPointer = false;
        }
        scroll.SetContentHeight(rows * RowStep);
        if (entries.Length == 0)
        {
            var note = EntityBuilder.Create(scene, "empty", page).Interface(Centre, Vector2.Zero, new Vector2(600, 60), null, 13).Entity.GetComponent<UiElement>()!;
            note.Text = "More things are on their way";
            note.FontSize = 30;
            note.BlocksPointer = false;
        }
        return page;
    }

    /// <summary>
    /// The item list: a filter box beside the title and, below, the scrolled grid of every
    /// entry under its category's heading, each icon naming its thing on hover.
    /// </summary>
    private static void BuildItemList(Scene scene, Entity list, IReadOnlyList<CatalogueEntry> catalogue, Func<string, Entity?> template)
    {
        var box = EntityBuilder.Create(scene, "filterBox", list)
            .Interface(new Vector2(0.5f, 1), new Vector2(250, -50), new Vector2(620, 64), new Sprite("ui/textbox", 620, 64), 104).Entity;
        var boxLook = box.GetComponent<UiElement>()!;
        boxLook.FontSize = 30;
        boxLook.TextAlign = 0f;
        boxLook.TextInset = 70f;
        var filter = box.AddComponent(new UiTextBox { Placeholder = "Type to find a thing", MaxLength = 24 });
        var glass = EntityBuilder.Create(scene, "filterIcon", box).Interface(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(44, 44), new Sprite("ui/search", 128, 128), 105).Entity;
        glass.GetComponent<UiElement>()!.BlocksPointer = false;

        var view = EntityBuilder.Create(scene, "itemScroll", list)
            .Interface(Centre, ListViewAt, ListViewSize, new Sprite("ui/panel", 400, 200), 102).Entity;
        var viewLook = view.GetComponent<UiElement>()!;
        viewLook.Color = new Rgba(0.55f, 0.6f, 0.7f, 0.35f);
        viewLook.ClipChildren = true;
        var content = ScrollContent(scene, view, ListViewSize.X, 103);
        var scroll = view.AddComponent(new UiScrollView { Content = content, WheelStep = ItemList.Cell, Thumb = ScrollThumb(scene, view, 104) });

        var categories = Enum.GetValues<ItemCategory>();
        var headings = new Entity?[categories.Length];
        foreach (var category in categories)
        {
            var heading = EntityBuilder.Create(scene, "heading_" + category, content.Entity)
                .Interface(new Vector2(0, 1), Vector2.Zero, new Vector2(ListViewSize.X - 2 * ItemList.SideMargin - ItemList.ScrollBarGutter, 48), null, 103).Entity;
            var look = heading.GetComponent<UiElement>()!;
            look.Pivot = new Vector2(0, 1);
            look.Text = category.ToString();
            look.FontSize = 32;
            look.TextAlign = 0f;
            look.TextColor = new Rgba(1f, 0.86f, 0.5f);
            look.BlocksPointer = false;
            var rule = EntityBuilder.Create(scene, "rule", heading)
                .Interface(new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(look.Size.X, 4), new Sprite("ui/divider", 400, 4), 103).Entity;
            rule.GetComponent<UiElement>()!.BlocksPointer = false;
            headings[(int)category] = heading;
        }

        var items = new Entity[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
            items[i] = ItemButton(scene, content.Entity, Vector2.Zero, catalogue[i], template, ListIconSize, 103);

        var empty = EntityBuilder.Create(scene, "nothingFound", view, active: false).Interface(Centre, Vector2.Zero, new Vector2(900, 60), null, 104).Entity;
        var emptyLook = empty.GetComponent<UiElement>()!;
        emptyLook.Text = "Nothing here has that name";
        emptyLook.FontSize = 34;
        emptyLook.TextColor = new Rgba(1f, 1f, 1f, 0.7f);
        emptyLook.BlocksPointer = false;

        var grid = list.AddComponent(new ItemList
        {
            scroll = scroll,
            filter = filter,
            emptyNote = empty,
            entries = catalogue.ToArray(),
            items = items,
            headings = headings,
        });
        grid.Layout();
    }

    /// <summary>The element that holds a scrolled list's rows: as wide as the list, anchored at its top.</summary>
    private static UiElement ScrollContent(Scene scene, Entity view, float width, int order)
    {
        var content = EntityBuilder.Create(scene, "rows", view).Interface(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(width, 0), null, order).Entity.GetComponent<UiElement>()!;
        content.Pivot = new Vector2(0.5f, 1f);
        content.BlocksPointer = false;
        return content;
    }

    private static UiElement ScrollThumb(Scene scene, Entity view, int order)
    {
        var thumb = EntityBuilder.Create(scene, "scrollThumb", view, active: false)
            .Interface(new Vector2(1, 1), new Vector2(-6, -4), new Vector2(12, 90), new Sprite("ui/scroll_thumb", 12, 90), order).Entity.GetComponent<UiElement>()!;
        thumb.Pivot = new Vector2(1, 1);
        thumb.BlocksPointer = false;
        return thumb;
    }

    /// <summary>An inventory button with its icon and its name on hover; a click spawns the item.</summary>
    private static Entity ItemButton(Scene scene, Entity parent, Vector2 position, CatalogueEntry entry, Func<string, Entity?> template, float size, int order)
    {
        var e = EntityBuilder.Create(scene, "item_" + entry.Template, parent)
            .Interface(new Vector2(0, 1), position, new Vector2(size, size), entry.IconSprite ?? new Sprite(entry.Icon, 128, 128), order).Entity;
        var create = e.AddComponent(new createInstance { realItem = template(entry.Template), swish = GameSounds.Get("swish") });
        e.AddComponent(new UiButton { Tooltip = entry.Label }).Bind(create.OnClickCreate);
        return e;
    }
}
