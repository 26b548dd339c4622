using System.Numerics;
using Ragbox.Engine.Core;

namespace Ragbox.Engine.Rendering;

/// <summary>One live particle as the host draws it.</summary>
public struct Particle
{
    /// <summary>World position of the particle's pivot.</summary>
    public Vector2 Position;

    /// <summary>World rotation in degrees.</summary>
    public float Rotation;

    /// <summary>Drawn width in world units; a sprite keeps its aspect.</summary>
    public float Size;

    public Rgba Color;
}

/// <summary>
/// A small particle emitter: sparks, smoke, blood mist. Particles live in a fixed pool made
/// when the entity becomes active, so emitting never allocates; when the pool is full new
/// particles are dropped. The scene advances emitters once per frame in game time, after the
/// components' Update and before the physics steps, so slow motion slows them too. Randomness
/// comes from the scene's effect source, so a seed replays the same particles and particles never
/// shift the rules' own draws.
///
/// Emission runs in cycles: <see cref="Play"/> emits <see cref="Burst"/> at once, then
/// <see cref="RatePerSecond"/> for <see cref="Duration"/> seconds; a looping emitter starts a new
/// cycle (burst included) each time one ends, until <see cref="Stop"/>. Switching the entity off
/// clears its particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>What each particle shows; none draws a soft round dot.</summary>
    public Sprite? Sprite;

    /// <summary>Draw order among the world's sprites; all particles of the emitter share it.</summary>
    public int SortingOrder;

    /// <summary>Play whenever the emitter becomes active.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Start a new cycle whenever one ends, until stopped.</summary>
    public bool Loop;

    /// <summary>Length of one emission cycle in seconds of game time; zero or less emits the burst only.</summary>
    public float Duration = 1f;

    /// <summary>Particles per second of game time during a cycle.</summary>
    public float RatePerSecond = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;

    /// <summary>Size of the particle pool, read when the entity becomes active.</summary>
    public int MaxParticles = 64;

    /// <summary>Lifetime of a particle in seconds, drawn between min and max; it dies once it is older.</summary>
    public float LifetimeMin = 1f;
    public float LifetimeMax = 1f;

    /// <summary>Launch speed in world units per second, drawn between min and max.</summary>
    public float SpeedMin = 1f;
    public float SpeedMax = 2f;

    /// <summary>Launch direction in degrees, counter-clockwise from the entity's x axis (90 is up when unrotated).</summary>
    public float Direction = 90f;

    /// <summary>Full width of the launch cone in degrees, centred on <see cref="Direction"/>.</summary>
    public float Spread = 30f;

    /// <summary>Acceleration along world y in units/s²; negative falls (the bodies use -9.81).</summary>
    public float Gravity;

    /// <summary>Share of speed lost per second, applied smoothly (0 keeps the speed).</summary>
    public float Drag;

    /// <summary>Width in world units at birth and at death, blended over the particle's life.</summary>
    public float StartSize = 0.2f;
    public float EndSize = 0.05f;

    /// <summary>Colour at birth and at death, blended over the particle's life.</summary>
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White.WithAlpha(0f);

    /// <summary>Turning speed in degrees per second, drawn between min and max.</summary>
    public float SpinMin;
    public float SpinMax;

    /// <summary>Start each particle at a random angle instead of the entity's rotation.</summary>
    public bool RandomStartRotation;

    /// <summary>
    /// Particles stay where they were emitted when the entity moves. When false they move and
    /// turn with the entity (its scale is not applied).
    /// </summary>
    public bool WorldSpace = true;

    // Simulation state in the emitter's space: world, or the entity's frame when not WorldSpace.
    private struct State
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Age;
        public float Lifetime;
    }

    private const int MaxCyclesPerTick = 64;

    [Transient] private State[]? state;
    [Transient] private Particle[]? live;
    [Transient] private int count;
    [Transient] private bool emitting;
    [Transient] private float cycleTime;
    [Transient] private float rateCarry;
    [Transient] private bool registered;

    internal override ActivationStage Stage => ActivationStage.Attachment;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => count;

    /// <summary>True while a cycle is emitting.</summary>
    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>
    /// The live particles in world space, oldest first. The span is valid until the next frame;
    /// reading it allocates nothing.
    /// </summary>
    public ReadOnlySpan<Particle> Live
    {
        get
        {
            if (live == null || count == 0) return default;
            if (!WorldSpace) PlaceLocal();
            return new ReadOnlySpan<Particle>(live, 0, count);
        }
    }

    internal override void OnEngineActivate()
    {
        if (!registered)
        {
            registered = true;
            Scene.Drawables.Particles.Add(this);
        }
        int capacity = Math.Max(0, MaxParticles);
        if (state == null || state.Length != capacity)
        {
            state = new State[capacity];
            live = new Particle[capacity];
        }
        count = 0;
        emitting = false;
        if (PlayOnEnable) Play();
    }

    internal override void OnEngineDeactivate()
    {
        emitting = false;
        count = 0;
    }

    /// <summary>Starts a cycle from its beginning, with its burst. Does nothing while inactive.</summary>
    public void Play()
    {
        if (state == null || !IsActiveAndEnabled) return;
        emitting = Duration > 0;
        cycleTime = 0;
        rateCarry = 0;
        Spawn(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear() => count = 0;

    /// <summary>Advances by <paramref name="dt"/> seconds of game time; called by the scene once per frame.</summary>
    internal void Tick(float dt)
    {
        if (state == null || dt <= 0) return;
        Advance(dt);
        if (emitting) EmitOverTime(dt);
    }

    private void Advance(float dt)
    {
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        var gravity = new Vector2(0, Gravity);
        // In the entity's frame, world gravity turns against the entity.
        if (!WorldSpace && Gravity != 0) gravity = Entity.Rotate(gravity, -Entity.Rotation);
        var pool = state!;
        int write = 0;
        // Compacting in order keeps the oldest drawn first, so overlapping particles never swap.
        for (int i = 0; i < count; i++)
        {
            var s = pool[i];
            s.Age += dt;
            if (s.Age > s.Lifetime) continue;
            s.Velocity = (s.Velocity + gravity * dt) * keep;
            s.Position += s.Velocity * dt;
            s.Rotation += s.Spin * dt;
            pool[write] = s;
            Describe(write);
            write++;
        }
        count = write;
    }

    private void EmitOverTime(float dt)
    {
        float left = dt;
        // A long frame may cross the end of a cycle; a looping emitter then begins the next. The
        // cap keeps a near-zero cycle length from spinning on float rounding.
        for (int cycles = 0; emitting && left > 0 && cycles < MaxCyclesPerTick; cycles++)
        {
            float span = left;
            bool ends = cycleTime + left >= Duration;
            if (ends) span = MathF.Max(0, Duration - cycleTime);
            rateCarry += RatePerSecond * span;
            int n = (int)rateCarry;
            rateCarry -= n;
            Spawn(n);
            cycleTime += span;
            left -= span;
            if (!ends) break;
            if (Loop)
            {
                cycleTime = 0;
                Spawn(Burst);
            }
            else emitting = false;
        }
    }

    private void Spawn(int n)
    {
        var pool = state!;
        if (n <= 0 || count >= pool.Length) return;
        var random = Scene.EffectRandom;
        var e = Entity;
        Vector2 origin = WorldSpace ? e.Position : Vector2.Zero;
        float baseRotation = WorldSpace ? e.Rotation : 0f;
        for (int k = 0; k < n && count < pool.Length; k++)
        {
            // Always the same draws per particle, so changing one setting does not reshuffle the rest.
            float angle = baseRotation + Direction + random.Range(-Spread * 0.5f, Spread * 0.5f);
            float speed = random.Range(SpeedMin, SpeedMax);
            float lifetime = random.Range(LifetimeMin, LifetimeMax);
            float spin = random.Range(SpinMin, SpinMax);
            float turn = random.Range(0f, 360f);
            float rad = angle * (MathF.PI / 180f);
            pool[count] = new State
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
                Rotation = baseRotation + (RandomStartRotation ? turn : 0f),
                Spin = spin,
                Age = 0,
                Lifetime = lifetime,
            };
            Describe(count);
            count++;
        }
    }

    private void Describe(int i)
    {
        ref readonly var s = ref state![i];
        float t = s.Lifetime > 0 ? Math.Clamp(s.Age / s.Lifetime, 0f, 1f) : 1f;
        ref var p = ref live![i];
        p.Position = s.Position;
        p.Rotation = s.Rotation;
        p.Size = StartSize + (EndSize - StartSize) * t;
        p.Color = new Rgba(
            StartColor.R + (EndColor.R - StartColor.R) * t,
            StartColor.G + (EndColor.G - StartColor.G) * t,
            StartColor.B + (EndColor.B - StartColor.B) * t,
            StartColor.A + (EndColor.A - StartColor.A) * t);
    }

    // Local particles are placed from the entity's pose at read time, so they follow moves made
    // after the tick (the physics step) without lagging a frame.
    private void PlaceLocal()
    {
        var e = Entity;
        var at = e.Position;
        float rotation = e.Rotation;
        float rad = rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var pool = state!;
        var output = live!;
        for (int i = 0; i < count; i++)
        {
            var p = pool[i].Position;
            output[i].Position = at + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
            output[i].Rotation = rotation + pool[i].Rotation;
        }
    }
}
