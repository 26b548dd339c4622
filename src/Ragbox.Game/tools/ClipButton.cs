using System.Globalization;
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Tools;

/// <summary>
/// The clip: F12 or the clip button asks the host for the last seconds of the room as a GIF
/// (Shift with it: also as numbered PNG frames). While the clip is written on a worker the
/// note beside the button shows how far it is, with a bar; then where it went, or why not, for
/// <see cref="RoomMenu.NoteTime"/> seconds of real time. Without a clip maker (headless) the
/// button does nothing.
/// </summary>
public sealed class ClipButton : Component
{
    public UiElement? note;
    public UiElement? bar;

    /// <summary>The bar's width when full, in interface units.</summary>
    public float barWidth = 1f;

    [Transient] private int seen;
    [Transient] private float left;
    [Transient] private int shownPercent = -1;

    protected override void Update()
    {
        if (Scene.Services.Clips is not { } clips || note == null) return;
        var input = Scene.Services.Input;
        if (input.KeyPressed(Key.F12) && !RoomMenu.IsTyping(this)) Make();
        if (clips.Progress is { } p)
        {
            int percent = (int)(p * 100);
            if (percent != shownPercent)
            {
                shownPercent = percent;
                note.Text = "Making the clip... " + percent.ToString(CultureInfo.InvariantCulture) + " %";
                if (bar != null)
                {
                    bar.Size = new Vector2(Math.Max(1f, barWidth * p), bar.Size.Y);
                    bar.Entity.SetActive(true);
                }
            }
            note.Entity.SetActive(true);
            seen = clips.MessageNumber;
            left = RoomMenu.NoteTime;
            return;
        }
        shownPercent = -1;
        bar?.Entity.SetActive(false);
        if (clips.MessageNumber != seen)
        {
            seen = clips.MessageNumber;
            note.Text = clips.Message;
            left = RoomMenu.NoteTime;
            note.Entity.SetActive(true);
        }
        else if (left > 0)
        {
            left -= Scene.Time.UnscaledDeltaTime;
            if (left <= 0) note.Entity.SetActive(false);
        }
    }

    /// <summary>The button's click: a clip, and its frames too when Shift is held.</summary>
    public void Make() => Scene.Services.Clips?.Request(Scene.Services.Input.ShiftHeld);
}
