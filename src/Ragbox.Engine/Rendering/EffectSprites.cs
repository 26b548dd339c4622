using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>One sprite of an <see cref="EffectSprites"/> pool, as the host draws it.</summary>
public struct EffectSprite
{
    /// <summary>Index into the pool's <see cref="EffectSprites.Sprites"/>.</summary>
    public int Picture;
    /// <summary>World position of the sprite's pivot.</summary>
    public Vector2 Position;
    /// <summary>World rotation in degrees.</summary>
    public float Rotation;
    /// <summary>Scale on the drawn size, as an entity's local scale would be.</summary>
    public Vector2 Scale;
    /// <summary>Seconds of game time lived, counted from the frame after the one it was made in.</summary>
    public float Age;
    internal long Born;
}

/// <summary>
/// Sprites that stay a set time where they were made, then go: a shock's sparks, made by the
/// thousand. They live in one pool, without entities of their own, so making one costs a slot in
/// an array: no copy, activation, removal or snapshot. The host draws the pool as one item at its
/// sorting order, oldest first. Ages count game time once a frame from the frame after a sprite was
/// made, and a sprite goes on the first frame its age is past <see cref="Life"/>, as an entity that
/// removes itself from its own per-frame step would. Switching the entity off clears the pool; the
/// live sprites are never written into a room.
/// </summary>
public sealed class EffectSprites : Component
{
    /// <summary>The pictures a sprite can show, by index.</summary>
    public Sprite[] Sprites = Array.Empty<Sprite>();

    /// <summary>Seconds of game time a sprite lives; it goes once its age is strictly past this.</summary>
    public float Life = 0.1f;

    /// <summary>Draw order among the world's sprites; every sprite of the pool shares it.</summary>
    public int SortingOrder;

    public Rgba Color = Rgba.White;

    /// <summary>Drawn size in world units at scale 1; zero means each picture's own size.</summary>
    public Vector2 Size;

    /// <summary>Most sprites alive at once; past it new ones are dropped. The pool grows to it as needed.</summary>
    public int MaxCount = 1 << 16;

    private const int FirstCapacity = 256;

    [Transient] private EffectSprite[]? live;
    [Transient] private int count;
    [Transient] private bool registered;

    /// <summary>Sprites alive now.</summary>
    public int Count => count;

    /// <summary>Sprites the pool holds before it has to grow.</summary>
    public int Capacity => live?.Length ?? 0;

    /// <summary>The live sprites, oldest first; valid until the next frame, and reading it allocates nothing.</summary>
    public ReadOnlySpan<EffectSprite> Live => live == null ? default : new ReadOnlySpan<EffectSprite>(live, 0, count);

    protected internal override void OnEnable()
    {
        if (registered) return;
        registered = true;
        Scene.Drawables.Effects.Add(this);
    }

    protected internal override void OnDisable() => count = 0;

    /// <summary>
    /// A sprite showing picture <paramref name="picture"/> at a world pose; false when the pool is
    /// full, switched off, or the picture is not one of <see cref="Sprites"/>.
    /// </summary>
    public bool Add(int picture, Vector2 at, float rotation, Vector2 scale)
    {
        if (!IsActiveAndEnabled || (uint)picture >= (uint)Sprites.Length) return false;
        if (live == null || count == live.Length)
        {
            int limit = Math.Max(0, MaxCount);
            if (count >= limit) return false;
            // Grows while a crowd builds up, then stays: a steady stream of sprites allocates nothing.
            Array.Resize(ref live, Math.Min(limit, Math.Max(FirstCapacity, count * 2)));
        }
        live[count++] = new EffectSprite
        {
            Picture = picture,
            Position = at,
            Rotation = rotation,
            Scale = scale,
            Born = Scene.Time.FrameCount,
        };
        return true;
    }

    /// <summary>Removes every live sprite at once.</summary>
    public void Clear() => count = 0;

    protected internal override void Update()
    {
        if (live == null || count == 0) return;
        float dt = Scene.Time.DeltaTime;
        long frame = Scene.Time.FrameCount;
        int write = 0;
        // Compacting in order keeps the oldest drawn first, so overlapping sprites never swap.
        for (int i = 0; i < count; i++)
        {
            ref var s = ref live[i];
            if (s.Born < frame)
            {
                s.Age += dt;
                if (s.Age > Life) continue;
            }
            if (write != i) live[write] = s;
            write++;
        }
        count = write;
    }
}
