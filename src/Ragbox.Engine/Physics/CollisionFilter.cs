using nkast.Aether.Physics2D.Dynamics;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Which colliders may touch: pairs of layers ignored for the rest of the run, and single pairs
/// of colliders. An ignored pair makes neither contacts nor overlaps. Aether asks
/// <see cref="ShouldCollide"/> when a pair's bounding boxes first meet and again after a refilter,
/// so every change of a rule (or of an entity's layer) refilters the fixtures it concerns: pairs
/// that already touch part at the next step.
/// </summary>
internal sealed class CollisionFilter
{
    private readonly uint[] ignoredLayers = new uint[32];
    private readonly HashSet<ulong> ignoredPairs = new();

    /// <summary>Per layer, the bit set of layers it ignores; for saving a room.</summary>
    internal uint[] IgnoredLayerBits => ignoredLayers;
    internal HashSet<ulong> IgnoredPairs => ignoredPairs;

    /// <summary>Ignores or restores a pair of layers; false when nothing changed.</summary>
    public bool IgnoreLayers(int layerA, int layerB, bool ignore)
    {
        if (LayersIgnored(layerA, layerB) == ignore) return false;
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
        return true;
    }

    public bool LayersIgnored(int layerA, int layerB) => (ignoredLayers[layerA] & (1u << layerB)) != 0;

    /// <summary>Ignores or restores a pair; false when nothing changed.</summary>
    public bool IgnorePair(int idA, int idB, bool ignore)
    {
        ulong key = PairKey(idA, idB);
        return ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
    }

    public bool PairIgnored(int idA, int idB) => ignoredPairs.Contains(PairKey(idA, idB));

    /// <summary>Makes Aether filter the existing contacts of a fixture again on the next step.</summary>
    public static void Refilter(Fixture f)
    {
        short g = f.CollisionGroup;
        f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
        f.CollisionGroup = g;
    }

    public bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        if ((ignoredLayers[a.Entity.Layer] & (1u << b.Entity.Layer)) != 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.id, b.id));
    }

    /// <summary>One key for a pair of colliders, the same in either order.</summary>
    public static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
