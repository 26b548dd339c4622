namespace Ragbox.Engine.Core;

public interface ILog
{
    void Info(string message);
    void Error(string message);
}

/// <summary>Keeps messages in memory; used headless and by tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Infos { get; } = new();
    public List<string> Errors { get; } = new();
    public void Info(string message) => Infos.Add(message);
    public void Error(string message) => Errors.Add(message);
}
