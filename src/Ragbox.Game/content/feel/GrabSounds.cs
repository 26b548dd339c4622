using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Content.Feel;

/// <summary>On the drag anchor: a soft pop when it takes hold of something, a whoosh when it lets go.</summary>
public sealed class GrabSounds : Component
{
    public SoundClip? grab;
    public SoundClip? release;

    [Transient] private RigidBody? holding;

    protected override void Update()
    {
        var now = GetComponent<HingeJoint>()?.ConnectedBody;
        if (now == holding) return;
        var voice = GetComponent<SoundSource>();
        if (voice != null)
        {
            voice.Clip = now != null ? grab : release;
            voice.Play();
        }
        holding = now;
    }
}
