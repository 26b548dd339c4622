/*
 * Builds the options panel as a tree of interface entities under one inactive root, and wires it
 * to an OptionsMenu component on the camera. Build adds the menu first, because the buttons bind
 * its methods as their click actions. It then lays out the rows from top to bottom with Text for
 * plain words and Choice for buttons. The text elements whose content varies are stored in the
 * menu's fields, as is the root, and the menu is returned to the caller.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>The options screen of the menu and the room: a panel in the middle with one row per choice.</summary>
public static class OptionsScreen
{
    /// <summary>
    /// Must stay above the load screen (199 to 210), the room note (220) and the name dialog (230
    /// to 232) of PlayControls. The shade takes Order - 1, which is 239 and still over them, and
    /// the panel's own content goes up to Order + 5.
    /// </summary>
    public const int Order = 240;
    private const float RowStep = 110f, FirstRowY = 150f;
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static OptionsMenu Build(Scene scene, Entity ui, Entity camera)
    {
        var menu = camera.AddComponent(new OptionsMenu());
        var screen = EntityBuilder.Create(scene, "optionsScreen", ui, active: false)
            .Interface(Middle, Vector2.Zero, new Vector2(1000, 640), new Sprite("ui/panel", 400, 200), Order).Entity;
        screen.GetComponent<UiElement>()!.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.97f);
        // Behind the panel, over the rest of the window: the screen is all there is until it closes.
        var shade = EntityBuilder.Create(scene, "optionsShade", screen)
            .Interface(Middle, Vector2.Zero, new Vector2(4000, 2000), new Sprite("ui/panel", 400, 200), Order - 1).Entity.GetComponent<UiElement>()!;
        shade.Color = new Rgba(0, 0, 0, 0.5f);
        Text(scene, screen, "title", new Vector2(0, 255), new Vector2(600, 60), "Options", 44, TextAlignCentre);
        PlayControls.Button(scene, screen, "closeOptions", new Vector2(455, 275), new Sprite("ui/close_x", 128, 128), "Close (Escape)", menu.Close, new Vector2(70, 70), Middle, Order + 5);

        int row = 0;
        // Each call moves on to the next row, so call it once per row and keep the result in y for
        // everything on that row. The calls give 150, 40, -70 and -180.
        float RowY() => FirstRowY - RowStep * row++;

        float y = RowY();
        Text(scene, screen, "volumeLabel", new Vector2(-230, y), new Vector2(420, 60), "Sound volume", 34, 0f);
        Choice(scene, screen, "volumeDown", new Vector2(80, y), new Vector2(80, 70), "-", "Quieter", menu.VolumeDown);
        menu.volumeText = Text(scene, screen, "volumeValue", new Vector2(210, y), new Vector2(160, 60), "", 34, TextAlignCentre);
        Choice(scene, screen, "volumeUp", new Vector2(340, y), new Vector2(80, 70), "+", "Louder", menu.VolumeUp);

        y = RowY();
        Text(scene, screen, "muteLabel", new Vector2(-230, y), new Vector2(420, 60), "Sound", 34, 0f);
        menu.muteText = Choice(scene, screen, "muteButton", new Vector2(210, y), new Vector2(340, 70), "", "Sound on or muted", menu.ToggleMute);

        y = RowY();
        Text(scene, screen, "msaaLabel", new Vector2(-230, y), new Vector2(420, 60), "Multisampling", 34, 0f);
        menu.msaaText = Choice(scene, screen, "msaaButton", new Vector2(210, y), new Vector2(340, 70), "", "Smoother edges: automatic, on or off", menu.CycleMultisampling);
        Text(scene, screen, "msaaNote", new Vector2(0, y - 55), new Vector2(860, 36), "Multisampling changes from the next start", 24, TextAlignCentre).TextColor = new Rgba(1, 1, 1, 0.6f);

        // The extra 30 makes room for the note above: it reaches down to y -143, while a 70 high
        // button centred at -180 would start at -145 and touch it. At -210 the button's top is
        // -175.
        y = RowY() - 30;
        Text(scene, screen, "fullScreenLabel", new Vector2(-230, y), new Vector2(420, 60), "Full screen (F11)", 34, 0f);
        menu.fullScreenText = Choice(scene, screen, "fullScreenButton", new Vector2(210, y), new Vector2(340, 70), "", "Full screen on or off", menu.ToggleFullScreen);

        menu.screen = screen;
        return menu;
    }

    private const float TextAlignCentre = 0.5f;

    private static UiElement Text(Scene scene, Entity parent, string name, Vector2 at, Vector2 size, string text, float fontSize, float align)
    {
        var look = EntityBuilder.Create(scene, name, parent).Interface(Middle, at, size, null, Order + 2).Entity.GetComponent<UiElement>()!;
        look.Text = text;
        look.FontSize = fontSize;
        look.TextAlign = align;
        // Text lies above the panel in order, so it must let the pointer through.
        look.BlocksPointer = false;
        return look;
    }

    /// <summary>A button showing its choice as text; the returned element is its text.</summary>
    private static UiElement Choice(Scene scene, Entity parent, string name, Vector2 at, Vector2 size, string text, string tooltip, Action click)
    {
        var button = PlayControls.Button(scene, parent, name, at, new Sprite("ui/panel", 400, 200), tooltip, click, size, Middle, Order + 3);
        // The label covers the whole button one order above it, so without BlocksPointer off it
        // would take the button's clicks and hover.
        var label = EntityBuilder.Create(scene, "label", button).Interface(Middle, Vector2.Zero, size, null, Order + 4).Entity.GetComponent<UiElement>()!;
        label.Text = text;
        label.FontSize = 32;
        label.TextColor = TimeControls.Chosen;
        label.BlocksPointer = false;
        return label;
    }
}
