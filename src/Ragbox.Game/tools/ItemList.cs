using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content;

namespace Ragbox.Game.Tools;

/// <summary>
/// The grid of the item list overlay: every catalogue entry as an icon, grouped under the
/// heading of its category, in catalogue order within a category. Typing in the filter box
/// keeps only the entries whose name holds the typed text (any case), or whose heading or plain
/// words it names (see <see cref="Matches(CatalogueEntry, string)"/>); headings with nothing left
/// under them go too, and the list returns to its top.
/// </summary>
public sealed class ItemList : Component
{
    /// <summary>Grid cell (icon plus gap) and the space the heading of a category takes, in reference units.</summary>
    public const float Cell = 120f;
    public const float HeadingHeight = 62f;
    public const float SectionGap = 18f;
    public const float SideMargin = 30f;
    /// <summary>Room at the right kept free for the scroll bar.</summary>
    public const float ScrollBarGutter = 24f;
    public const float TopMargin = 12f;

    public UiScrollView? scroll;
    public UiTextBox? filter;
    /// <summary>Shown when nothing matches the filter.</summary>
    public Entity? emptyNote;
    /// <summary>Catalogue entries and their buttons, index for index.</summary>
    public CatalogueEntry[] entries = Array.Empty<CatalogueEntry>();
    public Entity[] items = Array.Empty<Entity>();
    /// <summary>Heading of each category, by the category's value.</summary>
    public Entity?[] headings = Array.Empty<Entity?>();

    [Transient] private int seenVersion = -1;
    [Transient] private int shown;

    /// <summary>Entries the grid shows under the current filter.</summary>
    public int Shown => shown;

    /// <summary>Columns of the grid for the width of the list.</summary>
    public int Columns => Math.Max(1, (int)((ContentWidth - 2 * SideMargin - ScrollBarGutter) / Cell));

    private float ContentWidth => scroll?.Content?.Size.X ?? 0f;

    /// <summary>Does the player's typed text pick this name? Empty text picks everything.</summary>
    public static bool Matches(string label, string typed)
    {
        var t = typed.AsSpan().Trim();
        return t.Length == 0 || label.AsSpan().Contains(t, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Does the typed text pick this entry: by its name, by its heading once more than half of
    /// the heading's name is typed from its start, or by one of its plain words (<see cref="SearchWords"/>)?
    /// </summary>
    public static bool Matches(CatalogueEntry entry, string typed)
    {
        if (Matches(entry.Label, typed)) return true;
        var t = typed.AsSpan().Trim();
        string heading = entry.Category.ToString();
        if (2 * t.Length > heading.Length && heading.AsSpan().StartsWith(t, StringComparison.OrdinalIgnoreCase)) return true;
        return SearchWords.Starts(entry, t);
    }

    protected override void Update()
    {
        if (filter != null && filter.Version != seenVersion) Refilter();
    }

    /// <summary>Lays the grid out for the current filter text and scrolls back to the top.</summary>
    public void Refilter()
    {
        seenVersion = filter?.Version ?? 0;
        Layout();
        scroll?.ScrollTo(0f);
    }

    /// <summary>Places every entry that passes the filter; hides the rest and the empty headings.</summary>
    public void Layout()
    {
        string typed = filter?.Value ?? "";
        int columns = Columns;
        float y = TopMargin;
        shown = 0;
        var categories = Enum.GetValues<ItemCategory>();
        foreach (var category in categories)
        {
            int inCategory = 0;
            float rowsTop = y + HeadingHeight;
            for (int i = 0; i < entries.Length && i < items.Length; i++)
            {
                if (entries[i].Category != category) continue;
                bool show = Matches(entries[i], typed);
                var item = items[i];
                if (show)
                {
                    int row = inCategory / columns, col = inCategory % columns;
                    var look = item.GetComponent<UiElement>();
                    if (look != null) look.Position = new Vector2(SideMargin + Cell / 2 + col * Cell, -(rowsTop + Cell / 2 + row * Cell));
                    inCategory++;
                }
                if (item.ActiveSelf != show) item.SetActive(show);
            }
            var heading = (int)category < headings.Length ? headings[(int)category] : null;
            if (heading != null)
            {
                heading.SetActive(inCategory > 0);
                if (heading.GetComponent<UiElement>() is { } h) h.Position = new Vector2(SideMargin, -y);
            }
            if (inCategory == 0) continue;
            int rows = (inCategory + columns - 1) / columns;
            y = rowsTop + rows * Cell + SectionGap;
            shown += inCategory;
        }
        emptyNote?.SetActive(shown == 0);
        if (scroll?.Content is { } content) content.Size = new Vector2(content.Size.X, y);
        scroll?.SetContentHeight(y);
    }
}
