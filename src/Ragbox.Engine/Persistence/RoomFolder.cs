namespace Ragbox.Engine.Persistence;

/// <summary>
/// Where rooms live: $XDG_DATA_HOME/ragbox/rooms, else ~/.local/share/ragbox/rooms. Room names
/// typed by the player become file names only through <see cref="FileNameOf"/>, so no name can
/// reach outside the folder.
/// </summary>
public static class RoomFolder
{
    public const string Extension = ".ragroom";
    public const string AutosaveName = "autosave";

    public static string Default()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "ragbox", "rooms");
    }

    /// <summary>A safe file name for a room name: letters, digits, space, '-' and '_' kept, the rest '_'.</summary>
    public static string FileNameOf(string roomName)
    {
        var chars = roomName.Trim().Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_').ToArray();
        var name = new string(chars).Trim();
        if (name.Length == 0 || name.All(c => c == '_')) name = "room";
        if (name.Length > 64) name = name[..64];
        return name + Extension;
    }

    /// <summary>Saved rooms in the folder, newest first.</summary>
    public static IReadOnlyList<FileInfo> List(string folder)
    {
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists) return Array.Empty<FileInfo>();
        return dir.GetFiles("*" + Extension).OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToArray();
    }
}
