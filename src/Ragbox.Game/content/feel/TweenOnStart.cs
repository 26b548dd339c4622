using Ragbox.Engine.Core;
using Ragbox.Engine.Rendering;

namespace Ragbox.Game.Content.Feel;

/// <summary>Plays one clip of the entity's tween on its first step: a puff that fades in and out.</summary>
public sealed class TweenOnStart : Component
{
    public string clip = "start";

    protected override void Start() => GetComponent<Tween>()?.SetTrigger(clip);
}
