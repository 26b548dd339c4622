namespace Ragbox.Engine.Core;

/// <summary>
/// The values a room may give a number field, both ends included, where less than any finite
/// number breaks the thing (a mass of zero, a camera of no size). A room with a value outside is
/// refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SavedRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
