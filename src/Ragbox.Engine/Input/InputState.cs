using System.Numerics;

namespace Ragbox.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum Key { None, Escape, F11, Space, Enter, Left, Right, Up, Down, Period, Minus, Equal, S, O, Z, Y, Backspace, F1, Home, A, F, D, C, V, Delete, F5, F12, LeftBracket, RightBracket, F9 }

/// <summary>
/// The input of the current frame, written by the host (or a test) before the scene steps.
/// Screen positions are pixels from the window's top left.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerScreen;
    public bool PointerInWindow = true;

    /// <summary>The pointer is over an interface element: world objects do not see it.</summary>
    public bool PointerOverInterface;

    public bool PrimaryDown;
    public bool PrimaryUp;
    public bool PrimaryHeld;
    public bool SecondaryDown;
    public bool SecondaryUp;
    public bool SecondaryHeld;
    public float Wheel;

    /// <summary>Modifier keys held this frame (either side).</summary>
    public bool CtrlHeld;
    public bool ShiftHeld;
    public bool AltHeld;

    /// <summary>The machine has a touch screen (touches come from it, not from the mouse).</summary>
    public bool HasTouchScreen;
    public int TouchCount;
    public TouchPhase Touch0Phase;
    public Vector2 Touch0Screen;

    private readonly HashSet<Key> pressed = new();
    private char[] typed = new char[16];
    private int typedCount;

    public bool KeyPressed(Key key) => pressed.Contains(key);
    public void PressKey(Key key) => pressed.Add(key);

    /// <summary>Characters typed this frame, in order (text, not keys: layout and shift applied).</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>Adds one typed character; control characters are keys, not text, and are dropped.</summary>
    public void TypeChar(char c)
    {
        if (char.IsControl(c)) return;
        if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typed[typedCount++] = c;
    }

    /// <summary>Adds a typed Unicode code point (as the desktop's keyboard reports them).</summary>
    public void TypeCodePoint(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        if (codePoint < 0x10000)
        {
            TypeChar((char)codePoint);
            return;
        }
        int v = codePoint - 0x10000;
        TypeChar((char)(0xD800 + (v >> 10)));
        TypeChar((char)(0xDC00 + (v & 0x3FF)));
    }

    /// <summary>Types a whole string in this frame (scripted input).</summary>
    public void Type(string text)
    {
        foreach (char c in text) TypeChar(c);
    }

    /// <summary>Clears this frame's edges (button and key presses, typed text), keeping what is held.</summary>
    public void EndFrame()
    {
        PrimaryDown = PrimaryUp = SecondaryDown = SecondaryUp = false;
        Wheel = 0;
        pressed.Clear();
        typedCount = 0;
        if (Touch0Phase is TouchPhase.Ended or TouchPhase.Canceled) TouchCount = 0;
        else if (Touch0Phase == TouchPhase.Began) Touch0Phase = TouchPhase.Stationary;
    }

    // Helpers for scripted input (tests, automation).
    public void MoveTo(Vector2 screen) => PointerScreen = screen;

    public void Press(Vector2 screen)
    {
        PointerScreen = screen;
        PrimaryDown = true;
        PrimaryHeld = true;
    }

    public void Release(Vector2 screen)
    {
        PointerScreen = screen;
        PrimaryUp = true;
        PrimaryHeld = false;
    }
}
