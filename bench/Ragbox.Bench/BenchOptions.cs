/*
 * Turns the command line into one immutable set of run settings that the bench's entry code reads
 * before building any room. Parse walks the arguments once over preset defaults, and Value
 * consumes the argument after an option that takes one. Bad input throws rather than falling back
 * to a default; the entry code prints the message of an ArgumentException or FormatException and
 * exits with 2. A repeated option overrides its earlier value.
 */
namespace Ragbox.Bench;

/// <summary>Command line: <c>--frames N</c>, <c>--sizes 10,50,100,200</c>, <c>--rooms devices,chain</c>, <c>--quick</c>, <c>--save</c> (what a snapshot of a full room costs, alone).</summary>
internal sealed record BenchOptions(int Frames, int WarmupFrames, int[] Sizes, string[] Rooms, bool Save = false)
{
    /// <summary>The rooms the bench can run; all of them unless <c>--rooms</c> picks some.</summary>
    public static readonly string[] AllRooms = { "figures", "machines", "chain", "devices", "creatures", "mixed", "stress" };

    /// <summary>
    /// Exact, case-sensitive match, as in the check Parse makes against AllRooms.
    /// </summary>
    public bool Runs(string room) => Array.IndexOf(Rooms, room) >= 0;

    public const int DefaultFrames = 300;
    // Figures need about two seconds to drop onto their feet and stop swaying.
    public const int DefaultWarmupFrames = 120;
    private const int QuickFrames = 60;
    private const int QuickWarmupFrames = 60;

    public static BenchOptions Parse(string[] args)
    {
        // Null means --frames was not given, so an explicit count wins over --quick whichever
        // comes first.
        int? frames = null;
        bool quick = false, save = false;
        int[] sizes = { 10, 50, 100, 200 };
        string[] rooms = AllRooms;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(Value(args, ref i));
                    if (frames < 1) throw new ArgumentException("--frames must be at least 1.");
                    break;
                case "--sizes":
                    sizes = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(int.Parse).ToArray();
                    // Empty entries are dropped before this check, so "10,,50" gives two sizes
                    // while "," gives none and is rejected.
                    if (sizes.Length == 0 || sizes.Any(s => s < 1)) throw new ArgumentException("--sizes needs positive figure counts.");
                    break;
                case "--rooms":
                    rooms = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (rooms.Length == 0 || rooms.Any(r => Array.IndexOf(AllRooms, r) < 0))
                        throw new ArgumentException($"--rooms takes some of: {string.Join(", ", AllRooms)}.");
                    break;
                case "--quick":
                    quick = true;
                    break;
                case "--save":
                    save = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'. Options: --frames N, --sizes 10,50,100,200, --rooms {string.Join(",", AllRooms)}, --quick, --save.");
            }
        }
        // With "--quick --frames 500" this yields 500 measured frames but still only 60 warm-up
        // frames.
        return new BenchOptions(frames ?? (quick ? QuickFrames : DefaultFrames), quick ? QuickWarmupFrames : DefaultWarmupFrames, sizes, rooms, save);
    }

    /// <summary>
    /// Advances the caller's index onto the value, so the loop's own increment then passes it: for
    /// "--frames 50" at index 0, i becomes 1 here and 2 on the next turn.
    /// </summary>
    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }
}
