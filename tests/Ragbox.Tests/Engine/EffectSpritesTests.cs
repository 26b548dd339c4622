/*
 * Tests EffectSprites, a component that keeps many short-lived sprites without an entity for each.
 * Pool sets one up in an empty scene and steps once before handing it over; the tests then call
 * Add, step the clock and read Count and Live. SelfRemover is the yardstick for lifetimes: an
 * entity that carries it must be seen on as many frames as a sprite in the pool. The remaining
 * tests cover order, pausing, refused sprites, the cap, allocation and what a saved room holds.
 */
using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Persistence;
using Ragbox.Engine.Rendering;
using Ragbox.Tests.Harness;

namespace Ragbox.Tests.Engine;

/// <summary>
/// A pool of short-lived sprites lives as an entity that removes itself from its own per-frame
/// step would: the same frames, the same order, paused with the game; and it never enters a room.
/// </summary>
public class EffectSpritesTests
{
    private static readonly Sprite[] Pictures = { new("fx/a", 0.4f, 0.4f), new("fx/b", 0.4f, 0.4f) };

    /// <summary>
    /// The default cap is 65,536, far more than the tests that leave it alone ever have alive, so
    /// the limit comes into play just where 300 is passed.
    /// </summary>
    private static (SceneHarness h, EffectSprites pool) Pool(float life = 0.1f, int max = 1 << 16)
    {
        var h = SceneHarness.Empty();
        var pool = h.Scene.CreateEntity("sparks").AddComponent(new EffectSprites { Sprites = Pictures, Life = life, MaxCount = max });
        h.Step();
        return (h, pool);
    }

    /// <summary>A component that removes its entity once it has lived past the same life: what the pool stands in for.</summary>
    private sealed class SelfRemover : Component
    {
        public float Life, timer;
        protected override void Update()
        {
            // Adds up scaled frame time and removes the entity when the sum is strictly greater
            // than the life, so a sum equal to the life still leaves it for another frame.
            timer += Scene.Time.DeltaTime;
            if (timer > Life) Scene.Remove(Entity);
        }
    }

    /// <summary>
    /// At 60 frames a second these lives are 6, 3 and 15 whole frames. Rounding in the running sum
    /// then decides the last frame, so the pool has to arrive at the same sum as SelfRemover.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void A_sprite_is_seen_on_the_same_frames_as_an_entity_that_removes_itself_after_the_same_life(float life)
    {
        var (h, pool) = Pool(life);
        // Made in the middle of a frame's work, as a shock makes them.
        var maker = h.Scene.CreateEntity("maker");
        var copy = h.Scene.CreateEntity("copy", active: false);
        copy.AddComponent(new SelfRemover { Life = life });
        pool.Add(1, new Vector2(2, 3), 45f, Vector2.One);
        // Sprite and entity both start between the same two frames, so a difference in the counts
        // can come only from how each measures its life.
        copy.SetActive(true);
        int seen = 0, copySeen = 0;
        for (int i = 0; i < 40; i++)
        {
            if (pool.Count == 1) seen++;
            if (copy.IsAlive) copySeen++;
            h.Step();
        }
        Assert.Equal(copySeen, seen);
        Assert.Equal(0, pool.Count);
        Assert.True(maker.IsAlive);
    }

    [Fact]
    public void Sprites_keep_their_pose_and_order_and_the_oldest_go_first()
    {
        var (h, pool) = Pool(life: 0.1f);
        for (int i = 0; i < 3; i++) pool.Add(i % 2, new Vector2(i, 0), i * 10f, new Vector2(0.5f, 0.5f));
        h.Step(3);
        for (int i = 3; i < 5; i++) pool.Add(i % 2, new Vector2(i, 0), i * 10f, Vector2.One);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, pool.Live.ToArray().Select(s => s.Position.X));
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, pool.Live.ToArray().Select(s => s.Picture));
        // The first batch is now seven frames old, about 0.117 s, and the second four frames,
        // about 0.067 s.
        h.Step(4);
        // The first three have lived past 0.1 s, the last two not yet.
        Assert.Equal(new[] { 3f, 4f }, pool.Live.ToArray().Select(s => s.Position.X));
        Assert.Equal(new[] { 30f, 40f }, pool.Live.ToArray().Select(s => s.Rotation));
    }

    [Fact]
    public void Paused_sprites_stay_and_slow_motion_keeps_them_longer()
    {
        var (h, pool) = Pool(life: 0.1f);
        pool.Add(0, Vector2.Zero, 0, Vector2.One);
        h.Scene.Time.Paused = true;
        h.Step(30);
        Assert.Equal(1, pool.Count);
        h.Scene.Time.Paused = false;
        // At quarter speed a frame adds 1/240 s. Twenty frames make about 0.083 s, still within
        // the life of 0.1 s, and eight more bring it to about 0.117 s.
        h.Scene.Time.TimeScale = 0.25f;
        h.Step(20);
        Assert.Equal(1, pool.Count);
        h.Step(8);
        Assert.Equal(0, pool.Count);
    }

    [Theory]
    [InlineData("a picture past the list", 2, true, 0)]
    [InlineData("a negative picture", -1, true, 0)]
    [InlineData("the pool switched off", 0, false, 0)]
    [InlineData("a picture of the list", 1, true, 1)]
    public void Only_a_live_pool_takes_its_own_pictures(string claim, int picture, bool active, int kept)
    {
        // Pictures has two entries, so 2 is the first index past its end. A refusal must show both
        // in the return value and in an unchanged count.
        var (h, pool) = Pool();
        pool.Entity.SetActive(active);
        Assert.True(pool.Add(picture, Vector2.Zero, 0, Vector2.One) == (kept == 1), claim);
        Assert.Equal(kept, pool.Count);
    }

    [Fact]
    public void A_full_pool_drops_new_sprites_and_switching_it_off_clears_it()
    {
        var (h, pool) = Pool(max: 300);
        int taken = 0;
        for (int i = 0; i < 1000; i++) if (pool.Add(0, new Vector2(i, 0), 0, Vector2.One)) taken++;
        Assert.Equal(300, taken);
        Assert.Equal(300, pool.Count);
        // The last position is 299, so the first 300 stayed and the later 700 were turned away,
        // not put in place of older ones.
        Assert.Equal(299f, pool.Live[^1].Position.X);
        pool.Entity.SetActive(false);
        pool.Entity.SetActive(true);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_room_holds_the_pool_but_none_of_its_sprites_and_a_steady_stream_allocates_nothing()
    {
        var (h, pool) = Pool();
        // Warm-up: with a life of 0.1 s the number alive levels off after about seven frames, so
        // the pool has reached its working size before allocation is measured.
        for (int frame = 0; frame < 20; frame++)
        {
            for (int i = 0; i < 500; i++) pool.Add(i % 2, new Vector2(i, frame), i, Vector2.One);
            h.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
        {
            for (int i = 0; i < 500; i++) pool.Add(i % 2, new Vector2(i, frame), i, Vector2.One);
            h.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the measured stream was really running and the pool was not simply empty.
        Assert.True(pool.Count > 1000);

        string json = RoomWriter.Capture(h.Scene).ToJsonString();
        Assert.Contains("EffectSprites", json);
        // With more than 1,000 sprites alive, this limit leaves fewer than 20 characters for each,
        // too few to store their poses.
        Assert.True(json.Length < 20_000, $"the room is {json.Length} characters with {pool.Count} sprites alive");
    }
}
