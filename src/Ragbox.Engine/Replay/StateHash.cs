using Ragbox.Engine.Core;

namespace Ragbox.Engine.Replay;

/// <summary>
/// A 64-bit digest of what a room's next moments depend on, cheap enough to take every few seconds
/// on the game loop (a pass over the bodies, no allocation): every body's position, rotation,
/// velocities and sleep, bit for bit; the number of entities and of bodies in play; the ticks run; and the
/// rules' random state. Whatever a rule does shows there within a tick or two (a hit moves a part,
/// a death or a spawn changes the counts, most decisions draw from the random source), so two
/// copies that agree on it are playing the same room. Bodies are summed in any order: the solver's
/// list is rebuilt in its own order after a load, the bodies are not.
/// </summary>
public static class StateHash
{
    public static ulong Of(Scene scene)
    {
        ulong sum = 0;
        int enabled = 0;
        foreach (var body in scene.Physics.RawWorld.BodyList)
        {
            // A disabled body (of a thing out of play) keeps whatever pose it had; it moves nothing.
            if (!body.Enabled) continue;
            enabled++;
            ulong h = 0xCBF29CE484222325UL;
            var p = body.Position;
            var v = body.LinearVelocity;
            h = Mix(h, Bits(p.X));
            h = Mix(h, Bits(p.Y));
            h = Mix(h, Bits(body.Rotation));
            h = Mix(h, Bits(v.X));
            h = Mix(h, Bits(v.Y));
            h = Mix(h, Bits(body.AngularVelocity));
            // Sleep matters only to what moves: a static body's flag is whatever it was last set to.
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) h = Mix(h, body.Awake ? 1UL : 0UL);
            h = Mix(h, (ulong)body.BodyType);
            sum += Finish(h);
        }
        ulong all = 0x84222325CBF29CE4UL;
        all = Mix(all, sum);
        all = Mix(all, (ulong)scene.EntityCount);
        all = Mix(all, (ulong)enabled);
        all = Mix(all, (ulong)scene.Time.FrameCount);
        all = Mix(all, scene.Random.State);
        return Finish(all);
    }

    private static ulong Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 0x100000001B3UL ^ (h >> 29);

    // The last mixing step of splitmix64, so nearby inputs land far apart.
    private static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
