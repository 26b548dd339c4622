using System.Runtime.InteropServices;
using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>
/// SIGTERM (a desktop logout, a service manager), SIGINT (Ctrl+C in a terminal) and SIGHUP (the
/// terminal closed) quit the game as closing the window does: the signal is held back, the game
/// loop sees <see cref="Asked"/> and ends, and the play room is autosaved on the way out. A second
/// signal is not held back: the runtime's own handling (the end of the process) follows.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly ILog log;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public QuitSignals(ILog log)
    {
        this.log = log;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>A quitting signal came: the loop should end.</summary>
    public bool Asked => Volatile.Read(ref received) > 0;

    private int looping;

    /// <summary>
    /// The game loop runs from now on, and will see <see cref="Asked"/>. Before that, during
    /// start-up, a signal ends the process at once: there is no room to keep yet, and start-up
    /// may be waiting on something that never comes.
    /// </summary>
    public void LoopStarted() => Volatile.Write(ref looping, 1);

    // On a thread of the runtime's, not the game loop's.
    private void OnSignal(PosixSignalContext context)
    {
        if (Volatile.Read(ref looping) == 0)
        {
            log.Info($"{context.Signal} during start-up: quitting");
            Environment.Exit(ExitStatus.Done);
        }
        if (Interlocked.Increment(ref received) == 1)
        {
            context.Cancel = true;
            log.Info($"{context.Signal}: quitting");
        }
        else log.Info($"{context.Signal} again: not waiting any longer");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
