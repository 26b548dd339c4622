namespace Ragbox.Desktop;

/// <summary>
/// Draw order of the world: sorting order, then the entity's creation, then registration.
/// The comparison delegate is made once; sorting a span with it allocates nothing.
/// </summary>
internal sealed class WorldItemComparer : IComparer<WorldItem>
{
    public static readonly WorldItemComparer Instance = new();
    public static readonly Comparison<WorldItem> Comparison = Instance.Compare;

    public int Compare(WorldItem a, WorldItem b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Id.CompareTo(b.Id);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }
}
