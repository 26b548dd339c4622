using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Game.SceneControl;
using Ragbox.Game.Tools;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The rocket battery. A click on it starts a chain: every 0.4 s of game time one missile leaves
/// the launch arm, thrown off it with a force that falls from missile to missile, until the
/// battery has none left. A click during a volley starts a second chain beside the first; both
/// draw on the one count, and each chain stops after the missile that empties it, so two clicks
/// fire five missiles. Once empty, each click fires one more, at the weakest force.
/// The chains live in a plain field (<see cref="chains"/>) so a room can be picked up mid-volley.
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
    /// <summary>One entry per running chain: the game time it has gathered towards its next missile.</summary>
    public List<float> chains = new();

    /// <summary>A volley runs.</summary>
    public bool fireGo => chains.Count > 0;

    // Chains started on this frame (the last ones of the list): this frame's time passed before they began.
    [Transient] private long startedFrame = -1;
    [Transient] private int startedThisFrame;

    protected override void OnCreate() => aSource ??= GetComponent<SoundSource>();

    /// <summary>The named launch force for the missile leaving with <paramref name="left"/> still in the battery.</summary>
    public static float LaunchForce(int left) => MathF.Max(left * 1.6f, 2f) * 10000f;

    /// <summary>Starts a chain, beside any already running.</summary>
    public void WaitAndFire()
    {
        long frame = IsAlive ? Scene.Time.FrameCount : -1;
        if (frame != startedFrame) startedThisFrame = 0;
        startedFrame = frame;
        startedThisFrame++;
        chains.Add(0f);
    }

    public void OnItemClick() => WaitAndFire();

    protected override void Update()
    {
        if (chains.Count == 0) return;
        int running = Scene.Time.FrameCount == startedFrame ? chains.Count - startedThisFrame : chains.Count;
        float dt = Scene.Time.DeltaTime;
        for (int i = 0; i < running; i++)
        {
            chains[i] += dt;
            if (chains[i] <= Interval) continue;
            chains[i] = 0;
            Fire();
            if (d > 0) continue;
            // The chain that fired the last missile (or one past it) ends; the others each fire once more.
            chains.RemoveAt(i);
            i--;
            running--;
        }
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
