using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Packs;

/// <summary>A pack's sound: one of the game's recipes on its own voice, played on a hard hit, a click on the thing, or a grab.</summary>
public sealed class PackSound : Component, IItemClickTarget
{
    public const int OnImpact = 0, OnClick = 1, OnGrab = 2;
    /// <summary>Seconds of game time between two hits' sounds.</summary>
    public const float Gap = 0.25f;

    /// <summary>Template values, checked by the pack's loader.</summary>
    public SoundSource? voice;
    public int when;
    public float impactSpeed = 7f;

    public bool wasHeld;
    [Transient] private double lastAt = double.NegativeInfinity;

    protected override void Update()
    {
        if (when != OnGrab) return;
        bool held = HeldItem.IsHeld(Entity);
        if (held && !wasHeld) voice?.Play();
        wasHeld = held;
    }

    public void OnItemClick()
    {
        if (when == OnClick) voice?.Play();
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (when != OnImpact || contact.RelativeVelocity.Length() < impactSpeed) return;
        double now = Scene.Time.GameTime;
        if (now - lastAt < Gap) return;
        lastAt = now;
        voice?.Play();
    }
}
