using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Ragbox.Engine.Physics;

/// <summary>
/// Puts Aether's contacts in one fixed order before every step: by the two colliders' numbers,
/// the lower-numbered collider first where both shapes are of one kind.
///
/// Aether solves contacts in the order of its lists: the world's contact list and each body's list
/// of contacts, newest first, and a pair's two sides in the order of the broad phase's proxy
/// numbers. Both follow the world's history (when pairs were found, which proxy numbers were freed
/// and handed out again), which a room loaded from a file cannot have: it builds its world anew.
/// Forces summed in another order round differently, and a fast pull (a figure flung at a magnet)
/// grows that into a visible difference within a second. In this order the same bodies in the same
/// poses step alike, however they came to be there.
/// </summary>
internal sealed class ContactOrder
{
    private Contact[] items = new Contact[64];
    private long[] keys = new long[64];
    private Contact[] mergedItems = new Contact[64];
    private long[] mergedKeys = new long[64];
    private ContactEdge[] edges = new ContactEdge[16];
    private long[] edgeKeys = new long[16];
    private readonly HashSet<Body> reorder = new(ReferenceEqualityComparer.Instance);
    private bool unavailable;
    private bool added = true;

    public ContactOrder(World world)
    {
        // Told of every contact the broad phase makes: a step that made none leaves the order as it is.
        var manager = world.ContactManager;
        var addPair = manager.OnBroadphaseCollision;
        manager.OnBroadphaseCollision = (a, b) =>
        {
            int before = manager.ContactCount;
            addPair(a, b);
            if (manager.ContactCount != before) added = true;
        };
    }

    /// <summary>
    /// Pairs new since the last step are made first (Aether would make them at the start of the
    /// step anyway), then the contacts are ordered if any were made since the last time.
    /// Allocation-free once its buffers have grown.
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
            if (added)
            {
                added = false;
                Order(world);
            }
        }
        catch (MemberAccessException)
        {
            // Another physics package version without these members: steps still run, in Aether's order.
            unavailable = true;
        }
    }

    private static long Key(Contact c) => ((long)((Collider)c.FixtureA.Tag).id << 32) | (uint)((Collider)c.FixtureB.Tag).id;

    private void Order(World world)
    {
        // Aether puts new contacts at the front and keeps the rest in their order, so after the
        // last step's ordering the list is a few new contacts before a sorted run: only those
        // are sorted and merged in.
        var head = world.ContactList;
        int n = 0, split = 0;
        long last = long.MinValue;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b) return;
            // A contact that holds no points yet may still be turned round: nothing it keeps is sided.
            if (a.id > b.id && !c.IsTouching && c.Manifold.PointCount == 0 && TurnRound(c)) (a, b) = (b, a);
            long key = ((long)a.id << 32) | (uint)b.id;
            if (n == items.Length) Grow(n * 2);
            items[n] = c;
            keys[n] = key;
            if (key < last) split = n;
            last = key;
            n++;
        }
        if (split == 0) return;

        Array.Sort(keys, items, 0, split);
        // The bodies of the contacts that move need their own lists ordered too: the islands walk
        // them. A static body's list is never walked by the solver and is left as it is.
        reorder.Clear();
        for (int i = 0; i < split; i++)
        {
            var c = items[i];
            if (c.FixtureA.Body.BodyType != BodyType.Static) reorder.Add(c.FixtureA.Body);
            if (c.FixtureB.Body.BodyType != BodyType.Static) reorder.Add(c.FixtureB.Body);
        }
        int x = 0, y = split, m = 0;
        while (x < split && y < n)
        {
            if (keys[y] < keys[x]) { mergedKeys[m] = keys[y]; mergedItems[m++] = items[y++]; }
            else { mergedKeys[m] = keys[x]; mergedItems[m++] = items[x++]; }
        }
        while (x < split) { mergedKeys[m] = keys[x]; mergedItems[m++] = items[x++]; }
        while (y < n) { mergedKeys[m] = keys[y]; mergedItems[m++] = items[y++]; }

        Contact prev = head;
        for (int i = 0; i < n; i++)
        {
            var c = mergedItems[i];
            SetNext(prev, c);
            SetPrev(c, prev);
            prev = c;
        }
        SetNext(prev, head);
        SetPrev(head, prev);
        Array.Clear(items, 0, n);
        Array.Clear(mergedItems, 0, n);

        foreach (var body in reorder) OrderEdges(body);
        reorder.Clear();
    }

    private void OrderEdges(Body body)
    {
        int m = 0;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            if (m == edges.Length)
            {
                Array.Resize(ref edges, m * 2);
                Array.Resize(ref edgeKeys, m * 2);
            }
            edges[m] = e;
            edgeKeys[m++] = Key(e.Contact);
        }
        if (m < 2) return;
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
        Array.Clear(edges, 0, m);
    }

    private void Grow(int size)
    {
        Array.Resize(ref items, size);
        Array.Resize(ref keys, size);
        Array.Resize(ref mergedItems, size);
        Array.Resize(ref mergedKeys, size);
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

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact c, Contact value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Prev")]
    private static extern void SetPrev(Contact c, Contact value);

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
