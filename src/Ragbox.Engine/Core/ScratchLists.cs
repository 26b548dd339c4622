namespace Ragbox.Engine.Core;

/// <summary>
/// Reusable lists for the walks of one scene. A walk that calls hooks copies what it walks into a
/// rented list first, so that hooks may add or remove components or entities as they like; the
/// walk skips what left meanwhile. Walks nest (a hook removes another entity), hence a pool, and
/// once warm nothing is allocated.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> free = new();

    public List<T> Rent() => free.Count > 0 ? free.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        free.Push(list);
    }
}
