using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Ragbox.Tests.Window;

/// <summary>
/// The desktop binary of this build running on while the test watches what it says, line by
/// line, and ends it the ways a player's system does: a signal, or a kill with no chance to save.
/// </summary>
internal sealed class LiveDesktop : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly StringBuilder log = new();

    private LiveDesktop(Process process) => this.process = process;

    /// <summary>Starts it in <paramref name="workDir"/>, where its settings, cached art and rooms go (as <see cref="DesktopRun"/>).</summary>
    public static LiveDesktop Start(string workDir, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(DesktopRun.DotnetHost()) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopRun.DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = workDir;
        psi.Environment["XDG_CACHE_HOME"] = workDir;
        psi.Environment["XDG_DATA_HOME"] = workDir;
        psi.Environment["DISPLAY"] = display;
        var live = new LiveDesktop(new Process { StartInfo = psi });
        live.process.OutputDataReceived += (_, e) => live.Add(e.Data);
        live.process.ErrorDataReceived += (_, e) => live.Add(e.Data);
        live.process.Start();
        live.process.BeginOutputReadLine();
        live.process.BeginErrorReadLine();
        return live;
    }

    public int Id => process.Id;

    public string Log
    {
        get { lock (lines) return log.ToString(); }
    }

    private void Add(string? line)
    {
        if (line == null || line.StartsWith("ALSA lib ", StringComparison.Ordinal)) return;
        lock (lines)
        {
            lines.Add(line);
            log.AppendLine(line);
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>Waits for the first line from <paramref name="from"/> on that <paramref name="matches"/>; returns it and its index.</summary>
    public (string line, int index) WaitFor(Func<string, bool> matches, string what, int from = 0, double seconds = 45)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        lock (lines)
        {
            for (int i = from; ; i++)
            {
                while (i >= lines.Count)
                {
                    var left = until - DateTime.UtcNow;
                    if (process.HasExited && i >= lines.Count) Assert.Fail($"the game ended (status {process.ExitCode}) before {what}:\n{log}");
                    if (left <= TimeSpan.Zero) Assert.Fail($"no {what} within {seconds} s:\n{log}");
                    Monitor.Wait(lines, TimeSpan.FromMilliseconds(Math.Min(100, left.TotalMilliseconds)));
                }
                if (matches(lines[i])) return (lines[i], i);
            }
        }
    }

    /// <summary>Lines said so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Signal(int signal) => Assert.Equal(0, kill(process.Id, signal));

    /// <summary>Waits for the end; the exit status.</summary>
    public int WaitForExit(double seconds = 20)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) Assert.Fail($"the game did not end within {seconds} s:\n{Log}");
        process.WaitForExit(); // the last lines
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
