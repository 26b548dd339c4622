using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// Entry point. Everything that can be checked before the window opens is checked first, so a
/// bad invocation costs no window and says what is wrong. Exit statuses: see <see cref="ExitStatus"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        RunOptions options;
        int sceneIndex;
        IReadOnlyList<ScriptAction>? script = null;
        Ragbox.Engine.Replay.ReplayRecord? replay = null;
        try
        {
            options = RunOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(RunOptions.Usage);
                return ExitStatus.Done;
            }
            if (options.Version)
            {
                Console.WriteLine(Ragbox.Engine.Platform.GameVersion.Text);
                return ExitStatus.Done;
            }
            sceneIndex = SceneIndex(options.Scene);
            if (options.ScriptPath != null) script = ScriptParser.Load(options.ScriptPath);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine("ragbox: " + ex.Message);
            Console.Error.WriteLine("ragbox: see --help");
            return ExitStatus.BadInput;
        }

        // Whoever reads a log (or a bug report) first needs to know which game wrote it.
        Console.Error.WriteLine($"ragbox: Ragbox {Ragbox.Engine.Platform.GameVersion.Text}");
        if (options.IconFolder != null) return IconExport.Write(options.IconFolder);

        // A replay is checked whole before any window opens: a refused one plays nothing.
        if (options.ReplayPath != null)
        {
            try { replay = Ragbox.Engine.Replay.ReplayFile.Read(options.ReplayPath); }
            catch (Ragbox.Engine.Replay.ReplayFileException ex)
            {
                Console.Error.WriteLine($"ragbox: the replay '{Ragbox.Engine.Platform.TextExcerpt.Of(Path.GetFileName(options.ReplayPath), 60)}' is refused: {ex.Message}");
                return ExitStatus.BadInput;
            }
        }

        // A picture that cannot be saved is known now, not after the whole run.
        foreach (var path in ScreenshotTargets(options, script))
        {
            if (ScreenCapture.PrepareFolder(path) is { } problem)
            {
                Console.Error.WriteLine("ragbox: error: " + problem);
                return ExitStatus.ScreenshotFailed;
            }
        }

        try
        {
            if (options.Bench) return new DrawBench(options).Run();
            return new GameHost(options, sceneIndex, script, replay).Run();
        }
        catch (HostException ex)
        {
            Console.Error.WriteLine("ragbox: " + ex.Message);
            return ExitStatus.NoWindow;
        }
    }

    private static IEnumerable<string> ScreenshotTargets(RunOptions options, IReadOnlyList<ScriptAction>? script)
    {
        if (options.ScreenshotPath != null) yield return options.ScreenshotPath;
        if (script == null) yield break;
        foreach (var a in script)
            if (a.Verb == ScriptVerb.Screenshot) yield return a.Text!;
    }

    private static int SceneIndex(string name)
    {
        try { return GameScenes.IndexOf(name); }
        catch (ArgumentException)
        {
            throw new FormatException($"unknown scene '{Ragbox.Engine.Platform.TextExcerpt.Of(name, 40)}'; scenes: {GameScenes.MenuName}, {GameScenes.PlayName}");
        }
    }
}
