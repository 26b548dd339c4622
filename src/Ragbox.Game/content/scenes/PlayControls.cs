using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// The bar along the bottom of the play scene: pause and single step, the four speeds with the
/// chosen one lit, and the "Paused" sign at the top while time stands still; undo and redo in the
/// bottom-left corner.
/// </summary>
public static class PlayControls
{
    public const float ButtonSize = 96f;
    public const float Step = 108f;
    public const float BarY = 70f;

    private static readonly Vector2 BottomCentre = new(0.5f, 0), TopCentre = new(0.5f, 1);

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
        Button(scene, bar, "undoButton", new Vector2(75, BarY), new Sprite("ui/undo", 128, 128), "Undo (Ctrl+Z)", history.Undo, anchor: corner);
        Button(scene, bar, "redoButton", new Vector2(75 + Step, BarY), new Sprite("ui/redo", 128, 128), "Redo (Ctrl+Shift+Z)", history.Redo, anchor: corner);

        var pause = Button(scene, bar, "pauseButton", new Vector2(-2.5f * Step, BarY), time.pauseSprite!, "Pause or go on (Space)", time.TogglePause);
        time.pauseImage = pause.GetComponent<UiElement>();
        Button(scene, bar, "stepButton", new Vector2(-1.5f * Step, BarY), new Sprite("ui/time_step", 128, 128), "One step while paused (.)", time.StepOnce);

        var speedLooks = new UiElement[TimeControls.Speeds.Length];
        for (int i = 0; i < TimeControls.Speeds.Length; i++)
        {
            int index = i;
            var e = Button(scene, bar, $"speed{i}", new Vector2((i - 0.3f) * Step, BarY), new Sprite("ui/panel", 400, 200),
                $"Speed {Label(TimeControls.Speeds[i])} (- and =)", () => time.SetSpeed(index), new Vector2(ButtonSize, ButtonSize * 0.7f));
            var look = e.GetComponent<UiElement>()!;
            look.Text = Label(TimeControls.Speeds[i]);
            look.FontSize = 30;
            look.TextColor = i == time.speedIndex ? TimeControls.Chosen : TimeControls.NotChosen;
            speedLooks[i] = look;
        }
        time.speedButtons = speedLooks;

        var sign = EntityBuilder.Create(scene, "pausedSign", bar, active: false)
            .Interface(TopCentre, new Vector2(0, -60), new Vector2(360, 70), new Sprite("ui/panel", 400, 200), 30).Entity.GetComponent<UiElement>()!;
        sign.Text = "Paused";
        sign.FontSize = 40;
        sign.TextColor = TimeControls.Chosen;
        sign.BlocksPointer = false;
        time.pausedLabel = sign;
        return time;
    }

    public static string Label(float speed) => speed switch { 0.25f => "0.25x", 0.5f => "0.5x", 1f => "1x", _ => $"{speed:0.##}x" };

    internal static Entity Button(Scene scene, Entity parent, string name, Vector2 position, Sprite image, string tooltip, Action click, Vector2? size = null, Vector2? anchor = null)
    {
        var e = EntityBuilder.Create(scene, name, parent).Interface(anchor ?? BottomCentre, position, size ?? new Vector2(ButtonSize, ButtonSize), image, 10).Entity;
        e.AddComponent(new UiButton { Tooltip = tooltip }).Bind(click);
        return e;
    }
}
