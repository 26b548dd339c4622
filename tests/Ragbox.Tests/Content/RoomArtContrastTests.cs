using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Content;

/// <summary>Small things lying in the room read against the floor and every backdrop behind them.</summary>
public class RoomArtContrastTests
{
    // About the size a 1280 x 720 window draws a hat or a pair of glasses.
    private const int Size = 48;
    /// <summary>Colour distance, in 0-255 steps, the eye picks out at a glance.</summary>
    private const float Stands = 60f;
    /// <summary>Share of the drawing that must stand out for the thing to be seen, not guessed.</summary>
    private const double Enough = 0.15;

    private static readonly string[] Behind = { "room/floor", "room/bg1", "room/bg2", "room/bg3" };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var art in new[] { "wearables/glasses", "wearables/headphones", "wearables/policeHat", "wearables/cowboyHat" })
            foreach (var behind in Behind) data.Add(art, behind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wearable_lying_in_the_room_stands_out_from_what_is_behind_it(string art, string behind)
    {
        var (br, bg, bb) = Average(SvgRasterizer.RenderRgba(ArtLibrary.Load(behind), 64, 64));
        var px = SvgRasterizer.RenderRgba(ArtLibrary.Load(art), Size, Size);
        int opaque = 0, standing = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            if (a < 0.5f) continue;
            opaque++;
            float r = px[i] * a + br * (1 - a) - br, g = px[i + 1] * a + bg * (1 - a) - bg, b = px[i + 2] * a + bb * (1 - a) - bb;
            if (MathF.Sqrt(r * r + g * g + b * b) > Stands) standing++;
        }
        double share = opaque == 0 ? 0 : standing / (double)opaque;
        Assert.True(share >= Enough, $"{art} hardly shows over {behind}: {share:P1} of it stands out");
    }

    private static (float r, float g, float b) Average(byte[] px)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            r += px[i] * a; g += px[i + 1] * a; b += px[i + 2] * a; w += a;
        }
        return w == 0 ? (0, 0, 0) : ((float)(r / w), (float)(g / w), (float)(b / w));
    }
}
