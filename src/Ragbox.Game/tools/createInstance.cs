using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Tools;

/// <summary>An inventory button: spawns its item at the centre of the view, at a fixed height.</summary>
public sealed class createInstance : Component
{
    /// <summary>World height at which spawned items appear.</summary>
    public const float SpawnHeight = 1.5f;

    public Entity? realItem;
    public SoundClip? swish;

    public void OnClickCreate()
    {
        var d = display.Of(this);
        var cam = Scene.MainCamera;
        if (d == null || cam == null || realItem is not { IsAlive: true } template) return;
        UndoHistory.Of(this)?.Record();
        var copy = Scene.Instantiate(template, new Vector2(cam.Entity.Position.X, SpawnHeight));
        d.globalList.Add(copy);
        if (d.audioSource != null)
        {
            d.audioSource.Clip = swish;
            d.audioSource.Play();
        }
        copy.SetActive(true);
    }
}
