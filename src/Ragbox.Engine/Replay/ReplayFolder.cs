namespace Ragbox.Engine.Replay;

/// <summary>Where replays live: $XDG_DATA_HOME/ragbox/replays, else ~/.local/share/ragbox/replays.</summary>
public static class ReplayFolder
{
    public const string Extension = ".ragreplay";

    public static string Default()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "ragbox", "replays");
    }

    /// <summary>Replays in the folder, newest first.</summary>
    public static IReadOnlyList<FileInfo> List(string folder)
    {
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists) return Array.Empty<FileInfo>();
        return dir.GetFiles("*" + Extension).OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>A name for a new replay, from the time it was saved: "replay 2026-12-30 02-30-15", made unique in the folder.</summary>
    public static string NewPath(string folder, DateTime utcNow)
    {
        var stem = $"replay {utcNow.ToLocalTime():yyyy-MM-dd HH-mm-ss}";
        var path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path) && n < 1000; n++) path = Path.Combine(folder, $"{stem} ({n}){Extension}");
        return path;
    }
}
