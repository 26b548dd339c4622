using Ragbox.Engine.Platform;

namespace Ragbox.Game.Content.Art;

/// <summary>
/// The multisampling choice in the settings file ("msaa" = 0 off, 1 on, 2 automatic). Sprites are
/// already smooth-edged rasters and lines are drawn with soft edges, so multisampling only polishes
/// a few shapes; on a software renderer it costs a large share of the frame.
/// </summary>
public static class MultisamplingSetting
{
    public const string Key = "msaa";
    public const Multisampling Default = Multisampling.Automatic;

    // Names GL drivers give when they rasterise on the CPU.
    private static readonly string[] SoftwareRenderers =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "gdi generic", "microsoft basic render", "apple software renderer",
    };

    /// <summary>The stored choice; a missing key or a value outside 0 to 2 reads as automatic.</summary>
    public static Multisampling Read(ISettingsStore settings)
    {
        int v = settings.GetInt(Key, (int)Default);
        return v is >= 0 and <= 2 ? (Multisampling)v : Default;
    }

    public static void Write(ISettingsStore settings, Multisampling value) => settings.SetInt(Key, (int)value);

    /// <summary>Parses "on", "off" or "auto"/"automatic" as given on a command line; null when it is none of them.</summary>
    public static Multisampling? Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" or "1" => Multisampling.On,
        "off" or "0" => Multisampling.Off,
        "auto" or "automatic" or "2" => Multisampling.Automatic,
        _ => null,
    };

    /// <summary>True when the GL renderer's name says it draws in software.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Whether to ask for multisampling when the window opens. The renderer is only known once a
    /// window exists, so automatic goes by the renderer seen on the last launch (null: none yet,
    /// then the window opens without it and the next launch knows).
    /// </summary>
    public static bool Wanted(Multisampling setting, string? lastRenderer) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => lastRenderer != null && !IsSoftwareRenderer(lastRenderer),
    };
}
