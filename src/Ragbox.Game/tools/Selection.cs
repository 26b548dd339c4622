using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The things the player has chosen. A click on a thing (the same quick press and release an item
/// click is) chooses it alone, a figure as a whole; with Shift held it is added, or taken out again;
/// a click on the empty room chooses nothing. Ctrl and a drag from the empty room draws a box that
/// chooses everything it touches (with Shift too, adds it). The press itself grabs as ever: choosing
/// never takes the place of the grab or of the item's own click.
///
/// Each frame the chosen things, the frozen ones and the box are handed to the renderer as outlines.
/// The choice belongs to this session, not to the room.
/// </summary>
public sealed class Selection : Component, Ragbox.Engine.Replay.IReplayGate
{
    /// <summary>Nothing chosen: the room file then holds all the selection's state.</summary>
    public bool Settled => chosen.Count == 0 && !boxing && !pressedInRoom;

    public static readonly Rgba ChosenColour = new(1f, 0.84f, 0.2f);
    public static readonly Rgba FrozenColour = new(0.55f, 0.86f, 1f);
    public static readonly Rgba BoxColour = new(1f, 1f, 1f, 0.9f);
    public const float ChosenFill = 0.14f;
    public const float FrozenFill = 0.22f;
    public const float BoxFill = 0.1f;
    /// <summary>How far an outline stands off the thing's shapes, in world units.</summary>
    public const float Margin = 0.08f;

    [Transient] private readonly List<Entity> chosen = new();
    [Transient] private Entity? pressedThing;
    [Transient] private bool pressedInRoom;
    [Transient] private Vector2 pressedAt;
    [Transient] private float heldFor;
    [Transient] private bool boxing;
    [Transient] private Vector2 boxFrom;
    [Transient] private readonly List<Collider> hits = new();
    [Transient] private display? controller;

    private display? D => controller ??= display.Of(this);

    /// <summary>The chosen things, in the order they were chosen.</summary>
    public IReadOnlyList<Entity> Chosen => chosen;

    /// <summary>The box being drawn, in world units; false while none is.</summary>
    public bool Box(out Vector2 min, out Vector2 max)
    {
        var to = PointerWorld();
        min = Vector2.Min(boxFrom, to);
        max = Vector2.Max(boxFrom, to);
        return boxing;
    }

    /// <summary>The component on the main camera of the scene <paramref name="c"/> lives in.</summary>
    public static Selection? Of(Component c) => c.MainCameraEntity?.GetComponent<Selection>();

    public bool IsChosen(Entity thing) => chosen.Contains(thing);

    public void Choose(Entity thing, bool add)
    {
        if (!add) chosen.Clear();
        if (!chosen.Contains(thing)) chosen.Add(thing);
    }

    public void Clear() => chosen.Clear();

    protected override void Update()
    {
        Forget();
        var input = Scene.Services.Input;
        var d = D;
        if (d == null) return;

        if (boxing && (input.PrimaryUp || !input.PrimaryHeld))
        {
            boxing = false;
            ChooseInBox(input.ShiftHeld);
        }

        if (pressedInRoom)
        {
            heldFor += Scene.Time.UnscaledDeltaTime;
            if (Vector2.Distance(input.PointerScreen, pressedAt) > ItemClick.MaxTravel || heldFor > ItemClick.MaxSeconds) pressedInRoom = false;
            else if (input.PrimaryUp)
            {
                pressedInRoom = false;
                Clicked(input.ShiftHeld);
            }
        }

        // The same test the grab makes: a press in the room, with the item list closed.
        if (input.PrimaryDown && !input.PointerOverInterface && input.PointerInWindow && d.invList is not { ActiveInHierarchy: true })
        {
            pressedThing = Things.Of(Scene.PointerEntity);
            if (pressedThing == null && input.CtrlHeld && !d.move)
            {
                boxing = true;
                boxFrom = PointerWorld();
            }
            else
            {
                pressedInRoom = true;
                pressedAt = input.PointerScreen;
                heldFor = 0;
            }
        }
        ShowMarks(d);
    }

    private void Clicked(bool add)
    {
        var thing = pressedThing;
        pressedThing = null;
        if (thing is not { IsAlive: true })
        {
            if (!add) chosen.Clear();
            return;
        }
        if (add && chosen.Contains(thing)) chosen.Remove(thing);
        else Choose(thing, add);
    }

    private void ChooseInBox(bool add)
    {
        if (!add) chosen.Clear();
        Box(out var min, out var max);
        hits.Clear();
        Scene.Physics.OverlapBox(min, max, hits);
        foreach (var c in hits)
            if (Things.Of(c.Entity) is { } thing && !chosen.Contains(thing)) chosen.Add(thing);
        hits.Clear();
    }

    /// <summary>Things removed (by a rule, the bin, an undo) or put away are no longer chosen.</summary>
    private void Forget()
    {
        for (int i = chosen.Count - 1; i >= 0; i--)
            if (chosen[i] is not { IsAlive: true, ActiveInHierarchy: true }) chosen.RemoveAt(i);
    }

    private Vector2 PointerWorld()
    {
        var cam = Scene.MainCamera;
        return cam == null ? Vector2.Zero : cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
    }

    private void ShowMarks(display d)
    {
        var marks = Scene.Drawables.Marks;
        marks.Clear();
        var all = d.globalList;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { IsAlive: true } t && Things.IsFrozen(t)) Mark(marks, t, FrozenColour, FrozenFill, Margin);
        for (int i = 0; i < chosen.Count; i++) Mark(marks, chosen[i], ChosenColour, ChosenFill, 2 * Margin);
        if (Box(out var min, out var max)) marks.Add(new WorldMark(min, max, BoxColour, BoxFill));
    }

    private static void Mark(List<WorldMark> marks, Entity thing, Rgba colour, float fill, float margin)
    {
        if (!Things.Bounds(thing, out var min, out var max)) return;
        marks.Add(new WorldMark(min - new Vector2(margin), max + new Vector2(margin), colour, fill));
    }
}
