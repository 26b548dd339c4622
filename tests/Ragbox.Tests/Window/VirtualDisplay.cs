using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Ragbox.Tests.Window;

/// <summary>
/// The display the window opens on: DISPLAY when set, else an Xvfb of our own that is
/// killed afterwards. Null (with a note) when neither exists outside CI; on CI that fails.
/// A display with extra server options (such as one without OpenGL) is always our own Xvfb.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    // The window tests' window size; a window as big as the screen is placed the same every run.
    private const int Width = 1280;
    private const int Height = 720;

    private readonly Process? server;
    private readonly int number;
    public string Name { get; }

    private VirtualDisplay(string name, Process? server, int number = -1)
    {
        Name = name;
        this.server = server;
        this.number = number;
    }

    public static VirtualDisplay? Open(ITestOutputHelper output, params string[] serverOptions) => Open(output, Width, Height, serverOptions);

    /// <summary>A display whose screen is <paramref name="width"/> x <paramref name="height"/>: our own Xvfb unless that is the usual size.</summary>
    public static VirtualDisplay? Open(ITestOutputHelper output, int width, int height, params string[] serverOptions)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && serverOptions.Length == 0 && (width, height) == (Width, Height)) return new VirtualDisplay(existing, null);

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            const string why = "no DISPLAY and no Xvfb on PATH: the real-window test cannot run (apt-get install xvfb)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", why);
            output.WriteLine("NOTE: not run: " + why);
            return null;
        }

        for (int n = 90; n < 130; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }.Concat(serverOptions)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            // The socket alone may be another run's server that took the number first (our own
            // server then exits on its lock): only the lock naming our process makes it ours.
            while (DateTime.UtcNow < until && !p.HasExited && !Owns(p, n)) Thread.Sleep(50);
            if (!p.HasExited && Owns(p, n))
            {
                output.WriteLine($"started Xvfb on :{n}");
                return new VirtualDisplay($":{n}", p, n);
            }
            // Lost a race for that number, or the server failed; try the next one.
            Stop(p, n);
        }
        Assert.Fail("could not start Xvfb on any display :90-:129");
        return null;
    }

    public void Dispose()
    {
        if (server != null) Stop(server, number);
    }

    private static string Lock(int n) => $"/tmp/.X{n}-lock";
    private static string Socket(int n) => $"/tmp/.X11-unix/X{n}";

    private static bool Owns(Process p, int n)
    {
        if (!File.Exists(Socket(n))) return false;
        try
        {
            return int.TryParse(File.ReadAllText(Lock(n)).Trim(), out int pid) && pid == p.Id;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>A display number is taken while its lock file names a live process.</summary>
    private static bool InUse(int n)
    {
        if (!File.Exists(Lock(n))) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(Lock(n)).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Asks the server to quit so it removes its own lock and socket; a server that will not
    /// is killed and its files removed here, or every run would use up a display number.
    /// </summary>
    private static void Stop(Process p, int n)
    {
        if (!p.HasExited)
        {
            _ = kill(p.Id, SigTerm);
            if (!p.WaitForExit(5000))
            {
                bool ours = Owns(p, n);
                p.Kill();
                p.WaitForExit(5000);
                if (ours)
                {
                    TryDelete(Lock(n));
                    TryDelete(Socket(n));
                }
            }
        }
        p.Dispose();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
