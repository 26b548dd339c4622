/*
 * Builds the help panel of a scene hidden, and returns the overlay component that holds it. Build
 * sizes the panel from the two static tables of rows, adds a dimming shade, a title and a close
 * button, then lets Column lay out each table through Text. Both columns share one line step,
 * worked out from the longer table, so their rows stay level and a new row in either table can
 * tighten both.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>The help screen: every mouse action and key of the room, in two columns.</summary>
public static class HelpScreen
{
    /// <summary>
    /// Base of the screen's draw order: the shade takes 249, the panel 250, the texts 252 and the
    /// close button 255.
    /// </summary>
    public const int Order = 250;
    /// <summary>
    /// A column is 270 + 400 = 670 units wide. Starting at 30 and 710, the two end at 700 and 1380,
    /// inside the panel's width of 1390.
    /// </summary>
    private const float KeysWidth = 270f, WhatWidth = 400f, FontSize = 25f;
    // The screen keeps inside the interface's 1080 reference units: the lines close up as keys are added.
    private const float MaxHeight = 1040f, TopSpace = 150f;
    /// <summary>
    /// With 19 key rows against 13 mouse rows the step is 890 / 19, about 46.8; up to 17 rows it
    /// stays at 50. It must remain a property: static fields are set in textual order, so a field
    /// here would read Mouse and Keys while they are still null.
    /// </summary>
    private static float LineStep => Math.Min(50f, (MaxHeight - TopSpace) / Math.Max(Mouse.Length, Keys.Length));

    /// <summary>What the mouse does, and what each key does: the control, then what it does.</summary>
    public static readonly (string control, string what)[] Mouse =
    {
        ("Left drag", "grab a figure or a thing; let go to throw"),
        ("Click an icon", "spawn it in view, beside the last one"),
        ("Drag an icon", "spawn it where you let go"),
        ("Let go on the bin", "remove what you are dragging"),
        ("Wheel", "zoom about the pointer, out to the whole room"),
        ("Right drag", "pan the view"),
        ("Right click", "a thing's menu: freeze, duplicate, delete"),
        ("Click", "select a thing (a figure as a whole)"),
        ("Shift+click", "add a thing to the selection"),
        ("Ctrl+drag", "on empty room: select with a box"),
        ("Drag a selected", "move the whole selection"),
        ("Hold Alt", "a held gun, bow or flamethrower aims at the pointer"),
        ("Type", "in the list of all things: keep what matches"),
    };

    /// <summary>
    /// The longer table, so its length sets the line step and the panel's height.
    /// </summary>
    public static readonly (string control, string what)[] Keys =
    {
        ("F1", "this help"),
        ("Escape", "close a screen, else back to the menu"),
        ("Home", "frame the whole room"),
        ("Space", "pause or go on"),
        (".", "one step while paused"),
        ("- and =", "slower and faster"),
        ("Ctrl+Z", "undo"),
        ("Ctrl+Shift+Z, Ctrl+Y", "redo"),
        ("Ctrl+S", "save the room"),
        ("Ctrl+Shift+S", "save as a new room"),
        ("Ctrl+O", "the saved rooms"),
        ("Delete", "delete the selection"),
        ("Ctrl+D", "duplicate the selection"),
        ("Ctrl+C, Ctrl+V", "copy, and paste at the pointer"),
        ("F", "freeze or unfreeze the selection"),
        ("F5", "read the packs of things again"),
        ("F9", "save the last minutes as a replay"),
        ("F11", "full screen"),
        ("F12", "a clip: the last 10 s as a GIF (Shift: its frames too)"),
    };

    /// <summary>
    /// Anchors as fractions of the parent with y upwards, so offsets from TopLeft go down with
    /// negative y.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f), TopLeft = new(0, 1);

    public static HelpOverlay Build(Scene scene, Entity ui, Entity camera)
    {
        // The overlay sits on the camera because the screen it controls starts inactive.
        var help = camera.AddComponent(new HelpOverlay());
        // 150 + 19 rows of 46.8 gives the full 1040; a table short enough for the step of 50 gives
        // a lower panel.
        float height = TopSpace + LineStep * Math.Max(Mouse.Length, Keys.Length);
        var screen = EntityBuilder.Create(scene, "helpScreen", ui, active: false)
            .Interface(Middle, Vector2.Zero, new Vector2(1390, height), new Sprite("ui/panel", 400, 200), Order).Entity;
        screen.GetComponent<UiElement>()!.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.97f);
        // A child of the screen, so it appears and goes with it, yet one order lower so that it
        // lies behind the panel. Its 4000 by 2000 reaches far past the panel on all sides.
        var shade = EntityBuilder.Create(scene, "helpShade", screen)
            .Interface(Middle, Vector2.Zero, new Vector2(4000, 2000), new Sprite("ui/panel", 400, 200), Order - 1).Entity.GetComponent<UiElement>()!;
        shade.Color = new Rgba(0, 0, 0, 0.5f);
        Text(scene, screen, "title", new Vector2(40, -45), new Vector2(700, 56), "Controls", 42, TimeControls.Chosen);
        PlayControls.Button(scene, screen, "closeHelp", new Vector2(1345, -45), new Sprite("ui/close_x", 128, 128), "Close (F1 or Escape)", help.Close, new Vector2(64, 64), TopLeft, Order + 5);
        Column(scene, screen, "mouse", 30, "Mouse", Mouse);
        Column(scene, screen, "keys", 710, "Keys", Keys);
        // Set last, though help.Close is bound above: binding only takes the method, and nothing
        // can press the button before Build returns.
        help.screen = screen;
        return help;
    }

    private static void Column(Scene scene, Entity screen, string name, float x, string heading, (string control, string what)[] lines)
    {
        Text(scene, screen, name + "Heading", new Vector2(x, -110), new Vector2(KeysWidth, 44), heading, 32, new Rgba(1f, 0.86f, 0.5f));
        for (int i = 0; i < lines.Length; i++)
        {
            // The first row is 50 below the heading at -110. The nineteenth lies at about -1003,
            // and half its 44 height still ends above the panel's bottom at -1040.
            float y = -160 - i * LineStep;
            Text(scene, screen, $"{name}Control{i}", new Vector2(x, y), new Vector2(KeysWidth - 20, 44), lines[i].control, FontSize, TimeControls.Chosen);
            Text(scene, screen, $"{name}What{i}", new Vector2(x + KeysWidth, y), new Vector2(WhatWidth, 44), lines[i].what, FontSize, Rgba.White);
        }
    }

    /// <summary>
    /// The pivot at the left middle makes the given point the text's left edge and mid-height, so
    /// texts of different sizes line up on one row. There is no sprite, and pointer events are not
    /// blocked by the text.
    /// </summary>
    private static UiElement Text(Scene scene, Entity parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Rgba colour)
    {
        var look = EntityBuilder.Create(scene, name, parent).Interface(TopLeft, at, size, null, Order + 2).Entity.GetComponent<UiElement>()!;
        look.Pivot = new Vector2(0, 0.5f);
        look.Text = text;
        look.FontSize = fontSize;
        look.TextAlign = 0f;
        look.TextColor = colour;
        look.BlocksPointer = false;
        return look;
    }
}
