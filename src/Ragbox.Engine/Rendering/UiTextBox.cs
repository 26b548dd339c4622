using Ragbox.Engine.Core;
using Ragbox.Engine.Input;

namespace Ragbox.Engine.Rendering;

/// <summary>
/// A one-line text field on an interface element: while focused it takes the characters typed
/// this frame, Backspace removes the last one, and the element shows the text (or the grey
/// placeholder while empty). A click on it focuses it; it is focused as it appears when
/// <see cref="FocusOnEnable"/> is set. <see cref="Version"/> counts the changes, so whoever
/// reads it only acts when the text really changed. The host draws the caret while
/// <see cref="CaretVisible"/> holds.
/// </summary>
public sealed class UiTextBox : Component
{
    /// <summary>Caret blink half-period, in seconds of real time.</summary>
    public const float BlinkSeconds = 0.5f;

    public string Placeholder = "";
    public int MaxLength = 32;
    public bool FocusOnEnable = true;
    public Rgba ValueColor = Rgba.White;
    public Rgba PlaceholderColor = new(1f, 1f, 1f, 0.45f);

    [Transient] private string value = "";
    [Transient] private int version;
    [Transient] private bool focused;
    [Transient] private float blink;

    public string Value => value;
    public int Version => version;
    public bool Focused => focused;

    /// <summary>The caret shows while focused, steady right after an edit, then blinking.</summary>
    public bool CaretVisible => focused && blink % (2 * BlinkSeconds) < BlinkSeconds;

    public void Focus()
    {
        focused = true;
        blink = 0f;
    }

    public void Blur() => focused = false;

    /// <summary>Replaces the text (cut to <see cref="MaxLength"/>, control characters dropped).</summary>
    public void SetValue(string? text)
    {
        var clean = new System.Text.StringBuilder();
        foreach (char c in text ?? "")
        {
            if (char.IsControl(c)) continue;
            if (clean.Length >= MaxLength) break;
            clean.Append(c);
        }
        // A high surrogate cut from its pair would show as garbage.
        if (clean.Length > 0 && char.IsHighSurrogate(clean[^1])) clean.Length--;
        Change(clean.ToString());
    }

    protected internal override void OnEnable()
    {
        if (FocusOnEnable) Focus();
        Show();
    }

    protected internal override void OnDisable() => focused = false;

    protected internal override void Update()
    {
        var input = Scene.Services.Input;
        blink += Scene.Time.UnscaledDeltaTime;
        if (input.PrimaryDown && input.PointerInWindow && Scene.InterfaceUnder(input.PointerScreen)?.Entity == Entity) Focus();
        if (!focused) return;

        var typed = input.TypedText;
        string next = value;
        if (input.KeyPressed(Key.Backspace) && next.Length > 0)
            next = next[..(next.Length >= 2 && char.IsLowSurrogate(next[^1]) && char.IsHighSurrogate(next[^2]) ? next.Length - 2 : next.Length - 1)];
        if (typed.Length > 0)
        {
            int room = MaxLength - next.Length;
            if (room > 0)
            {
                var add = typed.Length > room ? typed[..room] : typed;
                if (add.Length > 0 && char.IsHighSurrogate(add[^1])) add = add[..^1];
                next = string.Concat(next, add);
            }
        }
        if (!ReferenceEquals(next, value)) Change(next);
    }

    private void Change(string next)
    {
        blink = 0f;
        if (next == value) return;
        value = next;
        version++;
        Show();
    }

    private void Show()
    {
        var look = Entity.GetComponent<UiElement>();
        if (look == null) return;
        bool empty = value.Length == 0;
        look.Text = empty ? Placeholder : value;
        look.TextColor = empty ? PlaceholderColor : ValueColor;
    }
}
