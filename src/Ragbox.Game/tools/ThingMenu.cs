using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Tools;

/// <summary>
/// The menu a right click on a thing opens beside the pointer: freeze or unfreeze, duplicate,
/// delete, and for figures heal to full and kill. A right click is a right press and release with
/// the pointer kept within <see cref="ItemClick.MaxTravel"/> pixels; a longer right drag pans the
/// view as before and opens nothing. The thing clicked is chosen (alone, unless it already was
/// among the chosen things) and the menu acts on all the chosen things. A press anywhere else in
/// the room closes it.
/// </summary>
public sealed class ThingMenu : Component, Ragbox.Engine.Replay.IReplayGate
{
    /// <summary>No menu open and no press on a thing waiting to open one.</summary>
    public bool Settled => !IsOpen && !armed;

    /// <summary>Rows of the menu, in reference units.</summary>
    public const float RowHeight = 58f;
    public const float Width = 280f;
    public const float Padding = 8f;

    public Entity? panel;
    public Entity? freezeRow;
    public Entity? duplicateRow;
    public Entity? deleteRow;
    public Entity? healRow;
    public Entity? killRow;

    [Transient] private bool armed;
    [Transient] private Vector2 pressedAt;
    [Transient] private Entity? pressedThing;
    [Transient] private readonly List<Entity> targets = new();

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Update()
    {
        var input = Scene.Services.Input;
        // A menu with nothing to act on (a room saved or put back while it was open) goes away.
        if (IsOpen && !HasTargets()) Close();

        if (armed && Vector2.Distance(input.PointerScreen, pressedAt) > ItemClick.MaxTravel) armed = false;
        if (input.SecondaryUp && armed)
        {
            armed = false;
            if (pressedThing is { IsAlive: true } thing) Open(thing, input.PointerScreen);
            else Close();
        }
        if (input.SecondaryDown && !input.PointerOverInterface && input.PointerInWindow)
        {
            armed = true;
            pressedAt = input.PointerScreen;
            pressedThing = Things.Of(Scene.PointerEntity);
        }
        if (IsOpen && input.PrimaryDown && !input.PointerOverInterface) Close();
    }

    /// <summary>Opens the menu for <paramref name="thing"/> with its top left corner at the window point.</summary>
    public void Open(Entity thing, Vector2 screen)
    {
        if (panel?.GetComponent<UiElement>() is not { } frame) return;
        var selection = Selection.Of(this);
        if (selection != null && !selection.IsChosen(thing)) selection.Choose(thing, add: false);
        targets.Clear();
        if (selection != null) targets.AddRange(selection.Chosen);
        else targets.Add(thing);

        bool figures = false, allFrozen = true;
        foreach (var t in targets)
        {
            figures |= Things.IsFigure(t);
            allFrozen &= Things.IsFrozen(t);
        }
        if (freezeRow?.GetComponent<UiElement>() is { } label) label.Text = allFrozen ? "Unfreeze (F)" : "Freeze (F)";
        int rows = 0;
        Row(freezeRow, true, ref rows);
        Row(duplicateRow, true, ref rows);
        Row(deleteRow, true, ref rows);
        Row(healRow, figures, ref rows);
        Row(killRow, figures, ref rows);
        frame.Size = new Vector2(Width + 2 * Padding, rows * RowHeight + 2 * Padding);

        // Beside the pointer, kept inside the window.
        var layout = Scene.InterfaceLayout();
        float scale = layout.Scale > 0 ? layout.Scale : 1f;
        var size = frame.Size * scale;
        float x = Math.Clamp(screen.X, 0, Math.Max(0, layout.ScreenWidth - size.X));
        float y = Math.Clamp(screen.Y, 0, Math.Max(0, layout.ScreenHeight - size.Y));
        frame.Anchor = new Vector2(0, 1);
        frame.Pivot = new Vector2(0, 1);
        frame.Position = new Vector2(x / scale, -y / scale);
        panel!.SetActive(true);
    }

    private void Row(Entity? row, bool shown, ref int rows)
    {
        if (row == null) return;
        row.SetActive(shown);
        if (!shown || row.GetComponent<UiElement>() is not { } u) return;
        u.Position = new Vector2(0, -Padding - (rows + 0.5f) * RowHeight);
        rows++;
    }

    public void Close()
    {
        targets.Clear();
        if (IsOpen) panel!.SetActive(false);
    }

    private bool HasTargets()
    {
        foreach (var t in targets)
            if (t.IsAlive) return true;
        return false;
    }

    // The menu closes before it acts, so the undo step it keeps does not hold it open.
    private List<Entity> TakeTargets()
    {
        var list = new List<Entity>();
        foreach (var t in targets)
            if (t.IsAlive) list.Add(t);
        Close();
        return list;
    }

    private SelectionCommands? Commands => GetComponent<SelectionCommands>();

    public void OnFreeze() => Commands?.ToggleFreeze(TakeTargets());
    public void OnDuplicate() => Commands?.Duplicate(TakeTargets());
    public void OnDelete() => Commands?.Delete(TakeTargets());

    public void OnHeal()
    {
        var list = TakeTargets();
        if (list.Count == 0) return;
        UndoHistory.Of(this)?.Record();
        foreach (var t in list)
            if (Things.IsFigure(t)) ThingActions.Heal(t);
    }

    public void OnKill()
    {
        var list = TakeTargets();
        if (list.Count == 0) return;
        UndoHistory.Of(this)?.Record();
        foreach (var t in list)
            if (Things.IsFigure(t)) ThingActions.Kill(t);
    }
}
