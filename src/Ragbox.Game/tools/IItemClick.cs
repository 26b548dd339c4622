namespace Ragbox.Game.Tools;

/// <summary>
/// A component with an operation bound to a click on its item: a press and release on the item
/// within <see cref="stickPress.ClickTime"/> s without dragging. The press still grabs as usual.
/// </summary>
public interface IItemClick
{
    void OnItemClick();
}
