using System.Numerics;
using System.Text;
using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>
/// Draws the interface over the world in window pixels, by order: images tinted by their
/// colour, then their text placed by its alignment with raylib's default font, and the caret of
/// a focused text box. Elements inside a clipping list are cut to it (scissor), and those
/// scrolled wholly out of it are not drawn at all, so a long list costs only what shows.
/// </summary>
public sealed unsafe class InterfaceRenderer
{
    private const float SpacingPerSize = 0.1f;

    private sealed class TextCache
    {
        public string Text = "";
        public byte[] Utf8 = Array.Empty<byte>();
        // How the text fits its box, worked out again only when the text, the box's width or
        // the font size change: the size it is drawn at, and its two lines when it is broken.
        public float FitWidth = -1f, FitHeight = -1f, FitFont = -1f, Size;
        public byte[]? Line1, Line2;
    }

    // A name wider than its box first shrinks a little; past that it breaks at a space into two
    // lines stacked in the box, as large as the longer line and the box's height allow. So
    // neighbouring names in a row of icons never run into each other.
    private const float MildShrink = 0.85f;

    private readonly TextureCache textures;
    private readonly DrawStats stats;
    // Text is handed to raylib as NUL-terminated UTF-8; encoding only when the string changes
    // keeps labels from allocating every frame.
    private readonly Dictionary<UiElement, TextCache> texts = new(ReferenceEqualityComparer.Instance);
    private InterfaceItem[] items = new InterfaceItem[64];
    private Font font;

    public InterfaceRenderer(TextureCache textures, DrawStats stats)
    {
        this.textures = textures;
        this.stats = stats;
    }

    public void Draw(Scene scene, UiLayout layout)
    {
        // Fetched each frame: the atlas holding it is remade when the window size changes a lot.
        font = textures.Font;
        var elements = scene.Drawables.Interface;
        int count = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var u = elements[i];
            if (!u.IsActiveAndEnabled || (u.Image == null && string.IsNullOrEmpty(u.Text))) continue;
            bool clipped = layout.ClipRect(u, out var clip);
            if (clipped && !clip.Overlaps(layout.Bounds(u))) continue;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = new InterfaceItem { Order = u.Order, Seq = i, Element = u, Clipped = clipped, Clip = clip };
        }
        var span = items.AsSpan(0, count);
        span.Sort(InterfaceItemComparer.Comparison);
        bool scissor = false;
        UiRect current = default;
        foreach (ref readonly var item in span)
        {
            if (item.Clipped != scissor || (scissor && item.Clip != current))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.Clipped;
                current = item.Clip;
                if (scissor)
                {
                    int x0 = (int)MathF.Floor(current.X), y0 = (int)MathF.Floor(current.Y);
                    Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(current.X + current.Width) - x0, (int)MathF.Ceiling(current.Y + current.Height) - y0);
                }
            }
            DrawElement(item.Element, layout);
        }
        if (scissor) Raylib.EndScissorMode();
        span.Clear();
        DrawTooltip(scene);
    }

    // Hover brightens a button and grows it a little; a press shrinks and darkens it.
    private const float HoverGrowth = 1.06f;
    private const float PressShrink = 0.93f;
    private const float HoverLighten = 0.22f;
    private const float PressDarken = 0.8f;

    private static (float scale, Rgba tint) ButtonLook(UiElement u)
    {
        var b = u.Entity.GetComponent<UiButton>();
        if (b == null || !b.Interactable) return (1f, u.Color);
        var c = u.Color;
        if (b.Pressed && b.Hovered) return (PressShrink, new Rgba(c.R * PressDarken, c.G * PressDarken, c.B * PressDarken, c.A));
        if (b.Hovered) return (HoverGrowth, new Rgba(c.R + (1 - c.R) * HoverLighten, c.G + (1 - c.G) * HoverLighten, c.B + (1 - c.B) * HoverLighten, c.A));
        return (1f, c);
    }

    private readonly TextCache tooltip = new();

    /// <summary>The hovered button's name in a small dark box beside the pointer.</summary>
    private void DrawTooltip(Scene scene)
    {
        var b = scene.HoveredButton;
        if (b == null || string.IsNullOrEmpty(b.Tooltip) || b.Pressed) return;
        if (!ReferenceEquals(tooltip.Text, b.Tooltip))
        {
            tooltip.Text = b.Tooltip;
            var bytes = new byte[Encoding.UTF8.GetByteCount(b.Tooltip) + 1];
            Encoding.UTF8.GetBytes(b.Tooltip, 0, b.Tooltip.Length, bytes, 0);
            tooltip.Utf8 = bytes;
        }
        var layout = scene.InterfaceLayout();
        float fontSize = MathF.Max(12f, 26f * layout.Scale);
        float spacing = fontSize * SpacingPerSize;
        var pointer = scene.Services.Input.PointerScreen;
        fixed (byte* p = tooltip.Utf8)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, spacing);
            float pad = fontSize * 0.4f;
            float x = pointer.X + 18, y = pointer.Y + 22;
            if (x + size.X + 2 * pad > layout.ScreenWidth) x = pointer.X - size.X - 2 * pad - 8;
            if (y + size.Y + 2 * pad > layout.ScreenHeight) y = pointer.Y - size.Y - 2 * pad - 8;
            var box = new Rectangle(x, y, size.X + 2 * pad, size.Y + 2 * pad);
            Raylib.DrawRectangleRounded(box, 0.35f, 6, new Color(20, 22, 30, 225));
            Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, 6, 1.5f, new Color(255, 255, 255, 90));
            stats.Add(textures.White.Texture.Id, 2 * 4 * 6);
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x + pad), MathF.Round(y + pad)), fontSize, spacing, Color.White);
            stats.Add(font.Texture.Id, tooltip.Utf8.Length - 1);
        }
    }

    /// <summary>Forgets the text of elements that are gone, after a scene switch.</summary>
    public void Forget()
    {
        List<UiElement>? dead = null;
        foreach (var u in texts.Keys) if (!u.IsAlive) (dead ??= new()).Add(u);
        if (dead != null) foreach (var u in dead) texts.Remove(u);
    }

    private void DrawElement(UiElement u, UiLayout layout)
    {
        var pivot = layout.PivotPoint(u);
        var (look, tint) = ButtonLook(u);
        var size = layout.PixelSize(u) * look;
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var scale = u.Entity.LossyScale;
        bool flipX = scale.X < 0, flipY = scale.Y < 0;
        var origin = new Vector2((flipX ? 1f - u.Pivot.X : u.Pivot.X) * size.X, (flipY ? u.Pivot.Y : 1f - u.Pivot.Y) * size.Y);
        var dest = new Rectangle(pivot.X, pivot.Y, size.X, size.Y);
        float rotation = -u.Entity.Rotation;

        if (u.Image != null && u.Color.A > 0f)
        {
            switch (textures.GetInterface(u.Image, u.Size.X, u.Size.Y, out var tex))
            {
                case TextureLookup.Ready:
                    var src = tex.Source;
                    if (flipX) src.Width = -src.Width;
                    if (flipY) src.Height = -src.Height;
                    Raylib.DrawTexturePro(tex.Texture, src, dest, origin, rotation, tint.ToRaylib());
                    stats.Add(tex.Texture.Id);
                    break;
                case TextureLookup.Failed:
                    WorldRenderer.DrawMarker(dest, origin, rotation);
                    break;
            }
        }

        if (!string.IsNullOrEmpty(u.Text) && (u.TextColor.A > 0f || u.Entity.GetComponent<UiTextBox>() != null))
            DrawText(u, ToRect(layout.Bounds(u)), layout.Scale * MathF.Abs(scale.Y));
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    // Caret of a focused text box: a bar as tall as the text, just after it.
    private const float CaretWidthPerSize = 0.08f;
    private static readonly Color CaretColour = new(255, 255, 255, 230);

    private void DrawText(UiElement u, Rectangle box, float scale)
    {
        if (!texts.TryGetValue(u, out var cache)) texts[u] = cache = new TextCache();
        if (!ReferenceEquals(cache.Text, u.Text))
        {
            var text = u.Text!;
            cache.Text = text;
            var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            cache.Utf8 = bytes;
            cache.FitWidth = -1f;
        }
        float fontSize = MathF.Max(1f, u.FontSize * scale);
        float inset = u.TextInset * scale;
        var textBox = u.Entity.GetComponent<UiTextBox>();
        // What the player types stays at its size: the box's caret follows it.
        if (textBox == null)
        {
            float room = box.Width - 2 * inset;
            if (cache.FitWidth != room || cache.FitHeight != box.Height || cache.FitFont != fontSize) Fit(cache, room, box.Height, fontSize);
            fontSize = cache.Size;
            if (cache.Line2 != null)
            {
                DrawLines(u, cache, box, inset, fontSize);
                return;
            }
        }
        float spacing = fontSize * SpacingPerSize;
        fixed (byte* p = cache.Utf8)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, spacing);
            float align = Math.Clamp(u.TextAlign, 0f, 1f);
            var at = new Vector2(box.X + inset + (box.Width - 2 * inset - measured.X) * align, box.Y + (box.Height - measured.Y) * 0.5f);
            if (u.TextColor.A > 0f)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), fontSize, spacing, u.TextColor.ToRaylib());
            stats.Add(font.Texture.Id, cache.Utf8.Length - 1);
            if (textBox is { CaretVisible: true })
            {
                // While the placeholder shows, the caret waits where the first letter will go.
                float x = textBox.Value.Length == 0 ? at.X : at.X + measured.X + spacing;
                float h = fontSize * 1.1f;
                Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(box.Y + (box.Height - h) * 0.5f), MathF.Max(2f, fontSize * CaretWidthPerSize), h), CaretColour);
            }
        }
    }

    private Vector2 Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, size * SpacingPerSize);
    }

    private static byte[] Utf8Z(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }

    /// <summary>Chooses the size and the lines of <paramref name="cache"/>'s text for a box <paramref name="room"/> by <paramref name="height"/> pixels.</summary>
    private void Fit(TextCache cache, float room, float height, float fontSize)
    {
        cache.FitWidth = room;
        cache.FitHeight = height;
        cache.FitFont = fontSize;
        cache.Size = fontSize;
        cache.Line1 = cache.Line2 = null;
        if (room <= 0f) return;
        float width = Measure(cache.Utf8, fontSize).X;
        if (width <= room) return;
        float shrink = room / width;
        var text = cache.Text;
        if (shrink >= MildShrink || text.IndexOf(' ') < 0)
        {
            cache.Size = MathF.Max(1f, fontSize * shrink);
            return;
        }
        // The space that leaves the longer of the two lines shortest.
        float best = float.MaxValue;
        int at = -1;
        for (int i = text.IndexOf(' '); i >= 0; i = text.IndexOf(' ', i + 1))
        {
            float longer = MathF.Max(Measure(Utf8Z(text[..i].TrimEnd()), fontSize).X, Measure(Utf8Z(text[(i + 1)..].TrimStart()), fontSize).X);
            if (longer < best) (best, at) = (longer, i);
        }
        cache.Line1 = Utf8Z(text[..at].TrimEnd());
        cache.Line2 = Utf8Z(text[(at + 1)..].TrimStart());
        cache.Size = MathF.Max(1f, MathF.Min(fontSize * MathF.Min(1f, room / best), height / 2f));
    }

    /// <summary>A broken name: two lines, one under the other, centred in the box as one line would be.</summary>
    private void DrawLines(UiElement u, TextCache cache, Rectangle box, float inset, float size)
    {
        if (u.TextColor.A <= 0f) return;
        float spacing = size * SpacingPerSize;
        float align = Math.Clamp(u.TextAlign, 0f, 1f);
        float y = box.Y + (box.Height - 2f * size) * 0.5f;
        DrawLine(cache.Line1!, box, inset, y, size, spacing, align, u.TextColor);
        DrawLine(cache.Line2!, box, inset, y + size, size, spacing, align, u.TextColor);
    }

    private void DrawLine(byte[] line, Rectangle box, float inset, float y, float size, float spacing, float align, Rgba colour)
    {
        fixed (byte* p = line)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            float x = box.X + inset + (box.Width - 2 * inset - measured.X) * align;
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, colour.ToRaylib());
            stats.Add(font.Texture.Id, line.Length - 1);
        }
    }
}
