using System.Globalization;
using System.Numerics;
using Ragbox.Engine.Input;
using Ragbox.Engine.Platform;
using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// Reads an automation script: what the pointer, the keys and the tester do on which frame.
///
/// One action per line; '#' starts a comment, blank lines are ignored. Every line begins with
/// the frame it happens on (an integer from 1 to <see cref="MaxFrame"/>; frame 1 is the first
/// frame the scene steps), then a verb and its arguments. No action may reach past
/// <see cref="MaxFrame"/>, a drag's release included. Screen coordinates are window pixels from the top left,
/// world coordinates are world units (y up).
///
///   FRAME move X Y                  pointer to window pixel X Y
///   FRAME down | up                 left button press / release at the pointer
///   FRAME rdown | rup               right button press / release
///   FRAME wheel D                   mouse wheel by D notches (positive away from the user)
///   FRAME key NAME                  a key press: Escape, F11, Space, Enter, Left, Right, Up, Down, Backspace,
///                                   F, D, C, V, Delete ...
///   FRAME key MOD+...+NAME          the same with modifier keys (ctrl, shift, alt) held on that frame:
///                                   key ctrl+s, key ctrl+shift+z
///   FRAME key MOD+...+click         a left click at the pointer with the modifiers held: press on this
///                                   frame, release on the next (key shift+click adds to the chosen things)
///   FRAME hold MOD | release MOD    hold a modifier key (ctrl, shift, alt) from this frame until released
///   FRAME type TEXT                 TEXT typed on the keyboard in this frame (words joined by one space)
///   FRAME place KIND WX WY          put a figure of KIND (Stick, Stick2, ... stickman2) or any inventory
///                                   item (bure2, tnt, ...) at a world point; KIND may also be the name
///                                   the inventory shows, in any case, in double quotes when it has
///                                   spaces (place "Red tee" 2 -5, place barrel 4 -4.9), or a pack's
///                                   thing as PACK.THING (place sample.bomb 0 -4)
///   FRAME prime WX WY               light the fuse of the exploding barrel at a world point
///   FRAME drag X1 Y1 X2 Y2 FRAMES   press at X1 Y1, move in a straight line to X2 Y2 over FRAMES
///                                   frames, release there on the frame after (the moves are
///                                   worked out as the drag plays, so a long drag costs no memory)
///   FRAME screenshot FILE.png       save this frame's picture (relative paths from the working directory)
///   FRAME select X Y                click the thing at window pixel X Y (press, release on the next frame)
///   FRAME boxselect X1 Y1 X2 Y2 FRAMES   a drag with Ctrl held: the box chooses what it touches
///   FRAME menu X Y                  right click at X Y: the menu of the thing there
///   FRAME freeze | delete | duplicate | copy    F, Delete, Ctrl+D, Ctrl+C on the chosen things
///   FRAME paste [X Y]               Ctrl+V at the pointer (moved to X Y first, if given)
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
    /// <summary>The last frame a script or --frames may name: about 46 hours at 60 frames a second.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>Largest script file read, in bytes; far above any hand-written or generated session.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads and parses a script file.
    /// </summary>
    /// <exception cref="FormatException">The file cannot be read, is too large, or has a bad line; the message says which.</exception>
    public static List<ScriptAction> Load(string path)
    {
        string text;
        try
        {
            // A FIFO or a device would block the start before the window opens.
            if (Ragbox.Engine.Platform.RegularFile.NotRegular(path) is { } what) throw new FormatException($"script {path} is {what}, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) throw new FormatException($"script file not found: {path}");
            if (info.Length > MaxBytes)
                throw new FormatException($"script {path} is {info.Length} bytes; scripts are limited to {MaxBytes} bytes");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length may change under us; never read more than the limit.
            var buffer = new byte[MaxBytes + 1];
            int filled = 0, read;
            while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0) filled += read;
            if (filled > MaxBytes) throw new FormatException($"script {path} is larger than the limit of {MaxBytes} bytes");
            text = new System.Text.UTF8Encoding(false).GetString(buffer, 0, filled);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new FormatException($"script {path} cannot be read: {ex.Message}");
        }
        return Parse(text, path);
    }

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
                throw new FormatException($"{source}:{lineNo}: {ex.Message} (in '{TextExcerpt.Of(lines[i].Trim(), 60)}')");
            }
        }
        // A drag's release lands past later lines; OrderBy is stable, so one frame keeps file order.
        return actions.OrderBy(a => a.Frame).ToList();
    }

    /// <summary>The last frame any action touches.</summary>
    public static int LastFrame(IReadOnlyList<ScriptAction> actions)
    {
        int last = 0;
        foreach (var a in actions) last = Math.Max(last, a.LastFrame);
        return last;
    }

    private static void ParseLine(string[] w, int lineNo, List<ScriptAction> into)
    {
        int frame = FrameNumber(w[0], "frame number");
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
                KeyChord(w[2], frame, lineNo, into);
                break;
            case "hold":
            case "release":
                Arity(w, 1);
                into.Add(new ScriptAction(frame, verb == "hold" ? ScriptVerb.Hold : ScriptVerb.Release, Line: lineNo, Mods: Modifier(w[2])));
                break;
            case "select":
                Arity(w, 2);
                Click(frame, new Vector2(Num(w[2], "X"), Num(w[3], "Y")), Modifiers.None, lineNo, into);
                break;
            case "menu":
            {
                Arity(w, 2);
                NextFrame(frame, "menu");
                into.Add(new ScriptAction(frame, ScriptVerb.Move, new Vector2(Num(w[2], "X"), Num(w[3], "Y")), Line: lineNo));
                into.Add(new ScriptAction(frame, ScriptVerb.RightDown, Line: lineNo));
                into.Add(new ScriptAction(frame + 1, ScriptVerb.RightUp, Line: lineNo));
                break;
            }
            case "boxselect":
                Arity(w, 5);
                Drag(w, frame, lineNo, into, Modifiers.Ctrl);
                break;
            case "freeze": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Key.F, Line: lineNo)); break;
            case "delete": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Key.Delete, Line: lineNo)); break;
            case "duplicate": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Key.D, Line: lineNo, Mods: Modifiers.Ctrl)); break;
            case "copy": Arity(w, 0); into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Key.C, Line: lineNo, Mods: Modifiers.Ctrl)); break;
            case "paste":
                if (w.Length != 2 && w.Length != 4)
                    throw new FormatException($"'paste' takes no arguments, or the window point X Y to paste at; got {w.Length - 2}");
                if (w.Length == 4) into.Add(new ScriptAction(frame, ScriptVerb.Move, new Vector2(Num(w[2], "X"), Num(w[3], "Y")), Line: lineNo));
                into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Key.V, Line: lineNo, Mods: Modifiers.Ctrl));
                break;
            case "type":
                if (w.Length < 3) throw new FormatException("'type' needs the text to type");
                into.Add(new ScriptAction(frame, ScriptVerb.Type, Text: string.Join(' ', w[2..]), Line: lineNo));
                break;
            case "place":
            {
                var (name, at) = PlaceArguments(w);
                into.Add(new ScriptAction(frame, ScriptVerb.Place, new Vector2(Num(at[0], "WX"), Num(at[1], "WY")), Text: PlaceTemplate(name), Line: lineNo));
                break;
            }
            case "prime":
                Arity(w, 2);
                into.Add(new ScriptAction(frame, ScriptVerb.Prime, new Vector2(Num(w[2], "WX"), Num(w[3], "WY")), Line: lineNo));
                break;
            case "drag":
                Arity(w, 5);
                Drag(w, frame, lineNo, into, Modifiers.None);
                break;
            case "screenshot":
                Arity(w, 1);
                if (!w[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"screenshot file must end in .png, got '{Quote(w[2])}'");
                string shot;
                try { shot = Path.GetFullPath(w[2]); }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    throw new FormatException($"unusable screenshot path: {ex.Message}");
                }
                into.Add(new ScriptAction(frame, ScriptVerb.Screenshot, Text: shot, Line: lineNo));
                break;
            default:
                throw new FormatException($"unknown verb '{Quote(w[1])}'; verbs: move, down, up, rdown, rup, wheel, key, hold, release, type, place, prime, drag, screenshot, select, boxselect, menu, freeze, delete, duplicate, copy, paste");
        }
    }

    /// <summary>
    /// The name and the point of a place line. The name is one word, or several in double quotes
    /// (place "Red tee" 2 -5); the words inside are joined by one space.
    /// </summary>
    private static (string name, string[] at) PlaceArguments(string[] w)
    {
        const string Takes = "'place' takes 3 arguments (a name, WX and WY)";
        if (w.Length < 3) throw new FormatException($"{Takes}, got 0");
        int last = 2;
        string name = w[2];
        if (name.StartsWith('"'))
        {
            while (last < w.Length && !(w[last].EndsWith('"') && (last > 2 || w[last].Length > 1))) last++;
            if (last == w.Length) throw new FormatException("the name's opening quote has no closing quote");
            name = string.Join(' ', w[2..(last + 1)])[1..^1].Trim();
        }
        var at = w[(last + 1)..];
        if (at.Length != 2) throw new FormatException($"{Takes}, got {1 + at.Length}");
        return (name, at);
    }

    /// <summary>The template a place line names, by template id or inventory name in any case; an unknown name is refused with the nearest ones.</summary>
    private static string PlaceTemplate(string name)
    {
        if (name.Length == 0) throw new FormatException("the name to place is empty");
        if (name.Length > PlaceableName.MaxLength)
            throw new FormatException($"the name to place is {name.Length} characters long; names are at most {PlaceableName.MaxLength}");
        // A pack's thing ("sample.bomb") is known only once the packs are read, when the line runs.
        if (System.Text.RegularExpressions.Regex.IsMatch(name, "^[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+$")) return name;
        return PlaceableName.Resolve(name)
            ?? throw new FormatException($"unknown figure kind or item '{Quote(name)}'; the closest: {string.Join(", ", PlaceableName.Closest(name))} (every name is in docs/glossary.md)");
    }

    /// <summary>Press at the start, a straight move over FRAMES frames, release on the frame after; the modifiers held throughout.</summary>
    private static void Drag(string[] w, int frame, int lineNo, List<ScriptAction> into, Modifiers mods)
    {
        var from = new Vector2(Num(w[2], "X1"), Num(w[3], "Y1"));
        var to = new Vector2(Num(w[4], "X2"), Num(w[5], "Y2"));
        int frames = FrameNumber(w[6], "FRAMES");
        // In long: a drag near the limit must not wrap around into the past.
        long release = (long)frame + frames + 1;
        if (release > MaxFrame)
            throw new FormatException($"the drag releases on frame {release}, past the last frame a script may name ({MaxFrame})");
        into.Add(new ScriptAction(frame, ScriptVerb.Move, from, Line: lineNo));
        into.Add(new ScriptAction(frame, ScriptVerb.Down, Line: lineNo, Mods: mods));
        into.Add(new ScriptAction(frame + 1, ScriptVerb.Drag, from, Line: lineNo, To: to, Span: frames, Mods: mods));
        into.Add(new ScriptAction((int)release, ScriptVerb.Up, Line: lineNo, Mods: mods));
    }

    /// <summary>A left press at the pointer (moved to <paramref name="at"/> first, if given) and its release on the next frame.</summary>
    private static void Click(int frame, Vector2? at, Modifiers mods, int lineNo, List<ScriptAction> into)
    {
        NextFrame(frame, "click");
        if (at is { } p) into.Add(new ScriptAction(frame, ScriptVerb.Move, p, Line: lineNo));
        into.Add(new ScriptAction(frame, ScriptVerb.Down, Line: lineNo, Mods: mods));
        into.Add(new ScriptAction(frame + 1, ScriptVerb.Up, Line: lineNo, Mods: mods));
    }

    private static void NextFrame(int frame, string what)
    {
        if (frame >= MaxFrame)
            throw new FormatException($"the {what} releases on frame {(long)frame + 1}, past the last frame a script may name ({MaxFrame})");
    }

    /// <summary>Longest key chord read, in characters: three modifiers and the longest key name, with room to spare.</summary>
    private const int MaxChordLength = 40;

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    /// <summary>NAME, or modifiers joined by '+' before a key name or "click": each modifier once, nothing empty.</summary>
    private static void KeyChord(string chord, int frame, int lineNo, List<ScriptAction> into)
    {
        if (chord.Length > MaxChordLength) throw new FormatException($"key '{Quote(chord)}' is longer than {MaxChordLength} characters");
        var parts = chord.Split('+');
        var mods = Modifiers.None;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var m = Modifier(parts[i]);
            if ((mods & m) != 0) throw new FormatException($"modifier '{Quote(parts[i])}' is named twice in '{Quote(chord)}'");
            mods |= m;
        }
        var last = parts[^1];
        if (last.Equals("click", StringComparison.OrdinalIgnoreCase))
        {
            Click(frame, null, mods, lineNo, into);
            return;
        }
        // By name only: a number is no key.
        var name = KeyNames.FirstOrDefault(n => n.Equals(last, StringComparison.OrdinalIgnoreCase));
        if (name == null)
            throw new FormatException($"unknown key '{Quote(last)}'; keys: {string.Join(", ", KeyNames)}, or click, after modifiers (ctrl, shift, alt) joined by '+'");
        into.Add(new ScriptAction(frame, ScriptVerb.Key, Key: Enum.Parse<Key>(name), Line: lineNo, Mods: mods));
    }

    private static Modifiers Modifier(string name) => name.ToLowerInvariant() switch
    {
        "ctrl" or "control" => Modifiers.Ctrl,
        "shift" => Modifiers.Shift,
        "alt" => Modifiers.Alt,
        _ => throw new FormatException($"unknown modifier '{Quote(name)}'; modifiers: ctrl, shift, alt"),
    };

    private static void Arity(string[] w, int args)
    {
        if (w.Length - 2 != args)
            throw new FormatException($"'{Quote(w[1])}' takes {args} argument{(args == 1 ? "" : "s")}, got {w.Length - 2}");
    }

    private static string Quote(string s) => TextExcerpt.Of(s, 20);

    /// <summary>A count of frames from 1 to <see cref="MaxFrame"/>; digits too many for any integer type are refused the same way.</summary>
    private static int FrameNumber(string s, string what)
    {
        bool digits = s.Length > 0 && s.All(char.IsAsciiDigit);
        if (!digits && !(s.Length > 1 && s[0] == '-' && s.Skip(1).All(char.IsAsciiDigit)))
            throw new FormatException($"{what} must be an integer from 1 to {MaxFrame}, got '{Quote(s)}'");
        if (!digits || !long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v < 1 || v > MaxFrame)
            throw new FormatException($"{what} must be from 1 to {MaxFrame}, got {Quote(s)}");
        return (int)v;
    }

    private static float Num(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{what} must be a number, got '{Quote(s)}'");
}
