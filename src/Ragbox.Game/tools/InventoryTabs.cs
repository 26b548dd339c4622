using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// The inventory's page buttons stay put in the window whichever page is open (so "2" then "3"
/// clicked in one place each hit their button), and show only while the panel is open: a closed
/// inventory has no pages to pick.
/// </summary>
public sealed class InventoryTabs : Component
{
    public Entity[] tabs = Array.Empty<Entity>();

    [Transient] private display? controller;

    protected override void Update()
    {
        var d = controller ??= display.Of(this);
        if (d == null) return;
        bool open = d.inventoryIsEnabled;
        foreach (var tab in tabs)
            if (tab is { IsAlive: true } && tab.ActiveSelf != open) tab.SetActive(open);
    }
}
