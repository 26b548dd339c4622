using System.Globalization;
using System.Text;
using Ragbox.Engine.Platform;

namespace Ragbox.Game.Ads;

/// <summary>One promoted game: its store page, its picture and its share of starts in percent.</summary>
public readonly record struct PromoEntry(string Link, string Picture, int Weight);

/// <summary>What a promotion text holds: up to five entries, and whether every marker was there.</summary>
public sealed record PromoFeedContent(PromoEntry[] Entries, bool Complete);

/// <summary>
/// Reads the promotion texts: values sit between a start and an end marker, for example
/// "POCETAK!!!https://store.example/game1KRAJ!!!". Reading never throws, whatever arrives: a
/// missing marker leaves its value empty and the text incomplete.
/// </summary>
public static class PromoFeed
{
    public const int EntryCount = 5;

    /// <summary>Highest weight an entry can have: the draw is a percentage.</summary>
    public const int MaxWeight = 100;

    // Entry k's link and picture are pairs 2k and 2k+1 of the POCETAK/KRAJ family.
    private static readonly string[] LinkStart = { "POCETAK!!!", "POCETAK3!!!", "POCETAK5!!!", "POCETAK7!!!", "POCETAK9!!!" };
    private static readonly string[] LinkEnd = { "KRAJ!!!", "KRAJ3!!!", "KRAJ5!!!", "KRAJ7!!!", "KRAJ9!!!" };
    private static readonly string[] PictureStart = { "POCETAK2!!!", "POCETAK4!!!", "POCETAK6!!!", "POCETAK8!!!", "POCETAK10!!!" };
    private static readonly string[] PictureEnd = { "KRAJ2!!!", "KRAJ4!!!", "KRAJ6!!!", "KRAJ8!!!", "KRAJ10!!!" };
    private static readonly string[] WeightStart = { "START1!!!", "START2!!!", "START3!!!", "START4!!!", "START5!!!" };
    private static readonly string[] WeightEnd = { "END1!!!", "END2!!!", "END3!!!", "END4!!!", "END5!!!" };

    /// <summary>The downloaded bytes as text (UTF-8, a leading byte-order mark dropped).</summary>
    public static string Text(byte[]? body)
    {
        if (body == null || body.Length == 0) return "";
        int skip = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, skip, body.Length - skip);
    }

    /// <summary>
    /// The text between the first <paramref name="start"/> and the first <paramref name="end"/>
    /// after it, trimmed (a feed saved with CRLF line ends must not put a CR into a link), or
    /// null when either marker is missing.
    /// </summary>
    public static string? Between(string text, string start, string end)
    {
        int from = text.IndexOf(start, StringComparison.Ordinal);
        if (from < 0) return null;
        from += start.Length;
        int to = text.IndexOf(end, from, StringComparison.Ordinal);
        if (to < 0) return null;
        return text[from..to].Trim();
    }

    /// <summary>
    /// A weight read in the invariant culture. Text that is no integer gives null; an integer
    /// outside 0 to <see cref="MaxWeight"/> counts as 0, so no sum of five can overflow or run backwards.
    /// </summary>
    public static int? Weight(string? value)
    {
        if (value == null || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)) return null;
        return w is >= 0 and <= MaxWeight ? w : 0;
    }

    /// <summary>The five-entry feed with weights. Incomplete when a marker is missing or a weight is no integer.</summary>
    public static PromoFeedContent ParseFeed(string? text)
    {
        text ??= "";
        var entries = new PromoEntry[EntryCount];
        bool complete = true;
        for (int k = 0; k < EntryCount; k++)
        {
            var link = Between(text, LinkStart[k], LinkEnd[k]);
            var picture = Between(text, PictureStart[k], PictureEnd[k]);
            var weight = Weight(Between(text, WeightStart[k], WeightEnd[k]));
            complete &= link != null && picture != null && weight != null;
            entries[k] = new PromoEntry(link ?? "", picture ?? "", weight ?? 0);
        }
        return new PromoFeedContent(entries, complete);
    }

    /// <summary>The simple two-entry text: links and pictures of entries 1 and 2, no weights.</summary>
    public static PromoFeedContent ParseLinks(string? text)
    {
        text ??= "";
        var entries = new PromoEntry[2];
        bool complete = true;
        for (int k = 0; k < entries.Length; k++)
        {
            var link = Between(text, LinkStart[k], LinkEnd[k]);
            var picture = Between(text, PictureStart[k], PictureEnd[k]);
            complete &= link != null && picture != null;
            entries[k] = new PromoEntry(link ?? "", picture ?? "", 0);
        }
        return new PromoFeedContent(entries, complete);
    }

    /// <summary>
    /// Whether an entry may be shown: its link and its picture are web addresses the gate
    /// accepts, and the link is not this game's own store page.
    /// </summary>
    public static bool Showable(in PromoEntry entry, string? ownPage) =>
        WebAddress.IsAllowed(entry.Link)
        && WebAddress.IsAllowed(entry.Picture)
        && !string.Equals(entry.Link, ownPage?.Trim(), StringComparison.Ordinal);

    /// <summary>
    /// The entry whose band holds the draw <paramref name="r"/> (0 to 99): entry 1 takes the first
    /// weight-1 values, entry 2 the next weight-2, and so on; -1 above the last band.
    /// </summary>
    public static int Band(PromoEntry[] entries, int r)
    {
        long upTo = 0;
        for (int k = 0; k < entries.Length; k++)
        {
            upTo += Math.Clamp(entries[k].Weight, 0, MaxWeight);
            if (r < upTo) return k;
        }
        return -1;
    }

    /// <summary>
    /// The entry to show for draw <paramref name="r"/>, or -1. An entry that cannot be shown (this
    /// game's own page, or an address the gate refuses) gives its turn to another: entry 1's to
    /// entry 2, the others' to entry 1, and when that one cannot be shown either, to the first
    /// entry that can. Every entry is checked, so the game never promotes itself.
    /// </summary>
    public static int Choose(PromoEntry[] entries, int r, string? ownPage)
    {
        int drawn = Band(entries, r);
        if (drawn < 0) return -1;
        if (Showable(entries[drawn], ownPage)) return drawn;
        int replacement = drawn == 0 ? 1 : 0;
        if (replacement < entries.Length && Showable(entries[replacement], ownPage)) return replacement;
        for (int k = 0; k < entries.Length; k++)
            if (k != drawn && Showable(entries[k], ownPage)) return k;
        return -1;
    }

    /// <summary>Entry 1 unless it cannot be shown, then entry 2; -1 when neither can.</summary>
    public static int ChooseFirst(PromoEntry[] entries, string? ownPage)
    {
        for (int k = 0; k < Math.Min(2, entries.Length); k++)
            if (Showable(entries[k], ownPage)) return k;
        return -1;
    }
}
