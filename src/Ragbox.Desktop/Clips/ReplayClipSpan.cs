using System.Numerics;
using Raylib_cs;
using Ragbox.Engine.Input;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// The clip controls of a replay being watched: [ marks where the clip's span starts, ] where it
/// ends (at the replay's tick on show), F12 asks for the clip (Shift+F12 with its frames): of
/// the span when one is marked, else of the last seconds shown. The span is drawn on the seek
/// bar; the note above the bar says what the clip maker is doing.
/// </summary>
public sealed class ReplayClipSpan
{
    /// <summary>What the watch reads while the span plays: nothing pressed, nothing held.</summary>
    public static readonly InputState NoInput = new();

    public long? Start { get; private set; }
    public long? End { get; private set; }

    /// <summary>F12 was pressed this frame; the host takes it.</summary>
    public bool Asked { get; set; }
    public bool WithFrames { get; private set; }

    /// <summary>The span is being played for its pictures: the watch takes no other control meanwhile.</summary>
    public bool Recording { get; set; }

    /// <summary>What the note above the bar says; null for nothing.</summary>
    public string? Note { get; set; }

    public bool HasSpan => Start is { } s && End is { } e && e > s;

    public void Read(InputState input, long tick)
    {
        if (input.KeyPressed(Key.LeftBracket))
        {
            Start = tick;
            if (End <= tick) End = null;
        }
        if (input.KeyPressed(Key.RightBracket))
        {
            End = tick;
            if (Start >= tick) Start = null;
        }
        if (input.KeyPressed(Key.F12))
        {
            Asked = true;
            WithFrames = input.ShiftHeld;
        }
    }

    public void DrawOnBar(Rectangle bar, long first, long last)
    {
        if (last <= first) return;
        float X(long t) => bar.X + bar.Width * Math.Clamp((t - first) / (float)(last - first), 0f, 1f);
        var colour = new Color(90, 170, 255, 255);
        if (Start is { } s) Raylib.DrawRectangleRec(new Rectangle(X(s) - 2, bar.Y - 6, 4, bar.Height + 12), colour);
        if (End is { } e) Raylib.DrawRectangleRec(new Rectangle(X(e) - 2, bar.Y - 6, 4, bar.Height + 12), colour);
        if (HasSpan) Raylib.DrawRectangleRec(new Rectangle(X(Start!.Value), bar.Y + bar.Height - 4, X(End!.Value) - X(Start.Value), 4), colour);
    }

    public void DrawNote(int w, int y)
    {
        if (Note is not { } text) return;
        int tw = Raylib.MeasureText(text, 20);
        Raylib.DrawRectangle(w / 2 - tw / 2 - 14, y - 8, tw + 28, 36, new Color(20, 20, 28, 220));
        Raylib.DrawText(text, w / 2 - tw / 2, y, 20, Color.White);
    }
}
