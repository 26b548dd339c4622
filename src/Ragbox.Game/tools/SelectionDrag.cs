using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// Dragging one of the chosen things carries all of them: the hand holds the grabbed one on the
/// drag anchor as ever, and the others keep their place beside it, moved with the pointer and at
/// rest, until the button comes up. A frozen thing is carried the same way, held or not, and stays
/// frozen where it is put down.
/// </summary>
public sealed class SelectionDrag : Component
{
    [Transient] private readonly List<Entity> carried = new();
    [Transient] private readonly List<Vector2> from = new();
    [Transient] private readonly List<RigidBody> bodies = new();
    [Transient] private Vector2 grabbedAt;
    [Transient] private display? controller;

    private display? D => controller ??= display.Of(this);

    /// <summary>How many things are being carried beside the one in the hand (the frozen one in the hand included).</summary>
    public int Carried => carried.Count;

    protected override void Update()
    {
        var input = Scene.Services.Input;
        var d = D;
        if (d == null) return;
        if (carried.Count > 0)
        {
            if (!input.PrimaryHeld || input.PrimaryUp) Drop();
            else Carry();
        }
        if (input.PrimaryDown && !input.PointerOverInterface && d.invList is not { ActiveInHierarchy: true }
            && Things.Of(Scene.PointerEntity) is { } grabbed)
            Begin(grabbed);
    }

    private void Begin(Entity grabbed)
    {
        carried.Clear();
        from.Clear();
        var selection = Selection.Of(this);
        if (selection != null && selection.IsChosen(grabbed))
        {
            foreach (var t in selection.Chosen)
                if (t != grabbed || Things.IsFrozen(t)) Add(t);
        }
        else if (Things.IsFrozen(grabbed)) Add(grabbed);
        grabbedAt = PointerWorld();
    }

    private void Add(Entity thing)
    {
        carried.Add(thing);
        from.Add(thing.Position);
    }

    private void Carry()
    {
        var delta = PointerWorld() - grabbedAt;
        for (int i = 0; i < carried.Count; i++)
        {
            var t = carried[i];
            if (!t.IsAlive) continue;
            t.Position = from[i] + delta;
            bodies.Clear();
            Things.Bodies(t, bodies);
            foreach (var b in bodies)
            {
                b.Velocity = default;
                b.AngularVelocity = 0;
            }
        }
        bodies.Clear();
    }

    private void Drop()
    {
        carried.Clear();
        from.Clear();
    }

    /// <summary>The pointer in the room, inside the limits the drag anchor keeps to.</summary>
    private Vector2 PointerWorld()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return Vector2.Zero;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        return new Vector2(Math.Clamp(p.X, MouseHinge.MinX, MouseHinge.MaxX), Math.Clamp(p.Y, MouseHinge.MinY, MouseHinge.MaxY));
    }
}
