using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A syringe. While held it turns its needle (its local -y axis) towards the nearest figure;
/// pressed against a body part it injects by kind: 1 kills, 2 to 4 give the zombie skins, 5
/// tears the figure apart, 6 starts a slow death. It plays its sound on every touch while held
/// and is never used up.
/// </summary>
public sealed class spric : Component
{
    public const float RadToDeg = 57.29578f;
    /// <summary>The drawing's needle points along local -y, a quarter turn from the x axis.</summary>
    public const float NeedleTurn = 90f;

    public const int Kill = 1, Zombie1 = 2, Zombie2 = 3, Zombie3 = 4, TearApart = 5, SlowDeath = 6;

    public int spricNumber;
    public SoundClip? spricSound;
    public float rot_z;
    public Vector3 diff;

    /// <summary>The drops that burst from the needle when a dose goes in; tinted like the dose.</summary>
    public Entity? doseEffect;
    public Rgba doseColor = Rgba.White;

    [Transient] private display? controller;
    private display? Controller => controller ??= display.Of(this);

    protected override void FixedUpdate()
    {
        if (!HeldItem.IsHeld(Entity)) return;
        var here = Entity.Position;
        Vector2 d;
        if (PointerAim.At(this, out var pointer)) d = pointer - here;
        else if (Controller?.getNearestStick(here) is { IsAlive: true } target) d = target.Position - here;
        else return;
        if (d == Vector2.Zero) return;
        diff = Vector3.Normalize(new Vector3(d, 0));
        rot_z = MathF.Atan2(diff.Y, diff.X) * RadToDeg;
        Entity.Rotation = rot_z + NeedleTurn;
        if (Entity.Body is { } body) body.AngularVelocity = 0;
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (!HeldItem.IsHeld(Entity)) return;
        var figure = FigureTouch.FigureOf(contact.Other);
        if (figure == null) return;
        var at = contact.Point;
        bool dosed = false;
        switch (spricNumber)
        {
            case Kill when figure.stay:
                figure.Cry();
                figure.stayOff();
                figure.createKrv(at);
                dosed = true;
                break;
            case Zombie1 when figure.stickSkin != 1:
                figure.changeZombie1();
                figure.createKrv(at);
                dosed = true;
                break;
            case Zombie2 when figure.stickSkin != 2:
                figure.changeZombie2();
                figure.createKrv(at);
                dosed = true;
                break;
            case Zombie3 when figure.stickSkin != 3:
                figure.changeZombie3();
                figure.createKrv(at);
                dosed = true;
                break;
            case TearApart when figure.joint:
                figure.Cry();
                figure.createKrv(at);
                figure.deleteJoints();
                dosed = true;
                break;
            case SlowDeath when figure.stay && !figure.deathing:
                figure.deathing = true;
                figure.createKrv(at);
                dosed = true;
                break;
        }
        if (dosed) ShowDose(at);
        if (GetComponent<SoundSource>() is { } voice)
        {
            voice.Clip = spricSound;
            voice.Play();
        }
    }

    private void ShowDose(Vector2 at)
    {
        if (doseEffect is not { IsAlive: true } template) return;
        var fx = Scene.Instantiate(template, at);
        if (fx.GetComponent<ParticleEmitter>() is { } drops)
        {
            drops.StartColor = doseColor;
            drops.EndColor = new Rgba(doseColor.R, doseColor.G, doseColor.B, 0f);
        }
        fx.SetActive(true);
    }
}
