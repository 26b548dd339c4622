using System.Globalization;

namespace Ragbox.Desktop;

/// <summary>The command line, checked before any window opens.</summary>
public sealed class RunOptions
{
    public const string Usage =
        """
        Usage: Ragbox.Desktop [options]
          --scene NAME         start scene (Menu, SampleScene); default Menu
          --frames N           run N frames, then exit
          --screenshot FILE    save the last frame as a PNG before exiting
          --script FILE        replay pointer and key actions from FILE (see the README)
          --seed N             seed of the scene's random source (default 1)
          --size WxH           window size in pixels (default 1280x720)
          --msaa on|off|auto   multisampling for this run (default: the settings file, else auto)
          --atlas on|off       pack sprites into shared textures (default on; off is for comparisons)
          --bench              drawn-frame benchmark: N figures, both zooms, table on stdout
                               (--frames sets the frames measured per case, default 300)
          --help               show this text
        With --frames or --script every frame lasts exactly 1/60 s, real input is ignored, and
        the exit status is 3 if any component reported an error.
        """;

    public string Scene { get; private set; } = Ragbox.Game.Content.Scenes.GameScenes.MenuName;
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ScriptPath { get; private set; }
    public ulong Seed { get; private set; } = 1;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }
    public bool Bench { get; private set; }
    public bool Atlas { get; private set; } = true;
    public Ragbox.Game.Content.Art.Multisampling? Multisampling { get; private set; }

    /// <summary>Fixed frame time, deterministic input and a strict exit status.</summary>
    public bool Automated => Frames.HasValue || ScriptPath != null || Bench;

    /// <exception cref="FormatException">Unknown option or bad value; the message says which.</exception>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--scene": o.Scene = Value(args, ref i); break;
                case "--bench": o.Bench = true; break;
                case "--atlas":
                {
                    string v = Value(args, ref i);
                    o.Atlas = v switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new FormatException($"--atlas needs on or off, got '{v}'"),
                    };
                    break;
                }
                case "--msaa":
                {
                    string v = Value(args, ref i);
                    o.Multisampling = Ragbox.Game.Content.Art.MultisamplingSetting.Parse(v)
                        ?? throw new FormatException($"--msaa needs on, off or auto, got '{v}'");
                    break;
                }
                case "--frames":
                {
                    string v = Value(args, ref i);
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new FormatException($"--frames needs a positive integer, got '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    string v = Value(args, ref i);
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"--screenshot needs a .png file, got '{v}'");
                    o.ScreenshotPath = Path.GetFullPath(v);
                    break;
                }
                case "--script": o.ScriptPath = Path.GetFullPath(Value(args, ref i)); break;
                case "--seed":
                {
                    string v = Value(args, ref i);
                    if (!ulong.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong s))
                        throw new FormatException($"--seed needs a non-negative integer, got '{v}'");
                    o.Seed = s;
                    break;
                }
                case "--size":
                {
                    string v = Value(args, ref i);
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                        throw new FormatException($"--size needs WIDTHxHEIGHT between 64 and 16384, got '{v}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    throw new FormatException($"unknown option '{a}'");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }
}
