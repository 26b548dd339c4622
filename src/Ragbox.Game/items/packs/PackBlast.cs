using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Items.Weapons;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Packs;

/// <summary>
/// A pack's explosive: the game's blast with the pack's numbers, set off by a click on the
/// thing, a hard hit or a fuse lit when the thing is made; the whole thing is gone with it.
/// </summary>
public sealed class PackBlast : Component, IItemClickTarget
{
    public const int OnClick = 0, OnImpact = 1, OnFuse = 2;
    public const int PlainVictims = 0, AllVictims = 1, NoVictims = 2;

    /// <summary>Template values, checked by the pack's loader.</summary>
    public float radius = 5f;
    public float push = 10000f;
    public int victims;
    public int trigger;
    public float impactSpeed = 8f;
    public float fuse = 3f;

    /// <summary>Seconds the fuse has burned.</summary>
    public float burned;
    public bool spent;

    protected override void Update()
    {
        if (trigger != OnFuse || spent) return;
        burned += Scene.Time.DeltaTime;
        if (burned > fuse) GoOff();
    }

    public void OnItemClick()
    {
        if (trigger == OnClick) GoOff();
    }

    protected override void OnContactBegin(in ContactInfo contact)
    {
        if (trigger == OnImpact && contact.RelativeVelocity.Length() >= impactSpeed) GoOff();
    }

    /// <summary>The blast, its sound and effect at the part, then the thing is removed.</summary>
    public void GoOff()
    {
        if (spent || !IsAlive) return;
        spent = true;
        var centre = Entity.Position;
        var kinds = victims switch { AllVictims => Blast.AllKinds, NoVictims => Array.Empty<string>(), _ => Blast.BarrelKinds };
        Blast.Explode(this, centre, radius, push, kinds, VictimBlood.CreateKrv, priming: true);
        var d = display.Of(this);
        if (d?.audioSource is { } voice && d.sounds.Length > 0)
        {
            voice.Clip = d.sounds[0];
            voice.Play();
        }
        if (d?.explosion is { IsAlive: true } template)
        {
            var fx = Scene.Instantiate(template, centre);
            float scale = Math.Clamp(radius / 5f, 0.5f, 3f);
            fx.LocalScale = new Vector2(scale, scale);
            fx.SetActive(true);
        }
        var root = PackThing.Of(Entity)?.Entity ?? Entity;
        HeldItem.Release(d, Entity);
        d?.globalList.Remove(root);
        Scene.Remove(root);
    }
}
