using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>The desktop's log: everything to stderr, so stdout stays free for tools.</summary>
public sealed class StderrLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("ragbox: " + message);
    public void Error(string message) => Console.Error.WriteLine("ragbox: error: " + message);
}
