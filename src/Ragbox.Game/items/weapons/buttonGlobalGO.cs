using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The detonate and switch buttons on screen. Each acts on the charge of its kind grabbed
/// last; with none registered, or with that charge gone, a click does nothing.
/// </summary>
public sealed class buttonGlobalGO : Component
{
    public const float Radius = 7f;
    public const float PushForce = 6000f;

    public SoundSource? aSource;
    public SoundClip? audioClip;
    public Entity? explosion;
    /// <summary>Kept with the button's data; no rule reads it.</summary>
    public Entity? metak;

    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    /// <summary>Blows up the last grabbed tnt: kills every standing figure in reach, throws everything, once.</summary>
    public void onClickDetonate1()
    {
        var d = Controller;
        if (d?.globalC4Go is not { IsAlive: true } charge) return;
        var at = charge.Position;
        Blast.Explode(this, at, Radius, PushForce, Blast.AllKinds, VictimBlood.ShortCopy, priming: false);
        if (aSource != null)
        {
            aSource.Clip = audioClip;
            aSource.Play();
        }
        if (explosion is { IsAlive: true } template) Scene.Instantiate(template, at).SetActive(true);
        LetGo(d, charge);
        d.globalList.Remove(charge);
        Scene.Remove(charge);
        d.globalC4Go = null;
        d.c4Button?.SetActive(false);
    }

    public void onClickSwitch1()
    {
        var d = Controller;
        if (d != null) Toggle(d.globalSwitch1, d.switch1Button, d);
    }

    public void onClickSwitch2()
    {
        var d = Controller;
        if (d != null) Toggle(d.globalSwitch2, d.switch2Button, d);
    }

    private static void Toggle(Entity? charge, Entity? button, display d)
    {
        if (charge is not { IsAlive: true } || charge.GetComponent<Prekidac>() is not { } s) return;
        bool arm = !s.prekidacOn;
        s.prekidacOn = arm;
        int picture = arm ? 1 : 0;
        if (button?.GetComponent<UiElement>() is { } image && picture < d.magnetOn.Length) image.Image = d.magnetOn[picture];
        if (charge.ChildCount > 0) charge.GetChild(0).LocalScale = new Vector2(arm ? -1f : 1f, 1f);
        if (arm) s.checkExplode();
    }

    /// <summary>A charge that is about to go is let go of first, so nothing holds on to it.</summary>
    private static void LetGo(display d, Entity charge)
    {
        if (charge.GetComponent<stickPress>() is { } press) press.press = false;
        if (d.pressedInst == charge) d.pressedInst = null;
        if (d.mouseHinge?.GetComponent<HingeJoint>() is { } hinge && hinge.ConnectedBody == charge.Body) hinge.ConnectedBody = null;
    }
}
