using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;

namespace Ragbox.Game.Content.Feel;

/// <summary>The stethoscope's chest piece: pressed on a living figure it lets its heartbeat be heard.</summary>
public sealed class Heartbeat : Component
{
    protected override void OnContactBegin(in ContactInfo contact)
    {
        var part = contact.Other.Entity;
        if (part.Tag is not ("telo1" or "stick" or "glava")) return;
        if (part.Parent?.GetComponent<stick>() is not { stay: true }) return;
        if (GetComponent<SoundSource>() is { IsPlaying: false } voice) voice.Play();
    }
}
