using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The keys for the chosen things: Delete removes them, Ctrl+D puts copies beside them, Ctrl+C
/// copies them and Ctrl+V puts the copies down at the pointer (in this room or another one entered
/// later in the same run), F freezes them where they are, or frees them when all are frozen. Each
/// change is one undo step; copies come out chosen. Keys do nothing while a name is being typed or
/// the item list (which takes typing) is open.
/// </summary>
public sealed class SelectionCommands : Component
{
    [Transient] private readonly List<Entity> scratch = new();
    [Transient] private display? controller;

    private display? D => controller ??= display.Of(this);

    protected override void Update()
    {
        var input = Scene.Services.Input;
        if (RoomMenu.IsTyping(this) || D?.invList is { ActiveInHierarchy: true }) return;
        if (input.CtrlHeld)
        {
            if (input.KeyPressed(Key.D)) Duplicate();
            if (input.KeyPressed(Key.C)) Copy();
            if (input.KeyPressed(Key.V)) PasteAtPointer();
            return;
        }
        if (input.KeyPressed(Key.Delete)) Delete();
        if (input.KeyPressed(Key.F)) ToggleFreeze();
    }

    private IReadOnlyList<Entity> Chosen
    {
        get
        {
            scratch.Clear();
            if (Selection.Of(this) is { } s)
                foreach (var t in s.Chosen)
                    if (t.IsAlive) scratch.Add(t);
            return scratch;
        }
    }

    public void Delete() => Delete(Chosen);

    public void Delete(IReadOnlyList<Entity> things)
    {
        if (things.Count == 0 || D is not { } d) return;
        UndoHistory.Of(this)?.Record();
        ThingActions.Delete(d, things);
    }

    public void Duplicate() => Duplicate(Chosen);

    public void Duplicate(IReadOnlyList<Entity> things)
    {
        if (things.Count == 0 || D is not { } d) return;
        UndoHistory.Of(this)?.Record();
        ChooseOnly(ThingActions.Duplicate(Scene, d, things));
    }

    public void Copy()
    {
        var things = Chosen;
        if (things.Count == 0) return;
        Scene.Services.Clipboard.Set(ThingActions.Describe(things));
    }

    public void PasteAtPointer()
    {
        var items = Scene.Services.Clipboard.Items;
        var cam = Scene.MainCamera;
        if (items.Count == 0 || cam == null || D is not { } d) return;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        var at = new Vector2(Math.Clamp(p.X, MouseHinge.MinX, MouseHinge.MaxX), Math.Clamp(p.Y, MouseHinge.MinY, MouseHinge.MaxY));
        UndoHistory.Of(this)?.Record();
        ChooseOnly(ThingActions.Place(Scene, d, items, at));
    }

    public void ToggleFreeze() => ToggleFreeze(Chosen);

    /// <summary>Freezes the things, or frees them when every one of them is frozen already.</summary>
    public void ToggleFreeze(IReadOnlyList<Entity> things)
    {
        if (things.Count == 0) return;
        bool allFrozen = true;
        foreach (var t in things) allFrozen &= Things.IsFrozen(t);
        UndoHistory.Of(this)?.Record();
        ThingActions.SetFrozen(things, !allFrozen);
    }

    private void ChooseOnly(List<Entity> things)
    {
        if (things.Count == 0 || Selection.Of(this) is not { } s) return;
        s.Clear();
        foreach (var t in things) s.Choose(t, add: true);
    }
}
