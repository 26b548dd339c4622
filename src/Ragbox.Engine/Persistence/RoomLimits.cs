namespace Ragbox.Engine.Persistence;

/// <summary>
/// The bounds a room must keep to be loaded: each a good way past what the game itself produces
/// (a room with every item in it has about 1,800 entities, 5,800 components and a few MiB), and
/// well short of what would hang the game loop or break the physics. A room outside them is
/// refused whole.
/// </summary>
public static class RoomLimits
{
    /// <summary>A room file bigger than this is refused before it is read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public const int MaxEntities = 50_000;
    public const int MaxComponents = 250_000;
    public const int MaxRoutines = 50_000;
    /// <summary>Items of any one list in the file (contacts, a field's array, ignored pairs).</summary>
    public const int MaxListItems = 250_000;
    /// <summary>Characters of any one string (names, texts; a downloaded link is at most 64 KiB).</summary>
    public const int MaxStringLength = 65_536;
    public const int MaxTypeNameLength = 512;
    /// <summary>Levels of JSON objects and arrays; the game's deepest value sits about 12 down.</summary>
    public const int MaxDepth = 48;

    /// <summary>
    /// World units from the origin a position may lie at: the room is 68 by 36 units around it, and
    /// a thing flung out of it falls for a long while before it gets this far.
    /// </summary>
    public const float MaxPosition = 1_000_000f;

    /// <summary>Magnitude of a scale: templates use less than 10.</summary>
    public const float MaxScale = 1_000f;

    /// <summary>
    /// Degrees (or radians) an angle may have wound up to: spinning things count up without
    /// wrapping, about 5,000 degrees a second for the fastest fan.
    /// </summary>
    public const float MaxAngle = 1e9f;

    /// <summary>
    /// Units a second: Aether moves a body at most 2 units a step, and the step is split in two at
    /// most, at steps down to <see cref="MinFixedStep"/> (slow motion at a quarter speed).
    /// </summary>
    public const float MaxSpeed = 2f * 2f / MinFixedStep;

    /// <summary>Radians a second: Aether turns a body at most a quarter turn a step.</summary>
    public const float MaxSpin = 2f * MathF.PI / 2f / MinFixedStep;

    /// <summary>Magnitude of any other number in a component's fields (forces go up to 100,000).</summary>
    public const double MaxFieldMagnitude = 1e7;

    /// <summary>Gravity's pull, units per second squared (the game uses 9.81).</summary>
    public const float MaxGravity = 1_000f;

    /// <summary>Shortest physics step: slow motion at 0.25x of 0.25x gives 0.00125 s.</summary>
    public const float MinFixedStep = 0.001f;
    public const float MaxFixedStep = 0.1f;
    public const int MaxStepsPerFrame = 64;
    /// <summary>The fastest speed the player can choose is 2x.</summary>
    public const float MaxTimeScale = 16f;
    /// <summary>Seconds one frame may last (the host clamps its own frames to 0.1 s).</summary>
    public const float MaxFrameTime = 1f;
    /// <summary>Seconds of game or real time a room may have run: about 30 years.</summary>
    public const double MaxClock = 1e9;
    /// <summary>Seconds a routine may wait.</summary>
    public const float MaxWait = 1e7f;
}
