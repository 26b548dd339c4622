using Ragbox.Engine.Core;

namespace Ragbox.Desktop;

/// <summary>
/// Scene loads asked for during a frame wait until the frame is over, so no component sees its
/// scene vanish halfway through its own update. The last request of a frame wins.
/// </summary>
public sealed class SceneSwitcher : ISceneLoader
{
    private int pending = -1;

    public void LoadScene(int buildIndex) => pending = buildIndex;

    public void Quit() => QuitAsked = true;

    /// <summary>The game asked to close the window.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>The build index asked for since the last call, or -1.</summary>
    public int TakePending()
    {
        int p = pending;
        pending = -1;
        return p;
    }
}
