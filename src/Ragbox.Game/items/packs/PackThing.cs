using Ragbox.Engine.Core;

namespace Ragbox.Game.Items.Packs;

/// <summary>
/// Marks the root of a thing made from a pack: which pack (and which version of it, and which
/// contents) and which of its things. A saved room carries it with the thing, so loading the room
/// can tell when the pack is gone or has changed.
/// </summary>
public sealed class PackThing : Component
{
    public string pack = "";
    public string version = "";
    /// <summary>A digest of the pack's files when the thing was made.</summary>
    public string contents = "";
    public string thing = "";
    /// <summary>The marked entity is a root that only holds the thing's parts: it goes once they are all gone (used up, binned).</summary>
    public bool holdsParts;

    protected override void Update()
    {
        if (holdsParts && Entity.ChildCount == 0) Scene.Remove(Entity);
    }

    /// <summary>The pack thing an entity belongs to: its own marker or its nearest ancestor's.</summary>
    public static PackThing? Of(Entity? e)
    {
        for (; e != null; e = e.Parent)
            if (e.GetComponent<PackThing>() is { } t) return t;
        return null;
    }
}
