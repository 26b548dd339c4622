using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>
/// Draws the world through the main camera: sprites, "default" lines and particle emitters
/// sorted together by order, then the "ui" lines above every world sprite. Positions are
/// projected by the engine's camera (y up, centred, half-height = orthographic size) straight
/// to window pixels, so raylib only ever sees screen space.
/// </summary>
public sealed class WorldRenderer
{
    private static readonly Color Marker = new(255, 0, 255, 255);
    private const float MarkerWidthPx = 2f;
    private const float MinLineWidthPx = 1f;

    private readonly TextureCache textures;
    private WorldItem[] world = new WorldItem[256];
    private WorldItem[] overlay = new WorldItem[32];
    // The soft round dot of particles without a sprite; made on first use, once a window exists,
    // and freed with the window's GL context.
    private Texture2D softDot;
    private bool softDotTried;
    private const int SoftDotSide = 64;

    public WorldRenderer(TextureCache textures) => this.textures = textures;

    public void Draw(Scene scene, Camera cam)
    {
        int worldCount = 0, overlayCount = 0;
        var sprites = scene.Drawables.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.Sprite == null || !r.IsActiveAndEnabled || r.Color.A <= 0f) continue;
            Add(ref world, ref worldCount, new WorldItem { Order = r.SortingOrder, Id = r.Entity.Id, Seq = i, Sprite = r });
        }
        var lines = scene.Drawables.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled) continue;
            var item = new WorldItem { Order = l.SortingOrder, Id = l.Entity.Id, Seq = sprites.Count + i, Line = l };
            if (l.SortingLayer == "ui") Add(ref overlay, ref overlayCount, item);
            else Add(ref world, ref worldCount, item);
        }

        var emitters = scene.Drawables.Particles;
        for (int i = 0; i < emitters.Count; i++)
        {
            var p = emitters[i];
            if (p.AliveCount == 0 || !p.IsActiveAndEnabled) continue;
            Add(ref world, ref worldCount, new WorldItem { Order = p.SortingOrder, Id = p.Entity.Id, Seq = sprites.Count + lines.Count + i, Emitter = p });
        }

        var worldSpan = world.AsSpan(0, worldCount);
        worldSpan.Sort(WorldItemComparer.Comparison);
        var overlaySpan = overlay.AsSpan(0, overlayCount);
        overlaySpan.Sort(WorldItemComparer.Comparison);

        float ppu = 1f / cam.UnitsPerPixel;
        var view = new Vector2(cam.PixelWidth, cam.PixelHeight);
        foreach (ref readonly var item in worldSpan) DrawItem(item, cam, ppu, view);
        foreach (ref readonly var item in overlaySpan) DrawItem(item, cam, ppu, view);

        // Drop references so removed entities can be collected.
        worldSpan.Clear();
        overlaySpan.Clear();
    }

    private static void Add(ref WorldItem[] buffer, ref int count, in WorldItem item)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = item;
    }

    private void DrawItem(in WorldItem item, Camera cam, float ppu, Vector2 view)
    {
        if (item.Sprite != null) DrawSprite(item.Sprite, cam, ppu, view);
        else if (item.Line != null) DrawLine(item.Line, cam, ppu);
        else if (item.Emitter != null) DrawParticles(item.Emitter, cam, ppu, view);
    }

    private void DrawParticles(ParticleEmitter emitter, Camera cam, float ppu, Vector2 view)
    {
        var sprite = emitter.Sprite;
        Texture2D tex;
        float aspect = 1f, pivotX = 0.5f, pivotY = 0.5f;
        bool ok;
        if (sprite != null)
        {
            aspect = sprite.Height / sprite.Width;
            pivotX = sprite.PivotX;
            pivotY = sprite.PivotY;
            // One raster at the largest size a particle reaches; smaller ones scale it down,
            // so a shrinking particle does not make a texture per size.
            float side = MathF.Max(MathF.Max(emitter.StartSize, emitter.EndSize), 0.01f);
            ok = textures.TryGetWorld(sprite, side, side * aspect, false, out tex);
        }
        else
        {
            tex = SoftDot();
            ok = tex.Id != 0;
        }
        var source = new Rectangle(0, 0, tex.Width, tex.Height);

        foreach (ref readonly var p in emitter.Live)
        {
            float w = p.Size * ppu, h = w * aspect;
            if (w < 0.01f || h < 0.01f || p.Color.A <= 0f) continue;
            var at = cam.WorldToScreen(p.Position);
            float reach = w + h;
            if (at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach) continue;
            var dest = new Rectangle(at.X, at.Y, w, h);
            var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
            if (ok) Raylib.DrawTexturePro(tex, source, dest, origin, -p.Rotation, p.Color.ToRaylib());
            else DrawMarker(dest, origin, -p.Rotation);
        }
    }

    private Texture2D SoftDot()
    {
        if (softDotTried) return softDot;
        softDotTried = true;
        // White with a fading edge, so the particle's colour tints it and its alpha fades it.
        var image = Raylib.GenImageGradientRadial(SoftDotSide, SoftDotSide, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (softDot.Id != 0) Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        return softDot;
    }

    private void DrawSprite(SpriteRenderer r, Camera cam, float ppu, Vector2 view)
    {
        var sprite = r.Sprite!;
        var e = r.Entity;
        var scale = e.LossyScale;
        var tilt = e.LocalTilt;
        var size = r.DrawSize;
        float w = size.X * MathF.Abs(scale.X) * MathF.Abs(MathF.Cos(tilt.Y * (MathF.PI / 180f))) * ppu;
        float h = size.Y * MathF.Abs(scale.Y) * MathF.Abs(MathF.Cos(tilt.X * (MathF.PI / 180f))) * ppu;
        if (w < 0.01f || h < 0.01f) return;

        var at = cam.WorldToScreen(e.Position);
        // Cheap cull: no corner can be further from the pivot than w + h.
        float reach = w + h;
        if (at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach) return;

        bool flipX = r.FlipX ^ (scale.X < 0);
        bool flipY = r.FlipY ^ (scale.Y < 0);
        // Mirroring happens about the pivot, so the pivot's fraction mirrors too; y fractions count from the bottom.
        var origin = new Vector2((flipX ? 1f - sprite.PivotX : sprite.PivotX) * w, (flipY ? sprite.PivotY : 1f - sprite.PivotY) * h);
        var dest = new Rectangle(at.X, at.Y, w, h);
        float screenRotation = -e.Rotation;

        bool tiled = r.Tile.X > 0 && r.Tile.Y > 0;
        var rasterSize = tiled ? r.Tile : size;
        if (!textures.TryGetWorld(sprite, rasterSize.X, rasterSize.Y, tiled, out var tex))
        {
            DrawMarker(dest, origin, screenRotation);
            return;
        }
        float repeatX = tiled ? size.X / r.Tile.X : 1f;
        float repeatY = tiled ? size.Y / r.Tile.Y : 1f;
        var source = new Rectangle(0, 0, tex.Width * repeatX * (flipX ? -1 : 1), tex.Height * repeatY * (flipY ? -1 : 1));
        Raylib.DrawTexturePro(tex, source, dest, origin, screenRotation, r.Color.ToRaylib());
    }

    /// <summary>The outline of a sprite whose art is missing: visible, never fatal.</summary>
    internal static void DrawMarker(Rectangle dest, Vector2 origin, float rotation)
    {
        float rad = rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var at = new Vector2(dest.X, dest.Y);
        Vector2 Corner(float x, float y)
        {
            float lx = x - origin.X, ly = y - origin.Y;
            return at + new Vector2(lx * c - ly * s, lx * s + ly * c);
        }
        var a = Corner(0, 0);
        var b = Corner(dest.Width, 0);
        var d = Corner(dest.Width, dest.Height);
        var f = Corner(0, dest.Height);
        Raylib.DrawLineEx(a, b, MarkerWidthPx, Marker);
        Raylib.DrawLineEx(b, d, MarkerWidthPx, Marker);
        Raylib.DrawLineEx(d, f, MarkerWidthPx, Marker);
        Raylib.DrawLineEx(f, a, MarkerWidthPx, Marker);
        Raylib.DrawLineEx(a, d, MarkerWidthPx, Marker);
    }

    private static void DrawLine(LineRenderer l, Camera cam, float ppu)
    {
        var a = cam.WorldToScreen(l.StartPoint);
        var b = cam.WorldToScreen(l.EndPoint);
        var along = b - a;
        float len = along.Length();
        if (len < 0.001f) return;
        var n = new Vector2(-along.Y, along.X) / len;
        float wa = MathF.Max(l.StartWidth * ppu, MinLineWidthPx) * 0.5f;
        float wb = MathF.Max(l.EndWidth * ppu, MinLineWidthPx) * 0.5f;
        var ca = Tinted(l.StartColor, l.Material).ToRaylib();
        var cb = Tinted(l.EndColor, l.Material).ToRaylib();
        var p0 = a + n * wa;
        var p1 = a - n * wa;
        var p2 = b - n * wb;
        var p3 = b + n * wb;
        // A quad of two triangles, so the width and colour can change along the line.
        Rlgl.Begin((int)DrawMode.Triangles);
        Vertex(p0, ca); Vertex(p1, ca); Vertex(p2, cb);
        Vertex(p0, ca); Vertex(p2, cb); Vertex(p3, cb);
        Rlgl.End();
    }

    private static Rgba Tinted(Rgba c, LineMaterial? m) =>
        m == null ? c : new Rgba(c.R * m.Tint.R, c.G * m.Tint.G, c.B * m.Tint.B, c.A * m.Tint.A);

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
