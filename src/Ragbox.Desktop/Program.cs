using Ragbox.Game.Content.Scenes;

namespace Ragbox.Desktop;

/// <summary>
/// Entry point. Exit status: 0 done, 1 the host failed (no window), 2 bad command line or
/// script, 3 an automated run saw component errors.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        RunOptions options;
        int sceneIndex;
        IReadOnlyList<ScriptAction>? script = null;
        try
        {
            options = RunOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(RunOptions.Usage);
                return 0;
            }
            sceneIndex = SceneIndex(options.Scene);
            if (options.ScriptPath != null)
            {
                if (!File.Exists(options.ScriptPath)) throw new FormatException($"script file not found: {options.ScriptPath}");
                script = ScriptParser.Parse(File.ReadAllText(options.ScriptPath), options.ScriptPath);
            }
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine("ragbox: " + ex.Message);
            Console.Error.WriteLine("ragbox: see --help");
            return 2;
        }

        try
        {
            if (options.Bench) return new DrawBench(options).Run();
            return new GameHost(options, sceneIndex, script).Run();
        }
        catch (HostException ex)
        {
            Console.Error.WriteLine("ragbox: " + ex.Message);
            return 1;
        }
    }

    private static int SceneIndex(string name)
    {
        try { return GameScenes.IndexOf(name); }
        catch (ArgumentException)
        {
            throw new FormatException($"unknown scene '{name}'; scenes: {GameScenes.MenuName}, {GameScenes.PlayName}");
        }
    }
}
