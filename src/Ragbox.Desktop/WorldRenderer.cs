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
    private readonly DrawStats stats;
    /// <summary>
    /// Both buffers double when full and keep that size for later frames. Only the leading entries
    /// counted during the current Draw are meaningful.
    /// </summary>
    private WorldItem[] world = new WorldItem[256];
    private WorldItem[] overlay = new WorldItem[32];

    public WorldRenderer(TextureCache textures, DrawStats stats)
    {
        this.textures = textures;
        this.stats = stats;
    }

    public void Draw(Scene scene, Camera cam)
    {
        int worldCount = 0, overlayCount = 0;
        float ppu = 1f / cam.UnitsPerPixel;
        var view = new Vector2(cam.PixelWidth, cam.PixelHeight);
        var sprites = scene.Drawables.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.Sprite == null || !r.IsActiveAndEnabled || r.Color.A <= 0f) continue;
            // Culled before the sort: in a crowded room most sprites may be off screen.
            if (!OnScreen(r, cam, ppu, view)) continue;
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

        var pools = scene.Drawables.Effects;
        int seqBase = sprites.Count + lines.Count + emitters.Count;
        for (int i = 0; i < pools.Count; i++)
        {
            var p = pools[i];
            if (p.Count == 0 || !p.IsActiveAndEnabled || p.Color.A <= 0f) continue;
            Add(ref world, ref worldCount, new WorldItem { Order = p.SortingOrder, Id = p.Entity.Id, Seq = seqBase + i, Effects = p });
        }

        var worldSpan = world.AsSpan(0, worldCount);
        worldSpan.Sort(WorldItemComparer.Comparison);
        var overlaySpan = overlay.AsSpan(0, overlayCount);
        overlaySpan.Sort(WorldItemComparer.Comparison);

        foreach (ref readonly var item in worldSpan) DrawItem(item, cam, ppu, view);
        foreach (ref readonly var item in overlaySpan) DrawItem(item, cam, ppu, view);
        DrawMarks(scene.Drawables.Marks, cam);

        // Drop references so removed entities can be collected.
        worldSpan.Clear();
        overlaySpan.Clear();
    }

    /// <summary>
    /// The buffer is passed by reference because growing swaps in a new array, which the field must
    /// then hold. Doubling relies on a starting length above zero.
    /// </summary>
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
        else if (item.Effects != null) DrawEffects(item.Effects, cam, ppu, view);
    }

    /// <summary>A pool's sprites, oldest first, each as a sprite renderer on an entity at that pose would draw.</summary>
    private void DrawEffects(EffectSprites pool, Camera cam, float ppu, Vector2 view)
    {
        var pictures = pool.Sprites;
        var tint = pool.Color.ToRaylib();
        foreach (ref readonly var s in pool.Live)
        {
            var sprite = pictures[s.Picture];
            var size = pool.Size != Vector2.Zero ? pool.Size : new Vector2(sprite.Width, sprite.Height);
            float w = size.X * MathF.Abs(s.Scale.X) * ppu, h = size.Y * MathF.Abs(s.Scale.Y) * ppu;
            if (w < 0.01f || h < 0.01f) continue;
            var at = cam.WorldToScreen(s.Position);
            float reach = w + h;
            if (at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach) continue;
            bool flipX = s.Scale.X < 0, flipY = s.Scale.Y < 0;
            var origin = new Vector2((flipX ? 1f - sprite.PivotX : sprite.PivotX) * w, (flipY ? sprite.PivotY : 1f - sprite.PivotY) * h);
            var dest = new Rectangle(at.X, at.Y, w, h);
            switch (textures.GetWorld(sprite, size.X, size.Y, false, out var tex))
            {
                case TextureLookup.Pending:
                    continue;
                case TextureLookup.Failed:
                    DrawMarker(dest, origin, -s.Rotation);
                    continue;
            }
            var src = tex.Source;
            if (flipX) src.Width = -src.Width;
            if (flipY) src.Height = -src.Height;
            Raylib.DrawTexturePro(tex.Texture, src, dest, origin, -s.Rotation, tint);
            stats.Add(tex.Texture.Id);
        }
    }

    private void DrawParticles(ParticleEmitter emitter, Camera cam, float ppu, Vector2 view)
    {
        var sprite = emitter.Sprite;
        SpriteTexture tex;
        float aspect = 1f, pivotX = 0.5f, pivotY = 0.5f;
        TextureLookup found;
        if (sprite != null)
        {
            // Particle size means width, and height follows the art's shape: size 0.5 at 50 pixels
            // per unit with aspect 2 gives 25 by 50 pixels.
            aspect = sprite.Height / sprite.Width;
            pivotX = sprite.PivotX;
            pivotY = sprite.PivotY;
            var (rw, rh) = TextureCache.ParticleSize(emitter);
            found = textures.GetWorld(sprite, rw, rh, false, out tex);
            // One lookup serves the whole emitter, so a pending raster hides all its particles for
            // this frame.
            if (found == TextureLookup.Pending) return;
        }
        else
        {
            tex = textures.SoftDot;
            // Raylib uses texture id 0 for a texture that did not load.
            found = tex.Texture.Id != 0 ? TextureLookup.Ready : TextureLookup.Failed;
        }

        foreach (ref readonly var p in emitter.Live)
        {
            float w = p.Size * ppu, h = w * aspect;
            if (w < 0.01f || h < 0.01f || p.Color.A <= 0f) continue;
            var at = cam.WorldToScreen(p.Position);
            float reach = w + h;
            if (at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach) continue;
            var dest = new Rectangle(at.X, at.Y, w, h);
            // Raylib measures the origin down from the top left, while pivots count up from the
            // bottom: pivotY 0.25 at height 40 gives 30.
            var origin = new Vector2(pivotX * w, (1f - pivotY) * h);
            if (found == TextureLookup.Ready)
            {
                // The angle is negated because the world's y axis points up and the screen's
                // points down.
                Raylib.DrawTexturePro(tex.Texture, tex.Source, dest, origin, -p.Rotation, p.Color.ToRaylib());
                stats.Add(tex.Texture.Id);
            }
            else DrawMarker(dest, origin, -p.Rotation);
        }
    }

    /// <summary>
    /// Draw moving things between their last two physics steps, so they move evenly although one
    /// frame in six has no step; off, everything is drawn where the last step left it.
    /// </summary>
    public bool Blend { get; init; }

    /// <summary>The world pose to draw an entity at.</summary>
    private (Vector2 at, float rotation) PoseOf(Entity e) =>
        Blend && e.Scene.Physics.TryBlendedPose(e, out var at, out float rotation) ? (at, rotation) : (e.Position, e.Rotation);

    /// <summary>The sprite may cover part of the view: no corner is further from its pivot than its width plus its height.</summary>
    private bool OnScreen(SpriteRenderer r, Camera cam, float ppu, Vector2 view)
    {
        var e = r.Entity;
        var scale = e.LossyScale;
        var size = r.DrawSize;
        float reach = (size.X * MathF.Abs(scale.X) + size.Y * MathF.Abs(scale.Y)) * ppu;
        var at = cam.WorldToScreen(PoseOf(e).at);
        return !(at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach);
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

        var (pose, turn) = PoseOf(e);
        var at = cam.WorldToScreen(pose);
        // Cheap cull: no corner can be further from the pivot than w + h.
        float reach = w + h;
        if (at.X < -reach || at.Y < -reach || at.X > view.X + reach || at.Y > view.Y + reach) return;

        bool flipX = r.FlipX ^ (scale.X < 0);
        bool flipY = r.FlipY ^ (scale.Y < 0);
        // Mirroring happens about the pivot, so the pivot's fraction mirrors too; y fractions count from the bottom.
        var origin = new Vector2((flipX ? 1f - sprite.PivotX : sprite.PivotX) * w, (flipY ? sprite.PivotY : 1f - sprite.PivotY) * h);
        var dest = new Rectangle(at.X, at.Y, w, h);
        float screenRotation = -turn;

        bool tiled = r.Tile.X > 0 && r.Tile.Y > 0;
        var rasterSize = tiled ? r.Tile : size;
        switch (textures.GetWorld(sprite, rasterSize.X, rasterSize.Y, tiled, out var tex))
        {
            case TextureLookup.Pending:
                return;
            case TextureLookup.Failed:
                DrawMarker(dest, origin, screenRotation);
                return;
        }
        var src = tex.Source;
        if (tiled)
        {
            // A tiled sprite has a texture of its own, repeated by stretching the source.
            src.Width *= size.X / r.Tile.X;
            src.Height *= size.Y / r.Tile.Y;
        }
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        Raylib.DrawTexturePro(tex.Texture, src, dest, origin, screenRotation, r.Color.ToRaylib());
        stats.Add(tex.Texture.Id);
    }

    /// <summary>The outline of a sprite whose art is missing: visible, never fatal.</summary>
    internal static void DrawMarker(Rectangle dest, Vector2 origin, float rotation)
    {
        // Repeats DrawTexturePro's placement, so the outline sits where the art would: subtract
        // the origin, rotate, then add the position. With position (100, 100), size 20 by 10,
        // origin (10, 5) and 90 degrees, the first corner lands at (105, 90).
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

    // Lines get a one-pixel ramp of coverage at each long edge, so ropes stay smooth without
    // multisampling; they draw from the atlas's white spot, so they batch with the sprites.
    private const float EdgeRampPx = 1f;

    /// <summary>Draw lines with soft edges; off when multisampling already smooths them.</summary>
    public bool SoftEdges { get; init; } = true;

    private void DrawLine(LineRenderer l, Camera cam, float ppu)
    {
        var a = cam.WorldToScreen(l.StartPoint);
        var b = cam.WorldToScreen(l.EndPoint);
        var along = b - a;
        float len = along.Length();
        // A near-zero length has no usable direction, and dividing by it below would spoil the
        // normal.
        if (len < 0.001f) return;
        var n = new Vector2(-along.Y, along.X) / len;
        // Half widths in pixels, measured from the centre line; even a zero-width line is drawn
        // one pixel wide.
        float wa = MathF.Max(l.StartWidth * ppu, MinLineWidthPx) * 0.5f;
        float wb = MathF.Max(l.EndWidth * ppu, MinLineWidthPx) * 0.5f;
        var ca = Tinted(l.StartColor, l.Material).ToRaylib();
        var cb = Tinted(l.EndColor, l.Material).ToRaylib();
        // Coverage ramps over a pixel centred on the true edge; a line thinner than that ramp is
        // drawn fainter rather than wider.
        float ramp = SoftEdges ? EdgeRampPx : 0f;
        // Inner and outer edge distances at each end: a 4-pixel line has half width 2, so its core
        // reaches 1.5 and its ramp ends at 2.5.
        float ia = MathF.Max(wa - ramp / 2, 0), oa = wa + ramp / 2;
        float ib = MathF.Max(wb - ramp / 2, 0), ob = wb + ramp / 2;
        var coreA = SoftEdges ? Faded(ca, MathF.Min(1f, 2 * wa / EdgeRampPx)) : ca;
        var coreB = SoftEdges ? Faded(cb, MathF.Min(1f, 2 * wb / EdgeRampPx)) : cb;
        // Keeping the colour and dropping only alpha stops the ramp from darkening towards black.
        var clearA = Faded(ca, 0f);
        var clearB = Faded(cb, 0f);

        var white = textures.White;
        // Sampling the centre of the white area keeps texture filtering away from neighbouring
        // atlas pixels.
        float u = (white.Source.X + white.Source.Width / 2) / white.Texture.Width;
        float v = (white.Source.Y + white.Source.Height / 2) / white.Texture.Height;
        Rlgl.SetTexture(white.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Rlgl keeps the current texture coordinate, so this one call covers all the vertices that
        // follow.
        Rlgl.TexCoord2f(u, v);
        // Core, then the two soft edges; the width and colour may change along the line.
        Quad(a + n * ia, a - n * ia, b - n * ib, b + n * ib, coreA, coreA, coreB, coreB);
        if (SoftEdges)
        {
            // Each soft quad shares its inner edge's points and colours with the core, so the fade
            // starts without a step.
            Quad(a + n * oa, a + n * ia, b + n * ib, b + n * ob, clearA, coreA, coreB, clearB);
            Quad(a - n * ia, a - n * oa, b - n * ob, b - n * ib, coreA, clearA, clearB, coreB);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Add(white.Texture.Id, SoftEdges ? 3 : 1);
    }

    /// <summary>Outline width of a mark (the chosen things, the frozen ones, the box being drawn), in pixels.</summary>
    private const float MarkOutlinePx = 2f;

    private void DrawMarks(List<WorldMark> marks, Camera cam)
    {
        if (marks.Count == 0) return;
        var white = textures.White;
        float u = (white.Source.X + white.Source.Width / 2) / white.Texture.Width;
        float v = (white.Source.Y + white.Source.Height / 2) / white.Texture.Height;
        Rlgl.SetTexture(white.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(u, v);
        // Every shading first, then every outline, so no mark's shade dims another's outline.
        foreach (var m in marks)
        {
            if (!(m.Fill > 0f)) continue;
            var (a, b) = ScreenBox(m, cam);
            Box(a, b, Faded(m.Color.ToRaylib(), Math.Min(m.Fill, 1f)));
        }
        foreach (var m in marks)
        {
            var (a, b) = ScreenBox(m, cam);
            var line = m.Color.ToRaylib();
            float w = MarkOutlinePx;
            Box(a, new Vector2(b.X, a.Y + w), line);
            Box(new Vector2(a.X, b.Y - w), b, line);
            Box(new Vector2(a.X, a.Y + w), new Vector2(a.X + w, b.Y - w), line);
            Box(new Vector2(b.X - w, a.Y + w), new Vector2(b.X, b.Y - w), line);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Add(white.Texture.Id, marks.Count * 5);
    }

    /// <summary>A mark's corners in window pixels: top left, bottom right (screen y grows downwards).</summary>
    private static (Vector2 topLeft, Vector2 bottomRight) ScreenBox(in WorldMark m, Camera cam) =>
        (cam.WorldToScreen(new Vector2(m.Min.X, m.Max.Y)), cam.WorldToScreen(new Vector2(m.Max.X, m.Min.Y)));

    private static void Box(Vector2 topLeft, Vector2 bottomRight, Color c) =>
        Quad(topLeft, new Vector2(topLeft.X, bottomRight.Y), bottomRight, new Vector2(bottomRight.X, topLeft.Y), c, c, c, c);

    /// <summary>
    /// Share must lie within 0 to 1 for the result to fit a byte; half of 255 rounds to 128.
    /// </summary>
    private static Color Faded(Color c, float share) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * share));

    private static void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3)
    {
        Vertex(p0, c0); Vertex(p1, c1); Vertex(p2, c2); Vertex(p3, c3);
    }

    private static Rgba Tinted(Rgba c, LineMaterial? m) =>
        m == null ? c : new Rgba(c.R * m.Tint.R, c.G * m.Tint.G, c.B * m.Tint.B, c.A * m.Tint.A);

    private static void Vertex(Vector2 p, Color c)
    {
        // Rlgl gives each vertex the colour current at that moment, so colour must be set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
