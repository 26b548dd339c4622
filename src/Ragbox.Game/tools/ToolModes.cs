using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The toolbar's modes (rope tool off, tie or cut; pan mode) with their buttons' looks, taken
/// before an undo puts the room back and put back after it: they are the player's tools, not part
/// of the room, so undoing a spawn never switches the rope tool back on.
/// </summary>
public readonly struct ToolModes
{
    private readonly bool taken;
    private readonly int ropeMode;
    private readonly bool move;
    private readonly (Rgba colour, Sprite? image)[] looks;

    private ToolModes(int ropeMode, bool move, (Rgba, Sprite?)[] looks)
    {
        taken = true;
        this.ropeMode = ropeMode;
        this.move = move;
        this.looks = looks;
    }

    public static ToolModes Take(Component c)
    {
        var d = display.Of(c);
        if (d == null) return default;
        var buttons = Buttons(c.Scene);
        var looks = new (Rgba, Sprite?)[buttons.Count];
        for (int i = 0; i < buttons.Count; i++) looks[i] = Look(buttons[i]);
        return new ToolModes(d.ropeMode, d.move, looks);
    }

    public void PutBack(Component c)
    {
        var d = display.Of(c);
        if (!taken || d == null) return;
        d.ropeMode = ropeMode;
        d.move = move;
        if (!move) d.pressedMove = false;
        var buttons = Buttons(c.Scene);
        for (int i = 0; i < buttons.Count && i < looks.Length; i++)
            if (Image(buttons[i]) is { } image)
            {
                image.Color = looks[i].colour;
                image.Image = looks[i].image;
            }
    }

    /// <summary>The rope and pan buttons, in the order the scene made them.</summary>
    private static List<cameraButton> Buttons(Scene scene)
    {
        var all = new List<cameraButton>();
        var found = new List<cameraButton>();
        foreach (var root in scene.Roots)
        {
            root.GetComponentsInChildren(found);
            foreach (var b in found)
                if (b.img != null || b.imageMove != null) all.Add(b);
            found.Clear();
        }
        return all;
    }

    private static UiElement? Image(cameraButton b) => b.img ?? b.imageMove;

    private static (Rgba, Sprite?) Look(cameraButton b) => Image(b) is { } i ? (i.Color, i.Image) : (Rgba.White, null);
}
