using System.Numerics;
using Ragbox.Engine.Input;

namespace Ragbox.Desktop;

public enum ScriptVerb { Move, Down, Up, RightDown, RightUp, Wheel, Key, Place, Prime, Screenshot }

/// <summary>One primitive step of an automation script, applied at the start of its frame.</summary>
/// <param name="Frame">1 is the first frame.</param>
/// <param name="Point">Window pixels for pointer verbs, world units for Place and Prime.</param>
public readonly record struct ScriptAction(
    int Frame,
    ScriptVerb Verb,
    Vector2 Point = default,
    float Amount = 0,
    Key Key = Key.None,
    string? Text = null,
    int Line = 0);
