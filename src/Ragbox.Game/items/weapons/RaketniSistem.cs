using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The rocket battery. A click on it starts a volley: every 0.4 s of game time one missile leaves
/// the launch arm, thrown off it with a force that falls from missile to missile, until the
/// battery has none left; after that each click fires one more, at the weakest force.
/// The volley lives in plain fields (<see cref="fireGo"/>, <see cref="fireTimer"/>) so a room can
/// be picked up mid-volley.
/// </summary>
public sealed class RaketniSistem : Component, IItemClickTarget
{
    public const float Interval = 0.4f;
    public const float LaunchFlashLifetime = 1.5f;
    /// <summary>Where a missile appears against the arm's pivot, before it is swung into the aim.</summary>
    public static readonly Vector2 SpawnOffset = new(2.3f, 0.4f);
    /// <summary>The missile is pushed away from this point above the pivot.</summary>
    public static readonly Vector2 PushFrom = new(0f, 0.83f);
    public const float AimTurn = 130f;
    /// <summary>
    /// Share of the named launch force that reaches a missile. The named forces (48000 N down to
    /// 20000 N for one step) would send our 1.5 kg missile off at 640 units/s, far through the room;
    /// at this share the first leaves at about 22 units/s and the last ones at about 9, so a volley
    /// comes down from about 6 to 35 units away.
    /// </summary>
    public const float ForceScale = 0.035f;

    public Entity? raketa;
    public Entity? raketniSistem;
    public SoundSource? aSource;
    public int d = 4;
    /// <summary>Template value: the flash and smoke at the rail's mouth as a missile leaves (the shared explosion when unset).</summary>
    public Entity? flash;
    /// <summary>A volley runs; <see cref="fireTimer"/> counts to the next missile.</summary>
    public bool fireGo;
    public float fireTimer;

    // The frame the volley was started on: its time passed before the volley began.
    [Transient] private long startedFrame = -1;

    protected override void OnCreate() => aSource ??= GetComponent<SoundSource>();

    /// <summary>The named launch force for the missile leaving with <paramref name="left"/> still in the battery.</summary>
    public static float LaunchForce(int left) => MathF.Max(left * 1.6f, 2f) * 10000f;

    /// <summary>Starts the volley; a volley already running goes on alone.</summary>
    public void WaitAndFire()
    {
        if (fireGo) return;
        fireGo = true;
        fireTimer = 0;
        startedFrame = IsAlive ? Scene.Time.FrameCount : -1;
    }

    public void OnItemClick() => WaitAndFire();

    protected override void Update()
    {
        if (!fireGo || Scene.Time.FrameCount == startedFrame) return;
        fireTimer += Scene.Time.DeltaTime;
        if (fireTimer <= Interval) return;
        fireTimer = 0;
        Fire();
        if (d <= 0) fireGo = false;
    }

    private void Fire()
    {
        d -= 1;
        var arm = raketniSistem is { IsAlive: true } a ? a : Entity;
        if (raketa is not { IsAlive: true } template) return;
        var pivot = arm.Position;
        var m = Scene.Instantiate(template, pivot + SpawnOffset);
        m.Rotation = 0;
        var missile = m.GetComponent<Missile>();
        if (missile != null)
        {
            missile.RotateAround(pivot, arm.Rotation + AimTurn);
            missile.father = Entity;
        }
        Launch.IgnoreLauncher(m, Entity);
        m.SetActive(true);
        var controller = display.Of(this);
        controller?.globalList.Add(m);
        if (m.Body is { } body)
        {
            var away = m.Position - (pivot + PushFrom);
            if (away.LengthSquared() > 0) body.AddForce(Vector2.Normalize(away) * (LaunchForce(d) * ForceScale));
        }
        if (aSource is { IsAlive: true }) aSource.Play();
        if (flash is { IsAlive: true } own)
        {
            var fx = Scene.Instantiate(own, m.Position);
            fx.SetActive(true);
            Scene.Remove(fx, LaunchFlashLifetime);
        }
        else if (controller?.explosion is { IsAlive: true } boom)
        {
            var fx = Scene.Instantiate(boom, m.Position);
            fx.LocalScale = new Vector2(Missile.LaunchFlashScale, Missile.LaunchFlashScale);
            fx.SetActive(true);
        }
    }
}
