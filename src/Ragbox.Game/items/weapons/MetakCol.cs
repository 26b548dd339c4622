using System.Collections;
using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Game.Figure;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// A gun's hit zone: a trigger in front of the barrel, live for a moment per shot. Figure parts
/// inside it are hurt by the gun's kind; the rocket launcher's zone sets off an explosion where
/// it meets a figure.
/// </summary>
public sealed class MetakCol : Component
{
    public const int PistolDamage = 4;
    public const int SniperDamage = 6;
    public const int RocketDamage = 30;
    /// <summary>Seconds after a rocket hit during which the zone sets off no further explosion.</summary>
    public const float RocketCoolDown = 0.2f;
    /// <summary>Reach in world units and push in newtons of the rocket's blast.</summary>
    public const float RocketRadius = 7f;
    public const float RocketPush = 5000f;

    private Entity? father;
    public bool canMinus = true;
    /// <summary>Template value: health a hit takes; 0 takes it from the gun's kind (a pack's gun sets it).</summary>
    public int damage;

    [Transient] private display? controller;
    [Transient] private Collider? pending;
    [Transient] private float pendingDistance;

    private display? Controller => controller ??= display.Of(this);

    protected override void OnCreate() => father = Entity.Parent;

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        var part = overlap.OtherEntity;
        var figure = FigureOf(overlap.Other);
        if (figure == null) return;
        var gun = Entity.Parent;
        if (gun is not { IsAlive: true }) return;
        var at = part.Position;
        if (gun.Name != puska.RocketLauncherName)
        {
            if (figure.stay)
            {
                figure.Cry();
                int minus = damage > 0 ? damage : (father is { IsAlive: true } f ? f.Name : "") switch
                {
                    TemplateNames.Pistol => PistolDamage,
                    TemplateNames.Sniper => SniperDamage,
                    _ => 0,
                };
                if (minus > 0) figure.minusHealthWithBlood(minus, at);
            }
            else figure.createKrvLimit(at);
            return;
        }
        if (!canMinus) return;
        // Parts entering on the same step arrive in no useful order; the rocket meets the one
        // nearest the muzzle, so the choice waits until every report of the step is in.
        float distance = Vector2.DistanceSquared(at, Entity.Position);
        if (pending == null || distance < pendingDistance)
        {
            pending = overlap.Other;
            pendingDistance = distance;
        }
    }

    protected override void FixedUpdate() => RocketHit();
    protected override void Update() => RocketHit();

    /// <summary>The rocket's hit on the part it met first: cry, blast, explosion, then its own damage.</summary>
    private void RocketHit()
    {
        var part = pending;
        pending = null;
        if (part == null || !canMinus) return;
        var figure = FigureOf(part);
        if (figure == null) return;
        var at = part.Entity.Position;
        figure.Cry();
        ExplodeAt(at);
        figure.minusHealthWithBlood(RocketDamage, at);
        canMinus = false;
        StartRoutine(WaitAndCanMinus());
    }

    private void ExplodeAt(Vector2 centre)
    {
        Blast.Explode(this, centre, RocketRadius, RocketPush, Blast.BarrelKinds, VictimBlood.StayingCopy, priming: true);
        if (Controller?.explosion is { IsAlive: true } effect)
            Scene.Instantiate(effect, centre).SetActive(true);
        // The hit is heard as well as seen: the zone's own voice, the launch still sounds on the gun.
        GetComponent<SoundSource>()?.Play();
    }

    private IEnumerator WaitAndCanMinus()
    {
        yield return Wait(RocketCoolDown);
        canMinus = true;
    }

    /// <summary>
    /// The figure a collider belongs to when it is a body part (tagged "telo1", "stick" or
    /// "glava"): the <see cref="stick"/> on the part's parent entity; otherwise null.
    /// </summary>
    public static stick? FigureOf(Collider? c)
    {
        if (c is not { IsAlive: true }) return null;
        var e = c.Entity;
        if (e.Tag is not ("telo1" or "stick" or "glava")) return null;
        return e.Parent is { IsAlive: true } p ? p.GetComponent<stick>() : null;
    }
}
