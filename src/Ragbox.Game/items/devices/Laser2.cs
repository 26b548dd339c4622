using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The beam with a setting: <see cref="laserIndex"/> 0 drops a standing figure limp, 1 takes a
/// whole figure apart at every joint; any other value leaves figures alone.
/// </summary>
public sealed class Laser2 : Component
{
    public const int Kill = 0;
    public const int Dismember = 1;

    public int laserIndex;

    [Transient] private display? controller;
    private display? D => controller ??= display.Of(this);

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (FigureTouch.FigureOf(overlap.Other) is not { } figure) return;
        bool dismember = laserIndex == Dismember && figure.joint;
        bool kill = laserIndex == Kill && figure.stay;
        if (!dismember && !kill) return;
        FigureTouch.PlayOneOf(figure.GetComponent<SoundSource>(), D?.stickDead, 0, Scene.Random);
        if (dismember) figure.deleteJoints();
        else figure.stayOff();
        GetComponent<SoundSource>()?.Play();
    }
}
