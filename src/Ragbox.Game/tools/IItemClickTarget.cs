namespace Ragbox.Game.Tools;

/// <summary>A component whose operation runs when the player clicks the item it sits on (see <see cref="ItemClick"/>).</summary>
public interface IItemClickTarget
{
    void OnItemClick();
}
