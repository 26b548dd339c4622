using System.Reflection;

namespace Ragbox.Engine.Platform;

/// <summary>
/// The game's version, "1.0.0": the Version of Directory.Build.props, which every assembly of the
/// game is stamped with, so there is one place to change it.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
