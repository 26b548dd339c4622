using System.Diagnostics.CodeAnalysis;

namespace Ragbox.Engine.Platform;

/// <summary>
/// The one gate every address passes before the game downloads it or hands it to the browser.
/// Only absolute http and https addresses with a host get through.
/// </summary>
public static class WebAddress
{
    /// <summary>
    /// Accepts <paramref name="text"/> when it is exactly an absolute http(s) address. Anything
    /// with a space, a control character or a line break anywhere is refused outright rather than
    /// trimmed or escaped: such text came from somewhere that was not building a link.
    /// </summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        // "http://bank.example@evil.example" reads as one site and goes to another.
        if (parsed.UserInfo.Length > 0) return false;
        uri = parsed;
        return true;
    }

    public static bool IsAllowed(string? text) => TryParse(text, out _);
}
