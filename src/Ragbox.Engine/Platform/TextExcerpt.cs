using System.Globalization;
using System.Text;

namespace Ragbox.Engine.Platform;

/// <summary>
/// A short, printable quote of text that came from outside (a damaged file, a bad script line),
/// for messages: control characters and other invisible ones are escaped, so a quote can never
/// move the cursor, ring the terminal or split one log line into several, and long text is cut.
/// </summary>
public static class TextExcerpt
{
    /// <summary>Characters of the original kept before the quote is cut off.</summary>
    public const int DefaultLength = 40;

    public static string Of(string? text, int maxLength = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        int kept = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (kept == maxLength)
            {
                sb.Append("...");
                break;
            }
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    var category = char.GetUnicodeCategory(c);
                    if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                        || c == '\uFFFD')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
            kept++;
        }
        return sb.ToString();
    }
}
