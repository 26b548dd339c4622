using Ragbox.Engine.Core;
using Ragbox.Engine.Input;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>Feeds a parsed script into the input state frame by frame.</summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptAction> actions;
    private int next;

    public ScriptRunner(IReadOnlyList<ScriptAction> actions) => this.actions = actions;

    public int LastFrame => ScriptParser.LastFrame(actions);

    /// <summary>
    /// Applies the actions of <paramref name="frame"/> before the scene steps; screenshot paths
    /// wanted this frame go into <paramref name="screenshots"/>.
    /// </summary>
    public void Apply(int frame, InputState input, Scene scene, List<string> screenshots, ILog log)
    {
        while (next < actions.Count && actions[next].Frame <= frame)
        {
            var a = actions[next++];
            switch (a.Verb)
            {
                case ScriptVerb.Move: input.MoveTo(a.Point); break;
                case ScriptVerb.Down: input.Press(input.PointerScreen); break;
                case ScriptVerb.Up: input.Release(input.PointerScreen); break;
                case ScriptVerb.RightDown: input.SecondaryDown = input.SecondaryHeld = true; break;
                case ScriptVerb.RightUp: input.SecondaryUp = true; input.SecondaryHeld = false; break;
                case ScriptVerb.Wheel: input.Wheel += a.Amount; break;
                case ScriptVerb.Key: input.PressKey(a.Key); break;
                case ScriptVerb.Screenshot: screenshots.Add(a.Text!); break;
                case ScriptVerb.Place:
                    if (GameScenes.PlaceItem(scene, a.Text!, a.Point) == null)
                        log.Info($"script line {a.Line}: '{a.Text}' was not placed in scene '{scene.Name}'");
                    break;
            }
        }
    }
}
