using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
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

    protected override void FixedUpdate() => HeldAim.Run(this, ref rot_z, ref diff);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!HeldAim.HeldOnPart(this, overlap, out var part, out var figure)) return;
        var grip = part.GetComponent<stickPress>();
        if (grip != null) grip.destroyFather = false;
        HeldAim.Hurt(figure, part);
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
