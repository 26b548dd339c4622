/*
 * Checks the drawings in the art library and the rasterizer that turns their SVG text into RGBA
 * bytes. One theory takes its cases from the library itself, so a newly added drawing is rendered
 * without touching the test, while the hand-written name lists catch a drawing that has gone
 * missing. The remaining tests feed the rasterizer broken markup and a small two-colour picture
 * whose pixels are known in advance. The pixel helpers at the end assume four bytes per pixel, row
 * by row, with alpha last.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

public class ArtTests
{
    /// <summary>
    /// Order matters: the first eight entries are taken by position as the kinds that need an icon,
    /// so a kind inserted among them shifts that cut.
    /// </summary>
    private static readonly string[] Kinds =
        ["Stick", "Stick2", "Stick3", "Stick4", "Stick5", "Stick6", "stickman", "stickman2", "zombie1", "zombie2", "zombie3"];

    /// <summary>
    /// Must stay below Kinds, because static initializers run in textual order and this one slices
    /// that array. The range stops before the three zombies.
    /// </summary>
    private static readonly string[] Playable = Kinds[..8];

    private static readonly string[] Parts = ["head", "chest", "hips", "arm_upper", "arm_lower", "leg_upper", "leg_lower"];

    private static readonly string[] OtherArt =
    [
        "room/floor", "room/wall", "room/bg1", "room/bg2", "room/bg3",
        "fx/blood_drop", "fx/bubble", "fx/foam", "fx/spark",
        "ui/healthbar", "ui/healthbar_back",
        "ui/zoom_in", "ui/zoom_out", "ui/pan_off", "ui/pan_on", "ui/rope", "ui/rope_cut", "ui/delete_all",
        "ui/background", "ui/inventory_arrow", "ui/things", "ui/close_x", "ui/bin", "ui/play",
        "ui/mode_0", "ui/mode_1", "ui/page_1", "ui/page_2", "ui/page_3", "ui/panel", "ui/title",
    ];

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ArtLibrary.Names)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Renders_at_its_own_size_and_double(string name)
    {
        var svg = ArtLibrary.Load(name);
        var (w, h) = ViewBoxSize(svg);
        // Figure parts and buttons carry the cartoon ink line; a missing or washed-out outline shows here.
        var needsOutline = name.StartsWith("figure/", StringComparison.Ordinal) ||
                           name.StartsWith("icons/", StringComparison.Ordinal) ||
                           (name.StartsWith("ui/", StringComparison.Ordinal) && w == 128 && h == 128);

        // Doubling shows that the output follows the requested size and not the drawing's own: a
        // 128x128 button must also give 256 * 256 * 4 = 262144 bytes.
        foreach (var scale in new[] { 1, 2 })
        {
            int pw = w * scale, ph = h * scale;
            var pixels = SvgRasterizer.RenderRgba(svg, pw, ph);

            Assert.Equal(pw * ph * 4, pixels.Length);
            Assert.True(AnyAlpha(pixels), $"{name} at {pw}x{ph} is fully transparent");
            if (needsOutline)
                Assert.True(HasOpaqueDarkPixel(pixels), $"{name} at {pw}x{ph} has no opaque dark outline");
        }
    }

    [Fact]
    public void Library_holds_every_figure_part_and_every_named_drawing()
    {
        // Joins 11 kinds x 7 parts = 77 figure names, 8 icon names and the other art. The check
        // runs one way only: extra drawings in the library pass, and a failure lists the absent
        // names.
        var expected = Kinds.SelectMany(k => Parts.Select(p => $"figure/{k}_{p}"))
            .Concat(Playable.Select(k => $"icons/{k}"))
            .Concat(OtherArt);

        var missing = expected.Where(n => !ArtLibrary.Names.Contains(n)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void Unknown_name_throws_key_not_found_naming_it()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ArtLibrary.Load("figure/Nobody_head"));
        Assert.Contains("figure/Nobody_head", e.Message);
    }

    /// <summary>
    /// Covers empty and blank text, plain words, markup cut off inside a tag, and well-formed
    /// markup whose root is not svg. All must surface as the same exception type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("this is not markup")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect width=\"4\"")]
    [InlineData("<html><body/></html>")]
    public void Malformed_svg_is_invalid_data(string text)
    {
        Assert.Throws<InvalidDataException>(() => SvgRasterizer.RenderRgba(text, 8, 8));
    }

    // Left half opaque red, right half 50% transparent blue: checks channel order, that alpha
    // comes back unpremultiplied, and that the drawing is stretched to the requested size.
    private const string HalfAndHalf =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\">" +
        "<rect x=\"0\" y=\"0\" width=\"5\" height=\"10\" fill=\"#ff0000\"/>" +
        "<rect x=\"5\" y=\"0\" width=\"5\" height=\"10\" fill=\"#0000ff\" fill-opacity=\"0.5\"/></svg>";

    [Theory]
    [InlineData(10, 10)]
    [InlineData(40, 8)]
    [InlineData(6, 30)]
    public void Output_is_stretched_rgba_with_straight_alpha(int w, int h)
    {
        var px = SvgRasterizer.RenderRgba(HalfAndHalf, w, h);

        // Samples a quarter of the width in from either side, clear of the colour boundary: for w
        // = 6 that is x = 1 and x = 4, with the boundary at 3.
        var left = Pixel(px, w, w / 4, h / 2);
        var right = Pixel(px, w, w - 1 - w / 4, h / 2);
        var lastRow = Pixel(px, w, w - 1, h - 1);

        Assert.Equal((255, 0, 0, 255), left);
        // Half opacity is 0.5 * 255 = 127.5, so the range leaves room for rounding.
        Assert.InRange(right.A, 120, 136);
        Assert.InRange(right.B, 250, 255); // premultiplied output would be ~128 here
        Assert.Equal((0, 0), (right.R, right.G));
        // The bottom right corner must match the right half. A square drawing fitted into 40x8
        // with its proportions kept would not fill the width, and the samples would differ.
        Assert.Equal(right, lastRow);
    }

    private static (int R, int G, int B, int A) Pixel(byte[] px, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static (int W, int H) ViewBoxSize(string svg)
    {
        // A viewBox with another origin fails the match and so the test. Sizes are cut to whole
        // pixels, so 10.5 becomes 10, and the invariant culture keeps the dot a decimal point on
        // any machine.
        var m = Regex.Match(svg, "viewBox=\"\\s*0\\s+0\\s+([0-9.]+)\\s+([0-9.]+)\\s*\"");
        Assert.True(m.Success, "art must declare a viewBox starting at 0 0");
        return ((int)double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                (int)double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static bool AnyAlpha(byte[] px)
    {
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 0)
                return true;
        return false;
    }

    /// <summary>
    /// Dark means that even the brightest channel is below 70: (60, 60, 69) counts, (20, 20, 90)
    /// does not. The alpha floor of 250 rejects a faded line.
    /// </summary>
    private static bool HasOpaqueDarkPixel(byte[] px)
    {
        for (var i = 0; i < px.Length; i += 4)
            if (px[i + 3] >= 250 && Math.Max(px[i], Math.Max(px[i + 1], px[i + 2])) < 70)
                return true;
        return false;
    }
}
