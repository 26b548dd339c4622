/*
 * Turns toolbar clicks into changes of the state shared on the scene's display component, such as
 * the rope mode, pan mode, zoom target, open page and held entity. The handlers mostly set that
 * state and the button's own look, and other code acts on it later: stickPress, for one, reads the
 * rope mode when an entity is pressed. Handlers for the inventory, the item list and delete all
 * first give callShowInit its chance to show an ad, then do their work. Without a display a click
 * changes nothing.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Platform;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Ads;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// A toolbar button. Each button is bound in the scene to one of the click operations below and
/// uses only the fields that operation needs.
/// </summary>
public sealed class cameraButton : Component
{
    /// <summary>Change of the zoom target per click, in world units of half the view height.</summary>
    public const float ZoomPerClick = 1.3f;

    /// <summary>Inventory panel heights in reference units: background and bin, closed and by page.</summary>
    public const float ClosedPanelY = 63f, ClosedBinY = -136f;
    /// <summary>
    /// Indexed by page number minus one, so page 1 puts the panel at 27 and pages 2 and 3 both put
    /// it at -57.
    /// </summary>
    public static readonly float[] PagePanelY = { 27f, -57f, -57f };
    public static readonly float[] PageBinY = { -313f, -738f, -738f };

    public UiElement? imageMove;
    public Sprite[] moveSprites = Array.Empty<Sprite>();
    public Entity? inventoryBG;
    public Entity? bin;
    public Entity? lineInventory;
    public Entity? invL1;
    public Entity? invL2;
    public Entity? invL3;
    /// <summary>
    /// ToolModes takes the colour and picture of this image, or of imageMove when this is null,
    /// before an undo and puts them back afterwards.
    /// </summary>
    public UiElement? img;
    public Rgba cGreen = new(0.35f, 0.9f, 0.45f);
    public Rgba cRed = new(0.95f, 0.35f, 0.3f);
    public Sprite[] ropeSprites = Array.Empty<Sprite>();
    public bool over;

    /// <summary>
    /// Looked up on first use and then kept; a lookup that finds nothing is tried again at the next
    /// use.
    /// </summary>
    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnPointerEnter() => over = true;
    protected override void OnPointerLeave() => over = false;
    /// <summary>
    /// A button hidden under the pointer must not go on counting as hovered.
    /// </summary>
    protected override void OnDisable() => over = false;

    /// <summary>
    /// The target is reckoned from the camera's present size, not from the previous target: at size
    /// 5 a click aims for 3.7, and a second click before the camera has moved aims for 3.7 again.
    /// </summary>
    public void onZoomInClick()
    {
        var d = D;
        var cam = Scene.MainCamera;
        if (d == null || cam == null) return;
        d.zoomIn = true;
        d.orthSize = cam.OrthographicSize - ZoomPerClick;
    }

    public void onZoomOutClick()
    {
        var d = D;
        var cam = Scene.MainCamera;
        if (d == null || cam == null) return;
        d.zoomOut = true;
        d.orthSize = cam.OrthographicSize + ZoomPerClick;
    }

    public void onMoveClick()
    {
        var d = D;
        if (d == null) return;
        d.move = !d.move;
        if (imageMove != null && moveSprites.Length >= 2) imageMove.Image = moveSprites[d.move ? 1 : 0];
        // Leaving pan mode also ends a pan in progress, as ToolModes does when it puts the modes
        // back.
        if (!d.move) d.pressedMove = false;
    }

    /// <summary>
    /// Cycles off (0), tie (1), cut (2) and back to off; any other value is left as it is.
    /// </summary>
    public void onRopeClick()
    {
        var d = D;
        if (d == null) return;
        switch (d.ropeMode)
        {
            case 0: SetRope(d, 1, cGreen, 0); break;
            case 1: SetRope(d, 2, cRed, 1); break;
            case 2: SetRope(d, 0, Rgba.White, 0); break;
        }
    }

    /// <summary>
    /// The mode is set before the image is checked, so the tool works on a button without one. A
    /// picture index past the end of ropeSprites changes only the tint.
    /// </summary>
    private void SetRope(display d, int mode, Rgba tint, int picture)
    {
        d.ropeMode = mode;
        if (img == null) return;
        img.Color = tint;
        if (picture < ropeSprites.Length) img.Image = ropeSprites[picture];
    }

    /// <summary>
    /// The snapshot must come before the first change, or an undo would bring back a room already
    /// partly cleared.
    /// </summary>
    public void onDeleteAllClick()
    {
        callShowInit();
        var d = D;
        if (d == null) return;
        UndoHistory.Of(this)?.Record();
        // Let go of whatever is held first, so nothing keeps pointing at what is about to go.
        if (d.pressedInst is { IsAlive: true } held && held.GetComponent<stickPress>() is { } press) press.press = false;
        d.pressedInst = null;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge) hinge.ConnectedBody = null;
        // Loops over a copy, so a removal that alters the list cannot break the loop.
        foreach (var e in d.globalList.ToArray()) Scene.Remove(e);
        d.globalList.Clear();
        // Half-finished rope picks and the action buttons' targets are dropped too, since they may
        // point at removed entities.
        d.preesedInstRope1 = null;
        d.preesedInstRope2 = null;
        d.globalC4Go = null;
        d.globalSwitch1 = null;
        d.globalSwitch2 = null;
        d.otherButtonsOff();
    }

    /// <summary>
    /// Closing leaves invPage alone, so the next opening shows the same page again. The button is
    /// mirrored vertically at each click by negating its Y scale.
    /// </summary>
    public void onEnableInventoryClick()
    {
        callShowInit();
        var d = D;
        if (d == null) return;
        bool open = d.inventoryIsEnabled;
        if (open)
        {
            invL1?.SetActive(false);
            invL2?.SetActive(false);
            invL3?.SetActive(false);
            MovePanel(ClosedPanelY, ClosedBinY, keepOwnX: false);
            lineInventory?.SetActive(false);
        }
        else if (d.invPage is >= 1 and <= 3)
        {
            Page(d.invPage)?.SetActive(true);
            MovePanel(PagePanelY[d.invPage - 1], PageBinY[d.invPage - 1], keepOwnX: false);
            lineInventory?.SetActive(true);
        }
        Entity.LocalScale = new Vector2(Entity.LocalScale.X, -Entity.LocalScale.Y);
        d.inventoryIsEnabled = !open;
    }

    public void onInventory1Click() => ShowPage(1);
    public void onInventory2Click() => ShowPage(2);
    public void onInventory3Click() => ShowPage(3);

    /// <summary>
    /// Page clicks are ignored while the panel is closed, though the ad chance has been taken by
    /// then. Here the bin keeps its own X, whereas opening or closing the panel lines it up with
    /// the background.
    /// </summary>
    private void ShowPage(int page)
    {
        callShowInit();
        var d = D;
        if (d == null || !d.inventoryIsEnabled) return;
        d.invPage = page;
        for (int p = 1; p <= 3; p++) Page(p)?.SetActive(p == page);
        MovePanel(PagePanelY[page - 1], PageBinY[page - 1], keepOwnX: true);
        lineInventory?.SetActive(true);
    }

    private Entity? Page(int page) => page switch { 1 => invL1, 2 => invL2, 3 => invL3, _ => null };

    /// <summary>Moves the panel background and the bin to the given heights.</summary>
    private void MovePanel(float panelY, float binY, bool keepOwnX)
    {
        var bg = inventoryBG?.GetComponent<UiElement>();
        var b = bin?.GetComponent<UiElement>();
        // Without a background the bin is not moved either.
        if (bg == null) return;
        float x = bg.Position.X;
        bg.Position = new Vector2(x, panelY);
        if (b != null) b.Position = new Vector2(keepOwnX ? b.Position.X : x, binY);
    }

    public void OnClickBg()
    {
        var d = D;
        if (d == null) return;
        var settings = Scene.Services.Settings;
        // A stored value outside 1 to 3 reads as 1, so the button keeps working.
        int bg = d.ReadBackground();
        // Steps 1, 2, 3 and back to 1; the choice is stored as well as applied.
        int next = bg == 3 ? 1 : bg + 1;
        settings.SetInt(display.BackgroundKey, next);
        d.ApplyBackground(next);
    }

    public void OnClickXButton()
    {
        callShowInit();
        CloseList();
    }

    /// <summary>Closes the item list overlay (the X's work, without its ad chance).</summary>
    public void CloseList()
    {
        // Must run on the X button's own component, because the last step hides this entity;
        // createInstance reaches it through xButton. The banner returns only if the view is not
        // hiding it.
        var d = D;
        if (d == null) return;
        if (!d.bannerHiden) admob.Of(this)?.ShowBanner();
        d.invList?.SetActive(false);
        foreach (var line in d.invLines) line?.SetActive(false);
        d.invBG?.SetActive(false);
        Entity.SetActive(false);
    }

    public void OnClickThingsButton()
    {
        callShowInit();
        var d = D;
        if (d == null) return;
        admob.Of(this)?.HideBanner();
        d.invList?.SetActive(true);
        foreach (var line in d.invLines) line?.SetActive(true);
        d.invBG?.SetActive(true);
        d.xButton?.SetActive(true);
    }

    /// <summary>The chance to show a full-screen ad at this click.</summary>
    public void callShowInit()
    {
        if (Scene.Services.Platform == RuntimePlatform.WindowsEditor) return;
        var d = D;
        var ads = admob.Of(this);
        if (d == null || ads?.interstitial == null) return;
        // adReady is used up only by a showing: if the ad is not loaded yet, the next qualifying
        // click tries again, and two quick clicks show one ad.
        if (d.adReady && ads.interstitial.IsLoaded)
        {
            d.showAd();
            d.adReady = false;
        }
    }
}
