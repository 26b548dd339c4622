using System.Numerics;
using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Engine.Replay;

namespace Ragbox.Desktop;

/// <summary>
/// A replay watched in the window: pause (Space), one tick (.), speeds (- and +), a seek bar along
/// the bottom (click or drag), take over (Enter: the replayed room becomes the live room from
/// there), Escape to the menu. The room is simulated on its recorded viewport; drawing frames it for
/// the window (the camera's centre and zoom as recorded; a wider window shows more at the sides).
/// </summary>
public sealed class ReplayWatch(ReplayPlayback playback)
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    private const int NormalSpeed = 2;
    private const int BarHeight = 44;

    private readonly TickClock clock = new();
    private int speed = NormalSpeed;
    private bool stepOnce;
    private bool seeking;

    public ReplayPlayback Playback { get; } = playback;
    public bool Paused { get; private set; }
    public bool TakeOverAsked { get; private set; }
    public bool LeaveAsked { get; private set; }

    /// <summary>Reads the watch keys and the bar from this frame's input, then plays the frame's ticks.</summary>
    public void Update(InputState input, float realSeconds, int windowWidth, int windowHeight)
    {
        // While a span plays for its clip, the watch takes no control.
        if (Clip.Recording) input = Clips.ReplayClipSpan.NoInput;
        else Clip.Read(input, Playback.Tick);
        if (input.KeyPressed(Key.Space)) Paused = !Paused;
        if (input.KeyPressed(Key.Period)) { Paused = true; stepOnce = true; }
        if (input.KeyPressed(Key.Minus)) speed = Math.Max(0, speed - 1);
        if (input.KeyPressed(Key.Equal)) speed = Math.Min(Speeds.Length - 1, speed + 1);
        if (input.KeyPressed(Key.Enter) && Playback.Drift == null) TakeOverAsked = true;
        if (input.KeyPressed(Key.Escape)) LeaveAsked = true;

        var bar = Bar(windowWidth, windowHeight);
        var p = input.PointerScreen;
        bool onBar = p.X >= bar.X && p.X <= bar.X + bar.Width && p.Y >= bar.Y - 10 && p.Y <= bar.Y + bar.Height + 10;
        if (input.PrimaryDown && onBar) seeking = true;
        if (seeking && (input.PrimaryUp || !input.PrimaryHeld))
        {
            seeking = false;
            float f = Math.Clamp((p.X - bar.X) / bar.Width, 0f, 1f);
            var r = Playback.Record;
            Playback.Seek(r.StartTick + (long)Math.Round(f * (r.EndTick - r.StartTick)));
        }

        int ticks = clock.Gather(realSeconds * Speeds[speed]);
        if (Paused) ticks = stepOnce ? 1 : 0;
        stepOnce = false;
        for (int i = 0; i < ticks; i++)
            if (!Playback.Step()) break;
    }

    /// <summary>The clip's span on the bar ([ and ], F12), and what the clip maker is doing.</summary>
    public Clips.ReplayClipSpan Clip { get; } = new();

    /// <summary>Plays the clip's span from its start at the normal speed, for its pictures.</summary>
    public void PlaySpan()
    {
        Paused = false;
        speed = NormalSpeed;
        if (Clip.Start is { } start) Playback.Seek(start);
    }

    private static Rectangle Bar(int w, int h) => new(20, h - BarHeight + 14, Math.Max(40, w - 40), 12);

    /// <summary>The bar, the time and the controls, over the room; the drift's message when the replay stopped.</summary>
    public void Draw(int w, int h)
    {
        var r = Playback.Record;
        Raylib.DrawRectangle(0, h - BarHeight - 24, w, BarHeight + 24, new Color(0, 0, 0, 150));
        var bar = Bar(w, h);
        Raylib.DrawRectangleRec(bar, new Color(80, 80, 90, 255));
        float f = r.EndTick > r.StartTick ? (Playback.Tick - r.StartTick) / (float)(r.EndTick - r.StartTick) : 1f;
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * f, bar.Height), new Color(230, 190, 60, 255));
        Clip.DrawOnBar(bar, r.StartTick, r.EndTick);
        Raylib.DrawCircle((int)(bar.X + bar.Width * f), (int)(bar.Y + bar.Height / 2), 9, Color.White);
        double now = (Playback.Tick - r.StartTick) * (double)TickClock.TickSeconds, all = (r.EndTick - r.StartTick) * (double)TickClock.TickSeconds;
        string state = Playback.Drift != null ? "stopped" : Playback.AtEnd ? "end" : Paused ? "paused" : $"x{Speeds[speed]:0.##}";
        Raylib.DrawText($"Replay {now:0.0} / {all:0.0} s   {state}     Space pause   . step   - + speed   click the bar to seek   Enter take over   Esc menu   [ ] F12 clip",
            20, h - BarHeight - 16, 18, Color.White);
        Clip.DrawNote(w, h - BarHeight - 70);
        if (Playback.Drift is { } drift)
        {
            int tw = Raylib.MeasureText(drift, 20);
            Raylib.DrawRectangle(w / 2 - tw / 2 - 16, h / 2 - 24, tw + 32, 48, new Color(120, 20, 20, 230));
            Raylib.DrawText(drift, w / 2 - tw / 2, h / 2 - 10, 20, Color.White);
        }
    }
}
