using System.Globalization;
using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Game.Content;

namespace Ragbox.Desktop;

/// <summary>
/// Reads an automation script: what the pointer, the keys and the tester do on which frame.
///
/// One action per line; '#' starts a comment, blank lines are ignored. Every line begins with
/// the frame it happens on (an integer from 1; frame 1 is the first frame the scene steps),
/// then a verb and its arguments. Screen coordinates are window pixels from the top left,
/// world coordinates are world units (y up).
///
///   FRAME move X Y                  pointer to window pixel X Y
///   FRAME down | up                 left button press / release at the pointer
///   FRAME rdown | rup               right button press / release
///   FRAME wheel D                   mouse wheel by D notches (positive away from the user)
///   FRAME key NAME                  a key press: Escape, F11, Space, Enter, Left, Right, Up, Down
///   FRAME place NAME WX WY          put a copy of the inventory's NAME (a figure kind such as Stick,
///                                   or an item such as gun1) at a world point
///   FRAME drag X1 Y1 X2 Y2 FRAMES   press at X1 Y1, move in a straight line to X2 Y2 over FRAMES
///                                   frames, release there on the frame after
///   FRAME screenshot FILE.png       save this frame's picture (relative paths from the working directory)
///
/// Example:
///   # grab whatever lies in the middle and throw it to the right
///   30 drag 640 360 1000 300 20
///   45 screenshot mid-throw.png
///
/// Actions of the same frame run in file order.
/// </summary>
public static class ScriptParser
{
    /// <exception cref="FormatException">A line is malformed; the message names the line.</exception>
    public static List<ScriptAction> Parse(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) continue;
            try
            {
                ParseLine(words, lineNo, actions);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{source}:{lineNo}: {ex.Message} (in '{lines[i].Trim()}')");
            }
        }
        // A drag reaches past later lines; OrderBy is stable, so one frame keeps file order.
        return actions.OrderBy(a => a.Frame).ToList();
    }

    /// <summary>The last frame any action touches.</summary>
    public static int LastFrame(IReadOnlyList<ScriptAction> actions) => actions.Count == 0 ? 0 : actions.Max(a => a.Frame);

    private static void ParseLine(string[] w, int lineNo, List<ScriptAction> into)
    {
        int frame = Int(w[0], "frame number");
        if (frame < 1) throw new FormatException($"frame number must be 1 or more, got {frame}");
        if (w.Length < 2) throw new FormatException("missing verb after the frame number");
        string verb = w[1].ToLowerInvariant();
        switch (verb)
        {
            case "move":
                Arity(w, 2);
                into.Add(new ScriptAction(frame, ScriptVerb.Move, new Vector2(Num(w[2], "X"), Num(w[3], "Y")), Line: lineNo));
                break;
            case "down": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Down, Line: lineNo)); break;
            case "up": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Up, Line: lineNo)); break;
            case "rdown": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.RightDown, Line: lineNo)); break;
            case "rup": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.RightUp, Line: lineNo)); break;
            case "wheel":
                Arity(w, 1);
                into.Add(new ScriptAction(frame, ScriptVerb.Wheel, Amount: Num(w[2], "wheel amount"), Line: lineNo));
                break;
            case "key":
                Arity(w, 1);
                if (!Enum.TryParse<Key>(w[2], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new FormatException($"unknown key '{w[2]}'; keys: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))}");
                into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: key, Line: lineNo));
                break;
            case "place":
                Arity(w, 3);
                if (!InventoryCatalogue.Entries.Any(e => e.Template == w[2]))
                    throw new FormatException($"unknown thing '{w[2]}'; things: {string.Join(", ", InventoryCatalogue.Entries.Select(e => e.Template))}");
                into.Add(new ScriptAction(frame, ScriptVerb.Place, new Vector2(Num(w[3], "WX"), Num(w[4], "WY")), Text: w[2], Line: lineNo));
                break;
            case "drag":
            {
                Arity(w, 5);
                var from = new Vector2(Num(w[2], "X1"), Num(w[3], "Y1"));
                var to = new Vector2(Num(w[4], "X2"), Num(w[5], "Y2"));
                int frames = Int(w[6], "FRAMES");
                if (frames < 1) throw new FormatException($"a drag needs at least 1 frame, got {frames}");
                into.Add(new ScriptAction(frame, ScriptVerb.Move, from, Line: lineNo));
                into.Add(new ScriptAction(frame, ScriptVerb.Down, Line: lineNo));
                for (int k = 1; k <= frames; k++)
                    into.Add(new ScriptAction(frame + k, ScriptVerb.Move, Vector2.Lerp(from, to, k / (float)frames), Line: lineNo));
                into.Add(new ScriptAction(frame + frames + 1, ScriptVerb.Up, Line: lineNo));
                break;
            }
            case "screenshot":
                Arity(w, 1);
                if (!w[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"screenshot file must end in .png, got '{w[2]}'");
                into.Add(new ScriptAction(frame, ScriptVerb.Screenshot, Text: Path.GetFullPath(w[2]), Line: lineNo));
                break;
            default:
                throw new FormatException($"unknown verb '{w[1]}'; verbs: move, down, up, rdown, rup, wheel, key, place, drag, screenshot");
        }
    }

    private static void Arity(string[] w, int args)
    {
        if (w.Length - 2 != args)
            throw new FormatException($"'{w[1]}' takes {args} argument{(args == 1 ? "" : "s")}, got {w.Length - 2}");
    }

    private static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"{what} must be an integer, got '{s}'");

    private static float Num(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{what} must be a number, got '{s}'");
}
