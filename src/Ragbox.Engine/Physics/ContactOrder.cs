using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Keeps the order Aether solves contacts in free of the world's history: every new contact has
/// the lower-numbered collider first where both shapes are of one kind, and each moving body's list
/// of contacts, which the solver walks to build its islands, is kept in order of the two colliders'
/// numbers. (The order reports are delivered in is kept by <see cref="ContactReports"/>.)
///
/// Aether keeps those lists newest first and puts a pair's two sides in the order of the broad
/// phase's proxy numbers. Both follow the world's history (when pairs were found, which proxy
/// numbers were freed and handed out again), which a room loaded from a file cannot have: it builds
/// its world anew. Forces summed in another order round differently, and a fast pull (a figure
/// flung at a magnet) grows that into a visible difference within a second. In this order the same
/// bodies in the same poses step alike, however they came to be there.
/// </summary>
internal sealed class ContactOrder
{
    private readonly List<Contact> made = new();
    private readonly HashSet<Body> reorder = new(ReferenceEqualityComparer.Instance);
    private ContactEdge[] edges = new ContactEdge[16];
    private long[] edgeKeys = new long[16];
    private bool unavailable;

    public ContactOrder(World world)
    {
        // Told of every contact the broad phase makes (Aether puts it first in the world's list):
        // only those and their bodies need ordering.
        var manager = world.ContactManager;
        var addPair = manager.OnBroadphaseCollision;
        manager.OnBroadphaseCollision = (a, b) =>
        {
            int before = manager.ContactCount;
            addPair(a, b);
            if (manager.ContactCount != before) made.Add(manager.ContactList.Next);
        };
    }

    /// <summary>
    /// Pairs new since the last step are made first (Aether would make them at the start of the
    /// step anyway), then the contacts made since the last time are turned and their bodies'
    /// lists ordered. Allocation-free once its buffers have grown.
    /// </summary>
    public void Apply(World world)
    {
        if (unavailable) return;
        try
        {
            ref bool newFixture = ref WorldHasNewFixture(world);
            if (newFixture)
            {
                FindNewContacts(world.ContactManager);
                newFixture = false;
            }
            if (made.Count > 0) Order();
        }
        catch (MemberAccessException)
        {
            // Another physics package version without these members: steps still run, in Aether's order.
            unavailable = true;
            made.Clear();
        }
    }

    private static long Key(Contact c) => ((long)((Collider)c.FixtureA.Tag).id << 32) | (uint)((Collider)c.FixtureB.Tag).id;

    private void Order()
    {
        reorder.Clear();
        for (int i = 0; i < made.Count; i++)
        {
            var c = made[i];
            // Gone again before this step (its bodies removed): Aether has emptied it.
            if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) continue;
            // A contact that holds no points yet may still be turned round: nothing it keeps is sided.
            if (a.id > b.id && !c.IsTouching && c.Manifold.PointCount == 0) TurnRound(c);
            // A static body's list is never walked by the solver.
            if (c.FixtureA.Body.BodyType != BodyType.Static) reorder.Add(c.FixtureA.Body);
            if (c.FixtureB.Body.BodyType != BodyType.Static) reorder.Add(c.FixtureB.Body);
        }
        made.Clear();
        foreach (var body in reorder) OrderEdges(body);
        reorder.Clear();
    }

    private void OrderEdges(Body body)
    {
        int m = 0;
        bool sorted = true;
        long last = long.MinValue;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            if (e.Contact.FixtureA?.Tag is not Collider || e.Contact.FixtureB?.Tag is not Collider) return;
            if (m == edges.Length)
            {
                Array.Resize(ref edges, m * 2);
                Array.Resize(ref edgeKeys, m * 2);
            }
            long key = Key(e.Contact);
            if (key < last) sorted = false;
            last = key;
            edges[m] = e;
            edgeKeys[m++] = key;
        }
        if (!sorted)
        {
            Array.Sort(edgeKeys, edges, 0, m);
            ContactEdge? next = null;
            for (int i = m - 1; i >= 0; i--)
            {
                SetEdgeNext(edges[i], next);
                if (next != null) SetEdgePrev(next, edges[i]);
                next = edges[i];
            }
            SetEdgePrev(edges[0], null);
            SetContactList(body, edges[0]);
        }
        Array.Clear(edges, 0, m);
    }

    /// <summary>
    /// Swaps a contact's two sides. Only for two shapes of one kind (Aether picks its collision
    /// routine by the kinds in order); the manifold is the caller's to match.
    /// </summary>
    internal static bool TurnRound(Contact c)
    {
        if (c.FixtureA.Shape.ShapeType != c.FixtureB.Shape.ShapeType) return false;
        var (fa, fb, ia, ib) = (c.FixtureA, c.FixtureB, c.ChildIndexA, c.ChildIndexB);
        SetFixtureA(c, fb);
        SetFixtureB(c, fa);
        SetChildIndexA(c, ib);
        SetChildIndexB(c, ia);
        // Each node stays in its body's list and keeps naming the other body: only their roles swap.
        (NodeA(c), NodeB(c)) = (NodeB(c), NodeA(c));
        return true;
    }

    // Aether keeps these internal; the package version is pinned.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool WorldHasNewFixture(World w);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager m);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeA")]
    private static extern ref ContactEdge NodeA(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeB")]
    private static extern ref ContactEdge NodeB(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_FixtureA")]
    private static extern void SetFixtureA(Contact c, Fixture value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_FixtureB")]
    private static extern void SetFixtureB(Contact c, Fixture value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ChildIndexA")]
    private static extern void SetChildIndexA(Contact c, int value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ChildIndexB")]
    private static extern void SetChildIndexB(Contact c, int value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ContactList")]
    private static extern void SetContactList(Body b, ContactEdge? value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetEdgeNext(ContactEdge e, ContactEdge? value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Prev")]
    private static extern void SetEdgePrev(ContactEdge e, ContactEdge? value);
}
