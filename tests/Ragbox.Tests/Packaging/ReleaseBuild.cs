using System.Diagnostics;
using System.Text;

namespace Ragbox.Tests.Packaging;

/// <summary>
/// The release of this source tree, made once for all the packaging tests by the same command a
/// developer runs (packaging/build-release), and its archive unpacked into a fresh folder.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(15);

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("ragbox-release-test-");

    public string Repository { get; }
    public string Archive { get; }
    public long ArchiveBytes { get; }

    /// <summary>The archive's one top folder, unpacked (ragbox-VERSION-linux-x64).</summary>
    public string Unpacked { get; }

    /// <summary>What the build script said, for failure messages.</summary>
    public string BuildLog { get; }

    public ReleaseBuild()
    {
        Repository = FindRepository();
        string outDir = Path.Combine(root.FullName, "out");
        var (code, log) = Run("bash", [Path.Combine(Repository, "packaging", "build-release"), "--out", outDir], Repository, BuildTimeout);
        BuildLog = log;
        if (code != 0) throw new InvalidOperationException($"packaging/build-release failed with status {code}:\n{log}");
        var archives = Directory.GetFiles(outDir, "ragbox-*-linux-x64.tar.gz");
        if (archives.Length != 1) throw new InvalidOperationException($"build-release left {archives.Length} archives in {outDir}:\n{log}");
        Archive = archives[0];
        ArchiveBytes = new FileInfo(Archive).Length;

        // Unpacked as a player would, apart from the build folder the script also leaves.
        string fresh = Path.Combine(root.FullName, "unpacked");
        Directory.CreateDirectory(fresh);
        var (untar, untarLog) = Run("tar", ["-xzf", Archive, "-C", fresh], fresh, TimeSpan.FromMinutes(2));
        if (untar != 0) throw new InvalidOperationException($"the archive does not unpack:\n{untarLog}");
        var tops = Directory.GetFileSystemEntries(fresh);
        if (tops.Length != 1) throw new InvalidOperationException($"the archive holds {tops.Length} entries at its top, not one folder");
        Unpacked = tops[0];
    }

    /// <summary>A fresh folder under the fixture's own, removed with it.</summary>
    public string NewFolder(string name)
    {
        string path = Path.Combine(root.FullName, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        try { root.Delete(recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "packaging", "build-release"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no packaging/build-release above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a command to the end; returns its status and both streams.</summary>
    internal static (int Code, string Log) Run(string file, IEnumerable<string> args, string workDir, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        var log = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (log) return (-1, $"{file} did not finish within {timeout.TotalMinutes:0} min:\n{log}");
        }
        p.WaitForExit();
        lock (log) return (p.ExitCode, log.ToString());
    }
}
