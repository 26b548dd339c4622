using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;
using Ragbox.Engine.Rendering;
using Ragbox.Game.SceneControl;

namespace Ragbox.Game.Items.Weapons;

/// <summary>
/// The exploding barrel: once a blast primes it, it goes off 0.2 s of game time later, kills
/// the plain figures around it, throws everything, lights the barrels in reach and drops the
/// game into slow motion.
/// </summary>
public sealed class bureExplode : Component
{
    /// <summary>Fuse length in seconds of game time; the barrel goes on the first frame past it.</summary>
    public const float FuseTime = 0.2f;
    public const float Radius = 7f;
    /// <summary>Push in newtons for one physics step (the slow step, as slow motion starts first).</summary>
    public const float PushForce = 10000f;
    /// <summary>Size of the explosion effect against its template.</summary>
    public const float EffectScale = 4f;

    public const int Idle = 0, Primed = 1, Exploding = 2;

    public SoundSource? aSource;
    public SoundClip? audioClip;
    public Entity? explosion;
    public float timer;
    public int exp;

    // The frame a blast lit the fuse: that frame's time passed before the fuse burned.
    [Transient] private long primedFrame = -1;

    /// <summary>Lights the fuse; a fuse already burning keeps its time.</summary>
    public void Prime()
    {
        if (exp != Idle) return;
        exp = Primed;
        primedFrame = IsAlive ? Scene.Time.FrameCount : -1;
    }

    protected override void Update()
    {
        if (exp != Primed || Scene.Time.FrameCount == primedFrame) return;
        timer += Scene.Time.DeltaTime;
        if (timer > FuseTime)
        {
            exp = Exploding;
            explode();
        }
    }

    public void explode()
    {
        if (exp != Exploding) return;
        var centre = Entity.Position;
        display.Of(this)?.StartSlowMotion();
        Blast.Explode(this, centre, Radius, PushForce, Blast.BarrelKinds, VictimBlood.CreateKrv, priming: true);
        if (aSource != null)
        {
            aSource.Clip = audioClip;
            aSource.Play();
        }
        if (explosion is { IsAlive: true } template)
        {
            var fx = Scene.Instantiate(template, centre);
            fx.LocalScale = new System.Numerics.Vector2(EffectScale, EffectScale);
            fx.SetActive(true);
        }
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        // Off, so no later blast finds the spent barrel: it goes once.
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        Scene.Remove(Entity, audioClip?.Length ?? 0f);
        exp = Idle;
    }
}
