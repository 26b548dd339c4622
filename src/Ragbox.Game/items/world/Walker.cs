using System.Numerics;
using Ragbox.Engine.Audio;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Items.World;

/// <summary>
/// A creature that stands and moves in turns, facing a side drawn afresh at every change, calls
/// now and then, and bites standing figures whose parts come into its trigger. It never looks for
/// figures and never turns at a wall by itself: it keeps pressing until its next change.
///
/// Both timed waits (the next change, the next call) live in plain fields; each fires on the
/// first frame on which its elapsed game time exceeds its drawn whole number of seconds.
/// </summary>
public abstract class Walker : Component
{
    public bool walk;
    public int side = 1;

    /// <summary>Seconds drawn for the wait before the next change, and seconds of it gone by.</summary>
    public float changeWalkWait, changeWalkTimer;
    /// <summary>Seconds drawn for the wait before the next call, and seconds of it gone by.</summary>
    public float playSoundWait, playSoundTimer;
    public SoundSource? aSource;

    /// <summary>Shortest and longest wait before a change, whole seconds, both included.</summary>
    protected abstract (int min, int max) ChangeWait { get; }
    protected abstract (int min, int max) SoundWait { get; }
    protected abstract int Damage { get; }
    /// <summary>The size its local scale is set to at each change; the horizontal sign is its facing.</summary>
    protected abstract float Size { get; }

    protected override void Start()
    {
        OnStart();
        changeWalkWait = Draw(ChangeWait);
        changeWalkTimer = 0;
        playSoundWait = Draw(SoundWait);
        playSoundTimer = 0;
    }

    /// <summary>Runs once, before the routines are started.</summary>
    protected virtual void OnStart() { }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        changeWalkTimer += dt;
        if (changeWalkTimer > changeWalkWait) WaitAndChangeWalk();
        playSoundTimer += dt;
        if (playSoundTimer > playSoundWait) WaitAndPlaySound();
        if (walk && Entity.Body is { IsSimulated: true } body) Move(body);
    }

    /// <summary>One step of movement while walking.</summary>
    protected abstract void Move(RigidBody body);

    /// <summary>The change at the end of its wait: flip walking, draw a side, face it, wait again.</summary>
    private void WaitAndChangeWalk()
    {
        bool starts = !walk;
        walk = starts;
        Changed(starts);
        side = Scene.Random.Range(0, 2) * 2 - 1;
        float s = Size;
        Entity.LocalScale = new Vector2(s * side, s);
        changeWalkWait = Draw(ChangeWait);
        changeWalkTimer = 0;
    }

    /// <summary>Called at each change with whether it now starts moving.</summary>
    protected virtual void Changed(bool starts) { }

    private void WaitAndPlaySound()
    {
        if (Calls) aSource?.Play();
        playSoundWait = Draw(SoundWait);
        playSoundTimer = 0;
    }

    /// <summary>Whether this creature makes its call.</summary>
    protected virtual bool Calls => true;

    protected override void OnOverlapBegin(in ContactInfo overlap) => CreatureBite.Bite(overlap.Other, Damage);

    private float Draw((int min, int max) range) => Scene.Random.Range(range.min, range.max + 1);
}
