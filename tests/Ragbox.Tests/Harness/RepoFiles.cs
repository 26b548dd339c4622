namespace Ragbox.Tests.Harness;

/// <summary>The repository's own files, for tests that read the source or the docs.</summary>
public static class RepoFiles
{
    /// <summary>The folder that holds Ragbox.slnx, found upwards from the test binary.</summary>
    public static string Root { get; } = FindRoot();

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The path from the root with forward slashes, as the docs write it.</summary>
    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/');

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ragbox.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Ragbox.slnx above {AppContext.BaseDirectory}");
    }
}
