using Ragbox.Game.Content;
using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

/// <summary>Inventory icons read against the dark page they sit on.</summary>
public class IconContrastTests
{
    // The inventory page behind the icons, as the window shows it (its panel art under its tint).
    private const float PageR = 35, PageG = 38, PageB = 49;
    // Drawn at the size a 1280 x 720 window shows a slot's icon.
    private const int Size = 60;
    /// <summary>Colour distance, in 0-255 steps, between a pixel and the page that the eye picks out at a glance.</summary>
    private const float Stands = 60f;
    /// <summary>Share of the icon's own drawn pixels that must stand out so the thing is seen, not guessed.</summary>
    private const double Enough = 0.15;

    public static TheoryData<string, string> Icons()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in InventoryCatalogue.Entries) data.Add(e.Label, e.Icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_inventory_icon_stands_out_from_the_dark_page(string label, string icon)
    {
        var px = SvgRasterizer.RenderRgba(ArtLibrary.Load(icon), Size, Size);
        int opaque = 0, standing = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            if (a < 0.5f) continue;
            opaque++;
            // Unpremultiplied colour laid over the page.
            float r = px[i] * a + PageR * (1 - a) - PageR, g = px[i + 1] * a + PageG * (1 - a) - PageG, b = px[i + 2] * a + PageB * (1 - a) - PageB;
            if (MathF.Sqrt(r * r + g * g + b * b) > Stands) standing++;
        }
        double share = opaque == 0 ? 0 : standing / (double)opaque;
        Assert.True(share >= Enough, $"the '{label}' icon ({icon}) hardly shows on the page: {share:P1} of its slot stands out");
    }
}
