using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Content.Feel;

/// <summary>A crack when this part's joint snaps, on top of the figure's cry.</summary>
public sealed class SnapSound : Component
{
    protected override void OnJointBroke(HingeJoint joint) => GetComponent<SoundSource>()?.Play();
}
