namespace Ragbox.Desktop;

/// <summary>Interface draw order: order, then registration; the delegate is made once.</summary>
internal sealed class InterfaceItemComparer : IComparer<InterfaceItem>
{
    public static readonly InterfaceItemComparer Instance = new();
    public static readonly Comparison<InterfaceItem> Comparison = Instance.Compare;

    public int Compare(InterfaceItem a, InterfaceItem b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }
}
