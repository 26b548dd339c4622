namespace Ragbox.Engine.Platform;

/// <summary>What the game may change about the window it runs in.</summary>
public interface IHostWindow
{
    /// <summary>The window fills the screen (a borderless window the size of the monitor).</summary>
    bool FullScreen { get; set; }
}

/// <summary>A window for headless runs and tests: it only remembers what it was told.</summary>
public sealed class MemoryHostWindow : IHostWindow
{
    public bool FullScreen { get; set; }
}
