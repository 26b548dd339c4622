using System.Numerics;
using Ragbox.Engine.Input;

namespace Ragbox.Engine.Replay;

/// <summary>Which buttons and modifiers a tick's input holds, one bit each.</summary>
[Flags]
public enum TickButtons : ushort
{
    None = 0,
    PointerInWindow = 1 << 0,
    PrimaryDown = 1 << 1,
    PrimaryUp = 1 << 2,
    PrimaryHeld = 1 << 3,
    SecondaryDown = 1 << 4,
    SecondaryUp = 1 << 5,
    SecondaryHeld = 1 << 6,
    Ctrl = 1 << 7,
    Shift = 1 << 8,
    Alt = 1 << 9,
    All = (1 << 10) - 1,
}

/// <summary>
/// Everything the room reads from outside during one tick: the pointer, its buttons and wheel,
/// the modifiers, the keys pressed and the text typed in that tick, and the viewport the camera and
/// the interface are laid out for. Applied to a scene's input before its tick, it gives that tick
/// exactly the input it had live.
/// </summary>
public readonly record struct TickInput(Vector2 Pointer, TickButtons Buttons, float Wheel, ulong Keys, string? Typed, int ViewWidth, int ViewHeight)
{
    /// <summary>Keys the record can hold: one bit per <see cref="Key"/> after None.</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length - 1;

    /// <summary>Bits of <see cref="Keys"/> that name a key this game has.</summary>
    public static ulong KnownKeys => KeyCount >= 64 ? ulong.MaxValue : (1UL << KeyCount) - 1;

    /// <summary>The input of the tick about to run, as the host (or a script) left it.</summary>
    public static TickInput Capture(InputState input, int viewWidth, int viewHeight)
    {
        var b = TickButtons.None;
        if (input.PointerInWindow) b |= TickButtons.PointerInWindow;
        if (input.PrimaryDown) b |= TickButtons.PrimaryDown;
        if (input.PrimaryUp) b |= TickButtons.PrimaryUp;
        if (input.PrimaryHeld) b |= TickButtons.PrimaryHeld;
        if (input.SecondaryDown) b |= TickButtons.SecondaryDown;
        if (input.SecondaryUp) b |= TickButtons.SecondaryUp;
        if (input.SecondaryHeld) b |= TickButtons.SecondaryHeld;
        if (input.CtrlHeld) b |= TickButtons.Ctrl;
        if (input.ShiftHeld) b |= TickButtons.Shift;
        if (input.AltHeld) b |= TickButtons.Alt;
        ulong keys = 0;
        for (int k = 1; k <= KeyCount && k <= 64; k++)
            if (input.KeyPressed((Key)k)) keys |= 1UL << (k - 1);
        var typed = input.TypedText;
        return new TickInput(input.PointerScreen, b, input.Wheel, keys, typed.Length == 0 ? null : new string(typed), viewWidth, viewHeight);
    }

    /// <summary>Puts this tick's input into <paramref name="input"/>, replacing whatever it held.</summary>
    public void ApplyTo(InputState input)
    {
        input.EndFrame();
        input.PointerScreen = Pointer;
        input.PointerInWindow = Has(TickButtons.PointerInWindow);
        input.PrimaryDown = Has(TickButtons.PrimaryDown);
        input.PrimaryUp = Has(TickButtons.PrimaryUp);
        input.PrimaryHeld = Has(TickButtons.PrimaryHeld);
        input.SecondaryDown = Has(TickButtons.SecondaryDown);
        input.SecondaryUp = Has(TickButtons.SecondaryUp);
        input.SecondaryHeld = Has(TickButtons.SecondaryHeld);
        input.CtrlHeld = Has(TickButtons.Ctrl);
        input.ShiftHeld = Has(TickButtons.Shift);
        input.AltHeld = Has(TickButtons.Alt);
        input.Wheel = Wheel;
        // The desktop has no touch screen; a replay is of the desktop's play.
        input.HasTouchScreen = false;
        input.TouchCount = 0;
        for (int k = 1; k <= KeyCount && k <= 64; k++)
            if ((Keys & (1UL << (k - 1))) != 0) input.PressKey((Key)k);
        if (Typed != null) input.Type(Typed);
    }

    /// <summary>A tick that holds no button, so the room has no press in progress to carry over a seek.</summary>
    public bool HoldsNothing => (Buttons & (TickButtons.PrimaryHeld | TickButtons.SecondaryHeld | TickButtons.PrimaryUp | TickButtons.SecondaryUp)) == 0;

    private bool Has(TickButtons b) => (Buttons & b) != 0;
}
