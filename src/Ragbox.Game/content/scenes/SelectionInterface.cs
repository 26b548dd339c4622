using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Content.Scenes;

/// <summary>
/// Choosing things in the play scene: the selection and its keys on the camera, dragging the chosen
/// things together, the right-click menu (closed until a thing is right-clicked), and aiming a
/// held item at the pointer with Alt.
/// </summary>
public static class SelectionInterface
{
    // Above every other panel of the room, the load screen and the save dialog included.
    private const int MenuOrder = 260;

    public static void Build(Scene scene, Entity camera)
    {
        camera.AddComponent(new SelectionDrag());
        camera.AddComponent(new SelectionCommands());
        camera.AddComponent(new PointerAim());
        var menu = camera.AddComponent(new ThingMenu());
        // Last of them, so the outlines it hands the renderer show what the keys and the menu did this frame.
        camera.AddComponent(new Selection());

        var panel = EntityBuilder.Create(scene, "thingMenu", active: false)
            .Interface(new Vector2(0, 1), Vector2.Zero, new Vector2(ThingMenu.Width + 2 * ThingMenu.Padding, 5 * ThingMenu.RowHeight), new Sprite("ui/panel", 400, 200), MenuOrder).Entity;
        var frame = panel.GetComponent<UiElement>()!;
        frame.Pivot = new Vector2(0, 1);
        frame.Color = new Rgba(0.1f, 0.1f, 0.14f, 0.96f);
        menu.panel = panel;
        menu.freezeRow = Row(scene, panel, "menuFreeze", "Freeze (F)", "Freeze in place, or let go again", menu.OnFreeze);
        menu.duplicateRow = Row(scene, panel, "menuDuplicate", "Duplicate (Ctrl+D)", "A copy beside it", menu.OnDuplicate);
        menu.deleteRow = Row(scene, panel, "menuDelete", "Delete (Delete)", "Remove it", menu.OnDelete);
        menu.healRow = Row(scene, panel, "menuHeal", "Heal to full", "Full health again", menu.OnHeal);
        menu.killRow = Row(scene, panel, "menuKill", "Kill", "The figure goes limp", menu.OnKill);
    }

    private static Entity Row(Scene scene, Entity panel, string name, string text, string tooltip, Action click)
    {
        var e = EntityBuilder.Create(scene, name, panel)
            .Interface(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ThingMenu.Width, ThingMenu.RowHeight - 6), new Sprite("ui/panel", 400, 200), MenuOrder + 1).Entity;
        var look = e.GetComponent<UiElement>()!;
        look.Text = text;
        look.FontSize = 28;
        look.Color = new Rgba(0.22f, 0.24f, 0.3f);
        look.TextColor = new Rgba(0.96f, 0.96f, 0.96f);
        e.AddComponent(new UiButton { Tooltip = tooltip }).Bind(click);
        return e;
    }
}
