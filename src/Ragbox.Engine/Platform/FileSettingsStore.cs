using System.Globalization;
using System.Text;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Platform;

/// <summary>
/// Settings in a small text file of "key=integer" lines, and "key="text"" lines for texts set by
/// hand (a text is everything between the first and the last quote, so it may hold quotes and
/// '=' but no line break). Files from before texts existed read as they always did. A missing,
/// unreadable or corrupt file reads as defaults (never a crash); every change rewrites the whole
/// file atomically, so a crash mid-write leaves either the old file or the new one. Messages quote
/// a damaged file only as a short escaped excerpt, and a place that cannot be written is reported
/// once, not on every change.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly ILog? log;
    private bool saveFailureReported;

    public string Path { get; }

    /// <summary>True when the file existed but could not be read as settings.</summary>
    public bool LoadedCorrupt { get; }

    public FileSettingsStore(string path, ILog? log = null)
    {
        Path = path;
        this.log = log;
        try
        {
            // A FIFO or a device would hang the start before the window opens.
            if (RegularFile.NotRegular(path) is { } what) throw new InvalidDataException($"it is {what}, not a file");
            if (!File.Exists(path)) return;
            var fileInfo = new FileInfo(path);
            if (fileInfo.Length > 64 * 1024) throw new InvalidDataException("settings file is too large");
            foreach (var raw in File.ReadAllLines(path, Encoding.UTF8))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                int eq = line.IndexOf('=');
                if (eq <= 0) throw new InvalidDataException($"bad line '{TextExcerpt.Of(line)}'");
                string key = line[..eq].Trim();
                var value = line.AsSpan(eq + 1).Trim();
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                {
                    values.Remove(key);
                    texts[key] = value[1..^1].ToString();
                    continue;
                }
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                    throw new InvalidDataException($"bad line '{TextExcerpt.Of(line)}'");
                texts.Remove(key);
                values[key] = v;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            values.Clear();
            texts.Clear();
            LoadedCorrupt = true;
            log?.Error($"Settings file {path} could not be read ({ex.Message}); using defaults.");
        }
    }

    /// <summary>$XDG_CONFIG_HOME/ragbox/settings.txt, else ~/.config/ragbox/settings.txt.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "ragbox", "settings.txt");
    }

    public bool HasKey(string key) => values.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        SettingsText.CheckKey(key);
        texts.Remove(key);
        values[key] = value;
        Save();
    }

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        SettingsText.CheckValue(key, value);
        values.Remove(key);
        texts[key] = value;
        Save();
    }

    private void Save()
    {
        string tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var sb = new StringBuilder();
            foreach (var kv in values) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
            // Texts set by hand survive the game rewriting its own integers.
            foreach (var kv in texts) sb.Append(kv.Key).Append("=\"").Append(kv.Value).Append("\"\n");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value still holds for this run and the next change tries again, but the
            // player hears about it once: every click repeating it would drown the log.
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log?.Error($"Settings could not be saved to {Path} ({ex.Message}); changes last until the game closes.");
            }
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
