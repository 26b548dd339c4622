namespace Ragbox.Engine.Platform;

/// <summary>
/// Persistent settings by key: integers the game itself changes (background, mode), and texts
/// that a person sets by hand, such as download addresses. A key holds one or the other.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    string GetString(string key, string defaultValue = "") => defaultValue;
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    private readonly Dictionary<string, string> texts = new();
    public bool HasKey(string key) => values.ContainsKey(key) || texts.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        values[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        SettingsText.CheckValue(key, value);
        values.Remove(key);
        texts[key] = value;
    }
}

/// <summary>What a settings key and a text value may hold, so every store can write them back as one line.</summary>
public static class SettingsText
{
    /// <exception cref="ArgumentException">A key with '=', '"' or a control character, or a value with a control character.</exception>
    public static void CheckValue(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        foreach (char c in value)
            if (char.IsControl(c)) throw new ArgumentException($"Settings value for '{key}' holds a control character.");
    }

    public static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0 || key != key.Trim()) throw new ArgumentException($"Bad settings key '{key}'.");
        foreach (char c in key)
            if (c == '=' || c == '"' || c == '#' || char.IsControl(c)) throw new ArgumentException($"Bad settings key '{key}'.");
    }
}

/// <summary>
/// Texts given for this run only (the desktop's command line) laid over a store: they win over
/// what the store holds and are never written to it. Integers pass straight through.
/// </summary>
public sealed class SettingsOverlay : ISettingsStore
{
    private readonly ISettingsStore inner;
    private readonly Dictionary<string, string> texts;

    public SettingsOverlay(ISettingsStore inner, IEnumerable<KeyValuePair<string, string>> texts)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in texts)
        {
            SettingsText.CheckValue(key, value);
            this.texts[key] = value;
        }
    }

    public bool HasKey(string key) => texts.ContainsKey(key) || inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") =>
        texts.TryGetValue(key, out var v) ? v : inner.GetString(key, defaultValue);
}
