using Raylib_cs;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Takes the window's picture at the clip's size without making the game wait for the renderer,
/// in three steps on three frames (a picture is taken every third frame): the frame about to be
/// shown, which the renderer finished while the next step ran, is scaled down by the GPU (a
/// linear blit into a small target); on the next frame the small target is read into a pixel
/// buffer; on the one after, that buffer is copied out, rows flipped, into a pooled buffer for
/// the packing worker. With a software renderer each step is then a short copy instead of a
/// wait. Where the GL 3 calls are missing it reads the screen the slow way (waiting for the
/// renderer) and scales on the CPU.
/// </summary>
internal sealed unsafe class ClipCapture : IDisposable
{
    private enum Stage { Idle, Scaled, Read }

    private readonly bool multisampled;
    private RenderTexture2D small, resolve;
    // Halved pictures on the way down from a window more than twice the clip's size.
    private readonly RenderTexture2D[] halves = new RenderTexture2D[3];
    private readonly (int W, int H)[] halfSizes = new (int, int)[3];
    private int smallW, smallH, resolveW, resolveH;
    private uint buffer;
    private int bufferBytes;
    private Stage stage;
    private int slots;
    // Slots of pictures skipped (the worker was behind), added to the next one handed over.
    private int carried;

    public ClipCapture(bool multisampled)
    {
        this.multisampled = multisampled;
        Fast = ClipGl.Available;
    }

    /// <summary>The GPU path is in use.</summary>
    public bool Fast { get; }

    /// <summary>Call on every frame just before it is shown: moves a picture in progress on by one step.</summary>
    public void Advance(ClipPacker packer)
    {
        if (stage == Stage.Scaled) ReadBack();
        else if (stage == Stage.Read) Hand(packer);
    }

    /// <summary>Starts taking the frame about to be shown, to stand for <paramref name="pictureSlots"/> slots.</summary>
    public void Grab(int windowW, int windowH, int clipW, int clipH, int pictureSlots, ClipPacker packer)
    {
        Rlgl.DrawRenderBatchActive();
        if (!Fast)
        {
            GrabSlowly(clipW, clipH, pictureSlots, packer);
            return;
        }
        // One still on its way (frames came faster than the steps): it goes first, so the frames stay in order.
        Flush(packer);
        EnsureTargets(windowW, windowH, clipW, clipH);
        uint source = 0;
        if (multisampled)
        {
            // A multisampled picture cannot be scaled as it is resolved: resolve it at full size first.
            ClipGl.BindFramebuffer(ClipGl.ReadFramebuffer, 0);
            ClipGl.BindFramebuffer(ClipGl.DrawFramebuffer, resolve.Id);
            ClipGl.Blit(windowW, windowH, windowW, windowH, ClipGl.Nearest);
            source = resolve.Id;
        }
        // A linear blit reads two by two pixels: past half the size it would skip some, and edges
        // would flicker from frame to frame. So the picture is halved until the last step is at most that.
        int sw = windowW, sh = windowH;
        for (int level = 0; level < halves.Length && sw > 2 * clipW; level++)
        {
            int hw = Math.Max(clipW, sw / 2), hh = Math.Max(clipH, sh / 2);
            EnsureHalf(level, hw, hh);
            ClipGl.BindFramebuffer(ClipGl.ReadFramebuffer, source);
            ClipGl.BindFramebuffer(ClipGl.DrawFramebuffer, halves[level].Id);
            ClipGl.Blit(sw, sh, hw, hh, ClipGl.Linear);
            source = halves[level].Id;
            (sw, sh) = (hw, hh);
        }
        ClipGl.BindFramebuffer(ClipGl.ReadFramebuffer, source);
        ClipGl.BindFramebuffer(ClipGl.DrawFramebuffer, small.Id);
        ClipGl.Blit(sw, sh, clipW, clipH, ClipGl.Linear);
        ClipGl.BindFramebuffer(ClipGl.Framebuffer, 0);
        slots = pictureSlots;
        stage = Stage.Scaled;
    }

    /// <summary>Finishes the picture on its way at once (a clip is asked for: it must have the last one).</summary>
    public void Flush(ClipPacker packer)
    {
        if (stage == Stage.Scaled) ReadBack();
        if (stage == Stage.Read) Hand(packer);
    }

    /// <summary>Forgets the picture on its way (another room is shown).</summary>
    public void Forget()
    {
        stage = Stage.Idle;
        carried = 0;
    }

    private void ReadBack()
    {
        int bytes = smallW * smallH * 4;
        if (buffer == 0 || bufferBytes != bytes)
        {
            ClipGl.DeleteBuffer(buffer);
            buffer = ClipGl.NewBuffer(bytes);
            bufferBytes = bytes;
        }
        ClipGl.BindFramebuffer(ClipGl.ReadFramebuffer, small.Id);
        ClipGl.ReadInto(buffer, smallW, smallH);
        ClipGl.BindFramebuffer(ClipGl.Framebuffer, 0);
        stage = Stage.Read;
    }

    private void Hand(ClipPacker packer)
    {
        stage = Stage.Idle;
        int w = smallW, h = smallH;
        int total = slots + carried;
        var to = packer.Rent(w * h * 4);
        if (to == null || !ClipGl.CopyOut(buffer, w, h, to))
        {
            carried = Math.Min(total, ClipRing.Capacity);
            return;
        }
        carried = 0;
        packer.Submit(to, w, h, total);
    }

    private void GrabSlowly(int clipW, int clipH, int pictureSlots, ClipPacker packer)
    {
        int total = pictureSlots + carried;
        var to = packer.Rent(clipW * clipH * 4);
        if (to == null)
        {
            carried = Math.Min(total, ClipRing.Capacity);
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) { carried = total; return; }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref image, clipW, clipH);
            new ReadOnlySpan<byte>(image.Data, clipW * clipH * 4).CopyTo(to);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        carried = 0;
        packer.Submit(to, clipW, clipH, total);
    }

    private void EnsureTargets(int windowW, int windowH, int clipW, int clipH)
    {
        if (smallW != clipW || smallH != clipH)
        {
            if (smallW > 0) Raylib.UnloadRenderTexture(small);
            small = Raylib.LoadRenderTexture(clipW, clipH);
            smallW = clipW;
            smallH = clipH;
        }
        if (multisampled && (resolveW != windowW || resolveH != windowH))
        {
            if (resolveW > 0) Raylib.UnloadRenderTexture(resolve);
            resolve = Raylib.LoadRenderTexture(windowW, windowH);
            resolveW = windowW;
            resolveH = windowH;
        }
    }

    private void EnsureHalf(int level, int w, int h)
    {
        if (halfSizes[level] == (w, h)) return;
        if (halfSizes[level].W > 0) Raylib.UnloadRenderTexture(halves[level]);
        halves[level] = Raylib.LoadRenderTexture(w, h);
        halfSizes[level] = (w, h);
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        for (int i = 0; i < halves.Length; i++)
            if (halfSizes[i].W > 0)
            {
                Raylib.UnloadRenderTexture(halves[i]);
                halfSizes[i] = default;
            }
        if (smallW > 0) Raylib.UnloadRenderTexture(small);
        if (resolveW > 0) Raylib.UnloadRenderTexture(resolve);
        smallW = resolveW = 0;
        if (Fast) ClipGl.DeleteBuffer(buffer);
        buffer = 0;
    }
}
