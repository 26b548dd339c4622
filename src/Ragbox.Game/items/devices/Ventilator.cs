using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The fan blade: it spins fast and tears apart the first figure it touches, once; every later
/// touch only keeps the blood sound going.
/// </summary>
public sealed class Ventilator : Component
{
    /// <summary>Clockwise spin, degrees per second.</summary>
    public const float Spin = 5000f;

    public SoundSource? aSource;
    public SoundSource? aSource2;
    public SoundClip? clipBlood;
    public Entity? blood;
    public bool go = true;

    protected override void Update()
    {
        if (go) Entity.LocalRotation -= Spin * Scene.Time.DeltaTime;
    }

    protected override void OnContactContinue(in ContactInfo contact)
    {
        if (!go || !contact.Other.IsAlive) return;
        var part = contact.Other.Entity;
        if (FigureTouch.FigureOf(part) is not { } figure) return;
        if (figure.joint)
        {
            FigureTear.Apart(figure);
            if (blood is { IsAlive: true } template) Scene.Instantiate(template, part.Position).SetActive(true);
            if (aSource != null && display.Of(this) is { stickDead.Length: >= 2 } d)
            {
                aSource.Clip = d.stickDead[Scene.Random.Range(0, 2)];
                aSource.Play();
            }
        }
        if (aSource2 is { IsPlaying: false })
        {
            aSource2.Clip = clipBlood;
            aSource2.Play();
        }
    }
}
