using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The hair dryer: while held it roars and turns to the nearest figure; a standing figure its hot
/// blast reaches cries out, bleeds and drops, and the part it reached comes off.
/// </summary>
public sealed class Fen : Component
{
    public float rot_z;
    public Vector3 diff;

    protected override void FixedUpdate()
    {
        bool held = HeldItem.IsHeld(Entity);
        var voice = GetComponent<SoundSource>();
        if (held)
        {
            if (voice is { IsPlaying: false }) voice.Play();
            HeldAim.Aim(this, ref rot_z, ref diff);
        }
        else if (voice is { IsPlaying: true }) voice.Stop();
        HeldAim.ShowRunning(this, held);
    }

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!HeldItem.IsHeld(Entity) || !overlap.Other.IsAlive) return;
        var part = overlap.Other.Entity;
        if (FigureTouch.FigureOf(part) is not { } figure) return;
        if (figure.stay)
        {
            figure.Cry();
            figure.stayOff();
            figure.createKrv(part.Position);
        }
        if (part.GetComponent<HingeJoint>() is { } hinge) part.RemoveComponent(hinge);
    }
}
