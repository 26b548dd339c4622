using System.Numerics;
using Ragbox.Engine.Input;

namespace Ragbox.Desktop;

public enum ScriptVerb { Move, Down, Up, RightDown, RightUp, Wheel, Key, Type, Place, Prime, Screenshot, Drag, Hold, Release }

/// <summary>Modifier keys a script holds, for one action or from a hold to its release.</summary>
[Flags]
public enum Modifiers { None = 0, Ctrl = 1, Shift = 2, Alt = 4 }

/// <summary>One step of an automation script, applied at the start of its frame.</summary>
/// <param name="Frame">1 is the first frame. For <see cref="ScriptVerb.Drag"/>, the first frame the pointer moves.</param>
/// <param name="Point">Window pixels for pointer verbs (a drag's start), world units for Place and Prime.</param>
/// <param name="To">Where a drag's pointer ends.</param>
/// <param name="Span">Frames a drag's pointer moves over; it moves once on each.</param>
/// <param name="Line">The script line it came from.</param>
/// <param name="Mods">Modifier keys held on the frames this action acts on (for Hold and Release, the keys held or let go).</param>
public readonly record struct ScriptAction(
    int Frame,
    ScriptVerb Verb,
    Vector2 Point = default,
    float Amount = 0,
    Key Key = Key.None,
    string? Text = null,
    int Line = 0,
    Vector2 To = default,
    int Span = 0,
    Modifiers Mods = Modifiers.None)
{
    /// <summary>The last frame this action does something on.</summary>
    public int LastFrame => Verb == ScriptVerb.Drag ? Frame + Span - 1 : Frame;

    /// <summary>Where a drag's pointer is on <paramref name="frame"/> (from its first to its last frame).</summary>
    public Vector2 DragPoint(int frame) => Vector2.Lerp(Point, To, (frame - Frame + 1) / (float)Span);
}
