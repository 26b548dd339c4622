using Ragbox.Game.Content;
using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

/// <summary>Icons of one heading share one style: figures and everything under Firearms sit on a round disc.</summary>
public class IconStyleTests
{
    private const int Size = 128;

    public static TheoryData<string, string> DiscIcons()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in InventoryCatalogue.Entries)
            if (e.Category is ItemCategory.Figures or ItemCategory.Firearms) data.Add(e.Label, e.Icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(DiscIcons))]
    public void Figure_and_firearm_icons_sit_on_a_round_disc(string label, string icon)
    {
        var px = SvgRasterizer.RenderRgba(ArtLibrary.Load(icon), Size, Size);
        float Alpha(double x, double y) => px[((int)y * Size + (int)x) * 4 + 3] / 255f;
        var gaps = new List<string>();
        for (int k = 0; k < 24; k++)
        {
            double a = k * Math.PI / 12;
            // Just inside the disc's rim it is drawn all the way round; the corners stay clear.
            if (Alpha(64 + 52 * Math.Cos(a), 64 + 52 * Math.Sin(a)) < 0.9f) gaps.Add($"{k * 15} deg");
        }
        Assert.True(gaps.Count == 0, $"the '{label}' icon ({icon}) has no disc under it at {string.Join(", ", gaps)}");
        foreach (var (x, y) in new[] { (2, 2), (125, 2), (2, 125), (125, 125) })
            Assert.True(Alpha(x, y) < 0.1f, $"the '{label}' icon ({icon}) draws into its corner ({x},{y})");
    }
}
