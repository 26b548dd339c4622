using System.Collections;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Tests.Engine;

/// <summary>Small probes that record what the engine did to them.</summary>
public sealed class Recorder : Component
{
    public Entity? Target;
    public Recorder? Peer;
    public int[] Numbers = { 1, 2, 3 };
    public List<Entity> Refs = new();
    public readonly List<string> Events = new();
    public int ContactBegins, ContactContinues, OverlapBegins, OverlapContinues;
    public ContactInfo LastContact;

    protected override void OnCreate() => Events.Add("create");
    protected override void OnEnable() => Events.Add("enable");
    protected override void OnDisable() => Events.Add("disable");
    protected override void Start() => Events.Add("start");
    protected override void OnRemove() => Events.Add("remove");
    protected override void OnContactBegin(in ContactInfo c) { ContactBegins++; LastContact = c; }
    protected override void OnContactContinue(in ContactInfo c) => ContactContinues++;
    protected override void OnOverlapBegin(in ContactInfo c) => OverlapBegins++;
    protected override void OnOverlapContinue(in ContactInfo c) => OverlapContinues++;
}

/// <summary>Runs a routine that waits, then records the game time at which it resumed.</summary>
public sealed class Waiter : Component
{
    public float Seconds = 0.5f;
    public double ResumedAt = -1;
    public int ResumedFrame = -1;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Wait(Seconds);
        ResumedAt = Scene.Time.GameTime;
        ResumedFrame = (int)Scene.Time.FrameCount;
    }
}

/// <summary>Throws from its per-frame hook.</summary>
public sealed class Thrower : Component
{
    public int Calls;
    protected override void Update()
    {
        Calls++;
        throw new InvalidOperationException("boom");
    }
}

/// <summary>Pushes its body with a constant force every frame.</summary>
public sealed class Pusher : Component
{
    public System.Numerics.Vector2 Force;
    public int PerFrame = 1;
    protected override void Update()
    {
        for (int i = 0; i < PerFrame; i++) Entity.Body!.AddForce(Force);
    }
}

/// <summary>Pulls every body it finds in its reach towards itself with one force, every frame.</summary>
public sealed class Puller : Component
{
    public float Force = 40f;
    public float Radius = 5f;
    private readonly List<Collider> found = new();

    protected override void Update()
    {
        var centre = Entity.Position;
        found.Clear();
        Scene.Physics.OverlapCircle(centre, Radius, found);
        foreach (var c in found)
            if (c.Entity.Body is { } body && body.Position != centre)
                body.AddForce(System.Numerics.Vector2.Normalize(centre - body.Position) * Force);
    }
}

/// <summary>Writes every contact it begins into a list shared by the room, in the order they are heard.</summary>
public sealed class BeginLog : Component
{
    public List<string>? Heard;
    protected override void OnContactBegin(in ContactInfo c) => Heard?.Add($"{Scene.Time.FrameCount} {Entity.Name}-{c.OtherEntity.Name}");
}
