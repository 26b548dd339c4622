using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The vacuum cleaner: while held it whirs and turns to the nearest figure, and swallows every
/// body part its nozzle reaches; the rest of the figure stays, limp.
/// </summary>
public sealed class Usisivac : Component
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
        var grip = part.GetComponent<stickPress>();
        if (grip != null) grip.destroyFather = false;
        if (figure.stay)
        {
            figure.Cry();
            figure.stayOff();
            figure.createKrv(part.Position);
        }
        // A part the player holds leaves the hand before it goes.
        var d = display.Of(this);
        if (d != null && d.pressedInst == part)
        {
            if (grip != null) grip.press = false;
            if (d.mouseHinge?.GetComponent<HingeJoint>() is { } anchor) anchor.ConnectedBody = null;
            d.pressedInst = null;
        }
        Scene.Remove(part);
    }
}
