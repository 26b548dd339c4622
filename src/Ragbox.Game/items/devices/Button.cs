using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Devices;

/// <summary>
/// The push button: every time a body part lands on it, it sets off a blast that throws everything
/// within seven units and kills the plain figures. It is never used up.
/// </summary>
public sealed class Button : Component
{
    public const float Radius = 7f;
    public const float PushPerLevel = 6000f, BasePush = 2000f;
    public const float EffectScale = 4f;

    public int explodeIndex;

    public float Push => explodeIndex * PushPerLevel + BasePush;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        if (!overlap.Other.IsAlive || !FigureTouch.IsBodyPart(overlap.Other.Entity)) return;
        var centre = Entity.Position;
        Blast.Explode(this, centre, Radius, Push, Blast.BarrelKinds, VictimBlood.CreateKrv, priming: false);
        var d = display.Of(this);
        if (GetComponent<SoundSource>() is { } voice && d is { sounds.Length: > 0 })
        {
            voice.Clip = d.sounds[0];
            voice.Play();
        }
        if (d?.explosion is { IsAlive: true } template)
        {
            var fx = Scene.Instantiate(template, centre);
            fx.LocalScale = new Vector2(EffectScale, EffectScale);
            fx.SetActive(true);
        }
    }
}
