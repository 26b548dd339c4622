using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Content.Feel;

/// <summary>A thud when this part hits something hard, so a throw into a wall is heard.</summary>
public sealed class ImpactSound : Component
{
    /// <summary>Closing speed in units per second from which a hit is heard.</summary>
    public float MinSpeed = 7f;
    /// <summary>Seconds of game time between two thuds of one part.</summary>
    public float Gap = 0.25f;

    [Transient] private double lastAt = double.NegativeInfinity;

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (contact.RelativeVelocity.Length() < MinSpeed) return;
        double now = Scene.Time.GameTime;
        if (now - lastAt < Gap) return;
        lastAt = now;
        GetComponent<SoundSource>()?.Play();
    }
}
