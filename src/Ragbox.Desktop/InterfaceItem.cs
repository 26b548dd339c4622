using Ragbox.Engine.Rendering;

namespace Ragbox.Desktop;

/// <summary>One interface element queued for this frame's draw.</summary>
internal struct InterfaceItem
{
    public int Order;
    public int Seq;
    public UiElement Element;
}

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
