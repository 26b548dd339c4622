namespace Ragbox.Game.Packs;

/// <summary>
/// The bounds a pack must keep to be loaded. Each is well past what a hand-made pack needs and
/// well short of what would slow the start-up or the game loop; a pack outside one is refused
/// whole, and the message names the limit.
/// </summary>
public static class PackLimits
{
    /// <summary>The format of pack.json this game reads.</summary>
    public const int Format = 1;

    /// <summary>All files of one pack together.</summary>
    public const long MaxPackBytes = 4L * 1024 * 1024;
    /// <summary>Files in a pack's folder (pack.json and its drawings).</summary>
    public const int MaxFiles = 200;
    public const long MaxJsonBytes = 256 * 1024;
    public const long MaxDrawingBytes = 256 * 1024;
    /// <summary>Levels of JSON objects and arrays in pack.json; a full thing sits 5 down.</summary>
    public const int MaxJsonDepth = 16;

    /// <summary>Packs read from the packs folder; more are named and left out.</summary>
    public const int MaxPacks = 64;
    public const int MaxThings = 64;
    public const int MaxPartsPerThing = 16;
    public const int MaxJointsPerThing = 32;
    public const int MaxRulesPerThing = 8;
    /// <summary>Points of one polygon outline (cut into convex pieces for the physics).</summary>
    public const int MaxOutlinePoints = 32;
    public const int MaxNameLength = 32;
    public const int MaxTextLength = 64;

    /// <summary>Elements of one drawing, and how deep they nest.</summary>
    public const int MaxDrawingElements = 2000;
    public const int MaxDrawingDepth = 32;
    /// <summary>Longest side of a drawn raster, in pixels; the drawing is scaled down to fit.</summary>
    public const int MaxRasterSide = 512;
    /// <summary>Raster pixels per world unit: fine enough for the closest zoom.</summary>
    public const float PixelsPerUnit = 160f;

    /// <summary>World units of a part's size, and of a position inside a thing.</summary>
    public const double MinSize = 0.05, MaxSize = 10;
    public const double MaxOffset = 10;
}
