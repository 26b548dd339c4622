/*
 * Turns the argument list into one object of checked launch settings. Parse walks the arguments
 * once from left to right: Value takes the argument that belongs to an option, FullPath makes file
 * and folder arguments absolute, and a value that fails its check ends the parse with a
 * FormatException. Program.Main prints that message and exits with BadInput, so the rest of the
 * program only sees settings that passed. Automated and SeedFor are worked out from the parsed
 * values at each call, so they mean something only once Parse has returned.
 */
using System.Globalization;

namespace Ragbox.Desktop;

/// <summary>The command line, checked before any window opens.</summary>
public sealed class RunOptions
{
    /// <summary>Largest window side accepted by --size, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>Smallest window side accepted by --size, in pixels.</summary>
    public const int MinSide = 64;

    /// <summary>
    /// The ranges and defaults here are plain text, not built from the constants, so a change to
    /// MinSide, MaxSide, MaxLoadTestItems, ScriptParser.MaxFrame, the clip widths or a property's
    /// default must be repeated here by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: Ragbox.Desktop [options]
          --scene NAME         start scene (Menu, SampleScene); default Menu
          --frames N           run N frames (1 to 10000000), then exit
          --screenshot FILE    save the last frame as a PNG before exiting
          --script FILE        replay pointer and key actions from FILE (see the README)
          --replay FILE        watch a saved replay (a .ragreplay file); with --frames N it plays
                               N ticks, and --screenshot saves the last one
          --seed N             seed of the scene's random source (default: a fresh one each
                               launch; 1 in runs with --frames, --script or --bench)
          --size WxH           window size in pixels, 64 to 8192 per side (default 1280x720)
          --set KEY=VALUE      a text setting for this run only, e.g. promo.feed=URL (see the README)
          --load-test-items N  the inventory offers N numbered copies of the figures instead of
                               the real catalogue, to check the interface under load (1-1000)
          --msaa on|off|auto   multisampling for this run (default: the settings file, else auto)
          --atlas on|off       pack sprites into shared textures (default on; off is for comparisons)
          --autosave-every S   autosave the play room every S seconds of real time, 0.1 to 3600
                               (default 60; in runs with --frames or --script, of 1/60 s frames)
          --clip-width N       width of clips in pixels, 64 to 1920 (default 640; never wider than
                               the window)
          --bench              drawn-frame benchmark: N figures, both zooms, table on stdout
                               (--frames sets the frames measured per case, default 300)
          --bench-rooms LIST   the benchmark's rooms, some of figures,mixed,stress (default all)
          --render-icon DIR    write the game's icon as PNGs (ragbox-16.png to ragbox-512.png) into DIR
          --version            print the game's version and exit
          --help               show this text
        With --frames or --script every frame lasts exactly 1/60 s, real input is ignored, and
        the exit status is 3 if any component reported an error.
        SIGTERM, SIGINT and SIGHUP quit as closing the window does (the room is autosaved).
        Exit status: 0 done, 1 no window could be opened, 2 bad command line or script,
        3 component errors in an automated run, 4 a screenshot or the icon could not be saved.
        """;

    /// <summary>Fewest and most seconds --autosave-every accepts.</summary>
    public const double MinAutosaveSeconds = 0.1, MaxAutosaveSeconds = 3600;

    /// <summary>
    /// Parse accepts any name; Program looks it up in GameScenes afterwards and reports an unknown
    /// one as bad input.
    /// </summary>
    public string Scene { get; private set; } = Ragbox.Game.Content.Scenes.GameScenes.MenuName;
    /// <summary>
    /// Null when --frames was not given. Any value also makes the run Automated, which changes the
    /// seed SeedFor picks.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Absolute and ending in .png when set. Program prepares its folder before a window opens.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Setting this makes the run Automated. Program loads the script in the same try block as
    /// Parse, so a FormatException from either ends in the same exit status.
    /// </summary>
    public string? ScriptPath { get; private set; }
    /// <summary>
    /// Does not count towards Automated: a replay watched without --frames, --script or --bench is
    /// an ordinary launch for SeedFor.
    /// </summary>
    public string? ReplayPath { get; private set; }
    /// <summary>The seed automated runs use when none is given: their rooms are the same every run.</summary>
    public const ulong FixedSeed = 1;

    /// <summary>The seed given with --seed; null when none was.</summary>
    public ulong? SeedGiven { get; private set; }

    /// <summary>
    /// The seed of this launch: the one given, else <see cref="FixedSeed"/> for an automated run,
    /// else <paramref name="fresh"/>'s (an ordinary launch must not repeat the last one's draws).
    /// </summary>
    public ulong SeedFor(Func<ulong> fresh) => SeedGiven ?? (Automated ? FixedSeed : fresh());

    /// <summary>A seed from the system's entropy.</summary>
    public static ulong FreshSeed() => BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(sizeof(ulong)));
    /// <summary>
    /// Width and Height hold the default size until --size replaces both, so the numbers alone
    /// cannot tell a default from a given 1280x720; SizeGiven does.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>--size was given: the window takes that size, not the one kept from the last run.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Acted on only after Parse has read every argument, so a bad option beside --help is still
    /// reported as an error. Program tests it before Version.
    /// </summary>
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Folder to write the icon's PNGs into with --render-icon; null when not asked.</summary>
    public string? IconFolder { get; private set; }
    /// <summary>
    /// Makes Program run DrawBench in place of GameHost, and counts as Automated, so the seed is
    /// fixed unless --seed is given.
    /// </summary>
    public bool Bench { get; private set; }

    /// <summary>The rooms the drawn benchmark can run.</summary>
    public static readonly string[] AllBenchRooms = { "figures", "mixed", "stress" };

    /// <summary>The rooms the drawn benchmark runs; all unless --bench-rooms names some.</summary>
    public string[] BenchRooms { get; private set; } = AllBenchRooms;

    /// <summary>
    /// The comparison is exact and case-sensitive, as is the check on --bench-rooms.
    /// </summary>
    public bool BenchRuns(string room) => Array.IndexOf(BenchRooms, room) >= 0;
    public bool Atlas { get; private set; } = true;
    /// <summary>
    /// Null only when --msaa was not given, which leaves the choice to the settings file.
    /// </summary>
    public Ragbox.Game.Content.Art.Multisampling? Multisampling { get; private set; }

    /// <summary>Seconds between autosaves given with --autosave-every; null for the game's own interval.</summary>
    public float? AutosaveEvery { get; private set; }

    /// <summary>Text settings given with --set, for this run only; the last one of a key wins.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
    /// <summary>Entries of a load-test catalogue to use instead of the real one; null for the real one.</summary>
    public int? LoadTestItems { get; private set; }
    public const int MaxLoadTestItems = 1000;

    /// <summary>Width of clips given with --clip-width; null for the settings' or the game's own.</summary>
    public int? ClipWidth { get; private set; }

    /// <summary>Fixed frame time, deterministic input and a strict exit status.</summary>
    public bool Automated => Frames.HasValue || ScriptPath != null || Bench;

    /// <exception cref="FormatException">Unknown option or bad value; the message says which.</exception>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        // The defaults come from the property initialisers, so an option that is absent needs no
        // handling below. A single-valued option given twice keeps its last value.
        var o = new RunOptions();
        // Value moves i past the argument it takes. With "--frames 300 --bench", i goes from 0 to
        // 1 while 300 is read, and the loop's own step then lands on --bench.
        for (int i = 0; i < args.Count; i++)
        {
            // Kept apart from args[i] because Value moves i on; FullPath, called after that, can
            // still name the option in its message.
            string a = args[i];
            // Names must match exactly, case included. "--frames=300" is a single unknown option,
            // not a name with a value.
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--render-icon": o.IconFolder = FullPath(Value(args, ref i), a); break;
                case "--scene": o.Scene = Value(args, ref i); break;
                case "--bench": o.Bench = true; break;
                case "--bench-rooms":
                {
                    string v = Value(args, ref i);
                    // Blank entries and spaces round the names are dropped: "figures, mixed,"
                    // gives two rooms, while "," gives none and is refused by the length test
                    // below.
                    var rooms = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (rooms.Length == 0 || rooms.Any(r => Array.IndexOf(AllBenchRooms, r) < 0))
                        throw new FormatException($"--bench-rooms takes some of {string.Join(",", AllBenchRooms)}, got '{Quote(v)}'");
                    // A room named twice is kept once. This puts a new array in the property and
                    // leaves AllBenchRooms, which it pointed to until now, unchanged.
                    o.BenchRooms = rooms.Distinct().ToArray();
                    break;
                }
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
                    // A null from the parser means an unrecognised word and becomes an error here,
                    // so it cannot be mistaken for an absent option.
                    o.Multisampling = Ragbox.Game.Content.Art.MultisamplingSetting.Parse(v)
                        ?? throw new FormatException($"--msaa needs on, off or auto, got '{v}'");
                    break;
                }
                case "--autosave-every":
                {
                    string v = Value(args, ref i);
                    // Plain decimals only: no sign or exponent; NaN parses even so, and fails the range.
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
                        || !(s >= MinAutosaveSeconds && s <= MaxAutosaveSeconds))
                        throw new FormatException($"--autosave-every needs a number of seconds from {MinAutosaveSeconds.ToString(CultureInfo.InvariantCulture)} to {MaxAutosaveSeconds.ToString(CultureInfo.InvariantCulture)}, got '{Quote(v)}'");
                    // The range was checked as a double. Narrowing keeps both limits usable: 3600
                    // is exact as a float, and 0.1 becomes a hair more than 0.1.
                    o.AutosaveEvery = (float)s;
                    break;
                }
                case "--frames":
                {
                    string v = Value(args, ref i);
                    // This number style lets a sign through, so "-5" parses and is then refused by
                    // the lower limit.
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < 1 || n > ScriptParser.MaxFrame)
                        throw new FormatException($"--frames needs an integer from 1 to {ScriptParser.MaxFrame}, got '{Quote(v)}'");
                    // The range check above is what makes this cast lossless; raising MaxFrame
                    // past int's range would break it.
                    o.Frames = (int)n;
                    break;
                }
                case "--screenshot":
                {
                    string v = Value(args, ref i);
                    // Case is ignored, so Shot.PNG passes.
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"--screenshot needs a .png file, got '{Quote(v)}'");
                    o.ScreenshotPath = FullPath(v, a);
                    break;
                }
                // Only the form of the path is checked here. Opening the file, and failing when it
                // is missing, is left to the code that reads it; the same goes for --replay.
                case "--script": o.ScriptPath = FullPath(Value(args, ref i), a); break;
                case "--replay": o.ReplayPath = FullPath(Value(args, ref i), a); break;
                case "--seed":
                {
                    string v = Value(args, ref i);
                    // A negative or too large number fails to parse. Zero is a valid seed: SeedFor
                    // tests for null, so 0 counts as given.
                    if (!ulong.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong s))
                        throw new FormatException($"--seed needs an integer from 0 to {ulong.MaxValue}, got '{Quote(v)}'");
                    o.SeedGiven = s;
                    break;
                }
                case "--size":
                {
                    string v = Value(args, ref i);
                    // "1280x720" gives two parts. The count is tested first below, so "1280" is
                    // refused before parts[1] is touched, and the digits-only style then refuses
                    // signs and spaces.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                        throw new FormatException($"--size needs WIDTHxHEIGHT with each side from {MinSide} to {MaxSide} pixels, got '{Quote(v)}'");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                }
                case "--set":
                {
                    string v = Value(args, ref i);
                    // The first equals sign splits the text, so "a=b=c" sets a to "b=c".
                    int eq = v.IndexOf('=');
                    // With no equals sign eq is -1, so the key is empty and the slice v[(eq +
                    // 1)..] is the whole argument; neither slice can go out of range.
                    string key = eq > 0 ? v[..eq] : "";
                    // CheckValue reports a bad pair by throwing ArgumentException, which Main does
                    // not catch round Parse, hence the change to FormatException.
                    try { Ragbox.Engine.Platform.SettingsText.CheckValue(key, v[(eq + 1)..]); }
                    catch (ArgumentException) { throw new FormatException($"--set needs KEY=VALUE without control characters, got '{v}'"); }
                    // Assigned through the indexer because Add would throw on a repeated key.
                    o.Settings[key] = v[(eq + 1)..];
                    break;
                }
                case "--clip-width":
                {
                    string v = Value(args, ref i);
                    // The limits belong to ClipMaker, and the message reads them from there too.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < Clips.ClipMaker.MinWidth || n > Clips.ClipMaker.MaxWidth)
                        throw new FormatException($"--clip-width needs an integer from {Clips.ClipMaker.MinWidth} to {Clips.ClipMaker.MaxWidth}, got '{Quote(v)}'");
                    o.ClipWidth = n;
                    break;
                }
                case "--load-test-items":
                {
                    string v = Value(args, ref i);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxLoadTestItems)
                        throw new FormatException($"--load-test-items needs an integer from 1 to {MaxLoadTestItems}, got '{v}'");
                    o.LoadTestItems = n;
                    break;
                }
                default:
                    // A stray word that no option took as its value ends up here as well.
                    throw new FormatException($"unknown option '{Quote(a)}'");
            }
        }
        // Options are not checked against each other. Program settles the order: help, version,
        // icon export, then the benchmark ahead of the game.
        return o;
    }

    /// <summary>
    /// Resolves a relative path against the current directory at parse time, and turns the failures
    /// a malformed path can cause into the one exception type Main expects. The file need not
    /// exist.
    /// </summary>
    private static string FullPath(string path, string option)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{option} got an unusable path '{Quote(path)}': {ex.Message}");
        }
    }

    private static string Quote(string s) => Ragbox.Engine.Platform.TextExcerpt.Of(s, 60);

    /// <summary>
    /// Returns the argument after the option and leaves i on it. One that starts with two dashes
    /// counts as a missing value, so "--scene --bench" reports that --scene needs a value; "-5" has
    /// one dash and goes on to the option's own check.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }
}
