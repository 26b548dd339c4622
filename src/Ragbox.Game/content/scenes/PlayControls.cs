using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The bar along the bottom of the play scene: pause and single step, the four speeds with the
/// chosen one lit, and beside them the "Paused" sign while time stands still and the "Slow motion"
/// sign while it crawls; undo, redo, save, save as and load in the bottom-left corner, with the
/// load screen and the note after a save.
/// </summary>
public static class PlayControls
{
    public const float ButtonSize = 64f;
    public const float Step = 72f;
    // Low and small enough to sit in the floor band: a thing lying on the floor under the bar can still be grabbed.
    public const float BarY = 40f;

    private static readonly Vector2 BottomCentre = new(0.5f, 0);

    /// <summary>The note after a save or a load: its left edge, its middle's distance from the top, its width (reference units).</summary>
    public const float NoteLeft = 150f, NoteFromTop = 332f, NoteWidth = 560f;

    // Texts on the bar's buttons: one order above all their images.
    private const int LabelOrder = 31;

    public static TimeControls Build(Scene scene, Entity camera)
    {
        var time = camera.AddComponent(new TimeControls
        {
            pauseSprite = new Sprite("ui/time_pause", 128, 128),
            playSprite = new Sprite("ui/time_play", 128, 128),
        });
        var bar = EntityBuilder.Create(scene, "TimeBar").Entity;

        var history = camera.AddComponent(new UndoHistory());
        var corner = new Vector2(0, 0);
        Button(scene, bar, "undoButton", new Vector2(50, BarY), new Sprite("ui/undo", 128, 128), "Undo (Ctrl+Z)", history.Undo, anchor: corner);
        Button(scene, bar, "redoButton", new Vector2(50 + Step, BarY), new Sprite("ui/redo", 128, 128), "Redo (Ctrl+Shift+Z)", history.Redo, anchor: corner);
        BuildRooms(scene, camera, bar, corner);

        var pause = Button(scene, bar, "pauseButton", new Vector2(-2.5f * Step, BarY), time.pauseSprite!, "Pause or go on (Space)", time.TogglePause);
        time.pauseImage = pause.GetComponent<UiElement>();
        Button(scene, bar, "stepButton", new Vector2(-1.5f * Step, BarY), new Sprite("ui/time_step", 128, 128), "One step while paused (.)", time.StepOnce);

        var speedLooks = new UiElement[TimeControls.Speeds.Length];
        for (int i = 0; i < TimeControls.Speeds.Length; i++)
        {
            int index = i;
            var e = Button(scene, bar, $"speed{i}", new Vector2((i - 0.3f) * Step, BarY), new Sprite("ui/panel", 400, 200),
                $"Speed {Label(TimeControls.Speeds[i])} (- and =)", () => time.SetSpeed(index), new Vector2(ButtonSize, ButtonSize * 0.7f));
            // The label is drawn above every image of the bar, so the bar's texts go in one run of the font.
            var look = EntityBuilder.Create(scene, "label", e)
                .Interface(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonSize, ButtonSize * 0.7f), null, LabelOrder).Entity.GetComponent<UiElement>()!;
            look.Text = Label(TimeControls.Speeds[i]);
            look.FontSize = 22;
            look.TextColor = i == time.speedIndex ? TimeControls.Chosen : TimeControls.NotChosen;
            look.BlocksPointer = false;
            speedLooks[i] = look;
        }
        time.speedButtons = speedLooks;

        // Beside the speeds, clear of the inventory at the top.
        var sign = EntityBuilder.Create(scene, "pausedSign", bar, active: false)
            .Interface(BottomCentre, new Vector2(4.25f * Step, BarY), new Vector2(140, 48), new Sprite("ui/panel", 400, 200), 30).Entity.GetComponent<UiElement>()!;
        sign.Text = "Paused";
        sign.FontSize = 30;
        sign.TextColor = TimeControls.Chosen;
        sign.BlocksPointer = false;
        time.pausedLabel = sign;

        // In the paused sign's place, or just right of it while both show.
        var slow = EntityBuilder.Create(scene, "slowMotionSign", bar, active: false)
            .Interface(BottomCentre, new Vector2(4.6f * Step + 30f, BarY), new Vector2(220, 48), new Sprite("ui/panel", 400, 200), 30).Entity.GetComponent<UiElement>()!;
        slow.Text = "Slow motion";
        slow.FontSize = 30;
        slow.TextColor = TimeControls.SlowChosen;
        slow.BlocksPointer = false;
        time.slowLabel = slow;
        time.slowBesidePaused = 200f;
        return time;
    }

    /// <summary>Save, save as and load beside undo and redo; the load screen in the middle, closed.</summary>
    private static void BuildRooms(Scene scene, Entity camera, Entity bar, Vector2 corner)
    {
        var rooms = camera.AddComponent(new RoomMenu { noPicture = new Sprite("ui/panel", 400, 200) });
        float x = 50 + 2.6f * Step;
        Button(scene, bar, "saveButton", new Vector2(x, BarY), new Sprite("ui/save", 128, 128), "Save the room (Ctrl+S)", rooms.Save, anchor: corner);
        var saveAs = Button(scene, bar, "saveAsButton", new Vector2(x + Step, BarY), new Sprite("ui/save", 128, 128), "Save as a new room (Ctrl+Shift+S)", rooms.SaveAs, anchor: corner);
        var plus = EntityBuilder.Create(scene, "plus", saveAs).Interface(new Vector2(1, 1), new Vector2(-12, -12), new Vector2(24, 24), null, LabelOrder).Entity.GetComponent<UiElement>()!;
        plus.Text = "+";
        plus.FontSize = 28;
        plus.BlocksPointer = false;
        Button(scene, bar, "loadButton", new Vector2(x + 2 * Step, BarY), new Sprite("ui/load", 128, 128), "Load a room (Ctrl+O)", rooms.ToggleLoadScreen, anchor: corner);
        Button(scene, bar, "replayButton", new Vector2(x + 3 * Step, BarY), new Sprite("ui/replay", 128, 128), "Save the last minutes as a replay (F5)",
            () => scene.Services.Replays?.RequestSave(), anchor: corner);

        var screen = EntityBuilder.Create(scene, "loadScreen", bar, active: false)
            .Interface(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 900), new Sprite("ui/panel", 400, 200), 200).Entity;
        screen.GetComponent<UiElement>()!.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.96f);
        // The list is a screen of its own: the inventory and the room behind it are shaded and take no clicks.
        var shade = EntityBuilder.Create(scene, "loadShade", screen)
            .Interface(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 2000), new Sprite("ui/panel", 400, 200), 199).Entity.GetComponent<UiElement>()!;
        shade.Color = new Rgba(0, 0, 0, 0.55f);
        var title = EntityBuilder.Create(scene, "title", screen).Interface(new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(800, 60), null, 204).Entity.GetComponent<UiElement>()!;
        title.Text = "Saved rooms";
        title.FontSize = 44;
        title.BlocksPointer = false;
        var rows = EntityBuilder.Create(scene, "roomRows", screen).Interface(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 10), null, 204).Entity;
        rows.GetComponent<UiElement>()!.BlocksPointer = false;
        rooms.rowsRoot = rows;
        Button(scene, screen, "closeRooms", new Vector2(500, 400), new Sprite("ui/close_x", 128, 128), "Close", rooms.CloseLoadScreen, new Vector2(80, 80), new Vector2(0.5f, 0.5f), order: 210);
        rooms.loadScreen = screen;

        // Save as: the name to save under, typed; Enter or the button saves, Escape or the cross cancels.
        var dialog = EntityBuilder.Create(scene, "nameDialog", bar, active: false)
            .Interface(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 300), new Sprite("ui/panel", 400, 200), 230).Entity;
        dialog.GetComponent<UiElement>()!.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.97f);
        var ask = EntityBuilder.Create(scene, "ask", dialog).Interface(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(800, 50), null, 231).Entity.GetComponent<UiElement>()!;
        ask.Text = "Save the room as";
        ask.FontSize = 38;
        ask.BlocksPointer = false;
        var field = EntityBuilder.Create(scene, "nameField", dialog).Interface(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(760, 70), new Sprite("ui/panel", 400, 200), 231).Entity.GetComponent<UiElement>()!;
        field.FontSize = 36;
        field.TextColor = TimeControls.Chosen;
        field.BlocksPointer = false;
        Button(scene, dialog, "nameOk", new Vector2(-70, -100), new Sprite("ui/save", 128, 128), "Save (Enter)", rooms.ConfirmName, new Vector2(90, 90), new Vector2(0.5f, 0.5f), order: 232);
        Button(scene, dialog, "nameCancel", new Vector2(70, -100), new Sprite("ui/close_x", 128, 128), "Cancel (Escape)", rooms.CancelName, new Vector2(90, 90), new Vector2(0.5f, 0.5f), order: 232);
        rooms.nameDialog = dialog;
        rooms.nameField = field;

        // High up, right of the toolbar and left of the inventory's first page and its bin: clear of
        // the figures standing on the floor.
        var note = EntityBuilder.Create(scene, "roomNote", bar, active: false)
            .Interface(new Vector2(0, 1), new Vector2(NoteLeft, -NoteFromTop), new Vector2(NoteWidth, 64), new Sprite("ui/panel", 400, 200), 220).Entity.GetComponent<UiElement>()!;
        note.Pivot = new Vector2(0, 0.5f);
        note.FontSize = 30;
        note.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.9f);
        note.BlocksPointer = false;
        rooms.note = note;
    }

    public static string Label(float speed) => speed switch { 0.25f => "0.25x", 0.5f => "0.5x", 1f => "1x", _ => $"{speed:0.##}x" };

    internal static Entity Button(Scene scene, Entity parent, string name, Vector2 position, Sprite image, string tooltip, Action click, Vector2? size = null, Vector2? anchor = null, int order = 10)
    {
        var e = EntityBuilder.Create(scene, name, parent).Interface(anchor ?? BottomCentre, position, size ?? new Vector2(ButtonSize, ButtonSize), image, order).Entity;
        e.AddComponent(new UiButton { Tooltip = tooltip }).Bind(click);
        return e;
    }
}
