using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Content.Art;
using Ragbox.Game.Items.World;

namespace Ragbox.Game.Content.Figures;

/// <summary>
/// What the head's hidden accessory slots show: each wearable's drawing, fitted to the head of
/// every figure kind. A wearable's drawing is made in the head drawing's own frame (64 units
/// across the head's box, y down), and its view box says where on the head it sits, so the
/// same drawing serves as the item in the room and on any head, whatever its size.
/// </summary>
public static partial class Accessories
{
    /// <summary>Width of the head drawings' frame.</summary>
    public const float HeadFrame = 64f;
    /// <summary>Accessories draw over the head (its order is 14) and its features.</summary>
    public const int Order = 16;

    /// <summary>The wearables, by template name; their drawings are "wearables/NAME".</summary>
    public static readonly string[] Wearables =
        { "glasses", "birthdayHat", "cowboyHat", "angelHat", "cookHat", "spartanHat", "headphones", "policeHat", "grassHat", "banana" };

    /// <summary>The art shown by slot <paramref name="slot"/>, or null for a slot no wearable names.</summary>
    public static string? ArtOfSlot(int slot)
    {
        foreach (var w in Wearables)
            if (Naocare.RowOf(TemplateNames.CopyOf(w)).slot == slot) return "wearables/" + w;
        return null;
    }

    /// <summary>
    /// The sprite and the place on the head (local to the head's centre, world units) of a
    /// drawing, for a head whose box is <paramref name="headSize"/> across.
    /// </summary>
    public static (Sprite sprite, Vector2 offset) Fit(string art, float headSize)
    {
        var (x, y, w, h) = ViewBox(art);
        float unit = headSize / HeadFrame;
        var offset = new Vector2((x + w / 2 - HeadFrame / 2) * unit, -(y + h / 2 - HeadFrame / 2) * unit);
        return (new Sprite(art, w * unit, h * unit), offset);
    }

    private static readonly Dictionary<string, (float, float, float, float)> Boxes = new();

    /// <summary>
    /// Where a drawing sits in the head's frame: its box (x, y, width, height) in head units. The
    /// drawing's view box gives the size; its group "headFrame" is translated by where the head
    /// frame's origin falls in the drawing. Drawings are fixed at build time, so each is read once.
    /// </summary>
    /// <exception cref="InvalidDataException">The drawing lacks its view box or its head frame.</exception>
    public static (float x, float y, float w, float h) ViewBox(string art)
    {
        lock (Boxes)
        {
            if (Boxes.TryGetValue(art, out var known)) return known;
            var svg = ArtLibrary.Load(art);
            var box = Numbers(ViewBoxPattern().Match(svg), 4, art, "a view box of four numbers");
            var frame = Numbers(HeadFramePattern().Match(svg), 2, art, "a group \"headFrame\" with a translate(x,y)");
            if (!(box[2] > 0 && box[3] > 0)) throw new InvalidDataException($"The drawing '{art}' has an empty view box.");
            return Boxes[art] = (box[0] - frame[0], box[1] - frame[1], box[2], box[3]);
        }
    }

    private static float[] Numbers(Match m, int count, string art, string what)
    {
        var parts = m.Success ? m.Groups[1].Value.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) parts = Array.Empty<string>();
        if (parts.Length != count) throw new InvalidDataException($"The drawing '{art}' has no {what}.");
        return values;
    }

    [GeneratedRegex("viewBox=\"([^\"]+)\"")]
    private static partial Regex ViewBoxPattern();

    [GeneratedRegex("id=\"headFrame\"\\s+transform=\"translate\\(([^)]+)\\)\"")]
    private static partial Regex HeadFramePattern();
}
