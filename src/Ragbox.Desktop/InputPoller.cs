/*
 * Reads raylib's current mouse and keyboard state and writes it into an InputState. Poll
 * overwrites what is a level, such as pointer position and held buttons, but adds presses,
 * releases, wheel movement, key strokes and typed characters to what the state already holds. It
 * clears none of those itself. It belongs once per raylib frame: a second call in the same frame
 * would add the wheel movement again.
 */
using System.Numerics;
using Raylib_cs;
using Ragbox.Engine.Input;

namespace Ragbox.Desktop;

/// <summary>Copies this frame's mouse and keyboard into the engine's input state.</summary>
public static class InputPoller
{
    /// <summary>
    /// Several raylib keys may share one game key, as Enter and KpEnter do; a key missing here
    /// never reaches PressKey, though it can still type text.
    /// </summary>
    private static readonly (KeyboardKey raylib, Key game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.Equal, Key.Equal),
        (KeyboardKey.KpAdd, Key.Equal),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftBracket, Key.LeftBracket),
        (KeyboardKey.RightBracket, Key.RightBracket),
        (KeyboardKey.F9, Key.F9),
    };

    public static void Poll(InputState input)
    {
        // Mouse coordinates are in screen units; the camera works in render pixels (they differ on high-DPI screens).
        var mouse = Raylib.GetMousePosition();
        // At least 1, so a window reporting zero size cannot turn the division below into infinity
        // or NaN.
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        // With a 1600 wide screen and a 3200 wide render target, mouse X 400 becomes 400 * 3200 /
        // 1600 = 800.
        input.PointerScreen = new Vector2(mouse.X * Raylib.GetRenderWidth() / sw, mouse.Y * Raylib.GetRenderHeight() / sh);
        input.PointerInWindow = Raylib.IsCursorOnScreen();
        input.HasTouchScreen = false;

        // Raylib reports a press or release for one frame only; OR-ing keeps one already recorded,
        // where assignment would erase it at the next poll.
        input.PrimaryDown |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PrimaryUp |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SecondaryDown |= Raylib.IsMouseButtonPressed(MouseButton.Right);
        input.SecondaryUp |= Raylib.IsMouseButtonReleased(MouseButton.Right);
        input.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.Wheel += Raylib.GetMouseWheelMove();

        input.CtrlHeld = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.ShiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        input.AltHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // IsKeyPressed is true only in the frame a key goes down, so holding one does not repeat
        // it here.
        foreach (var (raylib, game) in Keys)
            if (Raylib.IsKeyPressed(raylib)) input.PressKey(game);
        // Held Backspace repeats, as in any text field.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);

        // Typed text, with the keyboard layout and shift applied; 0 ends this frame's queue.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed()) input.TypeCodePoint(c);
    }
}
