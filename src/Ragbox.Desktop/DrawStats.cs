namespace Ragbox.Desktop;

/// <summary>
/// Counts what a frame asks of the GPU the way raylib's batcher groups it: a new draw call
/// whenever the texture or the primitive kind changes, and when a batch's vertex buffer or
/// draw list fills up. The renderers report every primitive they submit.
/// </summary>
public sealed class DrawStats
{
    // raylib's default batch: 8192 quads per vertex buffer, 256 draw calls per batch.
    private const int BatchQuads = 8192;
    private const int BatchDraws = 256;

    public const int Quads = 0;
    public const int Triangles = 1;

    private uint texture = uint.MaxValue;
    private int mode = -1;
    private int quadsInBatch;
    private int drawsInBatch;

    public int DrawCalls { get; private set; }
    public int TextureChanges { get; private set; }
    public int Primitives { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = TextureChanges = Primitives = 0;
        texture = uint.MaxValue;
        mode = -1;
        quadsInBatch = drawsInBatch = 0;
    }

    /// <summary>One or more primitives drawn with <paramref name="textureId"/>.</summary>
    public void Add(uint textureId, int count = 1, int kind = Quads)
    {
        if (textureId != texture)
        {
            TextureChanges++;
            texture = textureId;
            mode = kind;
            NewDraw();
        }
        else if (kind != mode)
        {
            mode = kind;
            NewDraw();
        }
        if (quadsInBatch + count > BatchQuads)
        {
            // The buffer is drawn and the next one starts with this primitive.
            quadsInBatch = 0;
            drawsInBatch = 0;
            NewDraw();
        }
        quadsInBatch += count;
        Primitives += count;
    }

    private void NewDraw()
    {
        DrawCalls++;
        if (++drawsInBatch > BatchDraws)
        {
            drawsInBatch = 1;
            quadsInBatch = 0;
        }
    }
}
