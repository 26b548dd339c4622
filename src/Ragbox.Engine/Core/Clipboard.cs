using System.Numerics;

namespace Ragbox.Engine.Core;

/// <summary>One copied thing: the template it is made from, where it sat from the middle of the copied group, its turn, and whether it was frozen.</summary>
public readonly record struct ClipItem(string Template, Vector2 Offset, float Rotation, bool Frozen);

/// <summary>
/// What the player copied, kept by name and place rather than as entities, so it can be pasted
/// into any room built later in the same run. Holds at most <see cref="MaxItems"/> things.
/// </summary>
public sealed class Clipboard
{
    public const int MaxItems = 256;

    private readonly List<ClipItem> items = new();

    public IReadOnlyList<ClipItem> Items => items;

    public void Set(IEnumerable<ClipItem> copied)
    {
        items.Clear();
        foreach (var c in copied)
        {
            if (items.Count == MaxItems) break;
            items.Add(c);
        }
    }
}
