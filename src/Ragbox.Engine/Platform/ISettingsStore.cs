namespace Ragbox.Engine.Platform;

/// <summary>Persistent integers by key.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
}

public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
}
