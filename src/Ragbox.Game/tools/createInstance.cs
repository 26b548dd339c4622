using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>
/// An inventory button: a click spawns its item where the player looks (see <see cref="SpawnSpot"/>);
/// a click in the item list closes the list first, so the new thing is seen at once.
/// </summary>
public sealed class createInstance : Component
{
    public Entity? realItem;
    public SoundClip? swish;

    public void OnClickCreate()
    {
        var d = display.Of(this);
        if (d == null || realItem is not { IsAlive: true } template) return;
        if (InItemList(d) && d.xButton?.GetComponent<cameraButton>() is { } close) close.CloseList();
        SpawnAt(SpawnSpot.ForClick(Scene, Footprint.Of(template)));
    }

    /// <summary>Spawns the item dropped with the pointer at <paramref name="screen"/>.</summary>
    public void DropAt(Vector2 screen)
    {
        var d = display.Of(this);
        if (d == null || realItem is not { IsAlive: true } template) return;
        if (InItemList(d) && d.xButton?.GetComponent<cameraButton>() is { } close) close.CloseList();
        SpawnAt(SpawnSpot.ForDrop(Scene, Footprint.Of(template), screen));
    }

    /// <summary>Makes the copy at a root position: registered for delete all, with the spawn sound, through undo.</summary>
    public Entity? SpawnAt(Vector2 position)
    {
        var d = display.Of(this);
        if (d == null || realItem is not { IsAlive: true } template) return null;
        UndoHistory.Of(this)?.Record();
        var copy = Scene.Instantiate(template, position);
        d.globalList.Add(copy);
        if (d.audioSource != null)
        {
            d.audioSource.Clip = swish;
            d.audioSource.Play();
        }
        copy.SetActive(true);
        return copy;
    }

    private bool InItemList(display d)
    {
        if (d.invList is not { ActiveInHierarchy: true } list) return false;
        for (var e = Entity.Parent; e != null; e = e.Parent)
            if (e == list) return true;
        return false;
    }
}
