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
/// The spray bottle. While held it turns its nozzle (its x axis) to the nearest figure; a press on
/// it starts a spraying cycle that puffs every 1.5 s of game time for as long as it stays held,
/// each puff opening the hit zone (child 1) for 0.1 s beside the mist (child 0). A standing figure
/// caught in a puff cries and loses 2 health.
/// The cycle lives in plain fields rather than in a waiting routine, so a room can be saved and
/// picked up mid-cycle. There is one cycle at a time: grabbing the bottle again while its cycle
/// still waits joins that cycle instead of starting a second, interleaved one.
/// </summary>
public sealed class Cif : Component
{
    /// <summary>Seconds of game time from the start of a cycle (and from each puff) to the next puff.</summary>
    public const float PuffInterval = 1.5f;
    /// <summary>Seconds the hit zone stays open per puff.</summary>
    public const float ZoneOpen = 0.1f;
    public const int Damage = 2;
    public const float RadToDeg = 57.29578f;

    public float rot_z;
    public Vector3 diff;

    /// <summary>A spraying cycle runs; <see cref="cycleTimer"/> counts to the next puff.</summary>
    public bool cycleOn;
    public float cycleTimer;
    /// <summary>The hit zone is open; <see cref="zoneTimer"/> counts to its closing.</summary>
    public bool zoneOn;
    public float zoneTimer;
    /// <summary>Held on the last frame: a press begins when this turns true.</summary>
    public bool wasHeld;

    /// <summary>Template value: the bottle's grab handle, read for whether it is held.</summary>
    public stickPress? handle;
    /// <summary>Template value: the pump's hiss on every puff.</summary>
    public SoundSource? aSource;

    [Transient] private display? controller;

    private display? Controller => controller ??= display.Of(this);

    private bool Held => (handle ??= GetComponent<stickPress>()) is { press: true };

    /// <summary>Starts a spraying cycle; while one is already waiting for its puff, that one goes on alone.</summary>
    public void GoPrskanje()
    {
        if (cycleOn) return;
        cycleOn = true;
        cycleTimer = 0;
    }

    protected override void Update()
    {
        bool held = Held;
        // Timers first: the frame a press lands on does not count towards its first wait.
        float dt = Scene.Time.DeltaTime;
        if (zoneOn)
        {
            zoneTimer += dt;
            if (zoneTimer > ZoneOpen) CloseZone();
        }
        if (cycleOn)
        {
            cycleTimer += dt;
            if (cycleTimer > PuffInterval)
            {
                cycleTimer = 0;
                if (held) Puff();
                else cycleOn = false;
            }
        }
        if (held && !wasHeld) GoPrskanje();
        wasHeld = held;
        if (held) Aim();
    }

    private void Aim()
    {
        Vector2 d;
        if (PointerAim.At(this, out var pointer)) d = pointer - Entity.Position;
        else if (Controller?.getNearestStick(Entity.Position) is { Tag: "telo1" } target) d = target.Position - Entity.Position;
        else return;
        if (d.LengthSquared() <= 0) return;
        var n = Vector2.Normalize(d);
        diff = new Vector3(n, 0);
        rot_z = MathF.Atan2(diff.Y, diff.X) * RadToDeg;
        Entity.Rotation = rot_z;
        Ragbox.Game.Items.Devices.HeldAim.KeepUpright(Entity, rot_z);
        // Held on one pin, the bottle would swing off its aim within the step; it holds still instead.
        if (Entity.Body is { } body) body.AngularVelocity = 0;
    }

    private void Puff()
    {
        if (Entity.ChildCount > 0)
        {
            var mist = Entity.GetChild(0);
            mist.SetActive(true);
            mist.GetComponent<ParticleEmitter>()?.Play();
        }
        if (Entity.ChildCount > 1)
        {
            Entity.GetChild(1).SetActive(true);
            zoneOn = true;
            zoneTimer = 0;
        }
        if (aSource is { IsAlive: true, Clip: not null }) aSource.Play();
    }

    private void CloseZone()
    {
        zoneOn = false;
        zoneTimer = 0;
        if (Entity.ChildCount > 1) Entity.GetChild(1).SetActive(false);
    }

    protected override void OnOverlapBegin(in ContactInfo overlap)
    {
        // Only the hit zone sprays; the bottle's own shape brushing past a figure does nothing.
        if (Entity.ChildCount < 2 || overlap.Collider.Entity != Entity.GetChild(1)) return;
        if (FigureTouch.FigureOf(overlap.Other) is not { stay: true } figure) return;
        figure.Cry();
        figure.minusHealth(Damage);
    }
}
