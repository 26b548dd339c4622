namespace Ragbox.Engine.Platform;

/// <summary>Headless browser: applies the real address check and remembers what it would have opened.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<string> opened = new();
    private readonly List<string> refused = new();

    /// <summary>Addresses accepted, as they would be handed to the system browser.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Addresses turned away, as the game passed them.</summary>
    public IReadOnlyList<string> Refused => refused;

    public bool Open(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            refused.Add(url);
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
