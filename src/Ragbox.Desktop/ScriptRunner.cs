using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// Feeds a parsed script into the input state frame by frame. Drags move the pointer as they
/// play, one step per frame, so a drag over millions of frames holds one action, not millions.
/// Within a frame, steps run in script line order, drags in progress included.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptAction> actions;
    // Indices into actions: drags under way, and what a frame does (both reused every frame).
    private readonly List<int> dragging = new();
    private readonly List<int> due = new();
    private readonly Comparison<int> byLine;
    private int next;
    // Modifier keys held by 'hold' until their 'release'.
    private Modifiers held;

    public ScriptRunner(IReadOnlyList<ScriptAction> actions)
    {
        this.actions = actions;
        LastFrame = ScriptParser.LastFrame(actions);
        byLine = (a, b) =>
        {
            int c = actions[a].Line.CompareTo(actions[b].Line);
            return c != 0 ? c : a.CompareTo(b);
        };
    }

    public int LastFrame { get; }

    /// <summary>
    /// Applies the actions of <paramref name="frame"/> before the scene steps; screenshot paths
    /// wanted this frame go into <paramref name="screenshots"/>.
    /// </summary>
    public void Apply(int frame, InputState input, Scene scene, List<string> screenshots, ILog log)
    {
        due.Clear();
        foreach (int d in dragging) due.Add(d);
        while (next < actions.Count && actions[next].Frame <= frame)
        {
            if (actions[next].Verb == ScriptVerb.Drag) dragging.Add(next);
            due.Add(next++);
        }
        if (due.Count > 1) due.Sort(byLine);

        // The modifiers of this frame: those held (holds and releases of this frame in line order),
        // and those of every other action acting on it.
        var mods = Modifiers.None;
        foreach (int i in due)
        {
            var a = actions[i];
            if (a.Verb == ScriptVerb.Hold) held |= a.Mods;
            else if (a.Verb == ScriptVerb.Release) held &= ~a.Mods;
            else mods |= a.Mods;
        }
        mods |= held;
        input.CtrlHeld = (mods & Modifiers.Ctrl) != 0;
        input.ShiftHeld = (mods & Modifiers.Shift) != 0;
        input.AltHeld = (mods & Modifiers.Alt) != 0;

        foreach (int i in due)
        {
            var a = actions[i];
            switch (a.Verb)
            {
                case ScriptVerb.Move: input.MoveTo(a.Point); break;
                case ScriptVerb.Drag: input.MoveTo(a.DragPoint(Math.Min(frame, a.LastFrame))); break;
                case ScriptVerb.Down: input.Press(input.PointerScreen); break;
                case ScriptVerb.Up: input.Release(input.PointerScreen); break;
                case ScriptVerb.RightDown: input.SecondaryDown = input.SecondaryHeld = true; break;
                case ScriptVerb.RightUp: input.SecondaryUp = true; input.SecondaryHeld = false; break;
                case ScriptVerb.Wheel: input.Wheel += a.Amount; break;
                case ScriptVerb.Key: input.PressKey(a.Key); break;
                case ScriptVerb.Type: input.Type(a.Text!); break;
                case ScriptVerb.Screenshot: screenshots.Add(a.Text!); break;
                case ScriptVerb.Place:
                    if (GameScenes.Place(scene, a.Text!, a.Point) == null)
                        log.Info($"script line {a.Line}: '{a.Text}' was not placed in scene '{scene.Name}'");
                    break;
                case ScriptVerb.Prime:
                    if (!GameScenes.PrimeBarrelAt(scene, a.Point))
                        log.Info($"script line {a.Line}: no exploding barrel at {a.Point} in scene '{scene.Name}'");
                    break;
            }
        }
        for (int k = dragging.Count - 1; k >= 0; k--)
            if (actions[dragging[k]].LastFrame <= frame) dragging.RemoveAt(k);
    }
}
