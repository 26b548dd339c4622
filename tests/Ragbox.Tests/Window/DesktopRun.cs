using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Ragbox.Tests.Window;

/// <summary>Runs the desktop binary of this build as a separate process and collects what it says.</summary>
internal sealed record DesktopRun(int Code, string Stdout, string Stderr)
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(45);

    /// <summary>Both streams, standard output first.</summary>
    public string Log => Stdout + Stderr;

    /// <summary>
    /// Runs with <paramref name="args"/> in <paramref name="workDir"/>; <paramref name="environment"/>
    /// sets variables (a null value removes one). Settings, cached art and rooms go to <paramref name="workDir"/>, so the
    /// player's own stay out of the run and the run's out of them.
    /// </summary>
    public static DesktopRun Start(string workDir, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = workDir;
        psi.Environment["XDG_CACHE_HOME"] = workDir;
        // Every run keeps its room in the autosave slot on quit: rooms go to the run's folder too.
        psi.Environment["XDG_DATA_HOME"] = workDir;
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        // The sound library of machines without a sound card talks straight to stderr; that is not ours.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib ", StringComparison.Ordinal)) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the desktop run did not finish within {Timeout.TotalSeconds} s:\n{stdout}{stderr}");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr) return new DesktopRun(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    internal static string DesktopDll()
    {
        var path = typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(m => m.Key == "RagboxDesktopDll")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test project does not know where the desktop binary is");
        Assert.True(File.Exists(path), $"the desktop binary is missing at {path}");
        return path!;
    }

    internal static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
