using System.Numerics;
using Ragbox.Engine.Core;
using Ragbox.Engine.Physics;

namespace Ragbox.Game.Tools;

/// <summary>
/// Moves the drag anchor after the pointer, kept inside the room, and pulls whatever its hinge
/// holds (the hinge's connected body) by the grabbed point towards it.
///
/// The pull is a bounded spring, not a rigid pin: a pin on a body moved by position passes on
/// whatever force it takes to keep up, so a quick jerk tore figures apart in the hand. Here the
/// grabbed point is steered to the anchor's point and speed every physics step with at most
/// <see cref="PullPerKilogram"/> times the weight of what is held (the whole figure for a body
/// part). That is firm enough to dangle a figure from the point it was grabbed and to flick it at
/// over a hundred units a second, and the cap is what the figure's joints are told to withstand
/// while held. The anchor's hinge keeps naming the held body, but does not join it physically.
/// </summary>
public sealed class MouseHinge : Component
{
    public const float MinX = -25.18f;
    public const float MaxX = 25f;
    public const float MinY = -5.7f;
    public const float MaxY = 17.76f;

    /// <summary>Strongest pull on the grabbed point, in newtons per kilogram held (about 100 g).</summary>
    public const float PullPerKilogram = 1000f;

    /// <summary>Share of the gap between grabbed point and anchor closed per physics step.</summary>
    private const float Catch = 0.35f;

    /// <summary>Share of the speed difference taken out per step; under 1 because the rest of a figure adds inertia the grabbed part's own mass does not show.</summary>
    private const float Grip = 0.8f;

    /// <summary>Standard gravity, for holding up the weight of what is held.</summary>
    private const float G = 9.81f;

    [Transient] private RigidBody? held;
    [Transient] private Vector2 grabLocal;
    [Transient] private float heldMass;
    [Transient] private Vector2 target;
    [Transient] private Vector2 lastTarget;

    /// <summary>Largest pull on what is held now, in newtons (0 when nothing is held).</summary>
    public float PullLimit => held != null ? heldMass * PullPerKilogram : 0;

    /// <summary>Largest pull the anchor can put on a thing of this mass, in newtons.</summary>
    public static float PullLimitFor(float mass) => mass * PullPerKilogram;

    protected override void Start()
    {
        // The hinge only records what is held; the pull below does the holding.
        if (GetComponent<HingeJoint>() is { } hinge) hinge.Enabled = false;
    }

    protected override void Update()
    {
        var cam = Scene.MainCamera;
        if (cam == null || Entity.Body == null) return;
        var p = cam.ScreenToWorld(Scene.Services.Input.PointerScreen);
        target = new Vector2(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY));
        Entity.Body.MovePosition(target);
    }

    protected override void FixedUpdate()
    {
        var body = GetComponent<HingeJoint>()?.ConnectedBody;
        if (body != held) Take(body);
        if (held is not { IsSimulated: true } b) return;

        float dt = Scene.Time.FixedDeltaTime;
        var goal = target;
        var goalVelocity = (goal - lastTarget) / dt;
        lastTarget = goal;

        var point = held.Entity.TransformPoint(grabLocal);
        var centre = b.WorldCenterOfMass;
        var r = point - centre;
        float w = b.AngularVelocity * (MathF.PI / 180f);
        var pointVelocity = b.Velocity + new Vector2(-w * r.Y, w * r.X);

        var wantVelocity = goalVelocity + (goal - point) * (Catch / dt);
        var change = (wantVelocity - pointVelocity) * Grip;
        var force = EffectiveMass(b, r, change) / dt + new Vector2(0, heldMass * G);
        float limit = heldMass * PullPerKilogram;
        float size = force.Length();
        if (size > limit) force *= limit / size;
        b.AddForceAtPosition(force, point);
    }

    private void Take(RigidBody? body)
    {
        held = body;
        if (body == null) return;
        // The anchor was moved onto the pointer at the press: that is the grabbed point.
        grabLocal = body.Entity.InverseTransformPoint(Entity.Position);
        lastTarget = Entity.Position;
        target = Entity.Position;
        heldMass = HeldMass(body);
    }

    /// <summary>The mass that hangs on the grabbed point: the whole figure or item the body belongs to.</summary>
    private static float HeldMass(RigidBody body)
    {
        var root = body.Entity.GetComponent<stickPress>()?.father;
        if (root is not { IsAlive: true }) return body.SimulatedMass;
        float sum = 0;
        AddMasses(root, ref sum);
        return sum > 0 ? sum : body.SimulatedMass;
    }

    private static void AddMasses(Entity e, ref float sum)
    {
        if (e.Body is { Kind: BodyKind.Dynamic, IsSimulated: true } rb) sum += rb.SimulatedMass;
        var kids = e.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ActiveInHierarchy) AddMasses(kids[i], ref sum);
    }

    /// <summary>The impulse that changes the velocity of the point at offset r from the centre by dv (a lone body's effective mass at that point).</summary>
    private static Vector2 EffectiveMass(RigidBody b, Vector2 r, Vector2 dv)
    {
        float im = 1f / b.SimulatedMass;
        float inertia = b.SimulatedInertia;
        float ii = float.IsFinite(inertia) && inertia > 0 ? 1f / inertia : 0f;
        float k11 = im + ii * r.Y * r.Y, k12 = -ii * r.X * r.Y, k22 = im + ii * r.X * r.X;
        float det = k11 * k22 - k12 * k12;
        if (det <= 0) return dv * b.SimulatedMass;
        return new Vector2(k22 * dv.X - k12 * dv.Y, -k12 * dv.X + k11 * dv.Y) / det;
    }
}
